namespace Kartling.Engine;

/// <summary>
/// A small seeded generator (SplitMix64) in one object that can be seeded again: an effect that is pooled and
/// woken many times keeps its generator instead of making a new one each time. The same seed gives the same
/// numbers on every machine.
/// </summary>
internal sealed class ReseedableRandom
{
    ulong state;

    public ReseedableRandom(int seed) => Seed(seed);

    public void Seed(int seed) => state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL;

    ulong NextBits()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A number in [0, 1), from the top 53 bits.</summary>
    public double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));
}
