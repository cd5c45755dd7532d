using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Kartling.Engine;

/// <summary>
/// Reads a settings file as leniently as it can: every complete "key": "text" pair is kept, whatever else is
/// wrong in the file. A byte-order mark or UTF-16 text is read as such; bytes that are not UTF-8 become U+FFFD;
/// an escaped lone surrogate becomes U+FFFD; a key holding anything but text is dropped; a file cut short keeps
/// the pairs before the cut. Never throws.
/// </summary>
public static class SettingsFileReader
{
    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);
    static readonly UTF8Encoding LenientUtf8 = new(false, throwOnInvalidBytes: false);

    /// <summary>Fills <paramref name="into"/> and returns what was wrong (empty when the file is sound).</summary>
    public static List<string> Read(ReadOnlySpan<byte> bytes, IDictionary<string, string> into)
    {
        var problems = new List<string>();
        var utf8 = ToUtf8(bytes, problems);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        try
        {
            if (!reader.Read()) { problems.Add("is empty"); return problems; }
            if (reader.TokenType != JsonTokenType.StartObject) { problems.Add($"is not a JSON object (it starts with {reader.TokenType})"); return problems; }
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    if (reader.Read()) problems.Add("holds more after its closing brace");
                    return problems;
                }
                // Only property names can come here inside an object.
                string name = Text(ref reader, problems);
                reader.Read();
                if (reader.TokenType == JsonTokenType.String) into[name] = Text(ref reader, problems);
                else
                {
                    problems.Add($"holds a {Kind(reader.TokenType)} for key \"{Short(name)}\", which is dropped");
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                }
            }
            problems.Add("is cut short");
        }
        catch (JsonException e)
        {
            problems.Add($"is not valid JSON after byte {reader.BytesConsumed} ({FirstLine(e.Message)})");
        }
        return problems;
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

    static string Text(ref Utf8JsonReader reader, List<string> problems)
    {
        try { return reader.GetString()!; }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate ("\ud800") is valid JSON but no valid string.
            problems.Add("holds an escaped lone surrogate (read as \uFFFD)");
            return Unescape(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray());
        }
    }

    static string Unescape(byte[] raw)
    {
        var s = LenientUtf8.GetString(raw);
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\' || i + 1 >= s.Length) { sb.Append(c); continue; }
            char e = s[++i];
            switch (e)
            {
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u' when i + 4 < s.Length && int.TryParse(s.AsSpan(i + 1, 4), System.Globalization.NumberStyles.HexNumber, null, out int code):
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: sb.Append(e); break;
            }
        }
        return FileSettingsStore.MendText(sb.ToString());
    }

    static string Kind(JsonTokenType t) => t switch
    {
        JsonTokenType.Number => "number",
        JsonTokenType.True or JsonTokenType.False => "true/false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "object",
        JsonTokenType.StartArray => "list",
        _ => t.ToString(),
    };

    static string Short(string s) => s.Length <= 40 ? s : s[..40] + "...";
    static string FirstLine(string s) => s.Split('\n')[0].Trim();
}
