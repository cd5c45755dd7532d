/*
 * Plays through the offers that a player pays for by watching an ad: coins, the growth boost, the
 * doubled match reward and a new daily mission. The tests tap the real button, check the state
 * shortly before and after the grant is due, then let the show end and check again, so a grant
 * tied to the ad's result would show up as a missing or second one. Ending picks how the show goes
 * and is shared with the daily mission test. The last class closes the game during a show and
 * loads the same save folder again.
 */
using Kartling.Engine;
using Kartling.Game;
using Kartling.Platform;
using static Kartling.Game.Tests.ShopFlow;

namespace Kartling.Game.Tests;

/// <summary>Every ad-gated offer grants its effect a fixed time after asking, whatever the ad did; with no ads it warns and changes nothing.</summary>
public class AdGrantTests
{
    public enum Ending { WATCHED, SKIPPED, FAILED, INSTANT }

    /// <summary>
    /// INSTANT needs its own ad mode, while FAILED is a house ad whose view is taken away after
    /// loading. The scope entered here ends on return, so each caller enters the host again.
    /// </summary>
    static GameHost Veteran(Ending ending)
    {
        var host = new GameHost(ads: ending == Ending.INSTANT ? AdMode.INSTANT : AdMode.HOUSE);
        host.Run(1f);
        host.Game.matchPlayed = 3;
        using var scope = host.Enter();
        if (ending == Ending.FAILED) host.Ads!.view = null;
        return host;
    }

    /// <summary>After the grant time: skip the card or let it run out, so every ending is seen through.</summary>
    static void Finish(GameHost host, Ending ending)
    {
        if (ending == Ending.SKIPPED && host.Ads!.IsShowing)
        {
            // Max keeps the wait from going negative when the skip delay is under 1.15 s: a delay
            // of 1 s would give -0.15 and becomes 0.
            host.Run(Math.Max(0f, host.Ads.skipAfterSeconds + 0.05f - 1.2f));
            host.Ads.Skip();
        }
        // Long enough for a card that is still up to run out, which the check below relies on.
        host.Run(6f);
        Assert.False(host.Ads!.IsShowing);
    }

    [Theory]
    [InlineData(Ending.WATCHED)]
    [InlineData(Ending.SKIPPED)]
    [InlineData(Ending.FAILED)]
    [InlineData(Ending.INSTANT)]
    public void TheCoinPage_PaysItsAmount_1_15sAfterAsking(Ending ending)
    {
        using var host = Veteran(ending);
        using var scope = host.Enter();
        int before = host.Game.coin;
        host.Tap(host.Game.getCoinButton!);
        Assert.Equal("COINSHOP", host.Game.currentScene);
        var watch = Find(Shop.coinPageUI!, "Watch");
        host.Tap(watch);
        // Stops 0.1 s before the payment is due: the coins are unchanged while the animation
        // already plays.
        host.Run(1.05f);
        Assert.Equal(before, host.Game.coin);
        Assert.True(Shop.watchAdEarnCoinAnimObj!.ActiveSelf);
        Finish(host, ending);
        // Checked only after the show has ended, so a second payment from the ad's result would
        // fail here too.
        Assert.Equal(before + Shop.watchAdCoinAmount, host.Game.coin);
        Assert.False(Shop.watchAdEarnCoinAnimObj.ActiveSelf);
        // The bars on both sides make the amount match a whole field, so 50 is not found inside
        // 150; the added leading bar lets the first field match as well.
        Assert.Contains($"|{before + Shop.watchAdCoinAmount}|", "|" + host.Record("player"));
    }

