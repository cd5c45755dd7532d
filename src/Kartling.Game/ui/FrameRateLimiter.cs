using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Caps the frame rate below the game's own target of 60 by sleeping the main thread for what is left of each
/// frame's share. The sleep goes through the host, which owns the real wait.
/// </summary>
public sealed class FrameRateLimiter : Component
{
    /// <summary>The cap in frames per second; at least 4; 60 or more leaves the frame rate alone.</summary>
    public float MaxFrames = 9999f;

    /// <summary>Milliseconds slept in the last frame that slept (for the developer read-out and tests).</summary>
    public int lastSleepMs;

    protected override void Update()
    {
        if (MaxFrames < 4f) MaxFrames = 4f;
        else if (MaxFrames >= 60f) return;
        int ms = SleepFor(MaxFrames, FrameWorkSeconds());
        if (ms >= 1)
        {
            lastSleepMs = ms;
            Application.SleepMainThread(ms);
        }
    }

    /// <summary>
    /// The last frame's duration without the sleep this limiter added to it. Counting its own sleep as frame time
    /// would make it skip every other frame's sleep, so the frames would alternate between the cap and full speed.
    /// </summary>
    static double FrameWorkSeconds()
    {
        double dt = Time.unscaledDeltaTime;
        int slept = GameRuntime.HasCurrent ? GameRuntime.Current.SleptLastFrame : 0;
        // Whole microseconds: a frame time carried in float must not tip a whole millisecond of sleep either way.
        return Math.Max(0.0, Math.Round((dt - slept / 1000.0) * 1e6) / 1e6);
    }

    /// <summary>Whole milliseconds to sleep for a frame that took <paramref name="frameSeconds"/> under a cap.</summary>
    public static int SleepFor(float maxFrames, double frameSeconds)
    {
        double ms = 1000.0 / maxFrames - frameSeconds * 1000.0;
        return (int)Math.Truncate(ms);
    }
}
