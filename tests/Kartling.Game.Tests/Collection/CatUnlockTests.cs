/*
 * These tests move the game's counters and check that the cat manager copies each into the
 * progress of the cats whose rule watches it, then unlocks those that reach their target. An
 * unlock shows in the owned flag, in a notice, in the alert list and in the saved records, so the
 * tests look at several of these together. The rules are run by start-up, by a direct call to
 * UpdateDummyCatProgress or by a moment in the game. Each test passes its host to Remove in a
 * finally block, which disposes it and then removes its folder.
 */
using Kartling.Engine;
using Kartling.Game;
using static Kartling.Game.Tests.CatFixture;

namespace Kartling.Game.Tests;

public class CatUnlockTests
{
    [Fact]
    public void DayCat_ReachingItsTargetAtStartUp_UnlocksWithANoticeAnAlertAndTheBadge()
    {
        // Two days are stored and start-up counts one more, which makes the 3 that DAY_0 needs.
        var host = Started(PlayerOnDay(2));
        try
        {
            var gm = host.Game;
            var cm = Cats;
            Assert.Equal(3, gm.totalDaysPlayed);
            var sunny = cm.GetKartlingWithId("DAY_0");
            Assert.Equal((3, 1), cm.State("DAY_0"));
            var notice = Assert.Single(gm.shownNotices);
            Assert.Equal((sunny.catName, "UNLOCKED"), (notice.header, notice.info));
            Assert.Same(sunny.catSprite, notice.sprite);
            // Needed besides the check above, since Assert.Same also passes when both sides are
            // null.
            Assert.NotNull(notice.sprite);
            // Portraits are rendered when first shown: the other cats have not been.
            Assert.All(cm.allKartlings.Concat(cm.allKartlingsDummy).Where(k => k.id != "DAY_0"), k => Assert.False(k.CatSpriteMade, k.id));
            Assert.Equal(new[] { "DAY_0" }, cm.alertCatId);
            Assert.True(cm.alertGO!.ActiveInHierarchy);
            // On the main menu, on the cat shop's button.
            Assert.Equal("CatsButton", cm.alertGO.transform.parent!.gameObject.name);
            // The alert record ends each id with a bar; a cats entry is id, progress and owned,
            // parted by commas. The bar searched for in front of DAY_0 keeps the match to a whole
            // id.
            Assert.Equal("DAY_0|", host.Record("alert"));
            Assert.Contains("|DAY_0,3,1|", host.Record("cats"));
        }
        finally { Remove(host); }
    }

    [Fact]
    public void DayCat_BelowItsTarget_FollowsTheCounterWithoutUnlocking()
    {
        // The stored progress of 7 is past the target, yet start-up overwrites it with the day
        // count, 0 + 1 = 1, so nothing unlocks.
        var host = Started(PlayerOnDay(0), ("cats", "DAY_0,7,0|"));
        try
        {
            Assert.Equal((1, 0), Cats.State("DAY_0"));
            Assert.Empty(host.Game.shownNotices);
            Assert.Empty(Cats.alertCatId);
            Assert.False(Cats.alertGO!.ActiveSelf);
        }
        finally { Remove(host); }
    }

    [Fact]
    public void OwnedCat_ReachingItsTargetAgain_GetsNoSecondNoticeOrAlert()
    {
        // The day count comes to 3 again, but notice and alert belong to the change from not owned
        // to owned, which does not happen here.
        var host = Started(PlayerOnDay(2), ("cats", "DAY_0,3,1|"));
        try
        {
            var cm = Cats;
            Assert.Equal((3, 1), cm.State("DAY_0"));
            // NONE runs the counter rules together instead of a single one, so this is a second
            // chance for a wrong notice.
            cm.UpdateDummyCatProgress(UNLOCKTYPE.NONE);
            Assert.Empty(host.Game.shownNotices);
            Assert.Empty(host.Game.standbyNotices);
            Assert.Empty(cm.alertCatId);
            Assert.Equal("", host.Record("alert") ?? "");
        }
        finally { Remove(host); }
    }

    /// <summary>
    /// Each row holds a rule, the counter it watches, and whether its notice is shown at once
    /// (true) or waits in standbyNotices (false).
    /// </summary>
    public static TheoryData<UNLOCKTYPE, string, bool> Counters => new()
    {
        { UNLOCKTYPE.ELIM, nameof(GameManager.totalElimCount), true },
        { UNLOCKTYPE.WIN, nameof(GameManager.totalGamesWon), false },
        { UNLOCKTYPE.RANK, nameof(GameManager.currentLevel), true },
        { UNLOCKTYPE.PLAY, nameof(GameManager.matchPlayed), false },
    };

    /// <summary>
    /// Set by name through reflection, so a counter in the table has to stay a public property: for
    /// a field GetProperty returns null and this throws.
    /// </summary>
    static void SetCounter(GameManager gm, string counter, int value) => typeof(GameManager).GetProperty(counter)!.SetValue(gm, value);

