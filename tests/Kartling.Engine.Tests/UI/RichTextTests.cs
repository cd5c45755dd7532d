/*
 * Checks how tagged text becomes coloured runs, how Escape protects typed text from being read as
 * tags, and how a Text component wraps and shrinks. The parsing tests call RichText directly on
 * strings. The last two build a label on a UiFixture canvas and rely on its fixed headless
 * character widths.
 */
namespace Kartling.Engine.Tests;

public class RichTextTests
{
    /// <summary>
    /// Colours nest, so a closing tag returns to the colour outside it, and an unclosed one runs to
    /// the end. Unknown tags, bad colour names and closers without an opener stay as text, while
    /// bold tags are dropped.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // input -> runs written as text[#RRGGBBAA] or text[-]
        { "plain", "plain[-]" },
        { "a<color=#FF0000>b</color>c", "a[-]b[#FF0000FF]c[-]" },
        { "<color=#00FF0080>half</color>", "half[#00FF0080]" },
        { "<color=red>x<color=blue>y</color>z</color>w", "x[#FF0000FF]y[#0000FFFF]z[#FF0000FF]w[-]" },
        { "<color=orange>+5", "+5[#FFA600FF]" },
        { "<wave>hi</wave>", "<wave>hi</wave>[-]" },
        { "<color=nope>x</color>", "<color=nope>x</color>[-]" },
        { "a</color>b", "a</color>b[-]" },
        { "<b>bold</b> 3 < 4", "bold 3 < 4[-]" },
        { "one\n<color=green>two</color>", "one\n[-]two[#008000FF]" },
        { "<noparse><color=red>x</color></noparse>y", "<color=red>x</color>y[-]" },
        { "<color=red>a<NOPARSE></color>b</noparse>c</color>", "a</color>bc[#FF0000FF]" },
        { "<noparse><b>open to the end", "<b>open to the end[-]" },
        { "a</noparse>b", "a</noparse>b[-]" },
    };

    // A name set among the game's own colours shows as typed and leaves those colours as they were.
    public static TheoryData<string> Names => new()
    {
        "<color=red>", "</color>", "<b>Kit</b>", "<noparse>x", "</noparse><color=red>x", "<<color=blue>>", "a<", "<", "Mochi",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Escape_ShowsTheTextAsTyped_AmongColouredText(string name)
    {
        // The name sits between coloured and plain text, so a tag leaking out of it would change
        // the runs on either side.
        var runs = RichText.Parse("<color=green>" + RichText.Escape(name) + "</color> wins");
        Assert.Equal(new RichTextRun[] { new(name, Color.Hex("green")), new(" wins", null) }, runs);
        Assert.Equal(name, RichText.Strip(RichText.Escape(name)));
    }

    [Fact]
    public void Escape_LeavesTextWithoutTagsAlone()
    {
        const string name = "Kit 🐈 > 3";
        // Same compares references: with no "<" to protect, Escape hands back the very string it
        // was given.
        Assert.Same(name, RichText.Escape(name));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parse_SplitsColouredRuns(string input, string expected)
    {
        var runs = RichText.Parse(input);
        // A run without a colour prints as [-]; otherwise the alpha byte follows the six RGB
        // digits.
        var text = string.Concat(runs.Select(r => r.text + (r.color is { } c ? $"[#{c.ToHtmlRGB()}{c.A8:X2}]" : "[-]")));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Label_WrapsWordsInsideItsRect_AndBreaksOnNewlines()
    {
        var ui = new UiFixture();
        // Headless metrics: 20 px per character at size 40; 200 wide fits 10 characters.
        var t = Ui.Text(ui.Canvas, "aaaa bbbb cccc\nd", 40).Place(TextAnchor.MiddleCenter, 0, 0, 200, 400);
        var layout = t.GetLayout();
        // Lines are ranges into layout.plain; TrimEnd drops any space left at the wrap point.
        var lines = layout.lines.Select(l => layout.plain.ToString(l.start, l.length).TrimEnd()).ToArray();
        Assert.Equal(new[] { "aaaa bbbb", "cccc", "d" }, lines);
    }

    [Fact]
    public void BestFit_ShrinksUntilTheTextFits()
    {
        var ui = new UiFixture();
        var t = Ui.Text(ui.Canvas, "abcdefghijklmnopqrst", 80).Place(TextAnchor.MiddleCenter, 0, 0, 400, 60);
        // With wrapping off, the 20 characters must fit on one line: at half the font size each,
        // 400 px allows size 40. The lower bound of 30 catches shrinking too far.
        t.wordWrap = false;
        t.bestFit = true;
        Assert.True(t.drawnFontSize <= 40f, $"drawn at {t.drawnFontSize}");
        Assert.True(t.drawnFontSize > 30f, $"drawn at {t.drawnFontSize}");
    }
}
