using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>Effects draw the same numbers for the same seed, also after being seeded again, spread evenly over [0, 1).</summary>
public class ReseedableRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(int.MaxValue)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    public void Numbers_RepeatForTheSeed_AlsoWhenReseeded_AndSpreadEvenly(int seed)
    {
        var fresh = new ReseedableRandom(seed);
        var reused = new ReseedableRandom(12345);
        for (int i = 0; i < 100; i++) reused.NextDouble();
        reused.Seed(seed);
        var buckets = new int[10];
        for (int i = 0; i < 10_000; i++)
        {
            double a = fresh.NextDouble();
            Assert.Equal(a, reused.NextDouble());
            Assert.InRange(a, 0.0, 0.9999999999);
            buckets[(int)(a * 10)]++;
        }
        foreach (int n in buckets) Assert.InRange(n, 850, 1150);
        // Neighbouring seeds do not start alike.
        Assert.NotEqual(new ReseedableRandom(seed).NextDouble(), new ReseedableRandom(seed ^ 1).NextDouble());
    }
}
