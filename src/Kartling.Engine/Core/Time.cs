namespace Kartling.Engine;

/// <summary>Frame and physics time of the running game. Inside FixedUpdate, deltaTime is the step.</summary>
public static class Time
{
    public const float FixedStep = 0.02f;

    internal static TimeState S => GameRuntime.Current.time;

    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime => S.fixedDeltaTime;
    /// <summary>
    /// Switches clock with inFixedStep, so code called from both kinds of update reads the time of
    /// the step it runs in.
    /// </summary>
    public static float time => S.inFixedStep ? S.fixedTime : S.time;
    public static float fixedTime => S.fixedTime;
    public static float unscaledTime => S.unscaledTime;
    public static float realtimeSinceStartup => S.unscaledTime;
    public static int frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedStep;
    /// <summary>
    /// Negative values are stored as 0: setting -0.5 reads back 0.
    /// </summary>
    public static float timeScale { get => S.timeScale; set => S.timeScale = Math.Max(0f, value); }

    /// <summary>The clocks as they stand between frames: a replay starts its match from the same ones, as the same float
    /// sums then give the same steps and waits.</summary>
    public static TimeSnapshot Capture() => new(S.time, S.unscaledTime, S.fixedTime, S.accumulator, S.timeScale, S.frameCount);

    public static void Restore(TimeSnapshot s)
    {
        var t = S;
        t.time = s.time;
        t.unscaledTime = s.unscaledTime;
        t.fixedTime = s.fixedTime;
        t.accumulator = s.accumulator;
        t.timeScale = s.timeScale;
        t.frameCount = s.frameCount;
    }
}

/// <summary>The frame and physics clocks between two frames.</summary>
public readonly record struct TimeSnapshot(float time, float unscaledTime, float fixedTime, float accumulator, float timeScale, int frameCount);

internal sealed class TimeState
{
    public float deltaTime, unscaledDeltaTime, time, unscaledTime, fixedTime;
    public float fixedDeltaTime = Time.FixedStep;
    public float timeScale = 1f;
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
    public bool inFixedStep;
    public float accumulator;
}
