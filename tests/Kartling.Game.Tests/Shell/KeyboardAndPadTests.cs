/*
 * Drives the game's screens through a GameHost with keyboard or gamepad keys alone, and checks
 * that the focus ring reaches their controls and that a press acts on them. ControlsOf gathers
 * what should be reachable, WalkScreen compares it with what the device reaches, through TabWalk
 * for the keyboard and PadTo for the gamepad, and Press travels to one control and confirms it.
 * These helpers read the focus from the static event system, so a host must be running with the
 * wanted screen on top. The later classes cover direction keys that belong to the steering or the
 * cat row, and the headings that d-pad and stick give.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Every screen driven without a mouse: the focus walks all its controls, and presses work.</summary>
public class KeyboardAndPadTests
{
    /// <summary>
    /// Public because the public theory methods take it as a parameter.
    /// </summary>
    public enum Device { Keyboard, Gamepad }

    /// <summary>
    /// Looked up on each use, since every test builds its own host and a kept navigator could
    /// belong to an earlier one.
    /// </summary>
    static FocusNavigator Focus => EventSystem.current!.focus;

    /// <summary>Every control a player should be able to press on a screen: active, interactable, on screen.</summary>
    static HashSet<Selectable> ControlsOf(GameHost host, GameObject screen)
    {
        var set = new HashSet<Selectable>();
        // A control counts when its centre lies on the screen: one partly cut off by the edge is
        // still expected, one whose centre has slid outside is not.
        var view = new Rect(0, 0, host.Runtime.screenWidth, host.Runtime.screenHeight);
        foreach (var s in screen.GetComponentsInChildren<Selectable>())
            if (s.IsInteractable() && view.Contains(s.GetComponent<RectTransform>()!.GetScreenRect().center)) set.Add(s);
        return set;
    }

    /// <summary>Tab from the first control round to it again; the order must read top to bottom, left to right.</summary>
    static List<Selectable> TabWalk(GameHost host)
    {
        // The first key only shows the ring where the focus is.
        if (!Shown()) host.PressKey(Key.Tab);
        // The walk is anchored here: it is complete when the focus comes back to this same
        // control.
        var first = Focus.Focused;
        Assert.NotNull(first);
        Assert.True(Focus.RingVisible);
        var walk = new List<Selectable> { first! };
        // With n controls the n-th Tab returns to the first, so the loop manages up to 40. A
        // longer cycle, or one that never comes back to its start, runs out of presses and fails
        // the check after the loop.
        for (int i = 0; i < 40; i++)
        {
            host.PressKey(Key.Tab);
            if (Focus.Focused == first) break;
            walk.Add(Focus.Focused!);
        }
        Assert.Equal(first, Focus.Focused);
        // The walk may start anywhere in the cycle: read it from the top-left control.
        int top = walk.IndexOf(walk.OrderByDescending(s => Center(s).Y).ThenBy(s => Center(s).X).First());
        // Rotates the cycle without changing its order: a walk of C, D, A, B with A at the top
        // left has top = 2, and becomes A, B, C, D.
        walk = walk.Skip(top).Concat(walk.Take(top)).ToList();
        for (int i = 1; i < walk.Count; i++)
        {
            // Y grows upward. The next control must be more than 1 px lower, or within 40 px of
            // the same height and further right. From (100, 500) a step to (300, 520) passes as
            // the same row, and one to (50, 500) fails.
            Vector2 a = Center(walk[i - 1]), b = Center(walk[i]);
            Assert.True(b.Y < a.Y - 1f || (MathF.Abs(b.Y - a.Y) <= 40f && b.X > a.X), $"{walk[i].gameObject.name} comes after {walk[i - 1].gameObject.name} out of reading order");
        }
        return walk;
    }

    /// <summary>The ring is on a control of the screen on top (else the next key first moves it there).</summary>
    static bool Shown() => Focus.RingVisible && Focus.Focused is { } f && Focus.Reachable().Contains(f);

    static Vector2 Center(Selectable s) => s.GetComponent<RectTransform>()!.GetScreenRect().center;

    /// <summary>Moves the focus onto a control with the d-pad, one step at a time toward it.</summary>
    static void PadTo(GameHost host, Selectable target)
    {
        // With the ring hidden, or left on a covered screen, the first key only brings it up, so
        // that press is kept out of the step count.
        if (!Shown()) host.PressKey(Key.PadDown);
        // The direction is worked out again after each step, because a press may land on a control
        // that is off the straight line. Twelve steps without arriving fail the check below.
        for (int i = 0; i < 12 && Focus.Focused != target; i++)
        {
            var d = Center(target) - Center(Focus.Focused!);
            // The longer axis decides, and a tie goes to the vertical. A distance of (30, -200)
            // gives PadDown, and (200, 30) gives PadRight.
            host.PressKey(MathF.Abs(d.Y) >= MathF.Abs(d.X) ? (d.Y > 0 ? Key.PadUp : Key.PadDown) : (d.X > 0 ? Key.PadRight : Key.PadLeft));
        }
        Assert.Equal(target, Focus.Focused);
    }

    /// <summary>Reaches every control of the screen with the device, and checks nothing else is reachable.</summary>
    static void WalkScreen(GameHost host, Device device, GameObject screen)
    {
        var want = ControlsOf(host, screen);
        // Catches a screen that is not open yet: with an empty set the gamepad branch would have
        // nothing to visit.
        Assert.NotEmpty(want);
        if (device == Device.Keyboard)
        {
            var walk = TabWalk(host);
            // Sorting by name only lines the two lists up; the controls themselves are compared. A
            // control missed, visited twice or belonging to another screen makes them differ.
            Assert.Equal(want.OrderBy(s => s.gameObject.name), walk.OrderBy(s => s.gameObject.name));
        }
        else
        {
            // The d-pad has no cycle to complete, so each control is travelled to on its own, and
            // controls that should not be there are looked for in the navigator's reachable list.
            foreach (var s in want) PadTo(host, s);
            Assert.All(Focus.Reachable(), s => Assert.Contains(s, want));
        }
    }

    /// <summary>
    /// Moves the focus to the target, then confirms with Enter or PadA. What the press sets off may
    /// take longer, so callers wait for it with Run or RunUntil.
    /// </summary>
    static void Press(GameHost host, Device device, Selectable target)
    {
        if (device == Device.Keyboard)
        {
            if (!Shown()) host.PressKey(Key.Tab);
            for (int i = 0; i < 20 && Focus.Focused != target; i++) host.PressKey(Key.Tab);
            // Checked before Enter goes in, so that a missed target fails here instead of pressing
            // some other control.
            Assert.Equal(target, Focus.Focused);
            host.PressKey(Key.Enter);
        }
        else
        {
            PadTo(host, target);
            host.PressKey(Key.PadA);
        }
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a test cannot go on with the
    /// wrong control.
    /// </summary>
    static Selectable Named(GameObject screen, string name) => screen.GetComponentsInChildren<Selectable>().Single(s => s.gameObject.name == name);

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void EveryScreen_IsWalkedAndPressed_WithoutAMouse(Device device)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        // On the keyboard Escape both goes back and pauses. The gamepad splits the two: PadB goes
        // back and PadStart pauses a match.
        var back = device == Device.Keyboard ? Key.Escape : Key.PadB;

        // Main menu.
        WalkScreen(host, device, gm.mainMenuPanel!);

        // The back key asks to quit; the dialog's buttons are the only ones reachable.
        host.PressKey(back);
        Assert.True(gm.quitGamePanel!.ActiveSelf);
        WalkScreen(host, device, gm.quitGamePanel);
        // The walk may leave the focus on any of the dialog's buttons, so Press finds its own way
        // to this one.
        Press(host, device, Named(gm.quitGamePanel, "Stay"));
        Assert.True(host.RunUntil(() => !gm.quitGamePanel.ActiveSelf, 2f), "STAY did not close the dialog");

        // Into a match.
        Press(host, device, gm.startButton!);
        Assert.True(host.RunUntil(() => gm.matchStarted, 8f), "PLAY did not start the match");

        // Pause overlay: the focus waits on Resume.
        host.PressKey(device == Device.Keyboard ? Key.Escape : Key.PadStart);
        var pause = GameObject.Find(GameScene.PauseCanvasName)!.GetComponent<MatchPause>()!;
        Assert.True(pause.IsPaused);
        Assert.Equal(pause.resumeButton, Focus.Focused);
        WalkScreen(host, device, pause.overlay!);
        Press(host, device, pause.resumeButton!);
        Assert.False(pause.IsPaused);
        // Resume has closed the overlay, so it is opened a second time to reach the leave button.
        host.PressKey(device == Device.Keyboard ? Key.Escape : Key.PadStart);
        Press(host, device, pause.leaveButton!);
        Assert.True(gm.matchEnded);

        // Result screen.
        Assert.True(host.RunUntil(() => gm.quitMatchButton!.gameObject.ActiveInHierarchy && gm.quitMatchButton.IsInteractable(), 6f));
        host.Run(0.5f);
        WalkScreen(host, device, gm.resultPanel!);
        Press(host, device, gm.quitMatchButton!);
        Assert.True(host.RunUntil(() => gm.currentScene == "MAINMENU", 4f), "CONTINUE did not lead back to the menu");
        host.Run(1.5f);
        // The level-up panel may or may not follow the match. When it is up it has to be walked
        // and closed first, or the check on the start button below would meet a covered menu.
        if (gm.levelUpSequenceUIPanel!.ActiveSelf)
        {
            host.RunUntil(() => !gm.genericBlockerPanel!.ActiveSelf, 3f);
            WalkScreen(host, device, gm.levelUpSequenceUIPanel);
            Press(host, device, Named(gm.levelUpSequenceUIPanel, "Close"));
            Assert.True(host.RunUntil(() => !gm.levelUpSequenceUIPanel.ActiveSelf, 2f));
        }
        Assert.Contains(gm.startButton!, Focus.Reachable());
    }

    [Fact]
    public void TwoTabsBetweenFrames_ShowTheRingAndMoveOnce_ThenTabsAndEnterInOneFrameAllCount()
    {
        using var host = MatchFlow.Veteran();
        // Read before any key, this is the expected order of the focus: order[0] is where the
        // first Tab shows the ring.
        var order = Focus.Reachable().ToList();
        int play = order.IndexOf(host.Game.startButton!);
        // IndexOf gives -1 for a button that is not reachable and 0 for one with nothing before
        // it. Both are refused, as the test needs at least one move to get there.
        Assert.True(play >= 1, "PLAY is not reachable after another control");
        // Press and release are both queued before a frame runs, so neither Tab may be lost or
        // merged with the other.
        for (int i = 0; i < 2; i++) { host.Input.KeyEvent(Key.Tab, true); host.Input.KeyEvent(Key.Tab, false); }
        host.Frame();
        host.Frame();
        Assert.True(Focus.RingVisible);
        // Of the two Tabs the first shows the ring on order[0] and the second moves it to
        // order[1].
        Assert.Equal(order[1], Focus.Focused);
        // The rest of the way to PLAY and the press, all between two frames.
        for (int i = 1; i < play; i++) { host.Input.KeyEvent(Key.Tab, true); host.Input.KeyEvent(Key.Tab, false); }
        // The ring stood on order[1], so play - 1 Tabs were queued above: with PLAY at index 3,
        // two of them, to order[2] and order[3]. Enter comes behind them in the same frame and
        // must act where they end, not where the ring was when the frame began.
        host.Input.KeyEvent(Key.Enter, true);
        host.Input.KeyEvent(Key.Enter, false);
        host.Frame();
        Assert.Equal(host.Game.startButton, Focus.Focused);
        Assert.True(host.RunUntil(() => host.Game.matchStarted, 8f));
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void FirstMatchHelp_AndNameBox_WorkWithoutAMouse(Device device)
    {
        // A fresh host instead of MatchFlow.Veteran(), because the first-match help further down
        // is expected only for a player who has not seen it.
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        Press(host, device, gm.nameInputField!);
        Assert.True(gm.nameInputField!.isFocused);
        // Empties the box within one frame; any letter left over would show up in the name
        // compared below.
        for (int i = 0; i < 16; i++) { host.Input.KeyEvent(Key.Backspace, true); host.Input.KeyEvent(Key.Backspace, false); }
        host.Frame();
        // The Cyrillic name goes in as typed text, not as key events, so letters without a Key of
        // their own are covered.
        host.Input.Type("Ёжик");
        host.Frame();
        host.PressKey(Key.Enter);
        Assert.False(gm.nameInputField.isFocused);
        Assert.Equal("Ёжик", gm.currentName);

        Press(host, device, gm.startButton!);
        Assert.True(host.RunUntil(() => gm.newbiePanel!.ActiveSelf, 8f), "no first-match help");
        host.Run(0.5f);
        WalkScreen(host, device, gm.newbiePanel!);
        Press(host, device, Named(gm.newbiePanel!, "Ok"));
        // OK has to do both: remember that the help was seen and close the panel, after which the
        // match starts without another press.
        Assert.True(host.RunUntil(() => gm.newbieKnows && !gm.newbiePanel!.ActiveSelf, 2f));
        Assert.True(host.RunUntil(() => gm.matchStarted, 8f));
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void SettingsPanel_FromTheMenuAndFromThePause_IsWalkedWithoutAMouse(Device device)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        var audio = AudioManager.instance!;
        var back = device == Device.Keyboard ? Key.Escape : Key.PadB;
        // The menu and the pause overlay open this same panel, so it is walked once from each.
        var panel = audio.audioSettingsUI!;

        Press(host, device, audio.settingsButton!);
        host.Run(0.5f);
        Assert.True(audio.IsSettingsOpen);
        WalkScreen(host, device, panel);
        var view = panel.GetComponent<DisplaySettingsView>()!;
        Assert.Contains(view.colourBlindMarks!, Focus.Reachable());
        // Pressing the frame cap from the keyboard or pad steps it on.
        Press(host, device, view.frameCap!);
        Assert.Equal(120, host.Runtime.GetService<DisplaySettings>()!.frameCap);
        host.PressKey(back);
        Assert.True(host.RunUntil(() => !audio.IsSettingsShown, 2f));
        // The settings panel must use up the back key. If it also reached the menu underneath, it
        // would open the quit dialog.
        Assert.False(gm.quitGamePanel!.ActiveSelf);

        Press(host, device, gm.startButton!);
        Assert.True(host.RunUntil(() => gm.matchStarted, 8f));
        host.PressKey(device == Device.Keyboard ? Key.Escape : Key.PadStart);
        var pause = GameObject.Find(GameScene.PauseCanvasName)!.GetComponent<MatchPause>()!;
        WalkScreen(host, device, pause.overlay!);
        Press(host, device, pause.settingsButton!);
        host.Run(0.5f);
        WalkScreen(host, device, panel);
        host.PressKey(back);
        host.Run(0.6f);
        Assert.True(pause.IsPaused);
        // The first back press closes only the settings: the match stays paused and the focus
        // returns to the button that opened them. The second press, below, closes the pause
        // itself.
        Assert.Equal(pause.settingsButton, Focus.Focused);
        host.PressKey(back);
        Assert.False(pause.IsPaused);
    }
}

/// <summary>Keys that something else reads itself (the steering in a match, the cat row) leave the menus' ring alone.</summary>
public class DirectionKeysOwnedElsewhereTests
{
    static FocusNavigator Focus => EventSystem.current!.focus;

    [Theory]
    [InlineData(Key.Left, Key.Up)]
    [InlineData(Key.PadRight, Key.PadDown)]
    public void Steering_InAMatch_DoesNotRingTheResultScreen_WhoseKeysStillWork(Key steer, Key then)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        // Two direction keys, because in a menu the first would show the ring and the second move
        // it. During a match neither may do so.
        host.PressKey(steer);
        host.PressKey(then);
        Assert.False(Focus.RingVisible);
        // Entry 0 is the player's own kartling, so dropping it brings up the result screen.
        MatchFlow.Drop(host, gm.inMatchKartling[0], hitBy: gm.inMatchKartling[1].playerNumber);
        Assert.True(host.RunUntil(() => gm.quitMatchButton!.gameObject.ActiveInHierarchy && gm.quitMatchButton.IsInteractable(), 6f));
        host.Run(0.5f);
        Assert.False(Focus.RingVisible, $"the result screen opened with the ring on {Focus.Focused?.gameObject.name}");
        // On the result screen the same keys are the menu's again: the first shows the ring, the next moves it.
        host.PressKey(then);
        Assert.True(Focus.RingVisible && Focus.Focused is { } f && Focus.Reachable().Contains(f));
    }

    [Theory]
    [InlineData(Key.Right, Key.Left, Key.Down)]
    [InlineData(Key.PadRight, Key.PadLeft, Key.PadDown)]
    public void CatPage_LeftAndRight_StepTheRowOnly_UpAndDownMoveTheRing(Key next, Key back, Key down)
    {
        using var host = MatchFlow.Veteran();
        ShopFlow.OpenCatPage(host);
        host.Run(0.6f);
        var shop = ShopFlow.Shop;
        int start = shop.currentCatIndex;
        host.PressKey(next);
        host.Run(1f);
        // Exactly one step on: had the key also moved a focus, the ring would be showing in the
        // check below.
        Assert.Equal(start + 1, shop.currentCatIndex);
        Assert.False(Focus.RingVisible, "stepping the row showed the ring");

        host.PressKey(down);
        Assert.True(Focus.RingVisible);
        var ringed = Focus.Focused;
        Assert.Contains(ringed!, Focus.Reachable());
        foreach (var key in new[] { back, next, next, back })
        {
            // From start + 1 the four keys lead to start, start + 1, start + 2 and start + 1. The
            // row ends where it began, while the ring has to stay put after each single step.
            host.PressKey(key);
            host.Run(1f);
            Assert.Equal(ringed, Focus.Focused);
        }
        Assert.Equal(start + 1, shop.currentCatIndex);
        // Tab still walks the page.
        host.PressKey(Key.Tab);
        Assert.NotEqual(ringed, Focus.Focused);
    }
}

/// <summary>
/// Headings are in degrees clockwise from up: right is 90, down 180 and left 270. A stick at (-1,
/// 0) must therefore give the same 270 as a left key.
/// </summary>
public class PadSteeringTests
{
    [Theory]
    [InlineData(Key.PadRight, 0f, 0f, 90f)]
    [InlineData(Key.PadDown, 0f, 0f, 180f)]
    [InlineData(Key.None, -1f, 0f, 270f)]
    [InlineData(Key.None, 0f, -1f, 180f)]
    public void DpadAndStick_SteerAsTheKeysDo(Key dpad, float stickX, float stickY, float heading)
    {
        using var host = MatchFlow.Veteran();
        MatchFlow.StartMatch(host);
        var player = host.Game.inMatchKartling[0];
        // SetKey holds the key down, where a press would let it go again, so the direction lasts
        // through the whole run below.
        if (dpad != Key.None) host.Input.SetKey(dpad, true);
        host.Input.gamepadLeftStick = new Vector2(stickX, stickY);
        host.Run(0.3f);
        // Compared after rounding to one decimal place, so the turn must be finished within the
        // 0.3 s.
        Assert.Equal(heading, player.eulerAngleY, 1);
    }
}