    [Theory]
    [MemberData(nameof(Counters))]
    public void EachRule_WatchesItsOwnCounter_AndPostsItsNoticeAtOnceOrQueued(UNLOCKTYPE type, string counter, bool atOnce)
    {
        var host = Started();
        try
        {
            var gm = host.Game;
            var cm = Cats;
            // The first cat of the rule must have the lowest target, or reaching its own would
            // unlock others too and break the single-notice check.
            var cat = cm.allKartlingsDummy.First(k => k.unlockType == type);
            // Day cats are left out because start-up has already counted a day for them, so their
            // progress is not 0.
            var others = cm.allKartlingsDummy.Where(k => k.unlockType != type && k.unlockType != UNLOCKTYPE.DAY).ToArray();
            // One short of the target follows the counter but stays locked; the very next value
            // unlocks.
            SetCounter(gm, counter, cat.maxProgress - 1);
            cm.UpdateDummyCatProgress(type);
            Assert.Equal((cat.maxProgress - 1, 0), (cat.currentProgress, cat.owned));

            SetCounter(gm, counter, cat.maxProgress);
            // A different rule's update leaves this cat alone.
            cm.UpdateDummyCatProgress(type == UNLOCKTYPE.ELIM ? UNLOCKTYPE.WIN : UNLOCKTYPE.ELIM);
            Assert.Equal(0, cat.owned);

            cm.UpdateDummyCatProgress(type);
            Assert.Equal((cat.maxProgress, 1), (cat.currentProgress, cat.owned));
            var shown = atOnce ? gm.shownNotices : gm.standbyNotices;
            var other = atOnce ? gm.standbyNotices : gm.shownNotices;
            Assert.Equal(cat.catName, Assert.Single(shown).header);
            Assert.Empty(other);
            Assert.Equal(new[] { cat.id }, cm.alertCatId);
            Assert.Contains($"|{cat.id},{cat.maxProgress},1|", host.Record("cats"));
            Assert.All(others, k => Assert.Equal(0, k.currentProgress));
        }
        finally { Remove(host); }
    }

    [Fact]
    public void Counters_GoingDown_AreFollowed_ButOwnedStays()
    {
        var host = Started();
        try
        {
            var gm = host.Game;
            var cm = Cats;
            // 30 is past ELIM_0's target of 25 and unlocks it; at 4 the progress drops with the
            // counter, giving (4, 1).
            gm.totalElimCount = 30;
            cm.UpdateDummyCatProgress(UNLOCKTYPE.ELIM);
            gm.totalElimCount = 4;
            cm.UpdateDummyCatProgress(UNLOCKTYPE.ELIM);
            Assert.Equal((4, 1), cm.State("ELIM_0"));
        }
        finally { Remove(host); }
    }

    [Fact]
    public void TheGamesMoments_RunTheMatchingRule()
    {
        var host = Started();
        try
        {
            var gm = host.Game;
            var cm = Cats;
            // The player's unit scores its 25th elimination.
            var player = cm.GetMainMenuCat()!;
            // The main menu's cat plays the unit: it needs number 0 and a place in the match list
            // before the point for number 0 takes the count from 24 to 25.
            player.playerNumber = 0;
            gm.inMatchKartling.Add(player);
            gm.totalElimCount = 24;
            gm.GivePointToKartlingWithNumber(0, 1);
            Assert.Equal(1, cm.State("ELIM_0").owned);

            gm.currentLevel = 2;
            gm.ShowLevelUpSequenceUI();
            Assert.Equal(1, cm.State("RANK_0").owned);

            gm.totalDaysPlayed = 3;
            // Going away and coming back is the moment that runs the day rule, without a restart.
            host.Runtime.SetPaused(true);
            host.Runtime.SetPaused(false);
            Assert.Equal(1, cm.State("DAY_0").owned);
            // Alerts are kept in the order of unlocking.
            Assert.Equal(new[] { "ELIM_0", "RANK_0", "DAY_0" }, cm.alertCatId);
        }
        finally { Remove(host); }
    }

    [Fact]
    public void NoRuleAndCoinCats_AreNeverTouchedByTheRules()
    {
        var host = Started(("cats", "BOX_0,9,0|"));
        try
        {
            var gm = host.Game;
            // Every counter is far past its target, so a cat still unchanged is one the rules do
            // not touch: BOX_0 keeps its stored 9 and stays locked. The five alerts come from the
            // counter rules.
            gm.totalElimCount = gm.totalGamesWon = gm.currentLevel = gm.matchPlayed = gm.totalDaysPlayed = 1000;
            Cats.UpdateDummyCatProgress(UNLOCKTYPE.NONE);
            Assert.Equal((9, 0), Cats.State("BOX_0"));
            Assert.Equal((0, 1), Cats.State("NONE_0"));
            Assert.Equal(5, Cats.alertCatId.Count);
        }
        finally { Remove(host); }
    }
}
