using System.Text;

namespace Kartling.Tests;

/// <summary>
/// Seeded generators of damaged inputs for anything that reads saved data: the settings file as bytes, and one
/// record as separated text. The same seed always gives the same inputs, so a failure names the case that broke.
/// </summary>
public static class FuzzInputs
{
    /// <summary>Pieces that have broken readers before: bad bytes, wrong JSON types, deep nesting.</summary>
    static readonly byte[][] BytePieces =
    [
        [0xFF], [0xC3], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xF0, 0x9F], [0x00], [0xEF, 0xBB, 0xBF], [0xFF, 0xFE],
        "\"\\ud800\""u8.ToArray(), "\"\\udc00x\""u8.ToArray(), "\"\\u00\""u8.ToArray(), "\\"u8.ToArray(),
        "null"u8.ToArray(), "true"u8.ToArray(), "-1e400"u8.ToArray(), "NaN"u8.ToArray(), "[1,[2,{}]]"u8.ToArray(), "{\"x\":{}}"u8.ToArray(),
        "\",\""u8.ToArray(), ":"u8.ToArray(), ","u8.ToArray(), "}"u8.ToArray(), "{"u8.ToArray(), "/*"u8.ToArray(), "//"u8.ToArray(),
        Encoding.UTF8.GetBytes(new string('[', 300)), Encoding.UTF8.GetBytes("\"" + new string('x', 5000) + "\""),
    ];

    /// <summary><paramref name="count"/> mutations of <paramref name="samples"/>: cuts, inserted and replaced pieces, flipped bytes.</summary>
    public static IEnumerable<byte[]> Bytes(int seed, int count, IReadOnlyList<byte[]> samples)
    {
        var rng = new Random(seed);
        for (int n = 0; n < count; n++)
        {
            var b = new List<byte>(samples[rng.Next(samples.Count)]);
            int edits = 1 + rng.Next(3);
            for (int e = 0; e < edits; e++)
            {
                int at = b.Count == 0 ? 0 : rng.Next(b.Count + 1);
                switch (rng.Next(5))
                {
                    case 0: b.RemoveRange(at, b.Count - at); break; // cut short
                    case 1: b.InsertRange(at, BytePieces[rng.Next(BytePieces.Length)]); break;
                    case 2:
                        if (b.Count > 0) { int len = Math.Min(b.Count - Math.Min(at, b.Count - 1), 1 + rng.Next(8)); b.RemoveRange(Math.Min(at, b.Count - 1), len); }
                        b.InsertRange(Math.Min(at, b.Count), BytePieces[rng.Next(BytePieces.Length)]);
                        break;
                    case 3: if (b.Count > 0) b[Math.Min(at, b.Count - 1)] ^= (byte)(1 << rng.Next(8)); break;
                    default: b.Insert(at, (byte)rng.Next(256)); break;
                }
            }
            yield return b.ToArray();
        }
    }

    /// <summary>Field values that readers have to survive.</summary>
    public static readonly string[] OddFields =
    [
        "", " ", "-1", "-2147483648", "2147483647", "2147483648", "99999999999999999999", "-99999999999999999999", "1e40", "-1e40",
        "NaN", "Infinity", "-Infinity", "∞", "0x10", "1,5", "1.5", "+7", " 42 ", "٣", "null", "true", "{}", "[]",
        "\uD800", "\uDC00x", "🐈", "<color=red>", "\0", "\n", "unknown-id", "kitty", new string('x', 3000),
    ];

    /// <summary>
    /// <paramref name="count"/> damaged forms of records made of fields split by <paramref name="separators"/>:
    /// fields swapped for odd values, separators inside fields, fields dropped or repeated, records cut short.
    /// </summary>
    public static IEnumerable<string> Records(int seed, int count, IReadOnlyList<string> samples, char[] separators, IReadOnlyList<string>? extraFields = null)
    {
        var rng = new Random(seed);
        var pool = extraFields == null ? OddFields : OddFields.Concat(extraFields).ToArray();
        for (int n = 0; n < count; n++)
        {
            var text = samples[rng.Next(samples.Count)];
            var sep = separators[rng.Next(separators.Length)];
            var fields = text.Split(sep).ToList();
            int edits = 1 + rng.Next(3);
            for (int e = 0; e < edits; e++)
            {
                int at = rng.Next(fields.Count);
                switch (rng.Next(6))
                {
                    case 0: fields[at] = pool[rng.Next(pool.Length)]; break;
                    case 1: fields[at] += separators[rng.Next(separators.Length)] + pool[rng.Next(pool.Length)]; break;
                    case 2: if (fields.Count > 1) fields.RemoveAt(at); break;
                    case 3: fields.Insert(at, fields[rng.Next(fields.Count)]); break;
                    case 4: fields[at] = fields[at].Length > 0 ? fields[at][..rng.Next(fields[at].Length)] : pool[rng.Next(pool.Length)]; break;
                    default: fields[at] = rng.Next(2) == 0 ? rng.NextInt64(long.MinValue, long.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture) : (rng.NextDouble() * 1e12 - 5e11).ToString("R", System.Globalization.CultureInfo.InvariantCulture); break;
                }
            }
            var joined = string.Join(sep, fields);
            if (rng.Next(8) == 0) joined = joined[..rng.Next(joined.Length + 1)];
            yield return joined;
        }
    }
}
