using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Stands in for the shared random source during a kept match: every draw comes from the source it replaced, as
/// before, and is noted. The notes are kept in a buffer made once and grown only when a match outlasts it.
/// </summary>
public sealed class DrawRecorder() : Random(0), IEffectDraws
{
    Random inner = new(0);
    ReplayDraw[] draws = new ReplayDraw[1024];
    int count;

    public Random Inner => inner;
    public int Count => count;

    public void Begin(Random source)
    {
        inner = source;
        count = 0;
    }

    public ReplayDraw[] Taken() => draws.AsSpan(0, count).ToArray();

    void Note(ReplayDraw d)
    {
        if (count == draws.Length) Array.Resize(ref draws, draws.Length * 2);
        draws[count++] = d;
    }

    public override int Next() { int v = inner.Next(); Note(new ReplayDraw(false, v, 0f)); return v; }
    public override int Next(int maxValue) { int v = inner.Next(maxValue); Note(new ReplayDraw(false, v, 0f)); return v; }
    public override int Next(int minValue, int maxValue) { int v = inner.Next(minValue, maxValue); Note(new ReplayDraw(false, v, 0f)); return v; }

    // Every reader of a fraction turns it into a float straight away, so the float is all a replay needs.
    public override double NextDouble() { float v = (float)inner.NextDouble(); Note(new ReplayDraw(true, 0, v)); return v; }
    public override float NextSingle() { float v = inner.NextSingle(); Note(new ReplayDraw(true, 0, v)); return v; }
    protected override double Sample() => NextDouble();

    // Drawn from the same source as before, so play goes on exactly as without a recording, but not noted: an effect
    // (a burst made for the first time in this run, a sound) may come at another moment when the replay plays.
    public int EffectNext(int min, int maxExclusive) => maxExclusive <= min ? min : inner.Next(min, maxExclusive);
    public float EffectFraction() => (float)inner.NextDouble();
}
