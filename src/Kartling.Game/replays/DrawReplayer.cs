using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Stands in for the shared random source while a replay plays: it hands out the draws the match made, in order.
/// A draw of another kind, or one past the end, means the replay went another way: it is noted, and a seeded
/// source carries on so the game still runs.
/// </summary>
public sealed class DrawReplayer(ReplayDraw[] draws) : Random(0), IEffectDraws
{
    readonly Random fallback = new(draws.Length);
    int next;

    /// <summary>The draw at which the replay first asked for something the match did not, or -1.</summary>
    public int DivergedAt { get; private set; } = -1;
    public int Used => next;

    bool Take(bool fraction, out ReplayDraw d)
    {
        if (DivergedAt < 0 && next < draws.Length && draws[next].fraction == fraction)
        {
            d = draws[next++];
            return true;
        }
        if (DivergedAt < 0) DivergedAt = next;
        d = default;
        return false;
    }

    int Integer(int min, int maxExclusive, Func<int> otherwise)
    {
        if (Take(false, out var d) && d.whole >= min && (d.whole < maxExclusive || (min == maxExclusive && d.whole == min))) return d.whole;
        if (DivergedAt < 0) DivergedAt = next - 1;
        return otherwise();
    }

    public override int Next() => Integer(0, int.MaxValue, () => fallback.Next());
    public override int Next(int maxValue) => Integer(0, maxValue, () => fallback.Next(maxValue));
    public override int Next(int minValue, int maxValue) => Integer(minValue, maxValue, () => fallback.Next(minValue, maxValue));
    public override double NextDouble() => Take(true, out var d) ? d.value : (float)fallback.NextDouble();
    public override float NextSingle() => Take(true, out var d) ? d.value : fallback.NextSingle();
    protected override double Sample() => NextDouble();

    // Effects were never noted: they draw from a source of their own.
    readonly Random effects = new(1);
    public int EffectNext(int min, int maxExclusive) => maxExclusive <= min ? min : effects.Next(min, maxExclusive);
    public float EffectFraction() => (float)effects.NextDouble();
}
