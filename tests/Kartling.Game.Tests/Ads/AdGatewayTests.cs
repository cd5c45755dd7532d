/*
 * Follows a rewarded ad from AdsManager.ShowAds, which puts up the adsOngoing flag and the generic
 * blocker, to the host's ad provider, which runs the show and brings about its result. Each test
 * starts a GameHost in one AdMode, enters it, asks for an ad and moves game time on with Run or
 * Frame. EndShow brings on the wanted result, so one test body covers watched, skipped and failed
 * shows. The last two tests check the card's timing and the cool-down on the provider itself.
 */
using Kartling.Engine;
using Kartling.Game;
using Kartling.Platform;

namespace Kartling.Game.Tests;

public class AdGatewayTests
{
    public enum Ending { WATCHED, SKIPPED, FAILED }

    /// <summary>
    /// Runs one second of game time before handing the host over; the caller owns it and must
    /// dispose it.
    /// </summary>
    static GameHost Loaded(AdMode mode = AdMode.HOUSE)
    {
        var host = new GameHost(ads: mode);
        host.Run(1f);
        return host;
    }

    /// <summary>Brings the running show to the given end the way a player would: wait it out, press skip, or no card to draw.</summary>
    static void EndShow(GameHost host, Ending ending)
    {
        var ads = host.Ads!;
        switch (ending)
        {
            case Ending.WATCHED: host.Run(ads.showSeconds + 0.1f); break;
            case Ending.SKIPPED:
                // Goes 0.1 s past the delay so the button is on offer, then taps it on screen
                // rather than calling Skip, which also covers the button's wiring.
                host.Run(ads.skipAfterSeconds + 0.1f);
                var skip = host.Runtime.Objects.First(o => o.name == "Skip").GetComponent<Button>()!;
                Assert.True(skip.gameObject.ActiveInHierarchy);
                host.Tap(skip);
                break;
            // Nothing to wait for: without a view the failure callback has already run inside
            // ShowAds, as no frame passes between that call and the checks.
            case Ending.FAILED: break;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowAds_WithNothingReady_ReturnsFalse_AndLeavesFlagAndBlockerAsTheyWere(bool blockerUp)
    {
        using var host = Loaded(AdMode.NEVER);
        using var scope = host.Enter();
        var ads = AdsManager.instance!;
        // Tried with the blocker down and up, since a refusal must neither raise it nor lower one
        // that was already there.
        host.Game.ToggleGenericBlocker(blockerUp);
        bool ran = false;
        Assert.False(ads.IsAdsReady(AdsManager.RewardedPlacement));
        Assert.False(ads.ShowAds(AdsManager.RewardedPlacement, () => ran = true, () => ran = true, () => ran = true));
        // Six seconds give a late callback time to show itself; the one flag catches all three.
        host.Run(6f);
        Assert.False(ads.adsOngoing);
        Assert.Equal(blockerUp, host.Game.genericBlockerPanel!.ActiveSelf);
        Assert.False(ran);
        Assert.Contains(host.Log, l => l.Contains("Ads not ready for placement 'rewardedVideo'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Ending.WATCHED, "watched")]
    [InlineData(Ending.SKIPPED, "skipped")]
    [InlineData(Ending.FAILED, "failed")]
    public void EachResult_LowersBlockerAndFlag_AndRunsOnlyItsCallback(Ending ending, string expected)
    {
        using var host = Loaded();
        using var scope = host.Enter();
        var ads = AdsManager.instance!;
        if (ending == Ending.FAILED) host.Ads!.view = null; // nothing can draw the card
        var ran = new List<string>();
        // True means the request was accepted, not that a card was seen: a failed show returns
        // true as well.
        Assert.True(ads.ShowAds(AdsManager.RewardedPlacement, () => ran.Add("watched"), () => ran.Add("skipped"), () => ran.Add("failed")));
        if (ending != Ending.FAILED)
        {
            host.Frame();
            Assert.True(ads.adsOngoing);
            Assert.True(host.Game.genericBlockerPanel!.ActiveSelf);
            Assert.Empty(ran);
        }
        EndShow(host, ending);
        // Comparing the whole list catches a wrong callback, an extra one and a repeated one
        // alike.
        Assert.Equal(new[] { expected }, ran);
        Assert.False(ads.adsOngoing);
        Assert.False(host.Game.genericBlockerPanel!.ActiveSelf);
        Assert.False(host.Ads!.IsShowing);
    }

    [Theory]
    [InlineData(Ending.WATCHED)]
    [InlineData(Ending.SKIPPED)]
    [InlineData(Ending.FAILED)]
    public void ACallerWithNoCallbacks_StillGetsBlockerAndFlagLowered(Ending ending)
    {
        using var host = Loaded();
        using var scope = host.Enter();
        var ads = AdsManager.instance!;
        if (ending == Ending.FAILED) host.Ads!.view = null;
        // With no callbacks to run, the blocker and flag must come down through the manager's own
        // handling of the result.
        Assert.True(ads.ShowAds(AdsManager.RewardedPlacement, null, null, null));
        EndShow(host, ending);
        Assert.False(ads.adsOngoing);
        Assert.False(host.Game.genericBlockerPanel!.ActiveSelf);
    }

    [Fact]
    public void TheCard_CountsDown_OffersSkipOnlyAfterItsDelay_AndNeverOpensByItself()
    {
        using var host = Loaded();
        using var scope = host.Enter();
        var card = host.Runtime.Objects.First(o => o.name == "HouseAd");
        host.Run(10f);
        Assert.False(card.ActiveSelf);
        var ads = host.Ads!;
        Assert.True(AdsManager.instance!.ShowAds(AdsManager.RewardedPlacement, null, null, null));
        host.Run(1f);
        Assert.True(card.ActiveSelf);
        var cardView = card.GetComponentInParent<HouseAdCard>()!;
        Assert.Equal("4", cardView.countdown!.text);
        Assert.False(cardView.skipButton!.gameObject.ActiveSelf);
        ads.Skip(); // too early: ignored
        Assert.True(ads.IsShowing);
        // Now 2.5 s into the show, so the skip delay must lie between 1 s and here.
        host.Run(1.5f);
        Assert.True(cardView.skipButton.gameObject.ActiveSelf);
        Assert.Equal("3", cardView.countdown.text);
        Assert.False(string.IsNullOrEmpty(cardView.headline!.text));
        // Makes 5.5 s in all with no skip accepted, so the card has closed by running out.
        host.Run(3f);
        Assert.False(card.ActiveSelf);
    }

    [Fact]
    public void ACoolDown_KeepsThePlacementUnready_UntilItHasPassed()
    {
        using var host = Loaded(AdMode.INSTANT);
        using var scope = host.Enter();
        var ads = host.Ads!;
        ads.cooldownSeconds[AdsManager.RewardedPlacement] = 30f;
        Assert.True(AdsManager.instance!.ShowAds(AdsManager.RewardedPlacement, null, null, null));
        Assert.False(ads.IsReady(AdsManager.RewardedPlacement)); // one show at a time
        host.Frame();
        Assert.False(ads.IsShowing); // instant: finished on the next frame
        // 29 s falls short of the 30 s cool-down; the further 1.1 s makes 30.1 s, just past it.
        host.Run(29f);
        Assert.False(ads.IsReady(AdsManager.RewardedPlacement));
        host.Run(1.1f);
        Assert.True(ads.IsReady(AdsManager.RewardedPlacement));
    }
}
