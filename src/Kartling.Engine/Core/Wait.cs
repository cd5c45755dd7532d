namespace Kartling.Engine;

/// <summary>What a timed sequence yields to pause between steps. Yielding null waits one frame,
/// yielding another IEnumerator runs it to its end first.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, false);
    public static Wait SecondsRealtime(float seconds) => new WaitSeconds(seconds, true);
    public static readonly Wait Frame = new WaitFrame();
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());

    internal abstract void Begin(TimeState t);
    internal abstract bool Done(TimeState t);
}

internal sealed class WaitSeconds : Wait
{
    readonly float seconds;
    readonly bool realtime;
    float until;
    public WaitSeconds(float s, bool realtime) { seconds = s; this.realtime = realtime; }
    internal override void Begin(TimeState t) => until = (realtime ? t.unscaledTime : t.time) + seconds;
    // A small tolerance keeps sums of float frame times from slipping a wait by a whole frame.
    internal override bool Done(TimeState t) => (realtime ? t.unscaledTime : t.time) >= until - 1e-5f;
}

/// <summary>
/// A wait in seconds of game time whose length is set before each yield (<see cref="For"/>), owned by one routine
/// that is never run twice at once (a <see cref="ReusableRoutine"/>): it waits exactly as <see cref="Wait.Seconds"/> does.
/// </summary>
public sealed class SecondsWait : Wait
{
    float seconds, until;

    public SecondsWait For(float s)
    {
        seconds = s;
        return this;
    }

    internal override void Begin(TimeState t) => until = t.time + seconds;
    // The same tolerance as Wait.Seconds.
    internal override bool Done(TimeState t) => t.time >= until - 1e-5f;
}

internal sealed class WaitFrame : Wait
{
    internal override void Begin(TimeState t) { }
    internal override bool Done(TimeState t) => true;
}

internal sealed class WaitUntil : Wait
{
    readonly Func<bool> condition;
    public WaitUntil(Func<bool> c) => condition = c;
    internal override void Begin(TimeState t) { }
    internal override bool Done(TimeState t) => condition();
}
