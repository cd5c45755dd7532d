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
    /// <summary>4× multisampling.</summary>
    public bool msaa = true;
    public bool vsync;
}
