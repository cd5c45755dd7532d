/*
 * Checks that pausing freezes a running match and that resuming, opening the settings or leaving
 * works from the overlay. The tests start a match through MatchFlow, pause it with a key or by
 * taking the focus from the host, and find the MatchPause component by the name of its canvas.
 * Host time passes with Run while game time is read from Time.time, and the difference between the
 * two shows whether the match really stands still.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class PauseTests
{
    static MatchPause PauseOf(GameHost host) => GameObject.Find(GameScene.PauseCanvasName)!.GetComponent<MatchPause>()!;

    /// <summary>
    /// ToArray copies the positions as values, so an earlier snapshot does not change when the
    /// units move on.
    /// </summary>
    static (Vector3[] positions, float time, int running) Snapshot(GameHost host)
        => (host.Game.inMatchKartling.Select(k => k.transform.position).ToArray(), Time.time, host.Runtime.RunningSequences);

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadStart)]
    public void PausedTenSeconds_NothingMoves_AndResumeGoesOnFromTheSameState(Key key)
    {
        using var host = MatchFlow.Veteran();
        MatchFlow.StartMatch(host);
        host.Run(2f);
        var pause = PauseOf(host);
        host.PressKey(key);
        Assert.True(pause.IsPaused);
        Assert.True(pause.overlay!.ActiveInHierarchy);

        var before = Snapshot(host);
        host.Run(10f);
        var after = Snapshot(host);
        // Compared exactly, with no tolerance: ten seconds of host time may not add even one frame
        // to the game's clock or move a unit at all.
        Assert.Equal(before.time, after.time);
        for (int i = 0; i < before.positions.Length; i++) Assert.Equal(before.positions[i], after.positions[i]);
        Assert.True(host.Game.matchStarted);
        Assert.False(host.Game.matchEnded);

        host.Tap(pause.resumeButton!);
        Assert.False(pause.IsPaused);
        Assert.False(pause.overlay.ActiveInHierarchy);
        // Game time picks up where it stopped (the tap's two frames ran on it) and the units drive on.
        Assert.InRange(Time.time - after.time, 0f, 3 * host.FrameTime);
        host.Run(1f);
        var moved = Snapshot(host);
        // One unit that has moved more than 0.05 is enough to show that the match is running
        // again.
        Assert.Contains(Enumerable.Range(0, moved.positions.Length), i => Vector3.Distance(moved.positions[i], after.positions[i]) > 0.05f);
    }

    /// <summary>
    /// The overlay's three buttons stand the same size whenever it is seen: on pausing, and back from the settings
    /// panel that SETTINGS opened, tapped or pressed with the keyboard, at each window shape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    [InlineData(540, 960, false)]
    public void PauseButtons_AreTheSameSize_AlsoBackFromSettings(int width, int height, bool keyboard)
    {
        using var host = MatchFlow.Veteran();
        // The window shape is set and given time to take effect before the match starts, so the
        // overlay is measured at that size.
        host.Runtime.SetScreenSize(width, height);
        host.Run(0.2f);
        MatchFlow.StartMatch(host);
        host.PressKey(Key.Escape);
        var pause = PauseOf(host);
        host.Run(0.5f);
        AssertSameWidths(host, pause, "on pausing");

        if (keyboard)
        {
            var focus = EventSystem.current!.focus;
            // Stops as soon as the ring is on SETTINGS. If ten Tabs do not get there, Enter lands
            // elsewhere and the wait for the panel fails.
            for (int i = 0; i < 10 && focus.Focused != pause.settingsButton; i++) host.PressKey(Key.Tab);
            host.PressKey(Key.Enter);
        }
        else host.Tap(pause.settingsButton!);
        var audio = AudioManager.instance!;
        Assert.True(host.RunUntil(() => audio.IsSettingsShown, 1f), "SETTINGS opened no panel");
        host.Run(0.5f);
        host.PressKey(Key.Escape);
        Assert.True(host.RunUntil(() => !audio.IsSettingsShown, 1f), "the settings panel stayed");
        // Measured a little after the panel has gone, when the overlay is seen again.
        host.Run(0.5f);
        Assert.True(pause.IsPaused);
        AssertSameWidths(host, pause, "back from the settings panel");
    }

    static void AssertSameWidths(GameHost host, MatchPause pause, string when)
    {
        // The rectangles are read inside the host's scope, because this helper touches the layout
        // directly instead of going through the host.
        using var scope = host.Enter();
        var widths = new[] { pause.resumeButton!, pause.settingsButton!, pause.leaveButton! }
            .Select(b => b.GetComponent<RectTransform>()!.GetScreenRect().width).ToArray();
        // Widths may differ by less than 1 px: 200.0, 200.4 and 200.9 pass, 200 and 201 do not.
        Assert.True(widths.Max() - widths.Min() < 1f, $"{when}: RESUME, SETTINGS and LEAVE MATCH are {string.Join(", ", widths.Select(w => w.ToString("F1")))} px wide");
    }

    [Fact]
    public void LosingFocus_PausesTheMatch_AndComingBackLeavesItPaused()
    {
        using var host = MatchFlow.Veteran();
        MatchFlow.StartMatch(host);
        host.Pause();
        host.Run(0.5f);
        host.Resume();
        host.Run(0.5f);
        var pause = PauseOf(host);
        Assert.True(pause.IsPaused);
        float t = Time.time;
        host.Run(2f);
        // After the focus has come back, two more seconds of running must leave game time where it
        // was; only the player ends the pause.
        Assert.Equal(t, Time.time);
    }

    [Fact]
    public void EscapeOnTheMenu_DoesNotPause()
    {
        using var host = MatchFlow.Veteran();
        host.PressKey(Key.Escape);
        // The pause component exists on the menu too, so it is the running match, not its
        // presence, that decides whether Escape pauses.
        Assert.False(PauseOf(host).IsPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void LeavingTheMatch_IsALossThroughTheResultScreen_PaidOnce()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        // Both totals are read before the match, to show later that one game was added and no win.
        int played = gm.matchPlayed, won = gm.totalGamesWon;
        MatchFlow.StartMatch(host);
        host.Run(1f);
        host.PressKey(Key.Escape);
        var pause = PauseOf(host);
        host.Tap(pause.leaveButton!);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(gm.matchEnded);
        Assert.True(gm.mainCharacterKartlingRef!.isEliminated);
        Assert.True(host.RunUntil(() => gm.quitMatchButton!.gameObject.ActiveInHierarchy, 6f), "no result screen");
        // The rank counts from zero, so last place among 8 kartlings is 7.
        Assert.Equal(gm.inMatchKartling.Count - 1, gm.resultRank);
        // Read while the result screen is up and before it is left, as the reward is added to the
        // coins only afterwards.
        int coinsBefore = gm.coin, reward = gm.finalCoinReward;
        MatchFlow.Quit(host);
        // The extra seconds give a second payment time to show; coins and games played must have
        // risen exactly once.
        host.Run(3f);
        Assert.Equal(played + 1, gm.matchPlayed);
        Assert.Equal(won, gm.totalGamesWon);
        Assert.Equal(coinsBefore + reward, gm.coin);
        // Escape after the match is over no longer pauses anything.
        host.PressKey(Key.Escape);
        Assert.False(pause.IsPaused);
    }
}
