/*
 * Runs the manager's start-up on seeded cats, alert and lastcat records and checks both what it
 * loads and what it writes back. Each test starts a whole game host through CatFixture. Those that
 * need exact strings then call WithSmallCatalogue, which swaps in cats a, b and c, stores the
 * given records and initialises the manager again. The manager is reached through the static
 * CatManager.instance, so each test ends in Remove, which disposes its host and removes the data
 * folder.
 */
using Kartling.Engine;
using Kartling.Game;
using static Kartling.Game.Tests.CatFixture;

namespace Kartling.Game.Tests;

public class CatRecordTests
{
    /// <summary>
    /// A piece may be short: "b,5|" loads b with progress 5 and owned 0, and goes back out in full
    /// as "b,5,0|". Cats missing from the record are still written, so "zz,4,1|b,3,1|" loses zz and
    /// gains a and c with their catalogue values.
    /// </summary>
    [Theory]
    // Read, then written back at the end of start-up. How each piece is read is the codec's table.
    [InlineData("a,0,1|b,12,0|c,0,0|", "a,0,1|b,12,0|c,0,0|", 0, 1, 12, 0)]
    [InlineData("a,0,1|b,5|", "a,0,1|b,5,0|c,0,0|", 0, 1, 5, 0)]
    // Unknown ids are skipped; cats no piece names keep their catalogue values; a later piece for the same cat wins.
    [InlineData("zz,4,1|b,3,1|", "a,0,1|b,3,1|c,0,0|", 0, 1, 3, 1)]
    [InlineData("b,1,0|b,6,1|", "a,0,1|b,6,1|c,0,0|", 0, 1, 6, 1)]
    public void CatsRecord_ReadsEachPieceByItsId_AndIsWrittenBackInRosterOrder(string record, string written, int aProgress, int aOwned, int bProgress, int bOwned)
    {
        var host = Started();
        try
        {
            var cm = WithSmallCatalogue(host, record);
            Assert.Equal((aProgress, aOwned), cm.State("a"));
            Assert.Equal((bProgress, bOwned), cm.State("b"));
            // No save is called here: start-up itself has to leave the record in its complete
            // form.
            Assert.Equal(written, host.Record(CatManager.CatsRecordKey));
        }
        finally { Remove(host); }
    }

    /// <summary>
    /// Empty pieces are dropped, so "b||c" loads as b and c. A null row deletes the key, while an
    /// empty row stores "", and both must load as an empty list with the badge off.
    /// </summary>
    [Theory]
    [InlineData("b|c|", new[] { "b", "c" }, true)]
    [InlineData("b||c", new[] { "b", "c" }, true)]
    [InlineData("", new string[0], false)]
    [InlineData(null, new string[0], false)]
    public void AlertRecord_LoadsInOrder_ShowsTheBadgeWhenAny_AndWritesTheSameForm(string? record, string[] ids, bool badge)
    {
        var host = Started();
        try
        {
            var cm = WithSmallCatalogue(host, "a,0,1|", record);
            Assert.Equal(ids, cm.alertCatId);
            Assert.Equal(badge, cm.alertGO!.ActiveSelf);
            // Saving builds the record from the list, with a bar after each id: "b||c" comes back
            // as "b|c|", and an empty list as "".
            cm.SaveAlertData();
            Assert.Equal(string.Concat(ids.Select(i => i + "|")), host.Record(CatManager.AlertRecordKey));
        }
        finally { Remove(host); }
    }

    [Fact]
    public void DuplicateAlerts_LoadTwice_AndOneRemovalClearsBoth()
    {
        var host = Started();
        try
        {
            // Loading does not merge repeats, so "b|c|b|" counts as three alerts.
            var cm = WithSmallCatalogue(host, "a,0,1|", "b|c|b|");
            Assert.Equal(3, cm.GetCatAlertCount());
            cm.RemoveCatAlert("b");
            Assert.Equal(new[] { "c" }, cm.alertCatId);
            // RemoveCatAlert saves by itself, since the record has already changed with no call to
            // SaveAlertData.
            Assert.Equal("c|", host.Record(CatManager.AlertRecordKey));
            cm.RemoveCatAlert("c");
            // Removing the last alert leaves an empty record, which host.Record returns as "" and
            // not as null.
            Assert.Equal("", host.Record(CatManager.AlertRecordKey));
        }
        finally { Remove(host); }
    }

    [Fact]
    public void AlertRecord_bb_LoadsTwoEntries_OneRemovalSavesEmpty()
    {
        // The record is seeded before the first start, so this goes through the ordinary start-up
        // on the full catalogue. The literal key also pins the stored name "alert".
        var host = Started(("alert", "b|b|"));
        try
        {
            var cm = Cats;
            Assert.Equal(new[] { "b", "b" }, cm.alertCatId);
            Assert.True(cm.alertGO!.ActiveInHierarchy);
            Assert.True(cm.CheckForCatIdInAlert("b"));
            cm.RemoveCatAlert("b");
            Assert.Empty(cm.alertCatId);
            Assert.False(cm.CheckForCatIdInAlert("b"));
            Assert.Equal("", host.Record("alert"));
        }
        finally { Remove(host); }
    }

