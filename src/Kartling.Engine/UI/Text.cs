namespace Kartling.Engine;

/// <summary>
/// A label in the UI's bold font: line breaks with "\n", word wrap inside the rect, colour tags when
/// <see cref="richText"/> is on, and best fit to shrink the size until the text fits.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool richText = true;
    public bool wordWrap = true;
    /// <summary>Shrinks the size (down to <see cref="minFontSize"/>) until the text fits the rect.</summary>
    public bool bestFit;
    public int minFontSize = 10;
    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing = 1f;

    internal readonly TextLayout layout = new();

    /// <summary>The lines for the current text and rect, rebuilt only when something changed.</summary>
    internal TextLayout GetLayout() { layout.Ensure(this, FontMetrics.Current, rectTransform.rect); return layout; }

    /// <summary>The size the text is drawn at after best fit.</summary>
    public float drawnFontSize => GetLayout().fontSize;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            var l = GetLayout();
            var tmp = new TextLayout();
            tmp.plain.Append(l.plain);
            return tmp.Build(FontMetrics.Current, Math.Max(1, fontSize), false, lineSpacing);
        }
    }

    /// <summary>Height of all lines when wrapped to the current width.</summary>
    public float preferredHeight
    {
        get { var l = GetLayout(); return l.lines.Count * l.lineHeight; }
    }

    protected internal override void OnCloned(Component source) => layout.Invalidate();
}
