using System.Text;

namespace Kartling.Engine;

/// <summary>What was read from a settings file: the records that can be trusted, and what was wrong.</summary>
public sealed class SettingsFile
{
    public readonly Dictionary<string, string> records = new(StringComparer.Ordinal);
    /// <summary>What was wrong, one phrase each (empty when the file is sound).</summary>
    public readonly List<string> problems = new();
    /// <summary>The file carries a check beside its records (this build wrote it), so a record is only taken when
    /// its check agrees; a file without them is taken record by record as it reads.</summary>
    public bool isChecked;
    /// <summary>Keys of records that were there but could not be taken (damaged, or not text).</summary>
    public readonly List<string> dropped = new();
    /// <summary>The file ends early (or is empty): records after the cut are not known even by name.</summary>
    public bool cut;

    public bool Sound => problems.Count == 0;
}

/// <summary>
/// Reads a settings file record by record, whatever else is wrong in it: a scan that takes every complete
/// "key": "text" pair and, past anything it cannot read, starts again at the next quote. A record beside its check
/// ("key.sum", see <see cref="RecordSum"/>) is taken only when the check agrees, so a damaged record is dropped and
/// never read with a wrong value. A byte-order mark or UTF-16 text is read as such; bytes that are not UTF-8 become
/// U+FFFD; an escaped lone surrogate becomes U+FFFD; a key holding anything but text is dropped. Never throws.
/// </summary>
public static class SettingsFileReader
{
    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);
    static readonly UTF8Encoding LenientUtf8 = new(false, throwOnInvalidBytes: false);

    /// <summary>Fills <paramref name="into"/> with the records that can be trusted and returns what was wrong (empty when the file is sound).</summary>
    public static List<string> Read(ReadOnlySpan<byte> bytes, IDictionary<string, string> into)
    {
        var file = Parse(bytes);
        foreach (var (k, v) in file.records) into[k] = v;
        return file.problems;
    }

    /// <summary>
    /// The records to run with after reading the current file and, when it is damaged or gone, the last good one:
    /// every trusted record of the current file, and from the last good file each record the current one lacks
    /// (listed in <paramref name="restored"/>). A sound current file is taken as it is.
    /// </summary>
    public static Dictionary<string, string> Recover(SettingsFile? current, SettingsFile? lastGood, List<string> restored)
    {
        var records = new Dictionary<string, string>(StringComparer.Ordinal);
        if (current != null) foreach (var (k, v) in current.records) records[k] = v;
        if (current is { Sound: true } || lastGood == null) return records;
        foreach (var (k, v) in lastGood.records)
            if (records.TryAdd(k, v)) restored.Add(k);
        restored.Sort(StringComparer.Ordinal);
        return records;
    }

    public static SettingsFile Parse(ReadOnlySpan<byte> bytes)
    {
        var file = new SettingsFile();
        var utf8 = ToUtf8(bytes, file.problems);
        var pairs = new Scanner(utf8, file).Pairs();
        Verify(pairs, file);
        return file;
    }

    /// <summary>Takes the records whose checks agree; see the class summary for the records without one.</summary>
    static void Verify(List<(string key, string text)> pairs, SettingsFile file)
    {
        var problems = file.problems;
        var sums = new List<(string key, string sum)>();
        var data = new List<(string key, string text, string expect)>();
        foreach (var (k, v) in pairs)
        {
            if (RecordSum.IsSumKey(k)) sums.Add((k[..^RecordSum.KeySuffix.Length], v));
            else data.Add((k, v, RecordSum.Text(k, v)));
        }
        var usedSum = new bool[sums.Count];
        var taken = new bool[data.Count];
        var unchecked_ = new List<int>();
        for (int i = 0; i < data.Count; i++)
        {
            var (k, v, expect) = data[i];
            bool hasSum = false;
            for (int s = 0; s < sums.Count; s++)
            {
                if (sums[s].key != k) continue;
                hasSum = true;
                if (sums[s].sum == expect) { usedSum[s] = true; taken[i] = true; }
            }
            if (!hasSum) unchecked_.Add(i);
            else if (!taken[i])
            {
                problems.Add($"has record \"{Short(k)}\" that does not match its check, which is dropped");
                file.dropped.Add(k);
            }
        }
        // A record without a check of its own may have one under a damaged key: a check nobody claimed, or a
        // "record" whose text is exactly its check (the ending of the check's key was damaged).
        var disguised = new bool[data.Count];
        foreach (int i in unchecked_)
        {
            for (int s = 0; s < sums.Count && !taken[i]; s++)
                if (!usedSum[s] && sums[s].sum == data[i].expect) { usedSum[s] = true; taken[i] = true; }
            for (int j = 0; j < data.Count && !taken[i]; j++)
                if (j != i && data[j].text == data[i].expect) { disguised[j] = true; taken[i] = true; }
        }
        file.isChecked = sums.Count > 0 || Array.IndexOf(disguised, true) >= 0;
        for (int s = 0; s < sums.Count; s++)
            if (!usedSum[s])
            {
                problems.Add($"has a check for \"{Short(sums[s].key)}\" that matches no record");
                file.dropped.Add(sums[s].key);
            }
        for (int j = 0; j < data.Count; j++)
            if (disguised[j]) { taken[j] = false; problems.Add($"has a damaged check under the key \"{Short(data[j].key)}\", which is dropped"); }
        // Records without a check are a hand edit in a sound file, or an older build's file; in a damaged file that
        // carries checks they may be the damage itself.
        bool trustUnchecked = !file.isChecked || problems.Count == 0;
        foreach (int i in unchecked_)
        {
            if (taken[i] || disguised[i]) continue;
            if (trustUnchecked) taken[i] = true;
            else
            {
                problems.Add($"has record \"{Short(data[i].key)}\" without its check in a damaged file, which is dropped");
                file.dropped.Add(data[i].key);
            }
        }
        for (int i = 0; i < data.Count; i++)
            if (taken[i]) file.records[data[i].key] = data[i].text;
    }

    /// <summary>The pairs of a settings file in order, found by a scan that starts again past anything it cannot read.</summary>
    sealed class Scanner(byte[] b, SettingsFile file)
    {
        readonly List<string> problems = file.problems;
        int pos;
        bool commentSeen, surrogateSeen;
        readonly List<(string, string)> pairs = new();

        public List<(string, string)> Pairs()
        {
            SkipSpace();
            if (pos >= b.Length)
            {
                problems.Add("is empty");
                file.cut = true;
                return pairs;
            }
            if (b[pos] == '{') pos++;
            else problems.Add("is not a JSON object");
            bool closed = false, past = false;
            while (true)
            {
                SkipSpace();
                if (pos >= b.Length) break;
                byte c = b[pos];
                if (c == ',') { pos++; continue; }
                if (c == '}' && !closed) { closed = true; pos++; continue; }
                if (closed && !past) { past = true; problems.Add("holds more after its closing brace"); }
                int start = pos, failAt = pos;
                if (c == '"' && TryPair(out failAt)) continue;
                if (!past) problems.Add($"is not valid JSON at byte {failAt}");
                // Every later quote may open the next record: one that damage turned into a stray is passed over.
                pos = NextQuote(start + 1);
            }
            if (!closed)
            {
                problems.Add("is cut short");
                file.cut = true;
            }
            return pairs;
        }

        int NextQuote(int from)
        {
            int at = from < b.Length ? Array.IndexOf(b, (byte)'"', from) : -1;
            return at < 0 ? b.Length : at;
        }

        bool TryPair(out int failAt)
        {
            int p = pos;
            if (!TryString(ref p, out var key, out failAt)) return false;
            SkipBlanks(ref p);
            if (p >= b.Length || b[p] != ':') { failAt = p; return false; }
            p++;
            SkipBlanks(ref p);
            if (p >= b.Length) { failAt = p; return false; }
            if (b[p] == '"')
            {
                if (!TryString(ref p, out var text, out failAt)) return false;
                pairs.Add((key, text));
                pos = p;
                return true;
            }
            string kind;
            if (b[p] is (byte)'{' or (byte)'[')
            {
                kind = b[p] == '{' ? "an object" : "a list";
                // Only a value closed on its own line is skipped whole: an opening bracket that damage put before a
                // record must not swallow the records after it.
                if (!TrySkipNested(ref p)) { failAt = p; return false; }
            }
            else
            {
                int s = p;
                while (p < b.Length && (char.IsAsciiLetterOrDigit((char)b[p]) || b[p] is (byte)'-' or (byte)'+' or (byte)'.')) p++;
                var token = Encoding.ASCII.GetString(b, s, p - s);
                kind = token switch
                {
                    "null" => "null",
                    "true" or "false" => "true/false",
                    _ when token.Length > 0 && (char.IsAsciiDigit(token[0]) || token[0] == '-') => "a number",
                    _ => "",
                };
                if (kind.Length == 0) { failAt = s; return false; }
            }
            problems.Add($"holds {kind} for key \"{Short(key)}\", which is dropped");
            file.dropped.Add(key);
            pos = p;
            return true;
        }

        bool TrySkipNested(ref int p)
        {
            int q = p, depth = 0;
            while (q < b.Length)
            {
                byte c = b[q];
                if (c == '\n') { p++; return false; }
                if (c == '"')
                {
                    if (!TryString(ref q, out _, out _)) { p++; return false; }
                    continue;
                }
                if (c is (byte)'{' or (byte)'[') depth++;
                else if (c is (byte)'}' or (byte)']' && --depth == 0) { p = q + 1; return true; }
                q++;
            }
            p++;
            return false;
        }

        /// <summary>A JSON string at <paramref name="p"/> (on its opening quote); false at a raw control character,
        /// a bad escape or the end of the file.</summary>
        bool TryString(ref int p, out string text, out int failAt)
        {
            text = "";
            int q = p + 1, segment = q;
            StringBuilder? sb = null;
            while (true)
            {
                if (q >= b.Length) { failAt = q; return false; }
                byte c = b[q];
                if (c == '"') break;
                if (c < 0x20) { failAt = q; return false; }
                if (c != '\\') { q++; continue; }
                sb ??= new StringBuilder();
                sb.Append(Encoding.UTF8.GetString(b, segment, q - segment));
                if (q + 1 >= b.Length) { failAt = q + 1; return false; }
                byte e = b[q + 1];
                q += 2;
                switch (e)
                {
                    case (byte)'"': sb.Append('"'); break;
                    case (byte)'\\': sb.Append('\\'); break;
                    case (byte)'/': sb.Append('/'); break;
                    case (byte)'b': sb.Append('\b'); break;
                    case (byte)'f': sb.Append('\f'); break;
                    case (byte)'n': sb.Append('\n'); break;
                    case (byte)'r': sb.Append('\r'); break;
                    case (byte)'t': sb.Append('\t'); break;
                    case (byte)'u':
                        if (!Hex4(q, out int code)) { failAt = q; return false; }
                        q += 4;
                        sb.Append((char)code);
                        break;
                    default: failAt = q - 1; return false;
                }
                segment = q;
            }
            string last = Encoding.UTF8.GetString(b, segment, q - segment);
            text = sb == null ? last : sb.Append(last).ToString();
            if (!IsWellFormed(text))
            {
                // An escaped lone surrogate ("\ud800") is valid JSON but no valid string.
                if (!surrogateSeen) problems.Add("holds an escaped lone surrogate (read as \uFFFD)");
                surrogateSeen = true;
                text = FileSettingsStore.MendText(text);
            }
            p = q + 1;
            failAt = -1;
            return true;
        }

        bool Hex4(int at, out int code)
        {
            code = 0;
            if (at + 4 > b.Length) return false;
            for (int i = 0; i < 4; i++)
            {
                int d = HexDigit(b[at + i]);
                if (d < 0) return false;
                code = code * 16 + d;
            }
            return true;
        }

        static int HexDigit(byte c) => c switch
        {
            >= (byte)'0' and <= (byte)'9' => c - '0',
            >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
            >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
            _ => -1,
        };

        void SkipBlanks(ref int p)
        {
            while (p < b.Length && b[p] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') p++;
        }

        /// <summary>Blanks and comments (a hand-edited file may carry them; they are reported, never read).</summary>
        void SkipSpace()
        {
            while (true)
            {
                SkipBlanks(ref pos);
                if (pos + 1 >= b.Length || b[pos] != '/') return;
                int end;
                if (b[pos + 1] == '/')
                {
                    end = Array.IndexOf(b, (byte)'\n', pos);
                    if (end < 0) end = b.Length;
                }
                else if (b[pos + 1] == '*')
                {
                    end = b.AsSpan(pos + 2).IndexOf("*/"u8);
                    // An unclosed comment is damage, not a comment: it does not swallow the rest of the file.
                    if (end < 0) return;
                    end += pos + 4;
                }
                else return;
                if (!commentSeen) problems.Add("holds a comment");
                commentSeen = true;
                pos = end;
            }
        }
    }

    static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    static byte[] ToUtf8(ReadOnlySpan<byte> bytes, List<string> problems)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        else if (bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xFE) return LenientUtf8.GetBytes(FromUtf16(bytes[2..], Encoding.Unicode));
        else if (bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF) return LenientUtf8.GetBytes(FromUtf16(bytes[2..], Encoding.BigEndianUnicode));
        try
        {
            StrictUtf8.GetCharCount(bytes);
            return bytes.ToArray();
        }
        catch (DecoderFallbackException)
        {
            problems.Add("holds bytes that are not UTF-8 text (read as \uFFFD)");
            return LenientUtf8.GetBytes(LenientUtf8.GetString(bytes));
        }
    }

    static string FromUtf16(ReadOnlySpan<byte> bytes, Encoding encoding) => FileSettingsStore.MendText(encoding.GetString(bytes));

    static string Short(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
