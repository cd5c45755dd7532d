/*
 * Drives a text field with simulated clicks, typing and keys, then checks its text, focus,
 * callbacks and caret. Make puts one field in the middle of the canvas, with a limit of 8 and a
 * rule that refuses '|', and collects the end-of-edit texts in a list. The field must be focused
 * to take typing, so tests click Centre first.
 */
using System.Numerics;

namespace Kartling.Engine.Tests;

public class InputFieldTests
{
    static readonly Vector2 Centre = new(540, 960);

    static (UiFixture ui, InputField field, List<string> ended) Make()
    {
        var ui = new UiFixture();
        var ended = new List<string>();
        var f = Ui.InputField(ui.Canvas, "Your name", 8, ended.Add).Place(TextAnchor.MiddleCenter, 0, 0, 600, 120);
        f.onValidateInput = (text, index, c) => c != '|';
        return (ui, f, ended);
    }

    [Fact]
    public void Typing_RespectsTheRuleAndTheLimit_AndEditsAtTheCaret()
    {
        var (ui, f, _) = Make();
        var changes = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        ui.Click(Centre);
        Assert.True(f.isFocused);
        // The rule refuses '|' and the control character U+0007 is dropped as well, which leaves
        // four characters.
        ui.Type("ab|c\u0007d");
        Assert.Equal("abcd", f.text);
        ui.Key(Key.Left); ui.Key(Key.Left);
        ui.Type("X");
        Assert.Equal("abXcd", f.text);
        // The caret stands between X and c, so Backspace takes X and Delete takes c.
        ui.Key(Key.Backspace);
        ui.Key(Key.Delete);
        Assert.Equal("abd", f.text);
        // With the 1 in front there are four characters, so 2345 still fits and 6789 is refused.
        ui.Key(Key.Home); ui.Type("1"); ui.Key(Key.End); ui.Type("23456789");
        Assert.Equal("1abd2345", f.text); // capped at 8
        Assert.Equal("1abd2345", f.textComponent!.text);
        Assert.False(f.placeholder!.enabled);
        Assert.Equal("1abd2345", changes[^1]);
    }

    /// <summary>
    /// The cat is two chars, and so is e with its combining accent, yet each counts as one towards
    /// the 8. Where the cat would be the ninth, both its halves go.
    /// </summary>
    [Theory]
    [InlineData("1234567🐈", "1234567🐈")]
    [InlineData("12345678🐈", "12345678")]
    [InlineData("1234567e\u0301x", "1234567e\u0301")]
    public void Limit_CountsWhatThePlayerSees_AndNeverSplitsAPair(string given, string kept)
    {
        var (_, f, _) = Make();
        f.text = given;
        Assert.Equal(kept, f.text);
    }

    [Fact]
    public void Enter_EndsTheEdit_AndFiresEndEditOnce()
    {
        var (ui, f, ended) = Make();
        ui.Click(Centre);
        ui.Type("Tom");
        ui.Key(Key.Enter);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "Tom" }, ended);
        ui.Type("more");
        Assert.Equal("Tom", f.text);
    }

    [Fact]
    public void PressOutside_EndsTheEdit()
    {
        var (ui, f, ended) = Make();
        ui.Click(Centre);
        ui.Type("Kit");
        ui.Click(new Vector2(100, 100));
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "Kit" }, ended);
    }

    [Fact]
    public void Caret_SitsAfterTheTypedText()
    {
        var (ui, f, _) = Make();
        ui.Click(Centre);
        ui.Type("abc");
        Assert.True(f.TryGetCaret(out var caret));
        var textRect = f.textComponent!.rectTransform.rect;
        // Headless metrics: 25 units per character at size 50; left-aligned.
        Assert.Equal(textRect.xMin + 75, caret.center.X, 2);
        Assert.True(f.caretVisible);
        // The caret blinks, and half a second later it is in its hidden phase.
        ui.Engine.Run(0.5f);
        Assert.False(f.caretVisible);
    }
}
