/*
 * Exercises ResultFlow and MatchState by direct calls, with no host or frames. A reward is fixed
 * from a table, perhaps doubled, then taken; a match is decided, closed and set up again.
 */
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The result's reward and the match's decision as plain objects, without a scene.</summary>
public class ResultFlowTests
{
    /// <summary>
    /// Indexed by place from zero, so place 2 pays 20 coins and 10 experience, or 40 and 20 when
    /// doubled.
    /// </summary>
    static readonly MatchReward[] Table = { new(100, 50f), new(60, 30f), new(20, 10f) };

    [Theory]
    // Place, doubled -> coins and experience paid; places past the table pay nothing.
    [InlineData(0, false, 100, 50)]
    [InlineData(2, false, 20, 10)]
    [InlineData(2, true, 40, 20)]
    [InlineData(5, false, 0, 0)]
    [InlineData(5, true, 0, 0)]
    public void TheRewardOfThePlace_IsPaidOnce(int place, bool doubled, int coins, int exp)
    {
        var result = new ResultFlow { resultRank = place };
        result.FixReward(Table);
        if (doubled) result.DoubleReward();
        Assert.Equal((coins, exp), result.TakeReward());
        // Taking the reward empties it, so a repeated clean-up cannot pay twice.
        Assert.Equal((0, 0), result.TakeReward());
        Assert.Equal((0, 0f), (result.finalCoinReward, result.finalEXPReward));
    }

    [Fact]
    public void AMatchIsDecidedOnce_AndClosingSpendsItsBoosts()
    {
        var match = new MatchState { matchStarted = true, growthAdWatched = true, doubleRewardAdWatched = true };
        Assert.True(match.Decide());
        Assert.False(match.Decide());
        match.Close();
        Assert.Equal((false, true, false, false), (match.matchStarted, match.matchEnded, match.growthAdWatched, match.doubleRewardAdWatched));
        // Closing leaves matchEnded set; only the new set-up clears it, after which Decide can
        // succeed again.
        match.BeginSetup();
        Assert.Equal((false, false), (match.matchStarted, match.matchEnded));
        Assert.True(match.Decide());
    }
}
