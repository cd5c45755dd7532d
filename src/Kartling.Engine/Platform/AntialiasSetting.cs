namespace Kartling.Engine;

/// <summary>
/// The player's choice of multisampled edges, kept under <see cref="Key"/> as "auto", "on" or "off". On "auto"
/// a software rasteriser goes without: 4× samples cost it more than the whole scene, a graphics card pays
/// almost nothing for them. The window reads it once, before it opens.
/// </summary>
public readonly record struct AntialiasSetting(AntialiasMode mode)
{
    public const string Key = "antialias";

    public string Format() => mode switch { AntialiasMode.On => "on", AntialiasMode.Off => "off", _ => "auto" };

    /// <summary>Anything but "on" or "off" reads as "auto".</summary>
    public static AntialiasSetting Parse(string? text) => new(text switch
    {
        "on" => AntialiasMode.On,
        "off" => AntialiasMode.Off,
        _ => AntialiasMode.Auto,
    });

    /// <summary>Whether the window asks for multisampling.</summary>
    public bool Enabled(bool softwareRenderer) => mode switch
    {
        AntialiasMode.On => true,
        AntialiasMode.Off => false,
        _ => !softwareRenderer,
    };

    public static AntialiasSetting Load(ISettingsStore store) => Parse(store.GetString(Key, ""));
    public void Save(ISettingsStore store) => store.SetString(Key, Format());

    /// <summary>
    /// Will OpenGL draw on the CPU? Told by the switches that force the software path, or on Linux by the absence
    /// of any GPU device node (a virtual display server, a container).
    /// </summary>
    public static bool LooksLikeSoftwareRenderer(Func<string, string?> env, Func<bool> hasGpuDevice)
    {
        if (env("LIBGL_ALWAYS_SOFTWARE") is { } forced && forced is not ("" or "0" or "false")) return true;
        if (env("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr" or "lavapipe") return true;
        if (env("MESA_LOADER_DRIVER_OVERRIDE") is "swrast" or "kms_swrast") return true;
        return !hasGpuDevice();
    }

    /// <summary><see cref="LooksLikeSoftwareRenderer(Func{string, string?}, Func{bool})"/> for this process and machine.</summary>
    public static bool LooksLikeSoftwareRenderer() => LooksLikeSoftwareRenderer(Environment.GetEnvironmentVariable, () =>
    {
        if (!OperatingSystem.IsLinux()) return true;
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri").Any(); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return true; }
    });
}

public enum AntialiasMode { Auto, On, Off }
