using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class NameBoxTests
{
    [Theory]
    // The starting name goes on the first key; a chosen name is kept and the caret waits at its end.
    [InlineData(null, "Whiskers", "Whiskers")]
    [InlineData("Tom", "my", "Tommy")]
    public void ClickingTheNameBox_ThenTyping_GivesTheExpectedName(string? saved, string typed, string expected)
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        if (saved != null)
        {
            using var scope = host.Enter();
            gm.nameInputField!.text = saved;
            gm.SetName();
        }
        Assert.Equal(saved ?? PlayerProfile.DefaultName, gm.currentName);
        // A click in the middle of the box, where the middle of the name is drawn.
        host.Tap(gm.nameInputField!);
        Assert.True(gm.nameInputField!.isFocused);
        host.Input.Type(typed);
        host.Frame();
        host.PressKey(Key.Enter);
        Assert.Equal(expected, gm.currentName);
    }

    [Fact]
    public void Backspace_OnTheStartingName_ClearsIt_AndAClickWhileTypingStillMovesTheCaret()
    {
        using var host = new GameHost();
        host.Run(1f);
        var field = host.Game.nameInputField!;
        host.Tap(field);
        host.Input.KeyEvent(Key.Backspace, true); host.Input.KeyEvent(Key.Backspace, false);
        host.Frame();
        Assert.Equal("", field.text);
        host.Input.Type("Mittens");
        host.Frame();
        host.Tap(field);
        Assert.InRange(field.caretPosition, 1, 6);
    }
}
