using System.Diagnostics;

namespace Kartling.Engine;

/// <summary>
/// Verbose log lines that time the steps of start-up, so a slow launch can be taken apart without a profiler.
/// Holds no state: each caller keeps its own start timestamp.
/// </summary>
public static class StartupTiming
{
    /// <summary>Logs "start-up: what N ms" (time since <paramref name="since"/>) when the log is verbose; returns now.</summary>
    public static long Step(string what, long since)
    {
        long now = Stopwatch.GetTimestamp();
        if (Debug.Verbose) Debug.Log($"start-up: {what} {Stopwatch.GetElapsedTime(since, now).TotalMilliseconds:F1} ms");
        return now;
    }

    /// <summary>Milliseconds since the process started (the launch a player waits through), or -1 where the system cannot say.</summary>
    public static double SinceLaunchMs()
    {
        try { return (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return -1; }
    }
}
