namespace Kartling.Engine;

/// <summary>App-level state: frame-rate request, focus and quitting.</summary>
public static class Application
{
    static GameRuntime R => GameRuntime.Current;

    /// <summary>Frame rate the host should aim for; -1 means as fast as possible.</summary>
    public static int targetFrameRate { get => R.targetFrameRate; set => R.targetFrameRate = value; }
    public static bool isPaused => R.paused;
    public static string dataPath => R.dataPath;

    /// <summary>Blocks the main thread for the given milliseconds through the host's sleeper (frame-rate caps only).</summary>
    public static void SleepMainThread(int milliseconds) => R.Sleep(milliseconds);

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit() => R.quitRequested = true;
}
