/*
 * Checks the developer panel: how it opens and closes, how its entries are read, and what they do
 * to maps, coins, cats and saved data. Dev starts a host with the panel; Open, Type and Close work
 * it through taps and keys, while other tests set its fields or call its handlers directly. Typed
 * values stay in the panel's fields until something uses them: ChooseMapForMatch reads the map
 * entries, and closing the panel grants the coins. Tests about a restart run two hosts on one
 * temporary folder, and the first is disposed before the second starts.
 */
using Kartling.Engine;
using Kartling.Game;
using Kartling.Tests;

namespace Kartling.Game.Tests;

public class CheatTests
{
    /// <summary>
    /// Raises matchPlayed to at least 3 and leaves a higher count alone. The tests that clear the
    /// data rely on this too: a count of 0 after the restart then differs from what was there
    /// before.
    /// </summary>
    static GameHost Dev(string? dataDir = null)
    {
        var host = new GameHost(dataDir, developer: true);
        host.Run(1f);
        host.Game.matchPlayed = Math.Max(host.Game.matchPlayed, 3);
        return host;
    }

    /// <summary>
    /// Throws when there is no panel, so a test that expects one stops here with a clear message.
    /// The test without the option asks the runtime directly instead, because it expects null.
    /// </summary>
    static Cheat Panel(GameHost host) => host.Runtime.GetInstance<Cheat>() ?? throw new InvalidOperationException("no developer panel");

    /// <summary>Clicks into an entry, types, and ends the entry with Enter, as a tester does.</summary>
    static void Type(GameHost host, InputField field, string text)
    {
        host.Tap(field);
        Assert.True(field.isFocused, $"{field.gameObject.name} took no focus");
        // Clear what is there first.
        for (int i = 0; i < 12; i++) host.PressKey(Key.Backspace);
        // Typed text reaches the field on the next frame, so a frame has to run before Enter ends
        // the entry.
        host.Input.Type(text);
        host.Frame();
        host.PressKey(Key.Enter);
        Assert.False(field.isFocused);
    }

    static void Open(GameHost host)
    {
        host.Tap(host.Runtime.Objects.Single(o => o.name == "DeveloperButton").GetComponent<Button>()!);
        Assert.True(Panel(host).IsOpen);
    }

    static void Close(GameHost host)
    {
        host.Tap(Named<Button>(host, "Close", Panel(host).cheatInterface!));
        Assert.False(Panel(host).IsOpen);
    }

    /// <summary>
    /// Searches by name below one object only, because a name such as "Close" may occur elsewhere
    /// in the scene. Single makes the test fail when there is no match or more than one.
    /// </summary>
    static T Named<T>(GameHost host, string name, GameObject under) where T : Component =>
        host.Runtime.Objects.Single(o => o.name == name && Under(o.transform, under.transform)).GetComponent<T>()!;

    /// <summary>
    /// Walks up the parents until it meets root. An object counts as being under itself, and a null
    /// or unrelated start runs off the top and gives false.
    /// </summary>
    static bool Under(Transform? t, Transform root)
    {
        for (; t != null; t = t.parent) if (t == root) return true;
        return false;
    }

    [Fact]
    public void WithoutTheDevOption_ThereIsNoPanel_NoCornerButton_AndF3DoesNothing()
    {
        using var host = new GameHost();
        host.Run(1f);
        host.PressKey(Key.F3);
        Assert.Null(host.Runtime.GetInstance<Cheat>());
        Assert.DoesNotContain(host.Runtime.Objects, o => o.name is "DeveloperButton" or "DeveloperPanel");
        // With no panel there are no map overrides either, so the choice of map has nothing to
        // consult but the progression.
        Assert.Null(host.Game.mapOverrides);
    }

    [Fact]
    public void F3_OpensAndCloses_EscapeCloses_WithoutAskingToQuit()
    {
        using var host = Dev();
        var cheat = Panel(host);
        Assert.False(cheat.IsOpen);
        host.PressKey(Key.F3);
        Assert.True(cheat.IsOpen);
        host.PressKey(Key.F3);
        Assert.False(cheat.IsOpen);

        host.PressKey(Key.F3);
        host.PressKey(Key.Escape);
        Assert.False(cheat.IsOpen);
        Assert.False(host.Game.quitGamePanel!.ActiveSelf);
        // With the panel shut the back key asks to quit again.
        host.PressKey(Key.Escape);
        Assert.True(host.Game.quitGamePanel.ActiveSelf);
    }

