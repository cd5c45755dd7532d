using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The "player" record on its own: stored string to fields and back, no game behind it.</summary>
public class PlayerRecordTests
{
    static object[] Fields(PlayerRecord r) => new object[]
    {
        r.currentName, r.coin, r.currentLevel, r.exp, r.totalGamesWon, r.totalElimCount, r.totalDaysPlayed,
        r.playTimeString, r.matchPlayed, r.rated, r.mapProgress, r.grandPrixCompletedCount, r.matchPlayedSinceLastWin,
    };

    public static TheoryData<string, object[], string> Cases => new()
    {
        // Every field in its place, written back unchanged.
        { "Kit|120|2|350|4|17|3|2026-12-24 12:00:00|25|0|3|0|2|",
          new object[] { "Kit", 120, 2, 350f, 4, 17, 3, "2026-12-24 12:00:00", 25, 0, 3, 0, 2 },
          "Kit|120|2|350|4|17|3|2026-12-24 12:00:00|25|0|3|0|2|" },
        // An empty name keeps its place: every later field reads from its own position.
        { "|7|0|0|0|0|0||0|0|0|0|0|",
          new object[] { "", 7, 0, 0f, 0, 0, 0, "", 0, 0, 0, 0, 0 },
          "|7|0|0|0|0|0||0|0|0|0|0|" },
        // Letters read as 0 and leave the neighbours alone; a sign and white space around a number are fine.
        { "Kit|lots|1|150|2|3|4||6|0|0|0|0|",
          new object[] { "Kit", 0, 1, 150f, 2, 3, 4, "", 6, 0, 0, 0, 0 },
          "Kit|0|1|150|2|3|4||6|0|0|0|0|" },
        { "Kit| -42 |1|150|2|3|4||+6|0|0|0|0|",
          new object[] { "Kit", -42, 1, 150f, 2, 3, 4, "", 6, 0, 0, 0, 0 },
          "Kit|-42|1|150|2|3|4||6|0|0|0|0|" },
        // A short record: the missing fields are absent, numbers 0 and the play time empty.
        { "Kit|5|1|150|2|3|4|",
          new object[] { "Kit", 5, 1, 150f, 2, 3, 4, "", 0, 0, 0, 0, 0 },
          "Kit|5|1|150|2|3|4||0|0|0|0|0|" },
        // No final separator, pieces past the thirteenth dropped.
        { "Kit|1|0|0|0|0|0||0|0|0|0|9",
          new object[] { "Kit", 1, 0, 0f, 0, 0, 0, "", 0, 0, 0, 0, 9 },
          "Kit|1|0|0|0|0|0||0|0|0|0|9|" },
        { "Kit|1|0|0|0|0|0||0|0|0|0|9|extra|more|",
          new object[] { "Kit", 1, 0, 0f, 0, 0, 0, "", 0, 0, 0, 0, 9 },
          "Kit|1|0|0|0|0|0||0|0|0|0|9|" },
        // Experience is written in general form; a fraction, never produced by play, survives the trip.
        { "Kit|0|0|12.5|0|0|0||0|0|0|0|0|",
          new object[] { "Kit", 0, 0, 12.5f, 0, 0, 0, "", 0, 0, 0, 0, 0 },
          "Kit|0|0|12.5|0|0|0||0|0|0|0|0|" },
        // Numbers too big for their field and non-finite experience read as 0.
        { "Kit|99999999999|0|NaN|0|0|0||0|0|0|0|0|",
          new object[] { "Kit", 0, 0, 0f, 0, 0, 0, "", 0, 0, 0, 0, 0 },
          "Kit|0|0|0|0|0|0||0|0|0|0|0|" },
        // Counts never read below zero; coins and experience may, as spending and a negative count-up allow.
        { "Kit|-50|-8|-12|-1|-2|-3||-4|0|-5|-6|-7|",
          new object[] { "Kit", -50, 0, -12f, 0, 0, 0, "", 0, 0, 0, 0, 0 },
          "Kit|-50|0|-12|0|0|0||0|0|0|0|0|" },
        // The largest counts are kept as they are; they stop there in play.
        { "Kit|2147483647|6|2147483647|2147483647|2147483647|2147483647||2147483647|1|2147483647|2147483647|2147483647|",
          new object[] { "Kit", int.MaxValue, 6, 2147483647f, int.MaxValue, int.MaxValue, int.MaxValue, "", int.MaxValue, 1, int.MaxValue, int.MaxValue, int.MaxValue },
          "Kit|2147483647|6|2.1474836E+09|2147483647|2147483647|2147483647||2147483647|1|2147483647|2147483647|2147483647|" },
        // Experience beyond what the counters hold stops at their limit, either way.
        { "Kit|0|0|1e30|0|0|0||0|0|0|0|0|",
          new object[] { "Kit", 0, 0, Saturating.MaxExp, 0, 0, 0, "", 0, 0, 0, 0, 0 },
          "Kit|0|0|2.1474836E+09|0|0|0||0|0|0|0|0|" },
        { "Kit|0|0|-1e30|0|0|0||0|0|0|0|0|",
          new object[] { "Kit", 0, 0, -Saturating.MaxExp, 0, 0, 0, "", 0, 0, 0, 0, 0 },
          "Kit|0|0|-2.1474836E+09|0|0|0||0|0|0|0|0|" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parse_ReadsEachFieldFromItsPosition_InItsRange_AndFormatWritesAllThirteen(string stored, object[] fields, string written)
    {
        var record = PlayerRecord.Parse(stored)!;
        Assert.Equal(fields, Fields(record));
        Assert.Equal(written, record.Format());
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    [InlineData("7", 1)]
    [InlineData("-1", 1)]
    [InlineData("-2147483648", 1)]
    [InlineData("yes", 0)]
    public void Parse_RatedReadsAsSetForAnythingButZero(string stored, int rated)
    {
        var record = PlayerRecord.Parse($"Kit|0|0|0|0|0|0||0|{stored}|0|0|0|")!;
        Assert.Equal(rated, record.rated);
        Assert.EndsWith($"||0|{rated}|0|0|0|", record.Format());
    }

    [Theory]
    [InlineData("Kit", "Kit")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOP")]
    // Sixteen as a player counts them: an emoji or a letter with its accent is one.
    [InlineData("ABCDEFGHIJKLMNO🐈🐈", "ABCDEFGHIJKLMNO🐈")]
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301")]
    // What typing keeps out of a name is dropped when read.
    [InlineData("Ki\nt\u0007\0", "Kit")]
    // Tags are part of the name, cut like any other text; the labels show them as typed.
    [InlineData("<color=red>Kit</color>", "<color=red>Kit</")]
    [InlineData("", "")]
    public void Parse_CutsTheNameToTheLimit(string stored, string name)
    {
        var record = PlayerRecord.Parse(stored + "|1|0|0|0|0|0||0|0|0|0|0|")!;
        Assert.Equal(name, record.currentName);
        Assert.Equal(name, record.fields[0]);
        Assert.StartsWith(name + "|1|", record.Format());
    }

    [Fact]
    public void Parse_AMillionCharacterName_KeepsSixteen_AndLogsAShortLine()
    {
        var record = PlayerRecord.Parse(new string('x', 1_000_000) + "|1|0|0|0|0|0||0|0|0|0|0|")!;
        Assert.Equal(new string('x', 16), record.currentName);
        // The field buffer holds the cut name, so the stored one is not kept alive.
        Assert.Equal(16, record.fields[0]!.Length);
        var problem = Assert.Single(record.problems);
        Assert.StartsWith("Player record name 'xxxx", problem);
        Assert.True(problem.Length < 120, problem);
    }

    [Theory]
    [InlineData("Kit|0|0|0|0|0|0||-4|0|0|0|0|", "Player record field 9 is below zero: -4, read as 0")]
    [InlineData("Kit|0|0|0|0|0|0||0|3|0|0|0|", "Player record field 10 is not 0 or 1: 3, read as 1")]
    [InlineData("Kit|0|0|0|0|0|0||0|0|-1|0|0|", "Player record field 11 is below zero: -1, read as 0")]
    public void Parse_NamesEachValueItMovedIntoRange(string stored, string problem)
        => Assert.Equal(new[] { problem }, PlayerRecord.Parse(stored)!.problems);

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Parse_NoRecord_GivesNone(string? stored) => Assert.Null(PlayerRecord.Parse(stored));

    [Theory]
    [InlineData("Kit|5|1|150|2|3|4|", "Player record is short: 7 of 13 fields")]
    [InlineData("Kit|lots|1|150|2|3|4||6|0|0|0|0|", "Player record field 2 is not a number: 'lots'")]
    public void Parse_NamesWhatIsAmiss(string stored, string problem)
        => Assert.Equal(new[] { problem }, PlayerRecord.Parse(stored)!.problems);

    [Fact]
    public void NewRecord_HoldsTheDefaults()
        => Assert.Equal("Player|0|0|0|0|0|0||0|0|0|0|0|", new PlayerRecord().Format());
}
