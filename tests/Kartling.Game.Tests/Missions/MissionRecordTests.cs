/*
 * Checks the text formats behind daily missions without starting a game: the two saved records and
 * the JSON catalogue. The record tests parse stored text, compare the fields and format records
 * back to text. A bad daily record comes back as an invalid object carrying a fault, while a bad
 * catalogue throws ContentException. The catalogue tests build their JSON with Rows, which makes
 * the missions, and File, which wraps them, so a case can spoil one value and leave the others
 * valid.
 */
using Kartling.Game;

namespace Kartling.Game.Tests;

public class MissionRecordTests
{
    [Fact]
    public void DailyRecord_RoundTrips_WithTheDateInOneFixedCulture()
    {
        var r = new DailyMissionRecord { rewardCollected = 0, expireTime = new DateTime(2026, 12, 18, 23, 59, 59), missionId = "m3", currentProgress = 2, maxProgress = 5 };
        // The date is month first on a 24-hour clock, and each field ends with '|', the last one
        // too.
        Assert.Equal("0|12/18/2026 23:59:59|m3|2|5|", r.Format());
        var back = DailyMissionRecord.Parse(r.Format());
        Assert.True(back.IsValid);
        Assert.Equal((0, r.expireTime, "m3", 2, 5), (back.rewardCollected, back.expireTime, back.missionId, back.currentProgress, back.maxProgress));
    }

    [Fact]
    public void DailyRecord_ReadsTheSameUnderAnyMachineCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German dates are written with dots and the day first, so using the machine's culture
            // would show in the text. January 2 also stays a valid date with day and month
            // swapped, which is why the parsed value is compared as well. The finally block
            // restores the culture so that later tests don't inherit it.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var text = new DailyMissionRecord { expireTime = new DateTime(2027, 1, 2, 8, 30, 0), missionId = "m1", currentProgress = 1, maxProgress = 4 }.Format();
            Assert.Equal("0|01/02/2027 08:30:00|m1|1|4|", text);
            Assert.Equal(new DateTime(2027, 1, 2, 8, 30, 0), DailyMissionRecord.Parse(text).expireTime);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Empty pieces are dropped first; then at least four pieces and a date in the fixed form are
    /// needed, while the fifth may be missing. Unreadable numbers become 0, a reward of 7 becomes 1
    /// and a progress of -4 becomes 0.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("0|12/18/2026 23:59:59|", null)]
    [InlineData("0|12/18/2026 23:59:59|m3|", null)]
    [InlineData("0|18.12.2026 23:59:59|m3|2|5|", null)]
    [InlineData("0|yesterday|m3|2|5|", null)]
    [InlineData("1|12/18/2026 23:59:59|m3|2|", "1,m3,2")]
    [InlineData("x|12/18/2026 23:59:59|m3|two|5|", "0,m3,0")]
    [InlineData("|0||12/18/2026 23:59:59||m3|2|5|", "0,m3,2")]
    [InlineData("7|12/18/2026 23:59:59|m3|-4|5|", "1,m3,0")]
    public void DailyRecord_Reader(string text, string? expected)
    {
        var r = DailyMissionRecord.Parse(text);
        if (expected == null)
        {
            // Bad text is reported through IsValid and fault, not by an exception or a null
            // record.
            Assert.False(r.IsValid);
            Assert.NotNull(r.fault);
            return;
        }
        Assert.True(r.IsValid, r.fault);
        Assert.Equal(expected, $"{r.rewardCollected},{r.missionId},{r.currentProgress}");
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("cat_a|", "cat_a")]
    [InlineData("cat_a|cat_b|", "cat_a,cat_b")]
    [InlineData("|cat_a||cat_b|cat_a|", "cat_a,cat_b")]
    public void CatUsedRecord_Reader_DropsEmptyPiecesAndRepeats(string text, string expected)
    {
        var r = CatUsedRecord.Parse(text);
        Assert.Equal(expected, string.Join(",", r.ids));
        // Each id is closed by '|', so "|cat_a||cat_b|cat_a|" is written back as "cat_a|cat_b|",
        // and an empty list as an empty string.
        Assert.Equal(r.ids.Count == 0 ? "" : string.Concat(r.ids.Select(i => i + "|")), r.Format());
    }
}

