using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The result sequence and the payout, on the sequence built alone and stepped by hand.</summary>
public class ResultSequenceTests
{
    static readonly MatchReward[] Table = { new(100, 50f), new(60, 30f), new(40, 20f), new(20, 10f) };

    [Theory]
    // Win, enemies left in when it is decided -> place, coins, games won, map progress, matches since the last win.
    [InlineData(true, 0, 0, 100, 1, 2, 0)]
    [InlineData(true, 1, 0, 100, 1, 2, 0)]
    [InlineData(false, 2, 2, 40, 0, 1, 5)]
    [InlineData(false, 0, 0, 100, 0, 1, 5)]
    public void TheResult_PlacesThePlayer_AndAdvancesTheProfileOnce_KeepingTheRewardForTheNextSave(
        bool win, int enemiesLeft, int place, int coins, int won, int progress, int sinceWin)
    {
        using var game = new BareGame();
        var gm = game.gm;
        var units = game.Match(3);
        // The enemies out went before the player.
        for (int i = enemiesLeft + 1; i <= 3; i++)
        {
            units[i].isEliminated = true;
            units[i].deathOrder = i - enemiesLeft - 1;
        }
        if (!win)
        {
            units[0].isEliminated = true;
            units[0].deathOrder = 3 - enemiesLeft;
        }
        gm.mapSequence = new[] { 0, 1, 2 };
        gm.mapProgress = 1;
        gm.matchPlayedSinceLastWin = 4;
        var sequence = new ResultSequence(gm) { matchRewardRank = Table };

        var run = sequence.ShowResultUI(win);
        Assert.True(run.MoveNext());
        // From the first counter to the last the profile is held back.
        Assert.True(gm.resultAdvancing);
        Assert.Equal((place, coins), (gm.resultRank, gm.finalCoinReward));
        BareGame.Run(run);

        Assert.False(gm.resultAdvancing);
        Assert.True(gm.matchRewardPending);
        Assert.Equal((won, progress, sinceWin, 1), (gm.totalGamesWon, gm.mapProgress, gm.matchPlayedSinceLastWin, gm.matchPlayed));
        Assert.Equal(coins, gm.SavedCoin);
    }

    [Fact]
    public void TheReward_IsPaidOnce_AndThePayoutEndsWithItsCountUps()
    {
        using var game = new BareGame();
        var gm = game.gm;
        (gm.finalCoinReward, gm.finalEXPReward) = (60, 25f);
        gm.rewardSafety.matchRewardPending = true;
        gm.matchPayoutRunning = true;
        var sequence = new ResultSequence(gm);

        // With no frame time the count-ups land at once.
        sequence.GiveOutReward();
        Assert.Equal((0, 0f, false, false), (gm.finalCoinReward, gm.finalEXPReward, gm.matchRewardPending, gm.matchPayoutRunning));
        Assert.Equal((60, 60, 0), (gm.coin, gm.SavedCoin, gm.coinsOnTheWay));

        sequence.GiveOutReward();
        Assert.Equal((60, 60), (gm.coin, gm.SavedCoin));
    }

    [Fact]
    public void WithNoVideo_TheDoubleReward_ShowsTheWarningAndDoublesNothing()
    {
        using var game = new BareGame();
        var gm = game.gm;
        gm.noAdsWarningPanel = new GameObject("no video");
        gm.noAdsWarningPanel.SetActive(false);
        (gm.finalCoinReward, gm.finalEXPReward) = (30, 12.5f);

        BareGame.Run(new ResultSequence(gm).DoubleRewardCorou());

        Assert.True(gm.noAdsWarningPanel.ActiveSelf);
        Assert.Equal((30, 12.5f, false), (gm.finalCoinReward, gm.finalEXPReward, gm.doubleRewardAdWatched));
    }
}
