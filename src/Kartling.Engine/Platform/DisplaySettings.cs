using System.Globalization;

namespace Kartling.Engine;

/// <summary>
/// The player's display choices, kept under <see cref="Key"/> in the settings store as
/// "<c>fullscreen|vsync|framecap|reducedmotion|colourblindmarks</c>" and held by the runtime as a service:
/// the settings panel changes the fields and calls <see cref="Save"/>, the window host reads them every frame.
/// A frame cap of 0 is unlimited.
/// </summary>
public sealed class DisplaySettings
{
    public const string Key = "display";
    public static readonly int[] FrameCaps = { 30, 60, 120, 0 };

    public bool fullScreen;
    public bool vsync;
    public int frameCap = 60;
    /// <summary>No camera shake or screen flashes, gentler pops.</summary>
    public bool reducedMotion;
    /// <summary>Each unit also carries a distinct shape on its ring and name tag.</summary>
    public bool colourBlindMarks;
    /// <summary>Kept under its own key (see <see cref="RenderScaleSetting"/>), so the display record keeps its fields.</summary>
    public RenderScaleMode renderScale;

    public string Format() => string.Join('|', fullScreen ? "1" : "0", vsync ? "1" : "0",
        frameCap.ToString(CultureInfo.InvariantCulture), reducedMotion ? "1" : "0", colourBlindMarks ? "1" : "0");

    /// <summary>Reads a record; the defaults for anything missing or malformed.</summary>
    public static DisplaySettings Parse(string? text)
    {
        var d = new DisplaySettings();
        if (string.IsNullOrEmpty(text)) return d;
        var p = text.Split('|');
        if (p.Length != 5 || p.Where((_, i) => i != 2).Any(v => v is not ("0" or "1"))) return d;
        if (!int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out int cap) || Array.IndexOf(FrameCaps, cap) < 0) return d;
        d.fullScreen = p[0] == "1";
        d.vsync = p[1] == "1";
        d.frameCap = cap;
        d.reducedMotion = p[3] == "1";
        d.colourBlindMarks = p[4] == "1";
        return d;
    }

    // The choices as last read or written, so closing the game writes the record only when they changed.
    string? savedText;
    RenderScaleMode savedScale;

    public static DisplaySettings Load(ISettingsStore store)
    {
        var d = Parse(store.GetString(Key, ""));
        d.renderScale = RenderScaleSetting.Load(store).mode;
        d.savedText = d.Format();
        d.savedScale = d.renderScale;
        return d;
    }

    public void Save(ISettingsStore store)
    {
        savedText = Format();
        store.SetString(Key, savedText);
        // A player who never chose a scale leaves no key behind.
        if (renderScale != savedScale || store.HasKey(RenderScaleSetting.Key)) new RenderScaleSetting(renderScale).Save(store);
        savedScale = renderScale;
    }

    /// <summary>Writes the record when a choice changed since it was read or written (a full screen toggled by key, say).</summary>
    public void SaveIfChanged(ISettingsStore store)
    {
        if (Format() != savedText || renderScale != savedScale) Save(store);
    }
}
