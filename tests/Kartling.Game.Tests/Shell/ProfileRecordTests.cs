/*
 * Checks how the player's saved record is read at start-up, changed by play and written back. Each
 * test starts a GameHost on in-game time, either over a temporary data folder filled with records
 * beforehand or with no folder given, runs it past loading, then compares GameManager's fields
 * with the record text. A test that makes its own folder disposes the host first, by closing the
 * using block, and only then deletes the folder.
 */
using System.Text.Json;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class ProfileRecordTests
{
    /// <summary>
    /// A fixed UTC time keeps the rule for counting days independent of the machine's clock and
    /// time zone.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A data folder whose settings file already holds the given records.</summary>
    static string FolderWith(params (string key, string value)[] records) => TempFolder.Create(records);

    static GameHost Started(string dir, DateTime? now = null)
    {
        var host = new GameHost(dir, now ?? Now);
        // One second outlasts the 0.8 seconds of start-up waits, so the profile has been read by
        // the time the host is returned.
        host.Run(1f);
        return host;
    }

    [Fact]
    public void Record_RoundTripsEveryField()
    {
        // A play time five hours ahead of the clock means no new day is due, so loading leaves the
        // day count at 3 and the record can come back character for character.
        var playTime = GameManager.FormatPlayTime(Now.AddHours(5));
        var dir = FolderWith(("player", $"Kit|120|2|350|4|17|3|{playTime}|25|0|3|0|2|"));
        using (var host = Started(dir))
        {
            var gm = host.Game;
            Assert.Equal(("Kit", 120, 2, 350f, 4, 17, 3), (gm.currentName, gm.coin, gm.currentLevel, gm.exp, gm.totalGamesWon, gm.totalElimCount, gm.totalDaysPlayed));
            Assert.Equal((25, 0, 3, 0, 2), (gm.matchPlayed, gm.rated, gm.mapProgress, gm.grandPrixCompletedCount, gm.matchPlayedSinceLastWin));
            Assert.Equal($"Kit|120|2|350|4|17|3|{playTime}|25|0|3|0|2|", host.Record("player"));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Reader_ShortRecord_SetsTheMissingFieldsToZero()
    {
        // The record ends after its seventh field, the 4 days played, so the play time and the
        // five counters behind it are missing.
        var dir = FolderWith(("player", "Kit|5|1|150|2|3|4|"));
        using (var host = Started(dir))
        {
            var gm = host.Game;
            Assert.Equal(("Kit", 5, 2, 3), (gm.currentName, gm.coin, gm.totalGamesWon, gm.totalElimCount));
            Assert.Equal((0, 0, 0, 0, 0), (gm.matchPlayed, gm.rated, gm.mapProgress, gm.grandPrixCompletedCount, gm.matchPlayedSinceLastWin));
            // The empty play time counts a day at start-up.
            Assert.Equal(5, gm.totalDaysPlayed);
        }
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(23 * 60 + 59, 0)]
    [InlineData(24 * 60, 1)]
    [InlineData(72 * 60, 1)]
    public void DaysRule_CountsAtMostOneDayPerCheck_AfterTwentyFourHours(int minutesLater, int daysGained)
    {
        using var host = new GameHost(utcNow: Now);
        host.Run(1f);
        var gm = host.Game;
        Assert.Equal(1, gm.totalDaysPlayed);
        // The play time lies one day after the last counted day, so taking a day off gives the
        // moment of that count. From there 1439 minutes is too early, 1440 is just enough, and
        // 4320, three whole days, still adds one.
        host.Clock.UtcNow = gm.playTime.AddDays(-1).AddMinutes(minutesLater);
        gm.CheckForDaysPlayed();
        Assert.Equal(1 + daysGained, gm.totalDaysPlayed);
        // The next day is measured from the clock at this check, not from the old play time, so
        // days missed are not caught up later.
        if (daysGained == 1) Assert.Equal(host.Clock.UtcNow.AddDays(1), gm.playTime, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void UnreadablePlayTime_CountsADay_AndWritesAFreshOne()
    {
        // A play time that cannot be parsed is treated as a day that is due: 4 becomes 5.
        var dir = FolderWith(("player", "Kit|0|0|0|0|0|4|not a date|0|0|0|0|0|"));
        using (var host = Started(dir))
        {
            Assert.Equal(5, host.Game.totalDaysPlayed);
            // The text kept for saving must match the new play time, or the next start would read
            // something else.
            Assert.Equal(GameManager.FormatPlayTime(host.Game.playTime), host.Game.playTimeString);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void NextPlayTime_RightAfterACountedDay_IsADayLess_AndIsLogged()
    {
        // Starting 400 ms into a second brings fractions into the countdown. A full day is 86400
        // seconds, and the range below leaves two seconds for rounding and for the time the host
        // has run.
        using var host = new GameHost(utcNow: Now.AddMilliseconds(400));
        host.Run(1f);
        int seconds = host.Game.GetNextPlayTime();
        Assert.InRange(seconds, 86398, 86400);
        Assert.Contains(host.Log, l => l.EndsWith("Seconds Left: " + seconds));
    }

    [Fact]
    public void Names_EmptyHidesTheLabelWithoutSaving_OtherNamesChangeColour()
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        // The whole record is kept for comparison, so a save that touched any field would show up
        // below.
        var before = host.Record("player");
        gm.nameInputField!.text = "";
        gm.SetName();
        Assert.False(gm.mainMenuName!.gameObject.ActiveSelf);
        Assert.True(gm.nameInputFieldEmptyIcon!.ActiveSelf);
        Assert.Equal(before, host.Record("player"));

        gm.nameInputField.text = "Mochi";
        gm.SetName();
        Assert.True(gm.mainMenuName.gameObject.ActiveSelf);
        Assert.Equal(gm.playerNameColorChanged, gm.mainMenuName.color);
        Assert.StartsWith("Mochi|", host.Record("player"));

        // The name a new profile starts with goes back to the default colour, even when the player
        // types it.
        gm.nameInputField.text = "Player";
        gm.SetName();
        Assert.Equal(gm.playerNameColorDefault, gm.mainMenuName.color);
    }

    [Fact]
    public void NameField_KeepsSeparatorsAndControlCharactersOut_AndStopsAtSixteen()
    {
        using var host = new GameHost();
        host.Run(1f);
        var field = host.Game.nameInputField!;
        host.Tap(field);
        field.text = "";
        // Without the separator and the bell character the text reads "Cat with a very long name".
        // Its first sixteen characters end with the space after "very", which is kept.
        host.Input.Type("Ca|t\u0007 with a very long name");
        host.Frame();
        // Enter ends the editing. It is held for one frame and released in the next, so the game
        // sees both changes.
        host.Input.SetKey(Key.Enter, true);
        host.Frame();
        host.Input.SetKey(Key.Enter, false);
        host.Frame();
        Assert.Equal("Cat with a very ", host.Game.currentName);
        Assert.DoesNotContain('|', host.Record("player")!.Split('|')[0]);
    }

    [Fact]
    public void BrokenSettingsFile_IsSetAside_AndTheGameStartsAsNew()
    {
        var dir = TempFolder.Create();
        // The text breaks off inside a string, so it is not valid JSON and no part of it is used,
        // not even the name.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ \"player\": \"Kit|1|");
        using (var host = Started(dir))
        {
            Assert.Equal("Player", host.Game.currentName);
            Assert.Single(Directory.GetFiles(dir, "settings.json.broken-*"));
            // Parsing the new file shows that the replacement is complete JSON and already holds
            // the default profile.
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
            Assert.StartsWith("Player|", doc.RootElement.GetProperty("player").GetString());
        }
        Directory.Delete(dir, true);
    }
}