    [Fact]
    public void TabWhileTyping_EndsTheEntry_AndOpensTheNext()
    {
        using var host = Dev();
        var cheat = Panel(host);
        Open(host);
        host.Tap(cheat.mapModifierInput!);
        host.Input.Type("3");
        host.Frame();
        host.PressKey(Key.Tab);
        // Moving on with Tab ends the entry just as Enter does: the number is already in the
        // panel's field while the panel is still open.
        Assert.Equal(3, cheat.mapIndex);
        Assert.True(cheat.mapProgressInput!.isFocused);
        host.Input.Type("5");
        host.Frame();
        host.PressKey(Key.Tab);
        host.PressKey(Key.Tab);
        Assert.Equal(5, cheat.mapProgress);
        // Three tabs in all lead from the map index back to it, so the entries form a ring of
        // three.
        Assert.True(cheat.mapModifierInput!.isFocused);
    }

    [Theory]
    [InlineData(16.9f, "FPS: 59")]
    [InlineData(1000f / 60f, "FPS: 60")]
    [InlineData(33.4f, "FPS: 29")]
    [InlineData(250f, "FPS: 4")]
    public void FrameRateReadOut(float frameMs, string expected)
    {
        using var host = Dev();
        // Runs a single frame of the given length. The rate is cut, not rounded: 1000 / 33.4 =
        // 29.94 reads 29. A frame of 1000 / 60 ms must still read 60, whatever float rounding does
        // to the quotient.
        host.Frame(frameMs / 1000f);
        Assert.Equal(expected, Panel(host).fpsText!.text);
    }

    [Theory]
    // typed, what the panel holds after the entry ends
    [InlineData("2", 2)]
    [InlineData("-7", -7)]
    [InlineData("", 0)]
    [InlineData("12a", 12)]   // letters are refused as they are typed
    [InlineData("3-4", 34)]   // a sign only leads
    public void TypedEntries_ParseAsDecimalIntegers(string typed, int expected)
    {
        using var host = Dev();
        var cheat = Panel(host);
        Open(host);
        // Goes through the keyboard, so the field's own filter acts before the number is read.
        // "3-4" loses its sign on the way in and arrives as "34".
        Type(host, cheat.coinModifierInput!, typed);
        Assert.Equal(expected, cheat.coinCheat);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("0x10")]
    [InlineData("- 3")]
    public void AnEntryThatIsNotANumber_ReadsZero(string text)
    {
        using var host = Dev();
        var cheat = Panel(host);
        // Starts from 40, so the zero below shows that the entry was overwritten and not just left
        // as it was.
        cheat.coinCheat = 40;
        // Puts the text in without the typing filter and without raising the event. The handler is
        // therefore called by hand, and it has to cope with text that a player could not type.
        cheat.coinModifierInput!.SetTextWithoutNotify(text);
        cheat.OnInputCoinAmount();
        Assert.Equal(0, cheat.coinCheat);
        cheat.mapModifierInput!.SetTextWithoutNotify(text);
        cheat.OnInputMapId();
        Assert.Equal(0, cheat.mapIndex);
    }

    [Fact]
    public void AForcedMapIndex_PlaysInEveryFollowingMatch_UntilThePanelOpensAgain()
    {
        using var host = Dev();
        var gm = host.Game;
        var cheat = Panel(host);
        Open(host);
        Type(host, cheat.mapModifierInput!, "2");
        Close(host);
        // Kept to show that a forced map leaves the player's place in the sequence alone.
        int progress = gm.mapProgress;

        MatchFlow.StartMatch(host);
        Assert.Equal(2, gm.chosenMapIndex);
        Assert.True(gm.mapsAvailable[2].mapModel!.ActiveInHierarchy, "the forced map's arena is not the one shown");
        Assert.Equal(progress, gm.mapProgress);
        // Three more choices still give map 2: a forced index is not used up by a match, unlike a
        // forced progress.
        for (int i = 0; i < 3; i++) Assert.Equal(2, gm.ChooseMapForMatch());

        // Opening the panel clears the override: the progression chooses again.
        cheat.ToggleCheatInterface(true);
        cheat.ToggleCheatInterface(false);
        Assert.Equal(gm.mapSequence[gm.mapProgress], gm.ChooseMapForMatch());
    }

