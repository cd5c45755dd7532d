using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>What the profile keeps of a reward still on its way, and a press of PLAY during the payout, on the object alone.</summary>
public class RewardSafetyTests
{
    [Theory]
    // Reward pending, grand prix prize due -> coins and experience the profile keeps.
    [InlineData(false, false, 107, 53f)]
    [InlineData(true, false, 137, 65f)]
    [InlineData(false, true, 607, 53f)]
    [InlineData(true, true, 637, 65f)]
    public void TheProfileKeeps_TheCountersPlusEverythingStillOnItsWay(bool pending, bool prize, int coins, float exp)
    {
        using var game = new BareGame();
        var gm = game.gm;
        (gm.coin, gm.exp) = (100, 50f);
        (gm.finalCoinReward, gm.finalEXPReward) = (30, 12.5f);
        gm.grandPrixReward = 500;
        gm.grandPrixCompleted = prize;
        var safety = new RewardSafety(gm) { coinsOnTheWay = 7, expOnTheWay = 3f, matchRewardPending = pending };

        // Only whole experience points of the reward are paid.
        Assert.Equal((coins, exp), (safety.SavedCoin, safety.SavedExp));
    }

    [Fact]
    public void TheProfileKeeps_NoMoreCoinsThanItCanHold()
    {
        using var game = new BareGame();
        game.gm.coin = int.MaxValue - 1;
        var safety = new RewardSafety(game.gm) { coinsOnTheWay = 10 };
        Assert.Equal(int.MaxValue, safety.SavedCoin);
    }

    [Theory]
    // Blocker up, quit question up when the payout ends -> the kept press starts the match.
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void APressOfPlayDuringThePayout_StartsTheMatch_OnceTheSecondCountUpEnds(bool blocker, bool quitShown, bool starts)
    {
        using var game = new BareGame();
        var gm = game.gm;
        gm.startButton = new GameObject("play").AddComponent<Button>();
        gm.genericBlockerPanel = new GameObject("blocker");
        gm.genericBlockerPanel.SetActive(blocker);
        gm.quitGamePanel = new GameObject("quit");
        gm.quitGamePanel.SetActive(quitShown);
        gm.SetCurrentScene(GameManager.MAINMENU);
        var safety = gm.rewardSafety;
        safety.matchPayoutRunning = true;

        gm.OnStartButton();
        Assert.Equal(GameManager.MAINMENU, gm.currentScene);

        safety.BeginPayout();
        safety.PayoutCountUpEnded();
        Assert.True(safety.matchPayoutRunning);
        Assert.Equal(GameManager.MAINMENU, gm.currentScene);

        safety.PayoutCountUpEnded();
        Assert.False(safety.matchPayoutRunning);
        Assert.Equal(starts ? GameManager.MATCH : GameManager.MAINMENU, gm.currentScene);
        // PLAY is pressable again unless the kept press took it.
        Assert.Equal(!starts, gm.startButton.interactable);

        // The press was used or dropped: a later payout starts nothing.
        gm.SetCurrentScene(GameManager.MAINMENU);
        gm.startButton.interactable = true;
        safety.matchPayoutRunning = true;
        safety.BeginPayout();
        safety.PayoutCountUpEnded();
        safety.PayoutCountUpEnded();
        Assert.Equal(GameManager.MAINMENU, gm.currentScene);
    }
}
