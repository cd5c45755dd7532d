/*
 * Checks rank lookup by experience on a three-rank table, including values on, just below and far
 * beyond a threshold, and indexes outside the table.
 */
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The rank table alone: thresholds 0, 100 and 300.</summary>
public class RankTableTests
{
    static RankTable Table() => new()
    {
        ranks = new[]
        {
            new PlayerRank("r0", "Kitten", 0, -1, null),
            new PlayerRank("r1", "Scrapper", 100, -1, null),
            new PlayerRank("r2", "Champion", 300, -1, null),
        },
    };

    [Theory]
    [InlineData(-5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(99.9f, 0)]
    [InlineData(100f, 1)]
    [InlineData(299f, 1)]
    [InlineData(300f, 2)]
    [InlineData(1e9f, 2)]
    public void Experience_ReachesTheLastRankWhoseThresholdItMeets(float exp, int rank)
    {
        var table = Table();
        Assert.Equal(rank, table.Reached(exp));
        // The next rank stops at the last index, so rank 2 is followed by 2 and not 3.
        Assert.Equal(Math.Min(rank + 1, 2), table.Next(rank));
    }

    [Fact]
    public void OutsideTheTable_ThresholdsAndNamesAreEmpty()
    {
        var table = Table();
        // The valid indexes are 0 to 2, so 3 and -1 lie just past either end.
        Assert.Equal(0f, table.ExpReq(3));
        Assert.Equal("", table.Name(-1));
        Assert.Equal("Champion", table.Name(2));
        // With no ranks set, any experience falls back to rank 0.
        Assert.Equal(0, new RankTable().Reached(50f));
    }
}
