using Kartling.Engine;
using Kartling.Game;
using Kartling.Tests;

namespace Kartling.Game.Tests;

/// <summary>Damaged stored strings fed straight to each record codec: parsing never throws, and what a parsed
/// record writes reads back to the same string, and every value read is in its range.</summary>
public class RecordCodecFuzzTests
{
    const int PerRecord = 3000;

    static void Check<T>(string name, IEnumerable<string> inputs, Func<string, T?> parse, Func<T, string> format, Func<T, string?>? outOfRange = null) where T : class
    {
        int n = 0;
        foreach (var input in inputs)
        {
            T? record;
            try { record = parse(input); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"{name} input {n} '{input}' threw {e}"); }
            if (record != null && outOfRange?.Invoke(record) is { } fault) Assert.Fail($"{name} input {n} '{input}': {fault}");
            // A record with nothing in it writes the empty string, which stores as no record at all.
            if (record != null && format(record) is { Length: > 0 } written)
            {
                var again = parse(written);
                Assert.True(again != null, $"{name} input {n} '{input}': wrote '{written}', which does not parse");
                Assert.True(written == format(again!), $"{name} input {n} '{input}': wrote '{written}', then '{format(again!)}'");
            }
            n++;
        }
    }

    static readonly string[] Ids = ["NONE_0", "BOX_0", "TAN_0", "DAY_0"];

    /// <summary>What a read "player" record may not hold; null when every value is in its range.</summary>
    public static string? PlayerOutOfRange(PlayerRecord r)
    {
        if (TextLimit.Length(r.currentName) > PlayerRecord.NameLimit) return $"name of {TextLimit.Length(r.currentName)} characters";
        if (r.currentName.Any(c => char.IsControl(c) || c == PlayerRecord.Separator)) return "a control character or separator in the name";
        if (!float.IsFinite(r.exp) || Math.Abs(r.exp) > Saturating.MaxExp) return $"experience {r.exp}";
        if (r.rated is not (0 or 1)) return $"rated {r.rated}";
        int[] counts = [r.currentLevel, r.totalGamesWon, r.totalElimCount, r.totalDaysPlayed, r.matchPlayed, r.mapProgress, r.grandPrixCompletedCount, r.matchPlayedSinceLastWin];
        return counts.Any(c => c < 0) ? $"a count below zero: {string.Join(',', counts)}" : null;
    }

    [Fact]
    public void EveryCodec_SurvivesDamagedInput_AndWritesWhatItReadsBack()
    {
        Check("player", FuzzInputs.Records(21, PerRecord, ["Kit|120|2|350|4|17|3|2026-12-24 11:30:00|25|0|3|0|2|", "Player|0|0|0|0|0|1||0|1|0|0|0|"], ['|']),
            PlayerRecord.Parse, r => r.Format(), PlayerOutOfRange);
        Check("cats", FuzzInputs.Records(22, PerRecord, ["NONE_0,0,1|BOX_0,3,0|TAN_0,1,0|", "NONE_0,0,1|"], ['|', ','], Ids),
            CatsRecord.Parse, r => r.Format(),
            r => r.entries.FirstOrDefault(e => e.currentProgress < 0 || e.owned is not (0 or 1)) is { id: not null } bad ? $"entry {bad}" : null);
        Check("alert", FuzzInputs.Records(23, PerRecord, ["BOX_0|TAN_0|"], ['|'], Ids),
            AlertRecord.Parse, r => r.Format());
        Check("lastcat", FuzzInputs.Records(24, PerRecord, ["BOX_0"], ['|'], Ids),
            LastCatRecord.Parse, r => r.Format());
    }
}
