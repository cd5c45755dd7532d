using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>Effects draw the numbers a seeded System.Random draws, also after being seeded again.</summary>
public class ReseedableRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    public void Numbers_MatchSystemRandom_ForTheSeed_AlsoWhenReseeded(int seed)
    {
        var mine = new ReseedableRandom(12345);
        for (int i = 0; i < 100; i++) mine.NextDouble();
        mine.Seed(seed);
        var reference = new Random(seed);
        for (int i = 0; i < 500; i++) Assert.Equal(reference.NextDouble(), mine.NextDouble());
    }
}
