using Kartling.Engine;
using Kartling.Game;
using Kartling.Platform;

namespace Kartling.Game.Tests;

public class CleanUpStartTests
{
    /// <summary>PLAY pressed at a moment after CONTINUE; whenever a match gets going, it runs as "MATCH".</summary>
    [Theory]
    [InlineData(0.12f)]
    [InlineData(0.3f)]
    [InlineData(0.55f)]
    [InlineData(0.8f)]
    [InlineData(1.2f)]
    [InlineData(1.6f)]
    public void PlayPressedDuringCleanUp_RunsTheNextMatchAsMatch(float after)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        MatchFlow.Drop(host, gm.inMatchKartling[0]);
        Assert.True(host.RunUntil(() => gm.quitMatchButton!.gameObject.ActiveInHierarchy, 6f));
        host.Tap(gm.quitMatchButton!);
        host.Run(after);
        // A press straight into the handler, as a key binding would, and a tap where the button is.
        gm.OnStartButton();
        host.Tap(gm.startButton!);
        // Set-up clears the decided flag the clean-up leaves set: from then on the screen is "MATCH".
        bool began = !gm.matchEnded;
        // An early press may start nothing, so the loop taps again once the menu's button is
        // usable, and gives up after 720 rounds.
        for (int i = 0; i < 60 * 12 && !gm.matchStarted; i++)
        {
            if (!began && gm.currentScene == "MAINMENU" && gm.startButton!.interactable) host.Tap(gm.startButton);
            else host.Frame();
            if (!gm.matchEnded) began = true;
            // Checked on each round, since a wrong scene during set-up could be put right before
            // the match starts and go unseen.
            if (began) Assert.True(gm.currentScene == "MATCH", $"the match in set-up runs as {gm.currentScene}");
        }
        Assert.True(gm.matchStarted);
        Assert.True(gm.matchCanvas!.ActiveSelf);
        Assert.False(gm.mainMenuCanvas!.ActiveSelf);
        host.Run(1f);
        Assert.Equal("MATCH", gm.currentScene);
        // Escape during a match must not open the quit panel, which would happen if the game still
        // took itself to be on the menu.
        host.PressKey(Key.Escape);
        Assert.False(gm.quitGamePanel!.ActiveSelf);
    }

    /// <summary>
    /// One tap of PLAY while the reward icons still fly in is kept: the match starts once the payout has landed,
    /// with the reward already in the counters, and PLAY looks available from the moment the menu shows.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.8f)]
    [InlineData(1.1f)]
    [InlineData(1.5f)]
    public void OneTapOfPlayWhileTheRewardFliesIn_StartsTheNextMatchOnceItHasLanded(float after)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        foreach (var e in gm.inMatchKartling.Skip(1).ToList()) MatchFlow.Drop(host, e, hitBy: 0);
        Assert.True(host.RunUntil(() => gm.quitMatchButton!.gameObject.ActiveInHierarchy, 6f));
        int coins = gm.coin, reward = gm.finalCoinReward;
        Assert.True(reward > 0);
        host.Tap(gm.quitMatchButton!);
        host.Run(after);
        Assert.True(gm.mainMenuCanvas!.ActiveSelf);
        Assert.True(gm.matchPayoutRunning, "the payout had already landed");
        Assert.True(gm.startButton!.IsInteractable(), "PLAY looks unavailable while it would keep the press");
        host.Tap(gm.startButton);
        Assert.True(host.RunUntil(() => !gm.matchPayoutRunning, 3f), "the payout never ended");
        Assert.Equal(coins + reward, gm.coin);
        Assert.True(host.RunUntil(() => gm.matchStarted, 8f), "the press was lost");
    }

    /// <summary>A press kept through a payout that ends in a rank-up gives way to the rank-up screen.</summary>
    [Fact]
    public void AKeptPressOfPlay_DoesNotStartAMatchUnderTheRankUpScreen()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        gm.exp = gm.GetRankExpReq(gm.nextLevel) - 1f;
        gm.RefreshUI();
        MatchFlow.StartMatch(host);
        foreach (var e in gm.inMatchKartling.Skip(1).ToList()) MatchFlow.Drop(host, e, hitBy: 0);
        Assert.True(host.RunUntil(() => gm.quitMatchButton!.gameObject.ActiveInHierarchy, 6f));
        host.Tap(gm.quitMatchButton!);
        host.Run(0.8f);
        gm.OnStartButton();
        Assert.True(host.RunUntil(() => gm.levelUpSequenceUIPanel!.ActiveSelf, 4f), "no rank-up screen");
        host.Run(1.5f);
        Assert.Equal("LEVEL", gm.currentScene);
        gm.CloseLevelUpSequenceUI();
        host.Run(8f);
        Assert.Equal("MAINMENU", gm.currentScene);
        Assert.False(gm.matchStarted);
        Assert.True(gm.mainMenuCanvas!.ActiveSelf);
        Assert.False(gm.transitionPanel!.ActiveSelf);
    }

    [Fact]
    public void TheNoAdsWarning_OpensAndCloses_AndChangesNothingElse()
    {
        using var host = MatchFlow.Veteran(ads: AdMode.NEVER);
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        MatchFlow.Drop(host, gm.inMatchKartling[0]);
        Assert.True(host.RunUntil(() => gm.resultEndContainer!.ActiveSelf, 6f));
        var record = host.Record("player");
        // Taken before the warning opens, together with the stored record, so that a reward paid
        // or saved by either tap would show.
        var state = (gm.finalCoinReward, gm.finalEXPReward, gm.currentScene, gm.doubleRewardAdWatched, gm.coin);
        host.Tap(gm.doubleRewardButton!);
        host.Run(0.5f);
        Assert.True(gm.noAdsWarningPanel!.ActiveSelf);
        Assert.True(gm.doubleRewardContainer!.ActiveSelf);
        // Single also requires that the panel holds exactly one button.
        var ok = gm.noAdsWarningPanel.GetComponentsInChildren<Button>().Single();
        host.Tap(ok);
        Assert.False(gm.noAdsWarningPanel.ActiveSelf);
        Assert.Equal(state, (gm.finalCoinReward, gm.finalEXPReward, gm.currentScene, gm.doubleRewardAdWatched, gm.coin));
        Assert.Equal(record, host.Record("player"));
        Assert.True(gm.doubleRewardContainer.ActiveSelf);
        Assert.True(gm.quitMatchButton!.interactable);
    }
}
