namespace Kartling.Engine;

/// <summary>
/// A small uniform generator that can be re-seeded in place. Code that wants "a fresh generator seeded from the
/// millisecond tick" for every choice re-seeds one of these instead of allocating a new one each frame.
/// </summary>
public sealed class TickRandom
{
    ulong state;

    public TickRandom(int seed = 0) => Reseed(seed);

    public void Reseed(int seed) => state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    /// <summary>Re-seeds from the clock's millisecond tick.</summary>
    public void ReseedFromTick() => Reseed(GameRuntime.Current.Clock.TickCount);

    ulong NextBits()
    {
        // SplitMix64: good spread from consecutive seeds, which tick-seeded choices produce.
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Next(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong range = (ulong)((long)maxExclusive - min);
        return (int)((long)min + (long)(NextBits() % range));
    }
}
