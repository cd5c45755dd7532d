/*
 * Checks the effects of a knock-out: a short hit stop that freezes game time, a rising "+1", a
 * camera kick and a sound. Each test starts a real match through MatchFlow, drops a unit with a
 * chosen hitter and then steps the host frame by frame while reading KnockoutJuice. A hitBy of 0
 * credits the player; another unit's number makes it a rival's knock-out. The last test pauses in
 * the middle of a stop to check that the two don't upset each other's time scale.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class KnockoutJuiceTests
{
    static (GameHost host, KnockoutJuice juice) InMatch(bool reducedMotion = false)
    {
        var host = MatchFlow.Veteran();
        // Set before the match starts, so the setting is already in place when the first knock-out
        // happens.
        if (reducedMotion) host.Runtime.SetService(new DisplaySettings { reducedMotion = true });
        MatchFlow.StartMatch(host);
        host.Run(0.5f);
        // This scope ends on return, so each test enters the host again for its own static reads
        // such as Time.
        using var scope = host.Enter();
        return (host, KnockoutJuice.instance!);
    }

    [Fact]
    public void PlayersKnockOut_StopsUnitsAndTimersTogether_ForAShortWhile_ThenPlayOnExactly()
    {
        var (host, juice) = InMatch();
        using var _ = host;
        using var scope = host.Enter();
        var gm = host.Game;
        var victim = gm.inMatchKartling[1];
        var bystander = gm.inMatchKartling[2];
        MatchFlow.Drop(host, victim, hitBy: 0);
        Assert.True(juice.IsStopping);
        float gameTime = Time.time;
        var at = bystander.transform.position;
        int stoppedFrames = 0;
        // The cap of 60 frames ends the loop if the stop never does; the range check below then
        // fails instead of the test hanging.
        while (juice.IsStopping && stoppedFrames < 60)
        {
            host.Frame();
            stoppedFrames++;
            // Asked again after the frame, because the frame that ends the stop may already move
            // time and units on.
            if (juice.IsStopping)
            {
                Assert.Equal(gameTime, Time.time);
                Assert.Equal(at, bystander.transform.position);
            }
        }
        // 40-120 ms of frozen game time at 60 frames a second.
        Assert.InRange(stoppedFrames, 3, 8);
        Assert.Equal(1f, Time.timeScale);
        host.Run(0.2f);
        Assert.True(Time.time > gameTime);
        Assert.NotEqual(at, bystander.transform.position);
    }

    [Fact]
    public void PlayersKnockOut_ShowsABigPlusOneInView_KicksTheCamera_AndHasItsOwnSound()
    {
        var (host, juice) = InMatch();
        using var _ = host;
        using var scope = host.Enter();
        var gm = host.Game;
        var victim = gm.inMatchKartling[1];
        host.Audio.Clear();
        MatchFlow.Drop(host, victim, hitBy: 0);
        host.Frame();
        // Single fails if no label or more than one is showing.
        var label = juice.scoreLayer!.GetComponentsInChildren<Text>().Single(t => t.gameObject.ActiveInHierarchy);
        Assert.Equal("+1", label.text);
        Assert.True(label.fontSize >= 100);
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        var ink = LayoutAudit.Ink(label);
        // Both corners of the drawn text must be on screen; taking one pixel off the far corner
        // lets the ink touch the screen's edge.
        Assert.True(screen.Contains(ink.min) && screen.Contains(ink.max - Vector2.One), $"+1 at {ink} is off screen");
        Assert.Equal(1, host.Audio.CountPlayed(host.Runtime.GetInstance<AudioManager>()!.knockOutSFX!.name));

        // The kick moves the camera a few pixels and dies away within its time.
        float most = 0f;
        // Keeps the largest kick over 30 frames. The lower bound of 2 pixels shows that a kick
        // took place, and the zero afterwards that it has ended.
        for (int i = 0; i < 30; i++) { host.Frame(); most = MathF.Max(most, juice.CurrentKickPixels.Length()); }
        Assert.InRange(most, 2f, KnockoutJuice.MaxKickPixels);
        Assert.Equal(Vector2.Zero, juice.CurrentKickPixels);
        // The label rises and goes.
        host.Run(1.2f);
        Assert.False(label.gameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ARivalsKnockOut_HasNoPlayerSound_AndReducedMotion_KeepsTheCameraStill()
    {
        var (host, juice) = InMatch(reducedMotion: true);
        using var _ = host;
        using var scope = host.Enter();
        var gm = host.Game;
        host.Audio.Clear();
        var cam = gm.mainCharacterCam!;
        // The hit is credited to another enemy, so the stop still happens but the player's
        // knock-out sound must not play.
        MatchFlow.Drop(host, gm.inMatchKartling[1], hitBy: gm.inMatchKartling[2].playerNumber);
        Assert.True(juice.IsStopping);
        // Checks every frame, since a short kick could come and go before a single check at the
        // end.
        for (int i = 0; i < 20; i++)
        {
            host.Frame();
            Assert.Equal(Vector2.Zero, juice.CurrentKickPixels);
        }
        Assert.Equal(0, host.Audio.CountPlayed(host.Runtime.GetInstance<AudioManager>()!.knockOutSFX!.name));
    }

    [Fact]
    public void PausingDuringAHitStop_ThenResuming_LeavesTheGameRunning()
    {
        var (host, juice) = InMatch();
        using var _ = host;
        using var scope = host.Enter();
        var gm = host.Game;
        MatchFlow.Drop(host, gm.inMatchKartling[1], hitBy: 0);
        Assert.True(juice.IsStopping);
        var pause = GameObject.Find(GameScene.PauseCanvasName)!.GetComponent<MatchPause>()!;
        pause.Pause();
        // A second is far longer than the 3 to 8 frames a stop lasts, so a stop still pending
        // shows that its time doesn't run while paused.
        host.Run(1f);
        // Paused: the stop waits, nothing moves.
        Assert.True(juice.IsStopping);
        Assert.Equal(0f, Time.timeScale);
        pause.Resume();
        // Long enough for the rest of the stop to run out, after which the time scale must be back
        // at 1.
        host.Run(0.3f);
        Assert.False(juice.IsStopping);
        Assert.Equal(1f, Time.timeScale);
    }
}