    [Fact]
    public void Standby_RemovesTheAlertsOfSpotlightedCatsOnly_AndKeepsItsList()
    {
        var host = Started();
        try
        {
            // Only a and b are put on standby. Alert c is never named there, so it has to survive
            // both in the list and in the record.
            var cm = WithSmallCatalogue(host, "a,0,1|", "b|c|a|");
            cm.StandbyToRemoveCatAlert("a");
            cm.StandbyToRemoveCatAlert("b");
            cm.RemoveStandbyCatAlert();
            Assert.Equal(new[] { "c" }, cm.alertCatId);
            // The standby list keeps a and b after the removal, so an empty list is no sign that
            // the removal has run.
            Assert.Equal(new[] { "a", "b" }, cm.standbyCatId);
            Assert.Equal("c|", host.Record("alert"));
        }
        finally { Remove(host); }
    }

    [Fact]
    public void FirstStart_KeepsCatalogueValues_SchedulesTheReminderOnce_AndWritesTheRecords()
    {
        // Collecting has to begin before the host starts, because the line checked at the end is
        // logged during start-up.
        using var log = Debug.Collect();
        var host = Started();
        try
        {
            var cm = Cats;
            var content = GameContent.Load();
            Assert.Equal(content.cats.Select(c => (c.id, c.owned)), cm.allKartlingsDummy.Select(k => (k.id, k.owned)));
            Assert.Equal(content.cats[0].id, cm.GetMainMenuCat()!.id);
            Assert.Equal(content.cats[0].id, host.Record("lastcat"));
            // Day 1 of the profile is the only counter that moved.
            var expected = string.Concat(content.cats.Select(c => $"{c.id},{(c.unlockType == UNLOCKTYPE.DAY ? 1 : 0)},{c.owned}|"));
            Assert.Equal(expected, host.Record("cats"));

            var notices = GameRuntime.Current.GetService<INotificationService>()!;
            // Single fails on two matches as well as on none, which is what proves the reminder is
            // scheduled once.
            var reminder = Assert.Single(notices.Scheduled, n => n.id == CatManager.ReminderNotificationId);
            Assert.Equal(("Play now to get a new cat!", "", 1), (reminder.title, reminder.text, reminder.badge));
            Assert.Equal(host.Game.playTime, reminder.fireTimeUtc, TimeSpan.FromSeconds(3));
            Assert.Single(log.Lines, l => l.EndsWith("No saved cats record found"));
        }
        finally { Remove(host); }
    }

    [Fact]
    public void LaterStart_WithARecord_SchedulesNoReminder()
    {
        // One piece is enough to make this a later start: it is the presence of the cats record
        // that holds the reminder back.
        var host = Started(("cats", "NONE_0,0,1|"));
        try
        {
            var notices = GameRuntime.Current.GetService<INotificationService>()!;
            Assert.DoesNotContain(notices.Scheduled, n => n.id == CatManager.ReminderNotificationId);
        }
        finally { Remove(host); }
    }

    /// <summary>
    /// Each row gives the wanted cat, the cats record and the cat that must be played. In the last
    /// row NONE_0 is stored as not owned and still becomes owned, although TAN_0 is there to play.
    /// </summary>
    [Theory]
    [InlineData("BOX_0", "NONE_0,0,1|BOX_0,0,1|", "BOX_0")]
    [InlineData("nobody", "NONE_0,0,1|", "NONE_0")]
    [InlineData("", "NONE_0,0,1|", "NONE_0")]
    // A cat the player does not own is never played: the first owned cat is.
    [InlineData("BOX_0", "NONE_0,0,1|", "NONE_0")] // named but never bought
    [InlineData("BOX_0", "NONE_0,0,1|BOX_0,9,0|", "NONE_0")]
    // Any owned value but 0 counts as owned.
    [InlineData("BOX_0", "NONE_0,0,1|BOX_0,0,-3|", "BOX_0")]
    // The first cat is always owned, so a save that owns none still has a cat to play.
    [InlineData("BOX_0", "NONE_0,0,0|BOX_0,0,0|", "NONE_0")]
    [InlineData("TAN_0", "NONE_0,4,0|TAN_0,0,1|", "TAN_0")]
    public void LastCat_SelectsTheMainMenuCat_WhenOwned_ElseTheFirstOwned(string lastCat, string cats, string expected)
    {
        var host = Started(("lastcat", lastCat), ("cats", cats));
        try
        {
            Assert.Equal(expected, Cats.GetMainMenuCat()!.id);
            // The fallback is stored too: "nobody" is replaced by "NONE_0" in the record.
            Assert.Equal(expected, host.Record("lastcat"));
            Assert.Equal(1, Cats.State("NONE_0").owned);
            // Rows that play BOX_0 must also show the owned value made plain, so a stored -3 is
            // written as 1. The other rows check only the first id, because progress differs
            // between them.
            Assert.StartsWith(expected == "BOX_0" ? "NONE_0,0,1|BOX_0,0,1|" : "NONE_0,", host.Record("cats"));
            Assert.All(Cats.allKartlingsDummy, k => Assert.True(k.owned is 0 or 1, $"{k.id} owned {k.owned}"));
        }
        finally { Remove(host); }
    }
}
