/*
 * Follows a knock-out from recording to playback: MatchHistory stores a pose per unit and physics
 * step and notes the falls, and KnockoutReplay shows the steps around one of them from the result
 * screen. Most tests go the same way: PlayFor runs a seeded match, a unit is dropped, the test
 * waits for the REPLAY button and taps it. Units are named by their place in inMatchKartling, with
 * the player at 0, and steps by a number that keeps counting up. The last class checks the score
 * pops of KnockoutJuice once a match is decided.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;
using Kartling.Tests;

namespace Kartling.Game.Tests;

/// <summary>The match's pose history and the result screen's knock-out replay, through the real game.</summary>
public class KnockoutReplayTests
{
    /// <summary>A match played for a while, one physics step a frame, the player's cat still in.</summary>
    static GameHost PlayFor(float seconds, int seed = 4)
    {
        // The caller owns the returned host and disposes it. The scope entered here closes on
        // return, so each test enters the host again for itself.
        var host = MatchFlow.Veteran();
        using var scope = host.Enter();
        GameRandom.Seed(seed);
        MatchFlow.StartMatch(host);
        host.FrameTime = 0.02f;
        host.Run(seconds);
        Assert.False(host.Game.mainCharacterKartlingRef!.isEliminated, "the player's cat fell before the test could");
        return host;
    }

    /// <summary>
    /// Found on the result panel, which is there before the match ends, so a test can take hold of
    /// the replay ahead of the fall.
    /// </summary>
    static KnockoutReplay Replay(GameHost host) => host.Game.resultPanel!.GetComponent<KnockoutReplay>()!;

    static void LoseTo(GameHost host, int rival)
    {
        // The rival is given as a place in the list, while Drop credits a hit by player number;
        // the lookup turns one into the other.
        var gm = host.Game;
        MatchFlow.Drop(host, gm.inMatchKartling[0], hitBy: gm.inMatchKartling[rival].playerNumber);
    }

    [Fact]
    public void History_HoldsEachUnitsPoseOfTheLastSteps_AndWrapsAroundItsSixSeconds()
    {
        using var host = PlayFor(0.5f);
        using var scope = host.Enter();
        var history = MatchHistory.instance!;
        var gm = host.Game;
        // What the units really looked like, keyed by step number, to hold against the ring's copy
        // later.
        var seen = new Dictionary<int, (Vector3 pos, Quaternion rot, Vector3 scale, bool inPlay, bool shown)[]>();
        // Eight seconds more, one step a frame: the ring (six seconds) goes round once and more.
        for (int f = 0; f < 400; f++)
        {
            host.Frame();
            if (gm.matchEnded) break;
            // StepsRecorded is a count, so the step just recorded is one less. The array keeps the
            // order of inMatchKartling, the same index PoseAt takes.
            seen[history.StepsRecorded - 1] = gm.inMatchKartling.Select(k => (k.transform.position, k.transform.rotation, k.transform.localScale, !k.isEliminated, k.gameObject.ActiveInHierarchy)).ToArray();
        }
        Assert.False(gm.matchEnded);
        // Six seconds at 0.02 s are 300 steps, so the bar is 400; the half second in PlayFor and
        // the 400 frames here come to about 425.
        Assert.True(history.StepsRecorded > MatchHistory.Capacity + 100, $"only {history.StepsRecorded} steps");
        // Step numbers go on while old poses are overwritten: with 425 recorded and room for 300,
        // the oldest is 125, and asking for 124 throws.
        Assert.Equal(history.StepsRecorded - MatchHistory.Capacity, history.OldestStep);
        Assert.False(history.Holds(history.OldestStep - 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => history.PoseAt(history.OldestStep - 1, 0));
        Assert.Equal(gm.inMatchKartling, history.Units.ToArray());
        // The last four seconds, step by step, unit by unit.
        int checkedSteps = 0;
        // 200 steps stay within the ring's capacity, so PoseAt still holds each one.
        for (int step = history.StepsRecorded - 200; step < history.StepsRecorded; step++)
        {
            // A frame that ran two steps leaves the earlier one without a truth to compare. Such
            // gaps are skipped, and the count below makes sure that enough steps were left.
            if (!seen.TryGetValue(step, out var truth)) continue;
            for (int u = 0; u < truth.Length; u++)
            {
                var pose = history.PoseAt(step, u);
                Assert.Equal(truth[u].pos, pose.position);
                Assert.Equal(truth[u].rot, pose.rotation);
                Assert.Equal(truth[u].scale, pose.scale);
                Assert.Equal((truth[u].inPlay, truth[u].shown), (pose.inPlay, pose.shown));
            }
            checkedSteps++;
        }
        Assert.True(checkedSteps > 150, $"only {checkedSteps} steps could be checked");
        // Moving cats: the ring is not the same pose over and over.
        Assert.NotEqual(history.PoseAt(history.StepsRecorded - 1, 1).position, history.PoseAt(history.StepsRecorded - 150, 1).position);
    }

    [Fact]
    public void History_NotesEachFall_WithWhoIsCreditedAndWhen_ButNotAForfeit()
    {
        using var host = PlayFor(1f);
        using var scope = host.Enter();
        var gm = host.Game;
        var history = MatchHistory.instance!;
        MatchFlow.Drop(host, gm.inMatchKartling[2], hitBy: gm.inMatchKartling[3].playerNumber);
        var ko = Assert.Single(history.KnockOuts.ToArray());
        // Both are places in the unit list, not player numbers.
        Assert.Equal((2, 3), (ko.victim, ko.credited));
        Assert.True(history.Holds(ko.step));
        // The noted step is the first one at which the victim is out of play: the pose just before
        // still has it in.
        Assert.True(history.PoseAt(ko.step - 1, 2).inPlay);
        Assert.False(history.PoseAt(ko.step, 2).inPlay);
        // No hit is registered for this drop, so the fall is noted with nobody credited, as -1.
        MatchFlow.Drop(host, gm.inMatchKartling[4]);
        Assert.Equal(-1, history.KnockOuts[1].credited);
        Assert.Null(history.PlayersKnockOut());
        // Leaving the match is a loss without a fall: nothing to replay.
        gm.inMatchKartling[0].Forfeit();
        Assert.True(gm.matchEnded);
        // Gives the result screen time to bring up its quit button; only then does a missing
        // REPLAY button prove anything.
        host.Run(3f);
        Assert.Equal(2, history.KnockOuts.Length);
        Assert.True(gm.quitMatchButton!.gameObject.ActiveInHierarchy);
        Assert.False(Replay(host).openButton!.gameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Recording_AStep_AllocatesNothing()
    {
        using var host = PlayFor(1f);
        using var scope = host.Enter();
        var history = MatchHistory.instance!;
        // A recorder that was switched off could pass the next line by doing nothing. The 400
        // calls are more than the ring's 300 steps, so the wrap is measured too.
        Assert.True(history.IsRecording);
        Assert.Equal(0, SteadyAllocation.Bytes(() => history.FixedStep(0.02f), calls: 400));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReplayButton_ComesWithThePartsButtons_AfterALossOrAWin_AndShowsTheRightKnockOut(bool win)
    {
        // The clip starts 200 steps, four seconds, before the fall. Playing 4.5 s gives about 225
        // steps, enough for the full lead-in to be on record.
        using var host = PlayFor(4.5f);
        using var scope = host.Enter();
        var gm = host.Game;
        var replay = Replay(host);
        var rival = gm.inMatchKartling[2];
        if (win)
        {
            // The rival is kept for last, so its fall decides the match and is the one
            // LastKnockOut returns.
            foreach (var e in gm.inMatchKartling.Skip(1).Where(e => e != rival)) MatchFlow.Drop(host, e, hitBy: 0);
            MatchFlow.Drop(host, rival, hitBy: 0);
        }
        else LoseTo(host, 2);
        var button = replay.openButton!.gameObject;
        // Never ahead of the result screen's own buttons; with them once they are up.
        Assert.True(host.RunUntil(() =>
        {
            // Asserted inside the condition, so it is checked each time RunUntil asks and not only
            // once the button is up.
            Assert.False(button.ActiveInHierarchy && !gm.quitMatchButton!.gameObject.ActiveInHierarchy, "REPLAY came before CONTINUE");
            return button.ActiveInHierarchy;
        }, 6f), "no REPLAY button");
        Assert.True(gm.resultEndContainer!.ActiveSelf);
        Assert.True(gm.quitMatchButton!.IsInteractable());
        // As a player would: once it has popped in.
        host.Run(0.5f);

        host.Tap(replay.openButton);
        Assert.True(replay.IsOpen);
        Assert.True(replay.view!.ActiveInHierarchy && replay.stage!.ActiveSelf && replay.stageCamera!.enabled);
        Assert.False(button.ActiveInHierarchy);
        var history = MatchHistory.instance!;
        // After a win the player has no fall of their own, so the replay shows the last one; after
        // a loss it shows the player's, whoever fell later.
        var ko = win ? history.LastKnockOut()!.Value : history.PlayersKnockOut()!.Value;
        Assert.Equal(win ? 2 : 0, ko.victim);
        Assert.Equal(win ? 0 : 2, ko.credited);
        // Four seconds before the fall and a little after, the fallen cat and the one credited with it marked.
        Assert.Equal(ko.step, replay.KnockOutStep);
        Assert.Equal(ko.step - 200, replay.ClipStart);
        // 10 to 40 steps are 0.2 to 0.8 s of match time after the fall.
        Assert.InRange(replay.ClipEnd - ko.step, 10, 40);
        Assert.Equal(ko.credited, replay.MarkedUnit);
        Assert.Equal(ko.victim, replay.VictimUnit);
        // The rival's name goes through RichText.Escape, so the expected text has to be escaped in
        // the same way.
        Assert.Equal(win ? "YOU" : RichText.Escape(rival.playerName), replay.hitterName!.text);
        Assert.Equal(replay.stage.transform.Find("ReplayCat" + ko.credited), replay.hitterRing!.transform.parent);
        Assert.Equal(win ? "THE WINNING KNOCK-OUT" : "HOW YOU FELL", replay.title!.text);
    }

    [Fact]
    public void Replay_PlaysTheRecordedPosesSlowly_AndLoops()
    {
        using var host = PlayFor(4.5f);
        using var scope = host.Enter();
        var gm = host.Game;
        var replay = Replay(host);
        LoseTo(host, 1);
        Assert.True(host.RunUntil(() => replay.openButton!.gameObject.ActiveInHierarchy, 6f));
        // Shorter frames than the 0.02 s step, as on a real screen, so the replay also has to draw
        // moments between two recorded steps.
        host.FrameTime = 1f / 60f;
        host.Run(0.5f);
        host.Tap(replay.openButton!);
        float start = replay.ShownStep;
        host.Run(1f);
        // Slowed down: well under a second of match time for each second watched.
        float perSecond = (replay.ShownStep - start) * Time.fixedDeltaTime;
        // At 50 steps a second of match time, one second watched should move ShownStep by about 50
        // times Speed; the margin of a fifth covers frame rounding.
        Assert.InRange(perSecond, KnockoutReplay.Speed * 0.8f, KnockoutReplay.Speed * 1.2f);
        var history = MatchHistory.instance!;
        // Cutting off the fraction gives the recorded step at or before the drawn moment. A cat
        // drawn between steps a and b can be no farther from a than b is, which is what the
        // distance check allows, plus rounding.
        int shown = (int)replay.ShownStep;
        foreach (int u in new[] { 0, 1 })
        {
            var model = replay.stage!.transform.Find("ReplayCat" + u)!;
            var a = history.PoseAt(shown, u).position;
            // The last step of the clip has no successor to move towards, so it is compared with
            // itself.
            var b = history.PoseAt(Math.Min(shown + 1, replay.ClipEnd), u).position;
            // The stage stands apart from the arena by StageOffset; taking that off brings the
            // model back to recorded coordinates.
            var at = model.position - KnockoutReplay.StageOffset;
            Assert.True(Vector3.Distance(at, a) <= Vector3.Distance(a, b) + 1e-3f, $"cat {u} drawn at {at}, recorded {a} to {b}");
        }
        // To the end, a short hold, and from the start again.
        float length = (replay.ClipEnd - replay.ClipStart) * Time.fixedDeltaTime / KnockoutReplay.Speed;
        // One second was already watched, so this run ends about a second into the second pass. As
        // playback is slower than the match, that is fewer than 50 steps past ClipStart.
        host.Run(length + KnockoutReplay.HoldSeconds);
        Assert.True(replay.IsOpen);
        Assert.True(replay.ShownStep < replay.ClipStart + 50, $"at step {replay.ShownStep} of {replay.ClipStart}-{replay.ClipEnd}");
    }

    [Fact]
    public void BackKey_LeavesTheReplay_ForTheResultScreen_AndContinue_LeavesForARightMenu()
    {
        using var host = PlayFor(4.5f);
        using var scope = host.Enter();
        var gm = host.Game;
        var replay = Replay(host);
        LoseTo(host, 1);
        Assert.True(host.RunUntil(() => replay.openButton!.gameObject.ActiveInHierarchy, 6f));
        host.FrameTime = 1f / 60f;
        host.Run(0.5f);
        host.Tap(replay.openButton!);
        host.Run(0.5f);
        // Escape may close only the replay: the checks below want the result screen still up, no
        // quit dialog and the scene still MATCH.
        host.PressKey(Key.Escape);
        Assert.False(replay.IsOpen);
        Assert.False(replay.view!.ActiveInHierarchy || replay.stage!.ActiveSelf || replay.stageCamera!.enabled);
        // The camera must let go of its texture as well as being disabled, so that nothing of the
        // replay stays attached between openings.
        Assert.Null(replay.stageCamera.targetTexture);
        Assert.True(gm.resultPanel!.ActiveInHierarchy && gm.quitMatchButton!.gameObject.ActiveInHierarchy);
        Assert.True(replay.openButton!.gameObject.ActiveInHierarchy);
        Assert.False(gm.quitDialog.IsShown);
        Assert.Equal(GameManager.MATCH, gm.currentScene);

        // Again, and out with CONTINUE: the menu as it always is after a match.
        host.Tap(replay.openButton);
        Assert.True(replay.IsOpen);
        host.Run(0.5f);
        // Pressed while the replay is open, so this one tap has to close it and also start the way
        // back to the menu.
        host.Tap(gm.quitMatchButton);
        Assert.False(replay.IsOpen);
        Assert.False(replay.view.ActiveInHierarchy || replay.stage.ActiveSelf || replay.stageCamera.enabled);
        Assert.True(host.RunUntil(() => gm.currentScene == GameManager.MAINMENU, 3f));
        host.Run(1.5f);
        Assert.True(gm.mainMenuCanvas!.ActiveSelf);
        Assert.False(gm.matchCanvas!.ActiveSelf);
        Assert.True(gm.menuCamera!.ActiveSelf);
        // Cameras that draw into a texture are left out; of those that draw to the window, the
        // menu's must be the only one enabled.
        Assert.Equal(new[] { gm.menuCamera.GetComponent<Camera>() }, Camera.allCameras.Where(c => c.isActiveAndEnabled && c.targetTexture == null).ToArray());
        var player = gm.mainCharacterKartlingRef!;
        Assert.True(player.gameObject.ActiveInHierarchy);
        Assert.Equal(gm.mainCharacterSpawnPoint!.position, player.transform.position);
    }

    [Fact]
    public void Keep_StarsThisMatchsReplayFile_AndASecondPressLetsItGo()
    {
        using var host = PlayFor(4.5f);
        using var scope = host.Enter();
        var replay = Replay(host);
        LoseTo(host, 1);
        Assert.True(host.RunUntil(() => replay.openButton!.gameObject.ActiveInHierarchy, 6f));
        var recorder = GameRuntime.Current.GetSystem<ReplayRecorder>()!;
        // Read once the REPLAY button is up, when this match's file is already stored. The file
        // exists before KEEP is pressed; the button only sets or clears its star.
        var id = recorder.LastKeptId;
        Assert.NotNull(id);
        var store = recorder.Store!;
        host.FrameTime = 1f / 60f;
        host.Run(0.5f);

        host.Tap(replay.openButton!);
        Assert.True(replay.keepButton!.gameObject.ActiveInHierarchy);
        Assert.Equal("KEEP", replay.keepLabel!.text);
        host.Tap(replay.keepButton);
        Assert.True(store.IsStarred(id));
        Assert.Contains(store.List(), e => e.id == id && e.starred);
        Assert.Equal("KEPT", replay.keepLabel.text);

        // Shown as kept when the replay is opened again, and let go by a second press.
        host.PressKey(Key.Escape);
        host.Tap(replay.openButton!);
        // The label has to be taken from the stored star on opening, or the next press would say
        // the opposite of what it does.
        Assert.Equal("KEPT", replay.keepLabel.text);
        host.Tap(replay.keepButton);
        Assert.False(store.IsStarred(id));
        Assert.Equal("KEEP", replay.keepLabel.text);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void Replay_FillsTheWindow_AndStaysReadable_AfterALiveResize(int width, int height)
    {
        using var host = PlayFor(4.5f);
        using var scope = host.Enter();
        var replay = Replay(host);
        LoseTo(host, 1);
        Assert.True(host.RunUntil(() => replay.openButton!.gameObject.ActiveInHierarchy, 6f));
        host.FrameTime = 1f / 60f;
        host.Run(0.5f);
        host.Tap(replay.openButton!);
        host.Run(1f);
        // Resized with the replay already open, so its layout and its camera texture have to
        // follow while in use.
        host.Runtime.SetScreenSize(width, height);
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            // Thirty frames run, but the layout is audited on the 10th, 20th and 30th only.
            if (i % 10 != 9) continue;
            var faults = LayoutAudit.Check(host.Runtime);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        // The stage is drawn into a texture, which has to be made anew at the window's size or the
        // picture would be stretched.
        Assert.Equal((width, height), (replay.stageCamera!.targetTexture!.width, replay.stageCamera.targetTexture.height));
        Assert.True(replay.hitterMark!.gameObject.ActiveSelf || replay.youMark!.gameObject.ActiveSelf);
    }
}

public class KnockoutPopTests
{
    [Fact]
    public void NoKnockOutPop_ShowsOnceTheMatchIsDecided()
    {
        var host = MatchFlow.Veteran();
        using var _ = host;
        using var scope = host.Enter();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        host.Run(0.5f);
        var juice = KnockoutJuice.instance!;
        // A local function, so each call counts the texts visible at that moment.
        Text[] Shown() => juice.scoreLayer!.GetComponentsInChildren<Text>().Where(t => t.gameObject.ActiveInHierarchy).ToArray();
        MatchFlow.Drop(host, gm.inMatchKartling[1], hitBy: 0);
        host.Frame();
        // Shows that a pop does appear while the match is on; without it the empty results below
        // could pass for the wrong reason.
        Assert.Single(Shown());
        // The player falls while the "+1" still rises: it goes with the match.
        MatchFlow.Drop(host, gm.inMatchKartling[0], hitBy: gm.inMatchKartling[2].playerNumber);
        host.Frame();
        Assert.Empty(Shown());
        // Rivals knock each other out behind the result screen: no "+N" over it.
        gm.inMatchKartling[3].point = 2;
        MatchFlow.Drop(host, gm.inMatchKartling[3], hitBy: gm.inMatchKartling[2].playerNumber);
        // Watched for 30 frames, so a pop that starts late fails as well.
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            Assert.Empty(Shown());
        }
    }
}
