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
    /// <summary>OpenGL draws on the CPU: the world's render scale on "auto" starts lower for big windows.</summary>
    public bool softwareRenderer = AntialiasSetting.LooksLikeSoftwareRenderer();
    /// <summary>True when the size was asked for on the command line: then it wins over the saved window and nothing is saved.</summary>
    public bool sizeGiven;
    /// <summary>The window as it was at the end of the last run, if any.</summary>
    public WindowRecord? window;
    /// <summary>Told where the window is just before it closes (not when the size was given).</summary>
    public Action<WindowRecord>? onWindowRecord;
    /// <summary>The window's icon (RGBA, row 0 at the top); null keeps the system's.</summary>
    public Texture2D? icon;
    /// <summary>Draws the window's icon on a worker thread; the icon is set once it is ready (the first frame does not wait for it).</summary>
    public Func<Texture2D>? makeIcon;
    /// <summary>
    /// Runs once the window exists, while it is still hidden and before the first frame: the work that needs the
    /// window's thread but not the window (a first scene, say) goes here, so it overlaps nothing yet shown. A fault
    /// thrown here closes the window unseen and leaves <see cref="RaylibHost.Run"/> with that fault.
    /// </summary>
    public Action? beforeShow;
    /// <summary>Polled every frame; true closes the game as the window's close button does (a signal, for one).</summary>
    public Func<bool>? stopRequested;
    /// <summary>When set, each frame's measured time goes here instead of straight to the game's frame: a replay runs
    /// its recorded frames as their time comes, none while paused, two at once at double speed.</summary>
    public Action<float>? frameRunner;
}
