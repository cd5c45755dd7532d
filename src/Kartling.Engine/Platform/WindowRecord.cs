using System.Globalization;

namespace Kartling.Engine;

/// <summary>One monitor as the window layer reports it: a name and its area on the virtual desktop.</summary>
public readonly record struct MonitorArea(string name, int x, int y, int width, int height)
{
    public bool Contains(int px, int py) => px >= x && py >= y && px < x + width && py < y + height;
}

/// <summary>
/// Where the window was and how big, kept under <see cref="Key"/> in the settings store as
/// "<c>x|y|width|height|fullscreen|monitor</c>" and put back at the next start. A record naming a monitor
/// that is gone, or a spot no monitor shows, puts the window on the primary monitor instead.
/// </summary>
public readonly record struct WindowRecord(int x, int y, int width, int height, bool fullScreen, string monitor)
{
    public const string Key = "window";
    public const int MinWidth = 240, MinHeight = 320;

    public string Format() => string.Join('|',
        x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
        width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture),
        fullScreen ? "1" : "0", monitor.Replace("|", "/"));

    /// <summary>Reads a record; null for anything malformed (the game then picks a fresh size).</summary>
    public static WindowRecord? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var p = text.Split('|', 6);
        if (p.Length != 6) return null;
        static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);
        if (!Int(p[0], out int x) || !Int(p[1], out int y) || !Int(p[2], out int w) || !Int(p[3], out int h)) return null;
        if (p[4] is not ("0" or "1")) return null;
        if (w < MinWidth || h < MinHeight || w > 16384 || h > 16384) return null;
        return new WindowRecord(x, y, w, h, p[4] == "1", p[5]);
    }

    /// <summary>
    /// Where the window goes: its own spot when the named monitor still exists and shows the window's title
    /// bar area; else centred on the primary monitor (the first), shrunk to fit it.
    /// </summary>
    public WindowRecord Place(IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return this;
        foreach (var m in monitors)
            if (m.name == monitor && m.Contains(x + Math.Min(width, 100) / 2, y + 10)) return this;
        var primary = monitors[0];
        int w = Math.Min(width, primary.width), h = Math.Min(height, primary.height - 60);
        h = Math.Max(MinHeight, h);
        return new WindowRecord(primary.x + (primary.width - w) / 2, primary.y + Math.Max(0, (primary.height - h) / 2), w, h, fullScreen, primary.name);
    }

    /// <summary>The first start's size: a 9:16 portrait window about four fifths of the monitor's height, never taller than it.</summary>
    public static (int width, int height) FirstSize(MonitorArea monitor)
    {
        if (monitor.width <= 0 || monitor.height <= 0) return (540, 960);
        int h = (int)(monitor.height * 0.8f);
        int w = h * 9 / 16;
        if (w > monitor.width * 0.9f) { w = (int)(monitor.width * 0.9f); h = w * 16 / 9; }
        return (Math.Max(MinWidth, w), Math.Max(MinHeight, h));
    }
}
