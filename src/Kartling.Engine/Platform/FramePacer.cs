using System.Globalization;

namespace Kartling.Engine;

/// <summary>
/// Holds a window to a frame rate: frames start on deadlines one period apart. Deadlines are absolute, so a wait
/// that ends a little late or early is made up by the next one and the average rate stays on target; a frame that
/// ran long moves the deadlines on instead of rushing the frames after it. Pure arithmetic, tested without a window.
/// </summary>
public sealed class FramePacer
{
    double deadline = double.NaN, lastStart = double.NaN, firstStart = double.NaN;
    long frames;
    // Rate over whole 10 s windows, so start-up's slow frames do not hide the steady rate.
    const double Window = 10.0;
    double windowStart = double.NaN;
    long windowFrames;
    public double lastWindowFps;

    public void Begin(double now) { lastStart = firstStart = windowStart = now; deadline = double.NaN; frames = windowFrames = 0; lastWindowFps = 0; }

    /// <summary>Marks the start of a frame; returns the seconds since the previous start (the frame's duration).</summary>
    public float StartFrame(double now)
    {
        if (double.IsNaN(lastStart)) Begin(now);
        double dt = now - lastStart;
        lastStart = now;
        frames++;
        windowFrames++;
        if (now - windowStart >= Window)
        {
            lastWindowFps = windowFrames / (now - windowStart);
            windowStart = now;
            windowFrames = 0;
        }
        return (float)Math.Max(0.0, dt);
    }

    /// <summary>When the next frame should start, in the clock's seconds; null with no target (unlimited, or vsync paces).</summary>
    public double? Deadline(double now, int targetFps)
    {
        if (targetFps <= 0) { deadline = double.NaN; return null; }
        double period = 1.0 / targetFps;
        if (double.IsNaN(deadline)) deadline = lastStart;
        deadline += period;
        // Fell behind by more than a frame: count again from now.
        if (now - deadline > period) deadline = now;
        return deadline;
    }

    /// <summary>Whole milliseconds to wait from now to the next deadline (for hosts that wait in one sleep).</summary>
    public int WaitMilliseconds(double now, int targetFps) =>
        Deadline(now, targetFps) is double d && d > now ? (int)Math.Round((d - now) * 1000.0) : 0;

    /// <summary>Frames per second since <see cref="Begin"/>.</summary>
    public double AverageFps() => frames <= 1 || lastStart <= firstStart ? 0 : (frames - 1) / (lastStart - firstStart);

    public string Summary() =>
        string.Create(CultureInfo.InvariantCulture,
            $"frames: {frames} in {lastStart - firstStart:F1} s, {AverageFps():F1} per second; last 10 s: {lastWindowFps:F1} per second");
}
