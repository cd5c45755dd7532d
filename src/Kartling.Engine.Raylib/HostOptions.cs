namespace Kartling.Engine.Raylib;

/// <summary>How the window host opens and when it stops.</summary>
public sealed class HostOptions
{
    public int width = 540;
    public int height = 960;
    public string title = "Kartling Arena";
    /// <summary>Stops after this many seconds of frames (Time.unscaledTime); null runs until closed.</summary>
    public float? quitAfterSeconds;
    /// <summary>Writes the last drawn frame here as PNG on exit; null writes nothing.</summary>
    public string? screenshotPath;
    /// <summary>4× multisampling; by default only where a graphics card draws (see <see cref="AntialiasSetting"/>).</summary>
    public bool msaa = new AntialiasSetting(AntialiasMode.Auto).Enabled(AntialiasSetting.LooksLikeSoftwareRenderer());
    public bool vsync;
    /// <summary>True when the size was asked for on the command line: then it wins over the saved window and nothing is saved.</summary>
    public bool sizeGiven;
    /// <summary>The window as it was at the end of the last run, if any.</summary>
    public WindowRecord? window;
    /// <summary>Told where the window is just before it closes (not when the size was given).</summary>
    public Action<WindowRecord>? onWindowRecord;
    /// <summary>The window's icon (RGBA, row 0 at the top); null keeps the system's.</summary>
    public Texture2D? icon;
    /// <summary>Polled every frame; true closes the game as the window's close button does (a signal, for one).</summary>
    public Func<bool>? stopRequested;
}
