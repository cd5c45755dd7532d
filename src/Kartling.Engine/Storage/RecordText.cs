using System.Globalization;

namespace Kartling.Engine;

/// <summary>
/// A reusable buffer a saved record is written into: numbers are written in the invariant culture as their
/// ToString would give them, and the buffer keeps its size between records, so a record saved over and over in
/// play (<see cref="ISettingsStore.SetChars"/>) makes no strings.
/// </summary>
public sealed class RecordText
{
    char[] chars = new char[256];
    int length;

    public int Length => length;
    public ReadOnlySpan<char> Span => chars.AsSpan(0, length);

    public RecordText Clear()
    {
        length = 0;
        return this;
    }

    public RecordText Append(char c)
    {
        Room(1);
        chars[length++] = c;
        return this;
    }

    public RecordText Append(ReadOnlySpan<char> text)
    {
        Room(text.Length);
        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
        return this;
    }

    public RecordText Append(int value)
    {
        int written;
        while (!value.TryFormat(chars.AsSpan(length), out written, default, CultureInfo.InvariantCulture)) Room(chars.Length);
        length += written;
        return this;
    }

    /// <summary>As value.ToString(format, CultureInfo.InvariantCulture).</summary>
    public RecordText Append(float value, string format)
    {
        int written;
        while (!value.TryFormat(chars.AsSpan(length), out written, format, CultureInfo.InvariantCulture)) Room(chars.Length);
        length += written;
        return this;
    }

    void Room(int more)
    {
        if (length + more <= chars.Length) return;
        Array.Resize(ref chars, Math.Max(chars.Length * 2, length + more));
    }

    public override string ToString() => new(Span);
}