    [Theory]
    [InlineData(1, false)]   // one past the last map
    [InlineData(7, false)]
    [InlineData(0, true)]    // the last map itself (counted from the end)
    public void AMapIndexBeyondTheLastMap_IsDroppedAtTheNextMatch(int pastLast, bool lastItself)
    {
        using var host = Dev();
        var gm = host.Game;
        var cheat = Panel(host);
        // Indexes start at 0, so the last map is the count less one. With 5 maps, last is 4, and
        // the case of 1 past it asks for index 5.
        int last = gm.GetAvailableMapCount() - 1;
        cheat.mapIndex = lastItself ? last : last + pastLast;
        // Fixes where the progression stands, so the map expected after a dropped index is known:
        // mapSequence[3].
        gm.mapProgress = 3;
        int chosen = gm.ChooseMapForMatch();
        Assert.Equal(lastItself ? last : gm.mapSequence[3], chosen);
        // -1 stands for no forced map. An index beyond the last is reset to it, while one in range
        // stays for later matches.
        Assert.Equal(lastItself ? last : -1, cheat.mapIndex);
    }

    [Fact]
    public void AMapProgress_IsUsedOnce_AndBecomesThePlayersProgress()
    {
        using var host = Dev();
        var gm = host.Game;
        var cheat = Panel(host);
        Open(host);
        Type(host, cheat.mapProgressInput!, "4");
        Close(host);

        MatchFlow.StartMatch(host);
        Assert.Equal(4, gm.mapProgress);
        Assert.Equal(gm.mapSequence[4], gm.chosenMapIndex);
        // 0 stands for no request here. The entry is cleared by the match that uses it, and from
        // then on gm.mapProgress carries the value.
        Assert.Equal(0, cheat.mapProgress);
        // The next choice follows the normal progression from there.
        gm.mapProgress = 5;
        Assert.Equal(gm.mapSequence[5], gm.ChooseMapForMatch());
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void AMapProgressBeyondTheSequence_IsDropped(int fromEnd, bool dropped)
    {
        using var host = Dev();
        var gm = host.Game;
        var cheat = Panel(host);
        int steps = gm.GetMapSequence().Length;
        // With 20 steps, the cases ask for 30, 20 and 19. Indexes run from 0 to 19, so 20 is
        // already one too many and only 19 is accepted.
        cheat.mapProgress = fromEnd >= 0 ? steps + fromEnd : steps - 1;
        gm.mapProgress = 2;
        gm.ChooseMapForMatch();
        Assert.Equal(dropped ? 2 : steps - 1, gm.mapProgress);
        // The request is cleared whether it was taken or dropped, so a value out of range is not
        // tried again.
        Assert.Equal(0, cheat.mapProgress);
    }

    [Fact]
    public void CoinsOnClose_AreGrantedEveryClosing()
    {
        using var host = Dev();
        var gm = host.Game;
        var cheat = Panel(host);
        int coins = gm.coin;
        Open(host);
        Type(host, cheat.coinModifierInput!, "500");
        Close(host);
        // The coins are not all counted in the moment of closing, so two seconds pass before the
        // panel opens again and before the total is read.
        host.Run(2f);
        Open(host);
        Close(host);
        host.Run(2f);
        Assert.Equal(coins + 1000, gm.coin);
        // The entry keeps its 500 after a grant, which is why two closings add 1000.
        Assert.Equal(500, cheat.coinCheat);
        // The new total must be in the saved player record too, not just in the running game.
        Assert.Contains((coins + 1000).ToString(System.Globalization.CultureInfo.InvariantCulture), host.Record("player"));
    }

    [Fact]
    public void ANegativeGrant_TakesCoinsBack_ButNeverBelowNone()
    {
        using var host = Dev();
        var gm = host.Game;
        var cheat = Panel(host);
        gm.coin = 300;
        cheat.coinCheat = -200;
        // The panel was not opened before this call, so the grant hangs on the closing call
        // itself. The first call takes 300 to 100; the second would reach -100 and stops at 0.
        cheat.ToggleCheatInterface(false);
        host.Run(1f);
        Assert.Equal(100, gm.coin);
        cheat.ToggleCheatInterface(false);
        host.Run(1f);
        Assert.Equal(0, gm.coin);
    }

    [Fact]
    public void UnlockAllCats_OwnsAndAlertsEveryCat_AndSurvivesARestart()
    {
        using var dir = new TempFolder();
        // Declared outside the first host's block, because the ids are compared again after the
        // restart.
        string[] ids;
        using (var host = Dev(dir.Path))
        {
            var cats = CatManager.instance!;
            // Unlocking must not choose a cat for the player, so the saved menu cat is compared
            // before and after.
            var lastCatBefore = host.Record("lastcat");
            Open(host);
            host.Tap(Named<Button>(host, "UnlockAll", Panel(host).cheatInterface!));
            ids = cats.allKartlingsDummy.Select(k => k.id).ToArray();
            Assert.All(cats.allKartlingsDummy, k => Assert.Equal(1, k.owned));
            Assert.All(ids, id => Assert.True(cats.CheckForCatIdInAlert(id)));
            Assert.True(cats.alertGO!.ActiveSelf);
            Assert.Equal(lastCatBefore, host.Record("lastcat"));
        }
        using (var again = new GameHost(dir.Path))
        {
            again.Run(1f);
            // Read afresh: the manager from the first run belongs to a host that has been
            // disposed.
            var cats = CatManager.instance!;
            Assert.All(cats.allKartlingsDummy, k => Assert.Equal(1, k.owned));
            Assert.All(ids, id => Assert.True(cats.CheckForCatIdInAlert(id)));
        }
    }

    [Fact]
    public void ClearAllData_ThenARestart_StartsAsNew_WhileTheRunningGameKeepsItsState()
    {
        using var dir = new TempFolder();
        using (var host = Dev(dir.Path))
        {
            var gm = host.Game;
            gm.coin = 777;
            // Writes a record first. Without one, the empty store below would show nothing about
            // the clearing.
            gm.SaveData();
            Assert.NotNull(host.Record("player"));
            Open(host);
            host.Tap(Named<Button>(host, "ClearData", Panel(host).cheatInterface!));
            Assert.Empty(host.Runtime.GetService<ISettingsStore>()!.Keys);
            // Clearing empties the store only. The coins in memory stay until the restart, so a
            // later save could bring them back; the test on ending the run covers that.
            Assert.Equal(777, gm.coin);
        }
        using (var again = new GameHost(dir.Path))
        {
            again.Run(1f);
            Assert.Equal((0, 0), (again.Game.coin, again.Game.matchPlayed));
        }
    }

    /// <summary>In a match, the Escape that closes the panel does only that: the pause stays as it was.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscapeClosingThePanelInAMatch_LeavesThePauseAsItWas(bool paused)
    {
        using var host = Dev();
        MatchFlow.StartMatch(host);
        var pause = GameObject.Find(GameScene.PauseCanvasName)!.GetComponent<MatchPause>()!;
        // In a match Escape works the pause, so one press before the panel opens sets up the
        // paused case.
        if (paused) host.PressKey(Key.Escape);
        Assert.Equal(paused, pause.IsPaused);
        host.PressKey(Key.F3);
        Assert.True(Panel(host).IsOpen);
        host.PressKey(Key.Escape);
        Assert.False(Panel(host).IsOpen);
        Assert.Equal(paused, pause.IsPaused);
        Assert.False(host.Game.quitGamePanel!.ActiveSelf);
        // The next press is the match's again.
        host.PressKey(Key.Escape);
        // Escape toggles the pause, so the expected state is the opposite of the one the test
        // began with.
        Assert.Equal(!paused, pause.IsPaused);
    }

    /// <summary>
    /// The panel stays in front of what opens after it: a match paused by the window losing focus, or the save
    /// dialog, lies under it, and each press of Escape closes one thing, the one in front first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhatOpensUnderThePanel_WaitsForItsOwnPress(bool inMatch)
    {
        using var host = Dev();
        var gm = host.Game;
        if (inMatch) MatchFlow.StartMatch(host);
        host.PressKey(Key.F3);
        Assert.True(Panel(host).IsOpen);
        var pause = GameObject.Find(GameScene.PauseCanvasName)!.GetComponent<MatchPause>()!;
        // Tells whether the thing beneath the panel is still up: the paused match or the save
        // dialog, depending on the case. Inside this test it takes the place of the helper of the
        // same name.
        bool Under() => inMatch ? pause.IsPaused : gm.saveProblemPanel!.ActiveSelf;
        if (inMatch)
        {
            // Plays the loss and return of the window's focus. The frame between them gives the
            // match its chance to pause.
            host.Pause();
            host.Frame();
            host.Resume();
        }
        else
        {
            // The dialog is opened by a direct call into the game, so the call is made inside the
            // host's scope. The scope ends with this block, before the next frame runs.
            using var scope = host.Enter();
            gm.ToggleSaveProblem(true);
        }
        host.Frame();
        Assert.True(Under());

        host.PressKey(Key.Escape);
        Assert.False(Panel(host).IsOpen);
        Assert.True(Under(), "the press that closed the panel also closed what lay under it");
        host.PressKey(Key.Escape);
        Assert.False(Under());
        Assert.False(gm.quitGamePanel!.ActiveSelf);
        // Once everything is closed the game must run at normal speed again, with no stop left
        // behind by the pause.
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>A pad's Start while the panel is up is the panel's: no pause opens unseen under it.</summary>
    [Fact]
    public void StartWithThePanelUp_DoesNotPauseTheMatchUnderIt()
    {
        using var host = Dev();
        MatchFlow.StartMatch(host);
        var pause = GameObject.Find(GameScene.PauseCanvasName)!.GetComponent<MatchPause>()!;
        host.PressKey(Key.F3);
        host.PressKey(Key.PadStart);
        Assert.False(pause.IsPaused);
        // The pad's B closes the panel as Escape does, and the match below must not react to it.
        host.PressKey(Key.PadB);
        Assert.False(Panel(host).IsOpen);
        Assert.False(pause.IsPaused);
        // With the panel gone, the same button reaches the match again. This shows that the
        // earlier press was held back by the panel and that Start does pause a match.
        host.PressKey(Key.PadStart);
        Assert.True(pause.IsPaused);
    }

    /// <summary>
    /// The ways a run can end after the data was cleared. They differ in which closing steps run,
    /// and each such step is a chance for the old state to be saved again.
    /// </summary>
    public enum Closing { WINDOW, PANEL_THEN_WINDOW, QUIT_DIALOG }

    /// <summary>After a clear, ending the run writes nothing back: the window's close (as SIGTERM does too), after
    /// closing the panel with no coins to grant, or through the quit dialog.</summary>
    [Theory]
    [InlineData(Closing.WINDOW)]
    [InlineData(Closing.PANEL_THEN_WINDOW)]
    [InlineData(Closing.QUIT_DIALOG)]
    public void ClearAllData_ThenEndingTheRun_BringsNoRecordBack(Closing how)
    {
        using var dir = new TempFolder();
        using (var host = Dev(dir.Path))
        {
            var gm = host.Game;
            gm.coin = 777;
            gm.SaveData();
            Open(host);
            host.Tap(Named<Button>(host, "ClearData", Panel(host).cheatInterface!));
            // The store is taken before the host closes, so the same object can be checked again
            // after the shutdown.
            var store = host.Runtime.GetService<ISettingsStore>()!;
            Assert.Empty(store.Keys);
            // The quit dialog needs this step too: with the panel open, Escape would close the
            // panel instead of asking to quit.
            if (how != Closing.WINDOW)
            {
                Close(host);
                host.Run(1f);
            }
            if (how == Closing.QUIT_DIALOG)
            {
                host.PressKey(Key.Escape);
                Assert.True(gm.quitGamePanel!.ActiveSelf);
                gm.ConfirmQuitGame();
                // Confirming does not have to end the game at once, so the test waits up to two
                // seconds for the request to quit.
                Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, 2f));
            }
            host.Close();
            Assert.Empty(store.Keys);
        }
        using (var again = new GameHost(dir.Path))
        {
            again.Run(1f);
            // Coins were 777 and matchPlayed at least 3 before the clearing, so two zeros mean
            // that neither value found its way back to disk.
            Assert.Equal((0, 0), (again.Game.coin, again.Game.matchPlayed));
        }
    }

    [Fact]
    public void ASecondPanel_DestroysItself()
    {
        using var host = Dev();
        var first = Panel(host);
        var extra = new GameObject("Another").AddComponent<Cheat>();
        // One frame has to run before the second panel is gone.
        host.Frame();
        Assert.Same(first, Panel(host));
        Assert.True(extra.gameObject.IsDestroyed);
        // The game must still take its map overrides from the first panel. If the second had put
        // itself there before it was destroyed, the entries typed into the first would have no
        // effect.
        Assert.Same(first, host.Game.mapOverrides);
    }
}
