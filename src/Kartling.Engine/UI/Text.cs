namespace Kartling.Engine;

/// <summary>
/// A label in the UI's bold font: line breaks with "\n", word wrap inside the rect, colour tags when
/// <see cref="richText"/> is on, and best fit to shrink the size until the text fits.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField] string textValue = "";
    public string text { get => textValue; set { if (textValue != value) { textValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] int fontSizeValue = 40;
    public int fontSize { get => fontSizeValue; set { if (fontSizeValue != value) { fontSizeValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] TextAnchor alignmentValue = TextAnchor.UpperLeft;
    public TextAnchor alignment { get => alignmentValue; set { if (alignmentValue != value) { alignmentValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] bool richTextValue = true;
    public bool richText { get => richTextValue; set { if (richTextValue != value) { richTextValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] bool wordWrapValue = true;
    public bool wordWrap { get => wordWrapValue; set { if (wordWrapValue != value) { wordWrapValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] bool bestFitValue;
    /// <summary>Shrinks the size (down to <see cref="minFontSize"/>) until the text fits the rect.</summary>
    public bool bestFit { get => bestFitValue; set { if (bestFitValue != value) { bestFitValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] int minFontSizeValue = 10;
    public int minFontSize { get => minFontSizeValue; set { if (minFontSizeValue != value) { minFontSizeValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] float lineSpacingValue = 1f;
    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing { get => lineSpacingValue; set { if (lineSpacingValue != value) { lineSpacingValue = value; UiChanges.Layout(gameObject); } } }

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

    /// <summary>
    /// Where the drawn lines sit, in this rect's own space (the pivot is the origin): the extent of the ink
    /// after wrapping and best fit. It can poke out of the rect when the text does not fit.
    /// </summary>
    public Rect inkRect
    {
        get
        {
            var l = GetLayout();
            var r = rectTransform.rect;
            if (l.lines.Count == 0) return new Rect(r.center.X, r.center.Y, 0, 0);
            float xMin = float.MaxValue, xMax = float.MinValue;
            foreach (var line in l.lines)
            {
                if (line.width <= 0) continue;
                xMin = MathF.Min(xMin, line.x); xMax = MathF.Max(xMax, line.x + line.width);
            }
            if (xMin > xMax) return new Rect(r.center.X, r.center.Y, 0, 0);
            float top = l.lines[0].y, bottom = l.lines[^1].y + l.lineHeight;
            return new Rect(r.xMin + xMin, r.yMax - bottom, xMax - xMin, bottom - top);
        }
    }

    /// <summary>True when every line fits the rect at the drawn size.</summary>
    public bool fitsRect
    {
        get
        {
            var l = GetLayout();
            var r = rectTransform.rect;
            if (l.lines.Count * l.lineHeight > r.height + 0.5f) return false;
            foreach (var line in l.lines) if (line.width > r.width + 0.5f) return false;
            return true;
        }
    }

    protected internal override void OnCloned(Component source) => layout.Invalidate();
}