public class MissionContentTests
{
    /// <summary>
    /// Rows are numbered from 1. Where row is missing or returns null, the default row uses its
    /// number as maxProgress, so even the first one is above 0.
    /// </summary>
    static string Rows(int n, Func<int, string>? row = null)
        => string.Join(",", Enumerable.Range(1, n).Select(i => row?.Invoke(i) ?? $$"""{"missionId":"m{{i}}","missionDescription":"Play {{i}}","missionType":"MATCHCOUNT","maxProgress":{{i}}}"""));

    /// <summary>
    /// The time goes in as raw JSON, so callers must bring its quotes along.
    /// </summary>
    static string File(string rows, string time = "\" 23:59:59\"", int coins = 100)
        => $$"""{"timeCheckerString":{{time}},"coinRewardAmount":{{coins}},"missions":[{{rows}}]}""";

    [Fact]
    public void ShippedCatalogue_CoversEveryCountedType_WithAtLeastEightMissions()
    {
        var c = MissionContent.Load();
        Assert.True(c.missions.Count >= 8);
        // NONE is left out because the catalogue rejects it. The other types each need a row, as
        // MissionFixture.Give takes the first of a type and throws when there is none.
        foreach (var t in Enum.GetValues<MISSIONTYPE>().Where(t => t != MISSIONTYPE.NONE))
            Assert.Contains(c.missions, m => m.missionType == t);
        // The schedule tests build their expected dates on this time, so changing it in the
        // catalogue breaks them too.
        Assert.Equal(new TimeSpan(23, 59, 59), c.ChangeTime);
    }

    [Theory]
    [InlineData(4, null, "at least 5")]
    [InlineData(5, "dup", "not unique")]
    [InlineData(5, "zero", "maxProgress must be above 0")]
    [InlineData(5, "none", "NONE")]
    [InlineData(5, "pipe", "no '|'")]
    [InlineData(5, "nodesc", "missionDescription")]
    public void Catalogue_Faults_StopStartUp(int count, string? fault, string message)
    {
        // Each fault name spoils a single row: "dup" gives row 3 the id of row 1, for instance.
        // The case with a null fault has only valid rows and fails on their number, 4.
        string Row(int i) => (fault, i) switch
        {
            ("dup", 3) => """{"missionId":"m1","missionDescription":"x","missionType":"KILLCOUNT","maxProgress":2}""",
            ("zero", 2) => """{"missionId":"m2","missionDescription":"x","missionType":"KILLCOUNT","maxProgress":0}""",
            ("none", 5) => """{"missionId":"m5","missionDescription":"x","missionType":"NONE","maxProgress":2}""",
            ("pipe", 1) => """{"missionId":"m|1","missionDescription":"x","missionType":"KILLCOUNT","maxProgress":2}""",
            ("nodesc", 4) => """{"missionId":"m4","missionDescription":" ","missionType":"KILLCOUNT","maxProgress":2}""",
            _ => $$"""{"missionId":"m{{i}}","missionDescription":"Play {{i}}","missionType":"MATCHCOUNT","maxProgress":{{i}}}""",
        };
        var e = Assert.Throws<ContentException>(() => MissionContent.Parse(File(Rows(count, Row))));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("content/missions.json", e.Message);
    }

    /// <summary>
    /// The leading space is part of the time format: " 23:59:59" passes and "23:59:59" does not.
    /// The hour must exist and the prize must be above 0.
    /// </summary>
    [Theory]
    [InlineData("\" 23:59:59\"", 100, true)]
    [InlineData("\" 04:00:00\"", 100, true)]
    [InlineData("\"23:59:59\"", 100, false)]
    [InlineData("\" 25:00:00\"", 100, false)]
    [InlineData("\" noon\"", 100, false)]
    [InlineData("\" 23:59:59\"", 0, false)]
    public void ChangeTime_AndPrize_AreChecked(string time, int coins, bool ok)
    {
        // Five rows are the fewest accepted, so a failure here can come only from the time or the
        // coins.
        var text = File(Rows(5), time, coins);
        if (ok) Assert.Equal(5, MissionContent.Parse(text).missions.Count);
        else Assert.Throws<ContentException>(() => MissionContent.Parse(text));
    }
}
