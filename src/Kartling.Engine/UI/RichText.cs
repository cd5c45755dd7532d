using System.Text;

namespace Kartling.Engine;

/// <summary>A piece of rich text: its characters and, when a colour tag holds, that colour.</summary>
public readonly record struct RichTextRun(string text, Color? color);

/// <summary>
/// Colour tags in labels: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt; or a colour name, closed by &lt;/color&gt;, nesting.
/// &lt;b&gt; and &lt;i&gt; are accepted and ignored (the font is already bold). Text between &lt;noparse&gt; and
/// &lt;/noparse&gt; (or the end) shows as typed, tags and all. Any other tag, and a closing tag with nothing open,
/// shows as typed; a tag left open colours the rest of the text.
/// </summary>
public static class RichText
{
    /// <summary>Where a colour starts in the plain text; hasColor false means the label's own colour.</summary>
    internal readonly record struct Span(int start, bool hasColor, Color color);

    public static List<RichTextRun> Parse(string text)
    {
        var plain = new StringBuilder();
        var spans = new List<Span>();
        var stack = new List<Color>();
        Parse(text, plain, spans, stack);
        var runs = new List<RichTextRun>();
        var s = plain.ToString();
        for (int i = 0; i < spans.Count; i++)
        {
            int start = spans[i].start, end = i + 1 < spans.Count ? spans[i + 1].start : s.Length;
            if (end > start) runs.Add(new RichTextRun(s[start..end], spans[i].hasColor ? spans[i].color : null));
        }
        return runs;
    }

    /// <summary>The text without the tags it understands.</summary>
    public static string Strip(string text)
    {
        var plain = new StringBuilder();
        Parse(text, plain, new List<Span>(), new List<Color>());
        return plain.ToString();
    }

    const string NoParse = "<noparse>", NoParseEnd = "</noparse>";

    /// <summary>
    /// Text that a label shows exactly as given, whatever tags it holds: for what the player or a file typed
    /// (names) set among the game's own coloured text.
    /// </summary>
    public static string Escape(string text)
        // Only '<' can open a tag, so shielding each one is enough, and "</noparse>" inside the text cannot end
        // a shield early.
        => text.Contains('<') ? text.Replace("<", NoParse + "<" + NoParseEnd, StringComparison.Ordinal) : text;

    /// <summary>Fills the plain text and its colour spans; reuses the given buffers.</summary>
    internal static void Parse(string text, StringBuilder plain, List<Span> spans, List<Color> stack)
    {
        plain.Clear(); spans.Clear(); stack.Clear();
        spans.Add(new Span(0, false, default));
        int i = 0, n = text.Length;
        while (i < n)
        {
            char c = text[i];
            if (c == '<')
            {
                if (text.AsSpan(i).StartsWith(NoParse, StringComparison.OrdinalIgnoreCase))
                {
                    int from = i + NoParse.Length;
                    int end = text.IndexOf(NoParseEnd, from, StringComparison.OrdinalIgnoreCase);
                    if (end < 0) end = n;
                    plain.Append(text, from, end - from);
                    i = Math.Min(n, end + NoParseEnd.Length);
                    continue;
                }
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    int kind = TryTag(tag, stack);
                    if (kind == 1) { i = close + 1; continue; }
                    if (kind == 2)
                    {
                        var top = stack.Count > 0 ? new Span(plain.Length, true, stack[^1]) : new Span(plain.Length, false, default);
                        if (spans[^1].start == plain.Length) spans[^1] = top; else spans.Add(top);
                        i = close + 1;
                        continue;
                    }
                }
            }
            plain.Append(c);
            i++;
        }
    }

    /// <summary>0: not a tag we know; 1: a style tag (ignored); 2: the colour changed.</summary>
    static int TryTag(ReadOnlySpan<char> tag, List<Color> stack)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
            return 1;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (stack.Count == 0) return 0;
            stack.RemoveAt(stack.Count - 1);
            return 2;
        }
        if (tag.Length > 6 && tag[..6].Equals("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim().Trim('"').Trim('\'');
            if (!Color.TryParse(value.ToString(), out var col)) return 0;
            stack.Add(col);
            return 2;
        }
        return 0;
    }
}
