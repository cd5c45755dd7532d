namespace Kartling.Engine;

/// <summary>
/// The player's choice of how many pixels the 3D world is drawn with, kept under <see cref="Key"/> as "auto", "100",
/// "75" or "50" (per cent of the window's width and height). The UI is always drawn at the window's full resolution.
/// </summary>
public readonly record struct RenderScaleSetting(RenderScaleMode mode)
{
    public const string Key = "renderscale";

    /// <summary>Every choice in the order the settings row steps through them.</summary>
    public static readonly RenderScaleMode[] Order = { RenderScaleMode.Auto, RenderScaleMode.Full, RenderScaleMode.ThreeQuarters, RenderScaleMode.Half };

    public string Format() => mode switch
    {
        RenderScaleMode.Full => "100",
        RenderScaleMode.ThreeQuarters => "75",
        RenderScaleMode.Half => "50",
        _ => "auto",
    };

    /// <summary>Anything but "100", "75" or "50" reads as "auto".</summary>
    public static RenderScaleSetting Parse(string? text) => new(text switch
    {
        "100" => RenderScaleMode.Full,
        "75" => RenderScaleMode.ThreeQuarters,
        "50" => RenderScaleMode.Half,
        _ => RenderScaleMode.Auto,
    });

    /// <summary>The fixed scale of the choice, or null for "auto".</summary>
    public float? Fixed => mode switch
    {
        RenderScaleMode.Full => 1f,
        RenderScaleMode.ThreeQuarters => 0.75f,
        RenderScaleMode.Half => 0.5f,
        _ => null,
    };

    public static RenderScaleSetting Load(ISettingsStore store) => Parse(store.GetString(Key, ""));
    public void Save(ISettingsStore store) => store.SetString(Key, Format());
}

public enum RenderScaleMode { Auto, Full, ThreeQuarters, Half }
