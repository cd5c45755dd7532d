namespace Kartling.Engine;

/// <summary>
/// The same numbers as <see cref="System.Random"/> made with a seed (the runtime's seeded subtractive generator),
/// in one object that can be seeded again: an effect that is pooled and woken many times keeps its generator
/// instead of making a new one each time.
/// </summary>
internal sealed class ReseedableRandom
{
    const int Big = int.MaxValue, SeedBase = 161803398;

    readonly int[] seeds = new int[56];
    int next, nextP;

    public ReseedableRandom(int seed) => Seed(seed);

    public void Seed(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = SeedBase - subtraction;
        seeds[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            seeds[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Big;
            mj = seeds[ii];
        }
        for (int k = 1; k < 5; k++)
            for (int i = 1; i < 56; i++)
            {
                seeds[i] -= seeds[1 + (i + 30) % 55];
                if (seeds[i] < 0) seeds[i] += Big;
            }
        next = 0;
        nextP = 21;
    }

    int Sample()
    {
        int a = next + 1 >= 56 ? 1 : next + 1;
        int b = nextP + 1 >= 56 ? 1 : nextP + 1;
        int r = seeds[a] - seeds[b];
        if (r == Big) r--;
        if (r < 0) r += Big;
        seeds[a] = r;
        next = a;
        nextP = b;
        return r;
    }

    /// <summary>A number in [0, 1), as <see cref="System.Random.NextDouble"/> gives it.</summary>
    public double NextDouble() => Sample() * (1.0 / Big);
}
