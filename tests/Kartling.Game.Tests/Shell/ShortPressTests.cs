/*
 * Puts a press and its release into the input before the next frame runs, then checks that the
 * game still acts on them. A reader that looked only at the state at the start of a frame would
 * see nothing pressed.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Presses shorter than a frame, as the window host reports them between two frames.</summary>
public class ShortPressTests
{
    [Fact]
    public void ClickShorterThanAFrame_OnPlay_StartsTheMatch()
    {
        using var host = MatchFlow.Veteran();
        var at = host.Game.startButton!.GetComponent<RectTransform>()!.GetScreenRect().center;
        host.Input.SetMousePosition(at);
        host.Input.MouseButtonEvent(true);
        host.Input.MouseButtonEvent(false);
        // Two frames are run, so that the press and the release may be handled in different ones.
        host.Frame();
        host.Frame();
        Assert.True(host.RunUntil(() => host.Game.matchStarted, 8f), "the short click was lost");
    }

    [Fact]
    public void ThreeBackspaceTapsInOneFrame_DeleteThreeCharacters()
    {
        using var host = new GameHost();
        host.Run(1f);
        var field = host.Game.nameInputField!;
        host.Tap(field);
        field.text = "Whiskers";
        // The caret must stand at the end, since backspace deletes the character before it.
        field.caretPosition = field.text.Length;
        host.Frame();
        for (int i = 0; i < 3; i++) { host.Input.KeyEvent(Key.Backspace, true); host.Input.KeyEvent(Key.Backspace, false); }
        host.Frame();
        host.Frame();
        Assert.Equal("Whisk", field.text);
    }
}
