namespace Kartling.Engine;

/// <summary>
/// The check written beside each record of the settings file: a CRC-32 of its key and its text, as eight lowercase
/// hex digits under the key "&lt;key&gt;.sum". It tells a record whose bytes were damaged (a flipped digit still reads as
/// a valid number) from an intact one, so damage costs only the damaged record.
/// </summary>
public static class RecordSum
{
    /// <summary>The ending that marks a key as the check of the record named by the rest of it.</summary>
    public const string KeySuffix = ".sum";
    public const int Digits = 8;

    /// <summary>The check of one record: its key's length, then key and text as UTF-16 code units, low byte first
    /// (the same on every machine). The length keeps "ab"+"c" apart from "a"+"bc".</summary>
    public static uint Of(ReadOnlySpan<char> key, ReadOnlySpan<char> text)
    {
        uint c = Crc32.Start;
        int n = key.Length;
        for (int i = 0; i < 4; i++) c = Crc32.Step(c, (byte)(n >> (8 * i)));
        c = Add(c, key);
        c = Add(c, text);
        return ~c;
    }

    static uint Add(uint c, ReadOnlySpan<char> s)
    {
        foreach (char ch in s)
        {
            c = Crc32.Step(c, (byte)ch);
            c = Crc32.Step(c, (byte)(ch >> 8));
        }
        return c;
    }

    /// <summary>Writes the check as <see cref="Digits"/> lowercase hex digits.</summary>
    public static void Format(uint sum, Span<char> into)
    {
        for (int i = Digits - 1; i >= 0; i--)
        {
            into[i] = "0123456789abcdef"[(int)(sum & 0xF)];
            sum >>= 4;
        }
    }

    public static string Text(ReadOnlySpan<char> key, ReadOnlySpan<char> text)
    {
        Span<char> s = stackalloc char[Digits];
        Format(Of(key, text), s);
        return new string(s);
    }

    public static bool IsSumKey(string key) => key.Length > KeySuffix.Length && key.EndsWith(KeySuffix, StringComparison.Ordinal);
}
