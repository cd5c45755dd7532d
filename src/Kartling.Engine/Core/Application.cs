namespace Kartling.Engine;

/// <summary>App-level state: frame-rate request, focus and quitting.</summary>
public static class Application
{
    static GameRuntime R => GameRuntime.Current;

    /// <summary>Frame rate the host should aim for; -1 means as fast as possible.</summary>
    public static int targetFrameRate { get => R.targetFrameRate; set => R.targetFrameRate = value; }
    public static bool isPaused => R.paused;
    public static string dataPath => R.dataPath;

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit() => R.quitRequested = true;
}
