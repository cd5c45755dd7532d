/*
 * Checks the press and pop animations of the buttons by moving the mouse, running single frames
 * and reading the animator's current state. Pressing shows the press state, releasing over the
 * button plays the pop, and releasing elsewhere returns to the default state. The tests run the
 * host for 1.5 seconds first, so the game's objects are up before a button is looked for. Two of
 * them use the UnlockAll button of the developer panel, which has to be opened before the mouse
 * can reach it.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class ButtonPopperTests
{
    [Fact]
    public void EveryButtonOfTheGame_HasAPopper_WithItsThreeStates_AndOnlyTheCoinButtonFollowsTheFlag()
    {
        // The developer option adds the developer panel, so its buttons are covered along with the
        // game's.
        using var host = new GameHost(developer: true);
        host.Run(1.5f);
        var buttons = host.Runtime.Objects.Select(o => o.GetComponent<Button>()).Where(b => b != null).ToList();
        // Guards the loop below, which would pass without checking anything if the search found no
        // buttons.
        Assert.True(buttons.Count >= 10, $"only {buttons.Count} buttons found");
        foreach (var b in buttons)
        {
            var p = b!.GetComponent<ButtonPopper>();
            Assert.True(p != null, $"{b.gameObject.name} has no popper");
            Assert.Same(b.GetComponent<Animator>(), p!.popperAnim);
            foreach (var state in new[] { "ButtonPopper_Default", "ButtonPopper_Pop", "ButtonPopper_Press" })
                Assert.True(p.popperAnim!.HasState(state), $"{b.gameObject.name} lacks {state}");
            // The flag must be set on the coin button and clear on all others, so one comparison
            // covers both directions.
            Assert.Equal(b == host.Game.getCoinButton, p.outsideForce);
        }
    }

    [Fact]
    public void Press_Pop_AndAPressDuringThePop_DoesNotCutIt_ThenReleasingOffTheButtonRests()
    {
        using var host = new GameHost(developer: true);
        host.Run(1.5f);
        var cheat = host.Runtime.GetInstance<Cheat>()!;
        cheat.ToggleCheatInterface(true);
        host.Frame();
        var button = host.Runtime.Objects.Single(o => o.name == "UnlockAll").GetComponent<Button>()!;
        var anim = button.GetComponent<Animator>()!;
        Vector2 at;
        // The rectangle is read inside the host's scope, and the scope ends before any input is
        // sent.
        using (host.Enter()) at = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        var away = new Vector2(5, 5);

        host.Input.SetMouse(at, true);
        host.Frame();
        Assert.Equal("ButtonPopper_Press", anim.currentState);
        host.Input.SetMouse(at, false);
        host.Frame();
        Assert.Equal("ButtonPopper_Pop", anim.currentState);

        // Lets the pop run one more frame, so the next press falls well inside it; the pop lasts a
        // little under 0.36 seconds.
        host.Frame();
        host.Input.SetMouse(at, true);
        host.Frame();
        Assert.Equal("ButtonPopper_Pop", anim.currentState);
        // The mouse leaves and is let go within the same frame. That is a release off the button,
        // so no click follows and the button goes to rest instead of popping again.
        host.Input.SetMouse(away, false);
        host.Frame();
        Assert.Equal("ButtonPopper_Default", anim.currentState);
    }

    // Once a pop has finished, the next press squeezes again: every press, not just the first.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.36f)] // just after the pop ends
    public void EveryPress_PlaysThePress_AndEveryClickThePop(float gap)
    {
        using var host = new GameHost(developer: true);
        host.Run(1.5f);
        host.Runtime.GetInstance<Cheat>()!.ToggleCheatInterface(true);
        host.Frame();
        var button = host.Runtime.Objects.Single(o => o.name == "UnlockAll").GetComponent<Button>()!;
        var anim = button.GetComponent<Animator>()!;
        Vector2 at;
        using (host.Enter()) at = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        // One round would pass even if the button reacted only once. The second and third start
        // from a finished pop, which is the case that matters here.
        for (int i = 1; i <= 3; i++)
        {
            host.Input.SetMouse(at, true);
            host.Frame();
            Assert.True(anim.currentState == "ButtonPopper_Press", $"press {i} showed {anim.currentState}");
            // The name of the state alone is not enough, because a finished animation can keep its
            // name. This checks that the press is really running.
            Assert.True(anim.IsPlaying);
            host.Input.SetMouse(at, false);
            host.Frame();
            Assert.True(anim.currentState == "ButtonPopper_Pop", $"click {i} showed {anim.currentState}");
            // The gap has to outlast the pop, since a press during a pop does not show, as the
            // test above pins down.
            host.Run(gap);
        }
    }

    [Fact]
    public void TheCoinButton_WithItsFlagOff_ShowsNoPress_ButRestsOnRelease()
    {
        using var host = new GameHost();
        host.Run(1.5f);
        var gm = host.Game;
        var anim = gm.getCoinButton!.GetComponent<Animator>()!;
        // Turned off before the mouse touches the button. No state has been played by then, so a
        // current state of null after the press shows that the press played nothing.
        gm.ToggleCoinButtonAnim(false);
        Vector2 at;
        using (host.Enter()) at = gm.getCoinButton.GetComponent<RectTransform>()!.GetScreenRect().center;
        host.Input.SetMouse(at, true);
        host.Frame();
        Assert.Null(anim.currentState);
        host.Input.SetMouse(new Vector2(5, 5), false);
        host.Frame();
        // The flag holds back the press only. The release still sends the button to its default
        // state.
        Assert.Equal("ButtonPopper_Default", anim.currentState);
    }
}
