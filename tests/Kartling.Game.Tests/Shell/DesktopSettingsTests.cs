/*
 * Drives the settings panel, the pause overlay and the unit marks through a whole game host with
 * taps, keys and stepped time, and compares what shows with what is saved. The display choices
 * share one record of five fields split by bars: full screen, vsync, frame cap, reduced motion and
 * colour blind marks. A test can put such a record into a folder before the host starts, or start
 * a second host on the same folder to see what survived. Tests that make their own folder delete
 * it in a finally block, after the hosts on it are disposed.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The settings panel's display switches, the panel over a paused match, the pause button, the marks.</summary>
public class DesktopSettingsTests
{
    /// <summary>
    /// Null makes a folder without a display record, so the host starts on its defaults,
    /// 0|0|60|0|0.
    /// </summary>
    static string FolderWith(string? display) => display == null ? TempFolder.Create() : TempFolder.Create((DisplaySettings.Key, display));

    /// <summary>
    /// This and the lookups below run anew at each use, so after a restart they give the new host's
    /// objects and not those of the closed one.
    /// </summary>
    static AudioManager Audio => AudioManager.instance!;
    static DisplaySettings Display(GameHost host) => host.Runtime.GetService<DisplaySettings>()!;
    static DisplaySettingsView View => Audio.audioSettingsUI!.GetComponent<DisplaySettingsView>()!;
    static MatchPause PauseOf() => GameObject.Find(GameScene.PauseCanvasName)!.GetComponent<MatchPause>()!;

    /// <summary>
    /// Needs the menu to be up, which is why callers run the host for a second first. The half
    /// second lets the panel open, and the check stops a test here rather than at a later tap on a
    /// control that is not there.
    /// </summary>
    static void OpenFromMenu(GameHost host)
    {
        host.Tap(Audio.settingsButton!);
        host.Run(0.5f);
        Assert.True(Audio.IsSettingsOpen);
    }

    /// <summary>
    /// Maps the names used in the test data to controls. An unknown name throws, so a misspelt row
    /// fails instead of testing nothing.
    /// </summary>
    static Selectable Control(string which) => which switch
    {
        "fullscreen" => View.fullScreen!,
        "vsync" => View.vsync!,
        "cap" => View.frameCap!,
        "motion" => View.reducedMotion!,
        "marks" => View.colourBlindMarks!,
        _ => throw new ArgumentException(which),
    };

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(1400, 1100)]
    [InlineData(1920, 1080)]
    public void SettingsCard_FitsTheWindowWhole_AlsoAfterTheWindowTurnsWide(int width, int height)
    {
        using var host = new GameHost();
        host.Run(1f);
        // As going fullscreen on a wide monitor does to a portrait window.
        host.Runtime.SetScreenSize(width, height);
        // The host started at its own default size. This frame lets the layout take up the new one
        // before the panel opens.
        host.Frame();
        OpenFromMenu(host);
        var card = Audio.audioSettingAnim!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(card.y >= 0 && card.y + card.height <= height && card.x >= 0 && card.x + card.width <= width,
            $"the card {card} runs off a {width}x{height} window");
        var close = Audio.audioSettingsUI!.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Close");
        // Fitting the window is not enough: the button that closes the panel must also be within
        // reach of the keyboard and pad focus.
        Assert.Contains(close, EventSystem.current!.focus.Reachable());
    }

    /// <summary>
    /// Taps step on from the defaults. The cap goes 60, 120, 0, 30 and back to 60, so four taps end
    /// where they began, as two taps on the marks do. The record must be there even then, since a
    /// tap saves whether or not the final value differs.
    /// </summary>
    [Theory]
    [InlineData("fullscreen", 1, "1|0|60|0|0")]
    [InlineData("vsync", 1, "0|1|60|0|0")]
    [InlineData("motion", 1, "0|0|60|1|0")]
    [InlineData("marks", 1, "0|0|60|0|1")]
    [InlineData("marks", 2, "0|0|60|0|0")]
    [InlineData("cap", 1, "0|0|120|0|0")]
    [InlineData("cap", 2, "0|0|0|0|0")]
    [InlineData("cap", 3, "0|0|30|0|0")]
    [InlineData("cap", 4, "0|0|60|0|0")]
    public void EachDisplayControl_SavesItsRecord_AndARestartShowsIt(string which, int taps, string record)
    {
        var dir = FolderWith(null);
        try
        {
            // The first host is closed before the second opens the same folder, so the values
            // below can come only from what was saved.
            using (var host = new GameHost(dir))
            {
                host.Run(1f);
                OpenFromMenu(host);
                for (int i = 0; i < taps; i++) host.Tap(Control(which));
                Assert.Equal(record, host.Record(DisplaySettings.Key));
                // The saved text and the live settings are checked apart, as one could change
                // without the other.
                Assert.Equal(record, Display(host).Format());
            }
            using (var again = new GameHost(dir))
            {
                again.Run(1f);
                var d = Display(again);
                Assert.Equal(record, d.Format());
                OpenFromMenu(again);
                var v = View;
                // The switches are compared with the loaded settings, which catches a panel that
                // opens with its own defaults while the settings themselves are right.
                Assert.Equal((d.fullScreen, d.vsync, d.reducedMotion, d.colourBlindMarks),
                    (v.fullScreen!.isOn, v.vsync!.isOn, v.reducedMotion!.isOn, v.colourBlindMarks!.isOn));
                Assert.Equal(DisplaySettingsView.FrameCapLabel(d.frameCap), v.frameCapText!.text);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(1, "100", "100 %")]
    [InlineData(2, "75", "75 %")]
    [InlineData(3, "50", "50 %")]
    [InlineData(4, "auto", "AUTO")]
    public void RenderScaleRow_StepsThroughItsChoices_SavedBesideTheDisplayRecord(int taps, string saved, string label)
    {
        // Vsync and the cap differ from their defaults here, so a render scale tap that reset or
        // rewrote the display record would show.
        var dir = FolderWith("0|1|120|0|0");
        try
        {
            using (var host = new GameHost(dir))
            {
                host.Run(1f);
                OpenFromMenu(host);
                Assert.Equal("AUTO", View.renderScaleText!.text);
                // Without a choice nothing is stored and the row reads AUTO. Going round to AUTO
                // with four taps does store a value, the word auto.
                Assert.Null(host.Record(RenderScaleSetting.Key));
                for (int i = 0; i < taps; i++) host.Tap(View.renderScale!);
                Assert.Equal(saved, host.Record(RenderScaleSetting.Key));
                Assert.Equal(label, View.renderScaleText.text);
                // The display record keeps its fields and values.
                Assert.Equal("0|1|120|0|0", host.Record(DisplaySettings.Key));
            }
            using var again = new GameHost(dir);
            again.Run(1f);
            Assert.Equal(RenderScaleSetting.Parse(saved).mode, Display(again).renderScale);
            OpenFromMenu(again);
            Assert.Equal(label, View.renderScaleText!.text);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The first key closes the panel and the second resumes the match. Key.None means that no key
    /// is pressed and the panel's Close button is tapped instead.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.PadB, Key.PadB)]
    [InlineData(Key.None, Key.PadStart)]
    public void SettingsOverAPausedMatch_StayPaused_AndTheBackKeyStepsOutOneLevelAtATime(Key closeWith, Key resumeWith)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        host.Run(1f);
        host.PressKey(Key.Escape);
        var pause = PauseOf();
        Assert.True(pause.IsPaused);
        // Game time and positions are noted once the match is paused. They are compared exactly
        // later on, so even one frame of play behind the panel would fail the test.
        float t = Time.time;
        var positions = gm.inMatchKartling.Select(k => k.transform.position).ToArray();

        host.Tap(pause.settingsButton!);
        host.Run(0.5f);
        Assert.True(Audio.IsSettingsOpen);
        Assert.True(pause.overlay!.ActiveInHierarchy);
        // The panel is on top: the overlay's buttons are covered, the panel's are reachable.
        var reach = EventSystem.current!.focus.Reachable();
        Assert.DoesNotContain(pause.resumeButton!, reach);
        Assert.Contains(View.reducedMotion!, reach);
        // A start press while the panel is up neither resumes nor closes anything.
        host.PressKey(Key.PadStart);
        // A control has to work and save while game time stands still, not just show.
        host.Tap(View.reducedMotion!);
        Assert.Equal("0|0|60|1|0", host.Record(DisplaySettings.Key));
        host.Run(3f);
        Assert.True(pause.IsPaused);
        Assert.True(Audio.IsSettingsOpen);
        Assert.Equal(t, Time.time);

        if (closeWith == Key.None) host.Tap(Audio.audioSettingsUI!.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Close"));
        else host.PressKey(closeWith);
        // The panel must finish closing within this wait although Time.time does not move, so its
        // closing cannot depend on game time.
        host.Run(0.6f);
        Assert.False(Audio.IsSettingsShown, "the panel did not close over the paused match");
        Assert.True(pause.IsPaused);
        Assert.True(pause.overlay.ActiveInHierarchy);
        Assert.Equal(GameManager.MATCH, gm.currentScene);
        // The key that closed the panel must not also count as a back press for the match or raise
        // the quit question.
        Assert.False(gm.quitGamePanel!.ActiveSelf);
        // Focus returns to the button that opened the panel, so a keyboard or pad player goes on
        // from the same place.
        Assert.Equal(pause.settingsButton, EventSystem.current!.focus.Focused);
        Assert.Equal(t, Time.time);
        for (int i = 0; i < positions.Length; i++) Assert.Equal(positions[i], gm.inMatchKartling[i].transform.position);

        host.PressKey(resumeWith);
        Assert.False(pause.IsPaused);
        Assert.False(gm.matchEnded);
        host.Run(0.5f);
        Assert.True(Time.time > t);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: with a
    /// from 0 to 10 and b starting at 10, the test 10 &lt; 10 is false.
    /// </summary>
    static bool Overlaps(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void PauseButton_ShowsOnlyInARunningMatch_ClearOfTheStick_AndPausesOnATap(int width, int height)
    {
        using var host = new GameHost(width: width, height: height);
        host.Run(1f);
        host.Game.matchPlayed = 3;
        var gm = host.Game;
        var pause = PauseOf();
        var button = pause.pauseButton!;
        // The button must be hidden in three states: in the menu, while the overlay shows, and
        // after the match is left.
        Assert.False(button.gameObject.ActiveInHierarchy);
        MatchFlow.StartMatch(host);
        host.Frame();
        Assert.True(button.gameObject.ActiveInHierarchy);
        var rect = button.GetComponent<RectTransform>()!.GetScreenRect();
        var stick = gm.controlRef!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(new Rect(0, 0, width, height).Contains(rect.center));
        Assert.False(Overlaps(rect, stick), $"the pause button {rect} lies on the stick area {stick}");
        // The width must be at least 24 pixels and at most a fifth of the window, which is 72
        // pixels at 360 wide and 256 at 1280.
        Assert.InRange(rect.width, 24f, width * 0.2f);
        // Keyboard and pad players pause with their own keys: the ring never lands on it.
        Assert.DoesNotContain(button, EventSystem.current!.focus.Reachable());

        host.Tap(button);
        Assert.True(pause.IsPaused);
        Assert.False(button.gameObject.ActiveInHierarchy);
        host.Tap(pause.resumeButton!);
        Assert.False(pause.IsPaused);
        Assert.True(button.gameObject.ActiveInHierarchy);
        host.Tap(button);
        host.Tap(pause.leaveButton!);
        host.Frame();
        Assert.False(button.gameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The marks are switched by the record's last field before the host starts, so this covers
    /// units created with the setting already in place.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ColourBlindMarks_GiveEachUnitItsOwnShape_OnRingAndNameTag(bool on)
    {
        var dir = FolderWith(on ? "0|0|60|0|1" : null);
        try
        {
            using var host = MatchFlow.Veteran(dir);
            var gm = host.Game;
            MatchFlow.StartMatch(host);
            var units = gm.inMatchKartling;
            // The enemies plus the player's own unit.
            Assert.Equal(gm.maxEnemyCount + 1, units.Count);
            var marks = units.Select(u => u.GetComponent<UnitMark>()!).ToList();
            // Shapes must differ with the marks off too, because a player can turn them on in the
            // middle of a match.
            Assert.Equal(units.Count, marks.Select(m => m.shape).Distinct().Count());
            Assert.All(marks, m => Assert.InRange(m.shape, 0, MarkShapes.Count - 1));
            foreach (var u in units)
            {
                var m = u.GetComponent<UnitMark>()!;
                // A ring mark that does not exist counts as hidden, which is allowed while the
                // setting is off.
                Assert.Equal(on, m.ringMark?.gameObject.ActiveInHierarchy ?? false);
                // The ring carries the mark, so with marks on it shows under every unit. With them
                // off it shows under the player's unit alone.
                Assert.Equal(on || u == gm.mainCharacterKartlingRef, u.mainCharacterRing!.ActiveSelf);
                // The name tag checks below are for the other units.
                if (u == gm.mainCharacterKartlingRef) continue;
                Assert.Equal(on, m.Shown);
                if (on) Assert.Equal(u.currentColor, m.tagMark!.color);
            }
            if (!on) return;
            // Different shapes, different pictures and meshes.
            Assert.Equal(units.Count, marks.Select(m => m.tagMark!.sprite).Distinct().Count());
            Assert.Equal(units.Count, marks.Select(m => m.ringMark!.mesh).Distinct().Count());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A choice made outside the panel (full screen by its key) is kept when the game closes; unchanged
    /// choices are not written at all.</summary>
    [Theory]
    [InlineData(true, "1|0|60|0|0")]
    [InlineData(false, null)]
    public void Closing_WritesTheDisplayChoices_OnlyWhenTheyChanged(bool toggled, string? written)
    {
        using var host = new GameHost();
        host.Run(1f);
        // Set on the settings object itself, past the panel and its saving, so a record found
        // afterwards was written by closing.
        if (toggled) Display(host).fullScreen = true;
        host.Close();
        Assert.Equal(written, host.Record(DisplaySettings.Key));
    }

    [Fact]
    public void TurningMarksOnInAPausedMatch_ShowsThemAtOnce()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var enemy = gm.inMatchKartling.First(u => u != gm.mainCharacterKartlingRef);
        Assert.False(enemy.GetComponent<UnitMark>()!.Shown);
        host.PressKey(Key.Escape);
        host.Tap(PauseOf().settingsButton!);
        host.Run(0.5f);
        host.Tap(View.colourBlindMarks!);
        // Checked straight after the tap while the match is still paused: a mark that waited for
        // game time to move would still be hidden.
        Assert.True(enemy.GetComponent<UnitMark>()!.Shown);
        Assert.True(enemy.mainCharacterRing!.ActiveSelf);
    }

    [Fact]
    public void EveryShapeOutline_IsADifferentSilhouette()
    {
        // Compare the shapes' coverage of a grid: no two alike, whichever quarter turn one is given.
        static bool[] Cover(Vector2[] outline, float turn)
        {
            // A grid of 21 by 21 points from -1 to 1 in steps of 0.1. A point is covered where the
            // signed distance is below zero. The centre, x 10 and y 10, lands at index 10 * 21 +
            // 10 = 220.
            var c = new bool[21 * 21];
            var rot = Matrix3x2.CreateRotation(turn);
            var pts = outline.Select(p => Vector2.Transform(p, rot)).ToArray();
            for (int y = 0; y < 21; y++)
                for (int x = 0; x < 21; x++)
                    c[y * 21 + x] = Paint.PolygonSdf(pts, new Vector2(x / 10f - 1f, y / 10f - 1f)) < 0;
            return c;
        }
        for (int a = 0; a < MarkShapes.Count; a++)
            for (int b = a + 1; b < MarkShapes.Count; b++)
                for (int q = 0; q < 4; q++)
                {
                    // Turning one shape of the pair is enough, since a quarter turn maps the
                    // square grid onto itself and just the angle between the two matters.
                    var ca = Cover(MarkShapes.Outline(a), 0);
                    var cb = Cover(MarkShapes.Outline(b), q * MathF.PI / 2);
                    int differ = ca.Zip(cb).Count(p => p.First != p.Second);
                    // More than 25 of the 441 cells, about 6 %, must be covered by one shape and
                    // not the other. A new shape has to pass this against the existing ones at
                    // four turns.
                    Assert.True(differ > 25, $"{MarkShapes.Names[a]} and {MarkShapes.Names[b]} turned {q * 90}° differ in {differ} cells only");
                }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReducedMotion_PopsWithoutOvershoot_AndStillEndsAtFullSize(bool reduced)
    {
        var dir = FolderWith(reduced ? "0|0|60|1|0" : null);
        try
        {
            using var host = new GameHost(dir);
            host.Run(1f);
            // Tapped directly, because OpenFromMenu runs half a second before it returns and the
            // peak of the pop could be missed.
            host.Tap(Audio.settingsButton!);
            var card = Audio.audioSettingAnim!.transform;
            float most = 0f;
            // The largest scale is kept frame by frame, as an overshoot is gone again by the time
            // the card comes to rest.
            for (int i = 0; i < 40; i++) { host.Frame(); most = MathF.Max(most, card.localScale.X); }
            Assert.Equal(1f, card.localScale.X, 3);
            if (reduced) Assert.True(most <= 1f + 1e-4f, $"the card grew to {most} with reduced motion");
            else Assert.True(most > 1.02f, $"the card's pop never went past full size ({most})");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Escape has two readers here, the text field and the back key. One press must serve the field
    /// alone, also when press and release arrive before a single frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscapeInTheNameField_LeavesTheField_AndOnlyTheNextOneAsksToQuit(bool withinOneFrame)
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        host.Tap(gm.nameInputField!);
        Assert.True(gm.nameInputField!.isFocused);
        // End puts the caret behind the existing text, so the typed letters are added there and
        // the expected name is the old text plus Mia.
        host.PressKey(Key.End);
        string typed = gm.nameInputField.text + "Mia";
        host.Input.Type("Mia");
        host.Frame();
        if (withinOneFrame)
        {
            host.Input.KeyEvent(Key.Escape, true);
            host.Input.KeyEvent(Key.Escape, false);
            host.Frame();
            // One more frame, so a press passed on late to the back key would show in the quit
            // check below.
            host.Frame();
        }
        else host.PressKey(Key.Escape);
        host.Run(0.5f);
        Assert.False(gm.nameInputField.isFocused);
        Assert.False(gm.quitGamePanel!.ActiveSelf, "Escape in the name field asked to quit");
        // Leaving by Escape keeps what was typed, as a press elsewhere does.
        Assert.Equal(typed, gm.currentName);

        // With the field left, the same key is an ordinary back press again.
        host.PressKey(Key.Escape);
        Assert.True(gm.quitGamePanel.ActiveSelf);
    }
}
