using System.Text;

namespace Kartling.Engine.Tests;

/// <summary>
/// A real save (the game's file after 32 matches, and its last good generation after 20) damaged one byte at a time:
/// flipped bits, cuts and inserted bytes at seeded places. Every record whose own bytes (its line and its check's
/// line) are intact is kept as it was; a damaged one is dropped or comes back from the last good save, and no
/// record is ever read with a value neither file holds.
/// </summary>
public class SettingsRecoveryFuzzTests
{
    static readonly string Saves = Path.Combine(AppContext.BaseDirectory, "Storage", "Saves");
    static readonly byte[] Current = File.ReadAllBytes(Path.Combine(Saves, "settings.json"));
    static readonly byte[] LastGood = File.ReadAllBytes(Path.Combine(Saves, "settings.json.last-good"));

    enum Damage { FLIP, CUT, INSERT }

    /// <summary>Where each record lies in the file: from the start of its line to the end of its check's line.</summary>
    static Dictionary<string, (int start, int end)> Spans(byte[] file)
    {
        var spans = new Dictionary<string, (int start, int end)>(StringComparer.Ordinal);
        int lineStart = 0;
        for (int i = 0; i <= file.Length; i++)
        {
            if (i < file.Length && file[i] != '\n') continue;
            var line = Encoding.UTF8.GetString(file, lineStart, i - lineStart).Trim();
            if (line.StartsWith('"'))
            {
                var key = line[1..line.IndexOf('"', 1)];
                var record = key.EndsWith(RecordSum.KeySuffix, StringComparison.Ordinal) ? key[..^RecordSum.KeySuffix.Length] : key;
                int end = Math.Min(i + 1, file.Length);
                spans[record] = spans.TryGetValue(record, out var s) ? (s.start, end) : (lineStart, end);
            }
            lineStart = i + 1;
        }
        return spans;
    }

    [Fact]
    public void TheRealSave_IsSound_AndEveryRecordHasItsCheck()
    {
        var file = SettingsFileReader.Parse(Current);
        Assert.Empty(file.problems);
        Assert.True(file.isChecked);
        Assert.Equal(7, file.records.Count);
        Assert.Equal(file.records.Keys.Order(StringComparer.Ordinal), Spans(Current).Keys.Order(StringComparer.Ordinal));
        Assert.NotEqual(file.records["player"], SettingsFileReader.Parse(LastGood).records["player"]);
    }

    [Fact]
    public void AThousandDamagedCopies_KeepEveryIntactRecord_AndReadNoneWrong()
    {
        var original = SettingsFileReader.Parse(Current).records;
        var previous = SettingsFileReader.Parse(LastGood);
        var spans = Spans(Current);
        var rng = new Random(20270103);
        int kept = 0, restored = 0, dropped = 0;
        for (int n = 0; n < 1000; n++)
        {
            var damage = (Damage)(n % 3);
            int at = rng.Next(Current.Length);
            var bytes = new List<byte>(Current);
            switch (damage)
            {
                case Damage.FLIP: bytes[at] ^= (byte)(1 << rng.Next(8)); break;
                case Damage.CUT: bytes.RemoveRange(at, bytes.Count - at); break;
                default: bytes.Insert(at, (byte)rng.Next(256)); break;
            }
            string what = $"case {n}: {damage} at byte {at}";
            var current = SettingsFileReader.Parse(bytes.ToArray());
            var back = new List<string>();
            var records = SettingsFileReader.Recover(current, previous, back);

            foreach (var (key, (start, end)) in spans)
            {
                bool intact = damage switch
                {
                    Damage.FLIP => at < start || at >= end,
                    Damage.CUT => at >= end,
                    // A byte put in at the very start of a line goes before that record, not into it.
                    _ => at <= start || at >= end,
                };
                Assert.True(records.TryGetValue(key, out var value), $"{what}: record \"{key}\" is gone (intact: {intact})");
                if (intact)
                {
                    Assert.True(value == original[key], $"{what}: intact record \"{key}\" reads \"{value}\"");
                    Assert.True(current.records.ContainsKey(key), $"{what}: intact record \"{key}\" was not read from the file");
                    kept++;
                }
                else if (value == original[key] && current.records.ContainsKey(key)) kept++;
                else
                {
                    Assert.True(value == previous.records[key], $"{what}: damaged record \"{key}\" reads \"{value}\"");
                    Assert.Contains(key, back);
                    restored++;
                }
            }
            Assert.True(records.Count == spans.Count, $"{what}: records that neither file holds: {string.Join(", ", records.Keys.Except(spans.Keys))}");
            if (!current.Sound) dropped += spans.Count - current.records.Count;
            else Assert.Empty(back);
        }
        Assert.True(restored > 0 && kept > restored, $"kept {kept}, restored {restored}, dropped {dropped}");
    }
}
