/*
 * Turns a label's string into measured, positioned lines and keeps them until an input changes.
 * Ensure compares the label's settings with the stored key; on a mismatch it refills plain and
 * spans, runs Build, repeats it at smaller sizes when best fit asks for that, and finishes with
 * Align. Build reads plain and width, so both must be set before a wrapping build. With wrap off
 * it needs only plain, so a bare instance can serve for measuring.
 */
using System.Text;

namespace Kartling.Engine;

/// <summary>
/// The lines of a label after tags, breaks, wrapping and best fit. Positions are in the label's rect units,
/// measured from the rect's top-left corner with y growing down (the way lines are read).
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Indexes point into plain, after tags are removed. Length still counts trailing spaces that
    /// width leaves out: "ab " has length 3 but the width of "ab".
    /// </summary>
    internal struct Line { public int start, length; public float x, y, width; }

    public readonly StringBuilder plain = new();
    public readonly List<RichText.Span> spans = new();
    public readonly List<Line> lines = new();
    readonly List<Color> stack = new();

    public float fontSize, lineHeight, width, height;

    // What the layout was built from.
    string? keyText; int keySize; float keyW, keyH; TextAnchor keyAlign; bool keyRich, keyWrap, keyFit; int keyMin; float keySpacing;
    IFontMetrics? keyMetrics;

    /// <summary>
    /// Clearing the text key is enough, because Ensure turns null text into "" and so never matches
    /// a null key.
    /// </summary>
    public void Invalidate() => keyText = null;

    public void Ensure(Text t, IFontMetrics m, Rect r)
    {
        var text = t.text ?? "";
        if (ReferenceEquals(keyText, text) || text == keyText)
        {
            if (keySize == t.fontSize && keyW == r.width && keyH == r.height && keyAlign == t.alignment && keyRich == t.richText
                && keyWrap == t.wordWrap && keyFit == t.bestFit && keyMin == t.minFontSize && keySpacing == t.lineSpacing && keyMetrics == m)
                return;
        }
        keyText = text; keySize = t.fontSize; keyW = r.width; keyH = r.height; keyAlign = t.alignment; keyRich = t.richText;
        keyWrap = t.wordWrap; keyFit = t.bestFit; keyMin = t.minFontSize; keySpacing = t.lineSpacing; keyMetrics = m;

        // SpanAt needs at least one span, so text without tags gets a single one from index 0.
        if (t.richText) RichText.Parse(text, plain, spans, stack);
        else { plain.Clear(); plain.Append(text); spans.Clear(); spans.Add(new RichText.Span(0, false, default)); }

        width = r.width; height = r.height;
        float size = Math.Max(1, t.fontSize);
        Build(m, size, t.wordWrap, t.lineSpacing);
        if (t.bestFit)
        {
            // Capped at fontSize, so a larger minimum cannot enlarge the text.
            float min = Math.Max(1, Math.Min(t.minFontSize, t.fontSize));
            while (size > min && !Fits())
            {
                // Steps are 5% but at least 1, so the loop reaches min: 40, 38, 36.1, and by 1
                // below 20. Wrapping is redone because breaks move with the size.
                size = Math.Max(min, size - Math.Max(1f, size * 0.05f));
                Build(m, size, t.wordWrap, t.lineSpacing);
            }
        }
        Align(t.alignment);
    }

    bool Fits()
    {
        if (lines.Count * lineHeight > height + 0.5f) return false;
        foreach (var l in lines) if (l.width > width + 0.5f) return false;
        return true;
    }

    /// <summary>Lays lines out without alignment; returns the widest line.</summary>
    public float Build(IFontMetrics m, float size, bool wrap, float spacing)
    {
        fontSize = size;
        lineHeight = m.LineHeight(size) * spacing;
        lines.Clear();
        int n = plain.Length;
        int lineStart = 0, lastSpace = -1;
        float w = 0, widest = 0;
        Span<char> one = stackalloc char[1];
        // Runs one past the end to close the last line, so empty text still yields one line.
        for (int i = 0; i <= n; i++)
        {
            if (i == n || plain[i] == '\n')
            {
                widest = MathF.Max(widest, AddLine(m, lineStart, i, size));
                lineStart = i + 1; lastSpace = -1; w = 0;
                continue;
            }
            char c = plain[i];
            one[0] = c;
            float cw = m.MeasureWidth(one, size);
            // Requiring i > lineStart puts at least one character on each line, however narrow the
            // rect. A space never starts a wrap.
            if (wrap && w + cw > width + 0.01f && i > lineStart && c != ' ')
            {
                // Breaks at the last space, else before this character. With room for four equal
                // characters, "aa bb" wraps at i = 4: "aa" is added, lineStart becomes 3 and w
                // restarts as the width of the first "b".
                int end = lastSpace > lineStart ? lastSpace : i;
                widest = MathF.Max(widest, AddLine(m, lineStart, end, size));
                lineStart = end == i ? i : end + 1;
                lastSpace = -1;
                w = Measure(m, lineStart, i, size);
            }
            if (c == ' ') lastSpace = i;
            w += cw;
        }
        return widest;
    }

    float AddLine(IFontMetrics m, int start, int end, float size)
    {
        int e = end;
        while (e > start && plain[e - 1] == ' ') e--;
        float lw = Measure(m, start, e, size);
        lines.Add(new Line { start = start, length = end - start, width = lw });
        return lw;
    }

    public float Measure(IFontMetrics m, int start, int end, float size)
    {
        float w = 0;
        Span<char> buf = stackalloc char[64];
        while (start < end)
        {
            int k = Math.Min(64, end - start);
            for (int j = 0; j < k; j++) buf[j] = plain[start + j];
            w += m.MeasureWidth(buf[..k], size);
            start += k;
        }
        return w;
    }

    void Align(TextAnchor a)
    {
        float block = lines.Count * lineHeight;
        // A block taller than the rect gives a negative top unless the anchor is upper.
        float top = (1f - a.Vertical()) * (height - block);
        float h = a.Horizontal();
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            l.x = h * (width - l.width);
            l.y = top + i * lineHeight;
            lines[i] = l;
        }
    }

    /// <summary>The colour span index holding a plain-text index, walking forward from a hint.</summary>
    public int SpanAt(int index, int hint)
    {
        // Relies on spans sorted by start; a hint already past the index restarts at 0.
        int s = Math.Clamp(hint, 0, spans.Count - 1);
        if (spans[s].start > index) s = 0;
        while (s + 1 < spans.Count && spans[s + 1].start <= index) s++;
        return s;
    }
}
