namespace Kartling.Game;

/// <summary>
/// Decisions that take effect a fixed time after they were made, as a person's reaction does: what is pressed
/// at any moment answers what was seen at least that long before.
/// </summary>
public sealed class ReactionDelay
{
    readonly float seconds;
    readonly Queue<(float at, int value)> pending = new();

    public ReactionDelay(float seconds) => this.seconds = seconds;

    public void Decide(float now, int value) => pending.Enqueue((now + seconds, value));

    /// <summary>The latest decision whose time has come, or <paramref name="current"/> when none has.</summary>
    public int Due(float now, int current)
    {
        // Frames that add up to the delay count as the delay, whatever the float clock's rounding.
        while (pending.Count > 0 && pending.Peek().at <= now + AutoPlayer.ClockSlack) current = pending.Dequeue().value;
        return current;
    }

    public void Clear() => pending.Clear();
}