    [Theory]
    [InlineData(Ending.WATCHED)]
    [InlineData(Ending.SKIPPED)]
    [InlineData(Ending.FAILED)]
    public void TheGrowthBoost_IsGrantedHalfASecondAfterAsking(Ending ending)
    {
        using var host = Veteran(ending);
        using var scope = host.Enter();
        var gm = host.Game;
        host.Run(0.1f);
        // Switched on by hand, so the test does not depend on when the menu chooses to offer the
        // boost.
        gm.adGrowthButton!.gameObject.SetActive(true);
        var cat = CatManager.instance!.GetMainMenuCat()!;
        host.Tap(gm.adGrowthButton);
        Assert.False(gm.adGrowthButton.gameObject.ActiveSelf);
        Assert.False(gm.growthAdWatched);
        // Brackets the grant: still off after 0.4 s, on after 0.6 s.
        host.Run(0.4f);
        Assert.False(gm.growthAdWatched);
        host.Run(0.2f);
        Assert.True(gm.growthAdWatched);
        host.Run(0.4f);
        // Sized as the whole part of the boost (2 of 2.5) at once on the menu.
        Assert.Equal(cat.bodyDefaultSize + cat.sizeGrowthMultiplier * (int)gm.adGrowthSize, cat.transform.localScale.X, 3);
        Finish(host, ending);
        Assert.False(gm.genericBlockerPanel!.ActiveSelf);
        Assert.False(AdsManager.instance!.adsOngoing);
        // A second press while it is in force changes nothing.
        gm.OnAdGrowthButton();
        // The button hid itself at the first press, so the handler is called directly, and the log
        // line shows that it refused.
        Assert.Contains(host.Log, l => l.Contains("CANT GROW ANYMORE!", StringComparison.Ordinal));
    }

    [Fact]
    public void WithNoAds_EveryOfferWarns_AndChangesNothing()
    {
        using var host = new GameHost(ads: AdMode.NEVER);
        host.Run(1f);
        using var scope = host.Enter();
        var gm = host.Game;
        gm.adGrowthButton!.gameObject.SetActive(true);
        int coins = gm.coin;

        host.Tap(gm.adGrowthButton);
        Assert.True(gm.noAdsWarningPanel!.ActiveSelf);
        // A refused offer stays on the menu, whereas an accepted one hides its button at once.
        Assert.True(gm.adGrowthButton.gameObject.ActiveSelf);
        // Lowered again so that the coin page has to raise the warning itself.
        gm.ToggleNoAdsWarning(false);

        host.Tap(gm.getCoinButton!);
        host.Tap(Find(Shop.coinPageUI!, "Watch"));
        Assert.True(gm.noAdsWarningPanel.ActiveSelf);
        // Outlasts both grant delays, 0.5 s and 1.15 s, so a grant that was still scheduled would
        // be seen.
        host.Run(3f);
        Assert.False(gm.growthAdWatched);
        Assert.Equal(coins, gm.coin);
        Assert.False(gm.genericBlockerPanel!.ActiveSelf);
    }

    [Fact]
    public void TheBoost_LastsExactlyOneMatch()
    {
        using var host = MatchFlow.Veteran();
        using var scope = host.Enter();
        var gm = host.Game;
        gm.adGrowthButton!.gameObject.SetActive(true);
        host.Tap(gm.adGrowthButton);
        host.Run(6f);
        Assert.True(gm.growthAdWatched);

        MatchFlow.StartMatch(host);
        var unit = gm.inMatchKartling[0];
        // Size grows by the whole part of the boost, 2, while collision power and mass below take
        // the full 2.5.
        Assert.Equal(unit.bodyDefaultSize + unit.sizeGrowthMultiplier * 2, unit.transform.localScale.X, 3);
        Assert.Equal(unit.defaultPlayerCollisionPower + unit.collisionGrowthMultiplier * 2.5f, unit.collisionPower, 3);
        Assert.Equal(unit.defaultPlayerMass + unit.massGrowthMultiplier * 2.5f, unit.bodyRef!.mass, 3);
        MatchFlow.Drop(host, unit);
        MatchFlow.Quit(host);
        Assert.False(gm.growthAdWatched);

        MatchFlow.StartMatch(host);
        // Read from the list again, as the second match need not use the same unit object.
        unit = gm.inMatchKartling[0];
        Assert.Equal(unit.bodyDefaultSize, unit.transform.localScale.X, 3);
        Assert.Equal(unit.defaultPlayerCollisionPower, unit.collisionPower, 3);
    }

