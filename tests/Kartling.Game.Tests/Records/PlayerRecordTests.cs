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
        { "Kit|lots|1|150|2|3|4||-6|0|0|0|0|",
          new object[] { "Kit", 0, 1, 150f, 2, 3, 4, "", -6, 0, 0, 0, 0 },
          "Kit|0|1|150|2|3|4||-6|0|0|0|0|" },
        { "Kit| 42 |1|150|2|3|4||+6|0|0|0|0|",
          new object[] { "Kit", 42, 1, 150f, 2, 3, 4, "", 6, 0, 0, 0, 0 },
          "Kit|42|1|150|2|3|4||6|0|0|0|0|" },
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
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parse_ReadsEachFieldFromItsPosition_AndFormatWritesAllThirteen(string stored, object[] fields, string written)
    {
        var record = PlayerRecord.Parse(stored)!;
        Assert.Equal(fields, Fields(record));
        Assert.Equal(written, record.Format());
    }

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
