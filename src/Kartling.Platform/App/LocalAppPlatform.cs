using System.Diagnostics;
using Kartling.Engine;
using Debug = Kartling.Engine.Debug;

namespace Kartling.Platform;

/// <summary>
/// The desktop app platform. The host passes how to minimise its window (headless passes nothing and the
/// request is only recorded). Addresses are opened without a shell: the system opener gets the address as
/// one argument, so no text in it can run as a command.
/// </summary>
public sealed class LocalAppPlatform : IAppPlatform
{
    readonly Action? moveToBackground;
    readonly Action<ProcessStartInfo> startProcess;
    readonly List<string> opened = new();

    /// <param name="moveToBackground">Minimises the window; null when there is none.</param>
    /// <param name="startProcess">Starts the opener; tests pass a recorder so no browser starts.</param>
    public LocalAppPlatform(Action? moveToBackground = null, Action<ProcessStartInfo>? startProcess = null)
    {
        this.moveToBackground = moveToBackground;
        this.startProcess = startProcess ?? DefaultStart;
    }

    public int BackgroundRequests { get; private set; }
    /// <summary>Addresses handed to the opener, as passed.</summary>
    public IReadOnlyList<string> OpenedUrls => opened;

    public void MoveToBackground()
    {
        BackgroundRequests++;
        try { moveToBackground?.Invoke(); }
        catch (Exception e) { Debug.LogException(e, "MoveToBackground"); }
    }

    public bool OpenUrl(string url)
    {
        if (!TryNormalise(url, out var address))
        {
            Debug.LogWarning($"OpenUrl refused \"{url}\": only plain absolute https addresses are opened");
            return false;
        }
        var psi = StartInfoFor(address);
        try
        {
            startProcess(psi);
            opened.Add(address);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"OpenUrl could not start {psi.FileName} for {address}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The absolute form of an https address with a host, or false. The text must already be a clean address:
    /// white space, quotes, ";", angle brackets, backslashes, backticks and control characters are refused rather
    /// than escaped, since an address carrying them came from somewhere it should not have.
    /// </summary>
    internal static bool TryNormalise(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrEmpty(url)) return false;
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '"' or '\'' or ';' or '<' or '>' or '\\' or '`') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return false;
        address = uri.AbsoluteUri;
        return true;
    }

    internal static ProcessStartInfo StartInfoFor(string address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo { FileName = opener, UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(address);
        return psi;
    }

    static void DefaultStart(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
    }
}
