/*
 * Tests small scene components by stepping a host with a chosen frame time and reading the objects
 * and materials they change. Most tests build their own object, attach one component and count
 * frames or seconds against its timer, duration or speed. The sea, sky and camera tests use the
 * objects of the running game instead, and the last test uses a bare runtime to show what happens
 * without a game manager.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;
using Kartling.Tests;

namespace Kartling.Game.Tests;

public class WidgetTests
{
    static GameHost Started()
    {
        var host = new GameHost();
        host.Run(0.5f);
        return host;
    }

    static GameObject Thing(string name = "thing") => new(name);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TimedObjectDisabler_HidesAfterItsTimer_AndAgainOnlyWhenEveryEnable(bool everyEnable)
    {
        using var host = Started();
        host.FrameTime = 0.05f;
        var go = Thing();
        var d = go.AddComponent<TimedObjectDisabler>();
        d.everyEnable = everyEnable;
        // The default timer of 0.5 s is what the checks at 0.4 s and 0.6 s below rely on.
        Assert.Equal(0.5f, new GameObject("defaults").AddComponent<TimedObjectDisabler>().timer);

        host.Run(0.4f);
        Assert.True(go.ActiveSelf);
        host.Run(0.2f);
        Assert.False(go.ActiveSelf);

        // Shown again: with everyEnable the full timer starts over; without, it stays up for good.
        go.SetActive(true);
        host.Run(0.4f);
        Assert.True(go.ActiveSelf);
        host.Run(0.2f);
        // After the second 0.6 s the object is hidden with everyEnable and still shown without it.
        Assert.Equal(!everyEnable, go.ActiveSelf);
        host.Run(2f);
        Assert.Equal(!everyEnable, go.ActiveSelf);
    }

    [Fact]
    public void TimedObjectDisabler_HiddenEarly_RestartsTheFullTimer()
    {
        using var host = Started();
        host.FrameTime = 0.05f;
        var go = Thing();
        go.AddComponent<TimedObjectDisabler>();
        // The timer is interrupted at 0.3 s, before it has fired. Had its call survived, it would
        // come due at 0.5 s, only 0.1 s after the object is shown again.
        host.Run(0.3f);
        go.SetActive(false);
        host.Run(0.1f);
        go.SetActive(true);
        // The first activation's call was cancelled: 0.45 s after the second one it still shows.
        host.Run(0.45f);
        Assert.True(go.ActiveSelf);
        host.Run(0.1f);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void ObjectMaterialLerp_RunsTheBlendDownToZero_ThenStops_AndRestartsWhenEnabled()
    {
        using var host = Started();
        // With a duration of 1 s each frame takes about 0.1 off the blend, so it reaches zero near
        // the tenth frame, index 9. The range below leaves one frame either way for rounding.
        host.FrameTime = 0.1f;
        var go = Thing();
        var mat = new Material("lerped");
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        var lerp = go.AddComponent<ObjectMaterialLerp>();
        Assert.Equal(1f, lerp.duration);

        var seen = new List<float>();
        for (int i = 0; i < 15; i++) { host.Frame(); seen.Add(mat.blend); }

        // Falling values for about a second, then the first value at or below 0, then nothing more.
        int last = seen.FindIndex(v => v <= 1e-5f);
        Assert.InRange(last, 8, 10);
        for (int i = 1; i <= last; i++) Assert.True(seen[i] < seen[i - 1], $"value {i} did not fall");
        Assert.All(seen.Skip(last), v => Assert.Equal(seen[last], v));
        // The component switches itself off when done, so enabling it is all that is needed to run
        // it again.
        Assert.False(lerp.enabled);

        lerp.enabled = true;
        host.Frame();
        // The blend starts again from 1, and one frame of 0.1 s brings it to about 0.9.
        Assert.InRange(mat.blend, 0.85f, 0.95f);
    }

    /// <summary>
    /// The offset is (steps - 1) x speed x multiplier / 100, wrapped at 1. For speed 2, multiplier
    /// 0.5 and 26 steps that is 25 x 1 / 100 = 0.25; for speed 5 and 21 steps it is 20 x 5 / 100 =
    /// 1, which wraps to 0.
    /// </summary>
    [Theory]
    // speed, multiplier, steps, expected offset on the scrolled axis after that many steps
    [InlineData(1f, 1f, 1, 0f)]
    [InlineData(1f, 1f, 2, 0.01f)]
    [InlineData(1f, 1f, 51, 0.5f)]
    [InlineData(1f, 1f, 101, 0f)]        // wrapped after 100 steps
    [InlineData(2f, 0.5f, 26, 0.25f)]    // the two factors multiply
    [InlineData(5f, 1f, 21, 0f)]         // one texture width in 100 / 5 steps
    public void OffsetMaterialScroller_OffsetAfterKnownSteps(float speed, float multiplier, int steps, float expected)
    {
        using var host = Started();
        var go = Thing();
        // The horizontal start of 0.3 does not show in the expected values, because scrolling sets
        // that axis from zero; the vertical 0.7 has to survive.
        var mat = new Material("scrolled") { mainTextureOffset = new Vector2(0.3f, 0.7f) };
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat;
        var s = go.AddComponent<OffsetMaterialScroller>();
        (s.myRenderer, s.scrollSpeed, s.multiplier, s.scrollHorizontal) = (r, speed, multiplier, true);

        // A quarter of a physics step per frame, so no frame runs two steps.
        host.FrameTime = 0.005f;
        while (s.timeElapsed < steps) host.Frame();

        // Despite its name, timeElapsed counts physics steps here, not seconds. This check makes
        // sure that the loop did not overshoot.
        Assert.Equal(steps, (int)s.timeElapsed);
        Assert.Equal(expected, mat.mainTextureOffset.X, 4);
        // The axis it does not scroll keeps what it found at start.
        Assert.Equal(0.7f, mat.mainTextureOffset.Y, 5);
    }

    [Fact]
    public void TheSea_AndTheSkyStreaks_Scroll_OnTheMenu_AndKeepScrollingWhenTheMapChanges()
    {
        using var host = Started();
        var gm = host.Game;
        var sea = gm.waveMR!.GetComponent<OffsetMaterialScroller>()!;
        Assert.Same(gm.waveMR, sea.myRenderer);
        var streaks = host.Runtime.Objects.Single(o => o.name == "SkyStreaks").GetComponent<OffsetMaterialScroller>()!;

        // The offsets are copied as values before the run, so later scrolling cannot change what
        // they are compared with.
        var seaStart = gm.waveMR.sharedMaterial!.mainTextureOffset;
        var skyStart = streaks.myRenderer!.sharedMaterial!.mainTextureOffset;
        host.Run(1f);
        Assert.NotEqual(seaStart, gm.waveMR.sharedMaterial!.mainTextureOffset);
        Assert.NotEqual(skyStart.X, streaks.myRenderer.sharedMaterial!.mainTextureOffset.X);

        // Another map's water goes on the same renderer: the scroller moves that one now.
        var other = gm.mapsAvailable.First(m => m.waveMat != null && m.waveMat != gm.waveMR.sharedMaterial);
        // Only the renderer's material is swapped and the scroller is not told, so it must look
        // the material up afresh rather than hold on to the one it started with.
        gm.waveMR.sharedMaterial = other.waveMat;
        var otherStart = other.waveMat!.mainTextureOffset;
        host.Run(0.5f);
        Assert.NotEqual(otherStart, other.waveMat.mainTextureOffset);
    }

    [Fact]
    public void LookAtCamera_FacesTheCamerasWay_AfterTheCameraTurns_AndFollowsItsTarget()
    {
        using var host = Started();
        var cam = host.Game.GetGameCamera()!;
        var target = Thing("target");
        target.transform.position = new Vector3(3, 1, -2);
        var tag = Thing("tag");
        var look = tag.AddComponent<LookAtCamera>();
        look.stuckTo = target.transform;
        host.Frame();
        // The component finds the game's camera by itself; the test sets only the target.
        Assert.Same(cam, look.targetCamera);

        // The camera turns and the target moves before the same frame, so one frame has to bring
        // both up to date.
        cam.transform.rotation = VecMath.Euler(30, 75, 0);
        target.transform.position = new Vector3(-4, 2, 5);
        host.Frame();

        // Directions are compared instead of quaternions, because a quaternion and its negative
        // describe the same turn. Checking up as well as forward also catches a roll.
        var fwd = Vector3.Transform(VecMath.Forward, tag.transform.rotation);
        var up = Vector3.Transform(VecMath.Up, tag.transform.rotation);
        Assert.True(Vector3.Distance(Vector3.Transform(VecMath.Forward, cam.transform.rotation), fwd) < 1e-4f, $"forward {fwd}");
        Assert.True(Vector3.Distance(Vector3.Transform(VecMath.Up, cam.transform.rotation), up) < 1e-4f, $"up {up}");
        Assert.True(Vector3.Distance(new Vector3(-4, 2, 5), tag.transform.position) < 1e-4f);
    }

    [Fact]
    public void LookAtCamera_WithNoGameManager_NeverTurnsOrFollows()
    {
        using var dir = new TempFolder();
        // This runtime has a camera but no game manager, so the component gets no camera to
        // follow.
        var runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), dir.Path);
        using var scope = runtime.Enter();
        var camGo = new GameObject("cam");
        camGo.AddComponent<Camera>();
        // The camera is turned and the target stands away from the origin, so any turning or
        // following would show in the tag's pose.
        camGo.transform.rotation = VecMath.Euler(20, 90, 0);
        var target = new GameObject("target");
        target.transform.position = new Vector3(5, 0, 0);
        var tag = new GameObject("tag");
        var look = tag.AddComponent<LookAtCamera>();
        look.stuckTo = target.transform;
        for (int i = 0; i < 5; i++) runtime.Frame(0.02f);
        Assert.Null(look.targetCamera);
        // Identity and zero are the pose the tag was created with. Without a camera it does not
        // even follow its target, though stuckTo is set.
        Assert.Equal(Quaternion.Identity, tag.transform.rotation);
        Assert.Equal(Vector3.Zero, tag.transform.position);
    }
}
