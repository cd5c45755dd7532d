/*
 * Plays real matches in a hosted game and checks what reaches the screen, mostly by comparing
 * projected points and screen rectangles. Each test enters its host, starts a match or taps the
 * start button, then puts units where it needs them and runs frames before it looks, since the
 * view is read as the last frame left it. Tests that depend on the window's shape run once for
 * each entry of Sizes, and the static helpers turn the island and the cats into screen positions.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>What a player can read off a running match: framing, arrows, tags, the countdown, their own mark, the headers.</summary>
public class ReadableMatchTests
{
    public static readonly TheoryData<int, int> Sizes = new() { { 540, 960 }, { 360, 640 }, { 1280, 720 } };

    /// <summary>
    /// Hands over a host of the given window size that has run for a second and counts at least
    /// three matches as played. The caller disposes it, and still has to enter it and start the
    /// match.
    /// </summary>
    static GameHost Veteran(int width, int height)
    {
        var host = new GameHost(width: width, height: height);
        host.Run(1f);
        host.Game.matchPlayed = Math.Max(host.Game.matchPlayed, 3);
        return host;
    }

    /// <summary>The island's walkable top, measured across the world's right axis (the way the camera looks across it).</summary>
    static float IslandWidth(GameManager gm)
    {
        // The vertices are in the mesh's own space, so each goes through the world matrix before
        // its X is read; otherwise the object's scale and rotation would be left out of the width.
        var top = gm.mapMidPoint!.GetComponentInChildren<NavMeshSurfaceSource>(true)!;
        var xs = top.vertices.Select(v => Vector3.Transform(v, top.transform.localToWorldMatrix).X).ToArray();
        return xs.Max() - xs.Min();
    }

    /// <summary>
    /// Takes the points half an island's width to either side of the player, along the camera's
    /// right axis, and wants both in front of the camera and between the window's left and right
    /// edges. Their height on the screen is not checked.
    /// </summary>
    static void AssertIslandWidthInView(GameHost host, string when)
    {
        var gm = host.Game;
        var cam = gm.mainCharacterCam!;
        var at = gm.mainCharacterKartlingRef!.transform.position;
        float half = IslandWidth(gm) / 2f;
        // A width near zero would put both points on the player and let the check pass without
        // proving anything.
        Assert.True(half > 5f, "no island measured");
        foreach (var side in new[] { -half, half })
        {
            var s = cam.WorldToScreenPoint(at + cam.transform.right * side);
            Assert.True(s.Z > 0f && s.X >= 0f && s.X <= host.Runtime.screenWidth, $"{when}: the island's edge {side:F1} across is at x {s.X:F0} of {host.Runtime.screenWidth}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Camera_ShowsTheIslandsWidthAtSpawn_AtEveryWindowShape_AndKeepsFollowing(int width, int height)
    {
        using var host = Veteran(width, height);
        using var scope = host.Enter();
        MatchFlow.StartMatch(host);
        host.Frame();
        AssertIslandWidthInView(host, $"{width}x{height} at spawn");
        var gm = host.Game;
        var player = gm.mainCharacterKartlingRef!;
        var cam = gm.mainCharacterCam!.transform;
        // The offset at spawn is the yardstick: after a second and a half of driving right, the
        // camera must still hold it to within 0.25.
        var held = cam.position - player.transform.position;
        host.Input.SetKey(Key.Right, true);
        host.Run(1.5f);
        host.Input.SetKey(Key.Right, false);
        // The camera moves before the unit in a frame: it trails by at most one frame's drive.
        Assert.True(Vector3.Distance(cam.position - player.transform.position, held) < 0.25f, $"the camera no longer follows at its offset: {cam.position - player.transform.position} against {held}");
    }

    [Fact]
    public void Camera_ReframesAtOnce_WhenTheWindowTurnsTall()
    {
        using var host = Veteran(1280, 720);
        using var scope = host.Enter();
        MatchFlow.StartMatch(host);
        host.Frame();
        var gm = host.Game;
        // A wide window needs no pulling out: the camera sits at the unit's offset as it is.
        Assert.Equal(1f, gm.cameraFollow!.FramingScale());
        // The match begins in a wide window and the same match goes on in a tall one, so the new
        // framing has to come from the resize and not from a fresh start. It gets two frames to
        // arrive.
        host.Runtime.SetScreenSize(540, 960);
        host.Frame();
        host.Frame();
        AssertIslandWidthInView(host, "after turning the window to 540x960");
    }

    [Fact]
    public void FallenCatsTag_GoesDownWithIt_AndIsGoneOnceItIsOut()
    {
        using var host = MatchFlow.Veteran();
        using var scope = host.Enter();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var victim = gm.inMatchKartling[1];
        var tag = victim.floatingUI!;
        Assert.True(tag.ActiveInHierarchy);
        // Over the edge and falling: the tag stays with the unit, not on the island.
        var arena = gm.mapMidPoint!.position;
        // The fall is set up by hand instead of by a bump: the agent goes off, the landing is
        // marked as failed and the constraints are switched, and only then is the unit put beside
        // and below the island. From there the game itself has to declare it out within two
        // seconds.
        if (victim.agent != null) victim.agent.enabled = false;
        victim.landingFailed = true;
        victim.ToggleConstraints(false);
        victim.transform.position = new Vector3(arena.X + 14f, arena.Y - 2.5f, arena.Z);
        host.Frame();
        Assert.True(tag.ActiveInHierarchy);
        // Only the flat distance is held to zero, because the tag may float above the cat; the
        // next check makes sure it has sunk below the island's mid point as well.
        Assert.True(MathF.Abs(VecMath.Flat(tag.transform.position - victim.transform.position).Length()) < 0.01f);
        Assert.True(tag.transform.position.Y < arena.Y);
        Assert.True(host.RunUntil(() => victim.isEliminated, 2f));
        host.Run(3f);
        Assert.False(tag.ActiveInHierarchy, "a fallen cat's tag still hangs over the island");
    }

    /// <summary>
    /// Arrows are stored without one for the player, who is number 0, so rival 1 has arrows[0].
    /// Asking for the player's own arrow would index -1 and throw.
    /// </summary>
    static Image ArrowFor(GameHost host, Kartling rival) =>
        host.Game.matchHud!.GetComponentInChildren<RivalArrows>(true)!.arrows[rival.playerNumber - 1];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void RivalOutOfView_GetsAnArrowAtTheEdge_InItsColour_OffTheHud_AndNoneOnceSeen(int width, int height)
    {
        using var host = Veteran(width, height);
        using var scope = host.Enter();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var player = gm.mainCharacterKartlingRef!;
        var rival = gm.inMatchKartling[1];
        var arrow = ArrowFor(host, rival);
        // These are the boxes an arrow must keep clear of. One that is hidden at the time takes up
        // no room and is left out of the overlap check below.
        var hud = new[] { gm.killCountObj!.GetComponent<RectTransform>()!, host.Runtime.Objects.First(o => o.name == "PauseButton").GetComponent<RectTransform>()! };
        var screen = new Rect(0, 0, host.Runtime.screenWidth, host.Runtime.screenHeight);
        // Far ahead (off the top), far left, far right and behind the camera (off the bottom).
        var ways = new[] { new Vector3(0, 0, 60), new Vector3(-60, 0, 0), new Vector3(60, 0, 0), new Vector3(0, 0, -40) };
        foreach (var way in ways)
        {
            rival.transform.position = player.transform.position + way;
            host.Frame();
            Assert.True(arrow.gameObject.ActiveInHierarchy, $"no arrow for a rival {way} away");
            var r = arrow.rectTransform.GetScreenRect();
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= screen.width && r.yMax <= screen.height, $"the arrow {r} leaves the screen");
            foreach (var box in hud.Where(b => b.gameObject.ActiveInHierarchy))
                Assert.False(ScreenBox.Overlap(r, box.GetScreenRect()), $"the arrow for a rival {way} away covers {box.name}");
            Assert.Equal(rival.currentColor, arrow.color);
            // The world's X and Z stand in for the screen's right and up, which works because the
            // match camera looks along positive Z.
            var toward = new Vector2(way.X, way.Z);
            // An arrow with no rotation points right and turns anticlockwise, so its angle gives
            // the direction through cosine and sine.
            var points = new Vector2(MathF.Cos(arrow.transform.localEulerAngles.Z * Mathf.Deg2Rad), MathF.Sin(arrow.transform.localEulerAngles.Z * Mathf.Deg2Rad));
            // A dot product of 0.7 allows about 45 degrees of error. For a rival at (60, 0, 0) an
            // arrow at 0 degrees scores 1, while one at 90 degrees scores 0 and fails.
            Assert.True(Vector2.Dot(Vector2.Normalize(toward), points) > 0.7f, $"the arrow points {points}, the rival is {way} away");
        }
        rival.transform.position = player.transform.position + new Vector3(1.6f, 0, 0);
        host.Frame();
        Assert.False(arrow.gameObject.ActiveInHierarchy, "an arrow for a rival in view");
        // This runs one way only: a rival in view must have no arrow, but one out of view without
        // an arrow is not reported here.
        foreach (var other in gm.inMatchKartling.Skip(1))
        {
            if (ArrowFor(host, other).gameObject.ActiveInHierarchy) Assert.False(OnScreen(gm.mainCharacterCam!, other, screen), $"{other.playerName} is in view and has an arrow");
        }
    }

    static bool OnScreen(Camera cam, Kartling unit, Rect screen)
    {
        // The point tested is 0.4 above the unit's origin. The depth has to be positive as well,
        // since a point behind the camera can still project to coordinates inside the window.
        var s = cam.WorldToScreenPoint(unit.transform.position + new Vector3(0, 0.4f, 0));
        return s.Z > 0 && screen.Contains(new Vector2(s.X, s.Y));
    }

    [Fact]
    public void RivalArrow_GoesWhenTheRivalIsOut()
    {
        using var host = MatchFlow.Veteran();
        using var scope = host.Enter();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var rival = gm.inMatchKartling[2];
        MatchFlow.Drop(host, rival);
        host.Frame();
        Assert.False(ArrowFor(host, rival).gameObject.ActiveInHierarchy);
    }

    /// <summary>The cat's models as they land on the screen, from the corners of their bounds.</summary>
    static Rect Projected(Camera cam, Kartling unit)
    {
        // The box starts from the first renderer and grows over the rest, so the unit needs at
        // least one; starting from an empty box would pull the world's origin in.
        var b = unit.modelRendererRef[0].bounds;
        foreach (var r in unit.modelRendererRef) b.Encapsulate(r.bounds);
        // The three bits of c choose the minimum or maximum on X, Y and Z, so 0 to 7 visits every
        // corner: 5 is binary 101 and takes the maximum X, minimum Y and maximum Z. The rectangle
        // round the projected corners is at least as large as the cat, which makes an overlap test
        // against it strict.
        var pts = Enumerable.Range(0, 8).Select(c => cam.WorldToScreenPoint(new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z))).ToArray();
        return Rect.FromMinMax(new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y)), new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y)));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void CountdownDigit_NeverCoversThePlayersCat(int width, int height)
    {
        using var host = Veteran(width, height);
        using var scope = host.Enter();
        var gm = host.Game;
        host.Tap(gm.startButton!);
        var number = gm.countdownPanel!.transform.Find("Number")!.GetComponent<RectTransform>()!;
        int seen = 0;
        // The match can start while the countdown panel is still up, so the loop ends only when
        // the match runs and the panel is gone, or after 600 frames.
        for (int frame = 0; frame < 600 && !(gm.matchStarted && !gm.countdownPanel.ActiveSelf); frame++)
        {
            host.Frame();
            if (!gm.countdownPanel.ActiveInHierarchy) continue;
            seen++;
            var digit = number.GetScreenRect();
            var cat = Projected(gm.mainCharacterCam!, gm.mainCharacterKartlingRef!);
            Assert.False(ScreenBox.Overlap(digit, cat), $"frame {frame}: the countdown {digit} covers the cat {cat}");
            Assert.True(digit.yMax <= host.Runtime.screenHeight + 1f && digit.yMin >= -1f, $"frame {frame}: the countdown {digit} is off the screen");
        }
        // Frames without the panel are skipped above, so a countdown that never showed would pass
        // every check; this count rules that out.
        Assert.True(seen > 100, $"the countdown showed for only {seen} frames");
    }

    [Fact]
    public void YouMark_OnlyOnThePlayersUnit_BesideItsRing_UntilItFalls()
    {
        using var host = MatchFlow.Veteran();
        using var scope = host.Enter();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        host.Frame();
        var player = gm.mainCharacterKartlingRef!;
        Assert.True(player.youMark!.ActiveInHierarchy);
        Assert.Equal("YOU", player.youMark.GetComponentInChildren<Text>()!.text);
        foreach (var enemy in gm.inMatchKartling.Skip(1)) Assert.False(enemy.youMark!.ActiveInHierarchy, $"{enemy.playerName} carries the YOU mark");
        // Beside the ring (its outer radius 0.82), not on the cat.
        float away = VecMath.Flat(player.youMark.transform.position - player.transform.position).Length();
        // Both limits scale with the cat, so the band stays beside the ring at any size: 0.85 to
        // 1.6 for a cat of scale 1.
        Assert.InRange(away, 0.85f * player.transform.lossyScale.X, 1.6f * player.transform.lossyScale.X);
        // One size however big the cat grows.
        float size = player.youMark.transform.lossyScale.X;
        gm.GivePointToKartlingWithNumber(0, 6);
        host.Run(0.6f);
        Assert.True(player.transform.lossyScale.X > 1.2f, "the cat did not grow");
        // The cat has grown past 1.2 by now, so an unchanged world size means the mark's own scale
        // makes up for its parent's.
        Assert.Equal(size, player.youMark.transform.lossyScale.X, 4);
        MatchFlow.Drop(host, player, hitBy: gm.inMatchKartling[1].playerNumber);
        Assert.False(player.youMark.ActiveInHierarchy);
    }

    [Fact]
    public void VictoryHeader_AndTheKnockOutLine_NeverOverlap()
    {
        using var host = MatchFlow.Veteran();
        using var scope = host.Enter();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        // Every enemy falls to the player's credit, so the last drop brings the knock-out line and
        // the victory header up close together. The list is copied first, so that dropping units
        // cannot disturb the loop.
        foreach (var e in gm.inMatchKartling.Skip(1).ToList()) MatchFlow.Drop(host, e, hitBy: 0);
        var feedBack = gm.matchHud!.transform.Find("KillFeedBack")!.GetComponent<RectTransform>()!;
        var header = gm.winHeader!.GetComponent<RectTransform>()!;
        int both = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            host.Frame();
            // Only frames with both texts up can show an overlap. They are counted, and the test
            // fails if there are ten or fewer.
            if (!gm.killFeedText!.gameObject.ActiveInHierarchy || !gm.winHeader.ActiveInHierarchy) continue;
            both++;
            foreach (var line in new[] { feedBack, gm.killFeedText.rectTransform })
                Assert.False(ScreenBox.Overlap(line.GetScreenRect(), header.GetScreenRect()), $"frame {frame}: {line.name} {line.GetScreenRect()} runs into VICTORY! {header.GetScreenRect()}");
            Assert.False(ScreenBox.Overlap(feedBack.GetScreenRect(), gm.killCountObj!.GetComponent<RectTransform>()!.GetScreenRect()) && gm.killCountObj.ActiveInHierarchy, "the line covers the kill counter");
        }
        Assert.True(both > 10, "the knock-out line and VICTORY! were never up together");
    }

    [Theory]
    [InlineData(false, "<color=#FF7A9C>Bumped off by</color>\n<color=#9ED8FF>{0}</color>")]
    [InlineData(true, "<color=#FF7A9C>Bumped off by</color>\n<color=#9ED8FF>{0}</color><color=#FF7A9C>, already out</color>")]
    public void LoseHeader_SaysSo_WhenTheCreditedCatIsAlreadyOut(bool hitterOut, string expected)
    {
        using var host = MatchFlow.Veteran();
        using var scope = host.Enter();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var player = gm.inMatchKartling[0];
        var hitter = gm.inMatchKartling[3];
        // The longest name a rival can have, so the header is seen to fit.
        hitter.playerName = gm.enemyNames.OrderByDescending(n => n.Length).First();
        // The hitter's bump sends the player off, and the hitter goes over the edge first.
        player.RegisterHitByPlayer(hitter.playerNumber);
        // The hitter has to be out before the player falls, as the extra words in the header
        // depend on that order. The credit itself must stay with the hitter in both cases.
        if (hitterOut) MatchFlow.Drop(host, hitter);
        MatchFlow.Drop(host, player, hitBy: hitter.playerNumber);
        Assert.True(host.RunUntil(() => gm.loseHeader!.gameObject.ActiveSelf, 3f));
        Assert.Equal(string.Format(expected, hitter.playerName), gm.loseHeader!.text);
        Assert.Equal(hitter.playerNumber, player.GetLastHitByPlayerId());
        host.Run(0.5f);
        // Findings about other parts of the layout are ignored; only those naming the lose header
        // fail the test.
        Assert.DoesNotContain(LayoutAudit.Check(host.Runtime), f => f.Contains("LoseHeader"));
    }
}