    [Theory]
    [InlineData(Ending.SKIPPED)]
    [InlineData(Ending.FAILED)]
    public void TheDoubleReward_DoublesWhateverTheAdDid(Ending ending)
    {
        using var host = MatchFlow.Veteran();
        using var scope = host.Enter();
        if (ending == Ending.FAILED) host.Ads!.view = null;
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        MatchFlow.Drop(host, gm.inMatchKartling[0]);
        Assert.True(host.RunUntil(() => gm.resultEndContainer!.ActiveSelf, 6f));
        // Taken once the result panel is up and before the tap, as the doubling overwrites both
        // fields.
        var (coins, exp) = (gm.finalCoinReward, gm.finalEXPReward);
        host.Tap(gm.doubleRewardButton!);
        host.Run(0.3f);
        Assert.Equal(coins, gm.finalCoinReward);
        // 1.1 s after the tap the reward is doubled, though 0.3 s after it was not.
        host.Run(0.8f);
        Assert.Equal((coins * 2, exp * 2), (gm.finalCoinReward, gm.finalEXPReward));
        Finish(host, ending);
        // Still twice and not four times: 10 coins become 20, and a second doubling when the ad
        // ends would make 40.
        Assert.Equal((coins * 2, exp * 2), (gm.finalCoinReward, gm.finalEXPReward));
        Assert.False(gm.noAdsWarningPanel!.ActiveSelf);
    }
}

public class DailyRefreshByAdTests
{
    [Theory]
    [InlineData(AdGrantTests.Ending.WATCHED)]
    [InlineData(AdGrantTests.Ending.SKIPPED)]
    [InlineData(AdGrantTests.Ending.FAILED)]
    public void TheDailyRefresh_DrawsANewMissionHalfASecondAfterAsking_WhateverTheHouseAdDid(AdGrantTests.Ending ending)
    {
        using var host = MissionFixture.Start(MissionFixture.Folder(("player", MissionFixture.VeteranPlayer)), MissionFixture.Day.AddHours(12));
        using var scope = host.Enter();
        if (ending == AdGrantTests.Ending.FAILED) host.Ads!.view = null;
        var m = MissionFixture.Missions;
        var old = m.todayMission!;
        // The mission is filled to its maximum and marked as collected before the page opens,
        // because the refresh button tapped below belongs to a completed mission.
        m.UpdateTodayMission(old.maxProgress);
        m.rewardCollected = 1;
        m.SaveData();
        m.OpenDailyMissionUI();
        host.Run(0.5f);
        host.Tap(m.refreshMissionCompleteButton!);
        host.Run(0.4f);
        Assert.Same(old, m.todayMission);
        // Makes 0.55 s since the tap. Same and NotSame compare references, so the mission object
        // itself must have been replaced.
        host.Run(0.15f);
        Assert.NotSame(old, m.todayMission);
        var drawn = m.todayMission;
        if (ending == AdGrantTests.Ending.SKIPPED) { host.Run(1.5f); host.Ads!.Skip(); }
        host.Run(6f);
        // The end of the show must not draw a second time.
        Assert.Same(drawn, m.todayMission);
        Assert.False(AdsManager.instance!.adsOngoing);
        Assert.False(host.Game.genericBlockerPanel!.ActiveSelf);
    }
}

public class AdClosedMidShowTests
{
    [Fact]
    public void ClosingTheWindowWhileTheCardIsUp_KeepsTheCoinsAlreadyGranted()
    {
        // The second field holds the coins, 40, which the final sum starts from.
        var dir = CatFixture.FolderWith(("player", "Kit|40|0|0|0|0|1||3|0|0|0|0|"));
        // The folder outlives both hosts and is deleted in the finally block, where an IOException
        // is swallowed so that a failed clean-up does not fail the test.
        try
        {
            // The inner block disposes the first host before the second one opens the same folder.
            using (var host = new GameHost(dir, CatFixture.Now))
            {
                host.Run(1f);
                using var scope = host.Enter();
                host.Tap(host.Game.getCoinButton!);
                host.Tap(ShopFlow.Find(ShopFlow.Shop.coinPageUI!, "Watch"));
                // Just past the 1.15 s at which the coins are paid, with the card still up.
                host.Run(1.2f);
                Assert.True(host.Ads!.IsShowing);
                // The window closes here: the app saves what it has, and the card never reports.
                host.Game.SaveData();
            }
            using var again = new GameHost(dir, CatFixture.Now);
            again.Run(1f);
            Assert.Equal(40 + ShopContent.Load().watchAdCoinAmount, again.Game.coin);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
