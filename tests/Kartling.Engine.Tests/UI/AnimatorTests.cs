/*
 * Tests keyframe animation, easing curves and one-off tweens by moving an EngineFixture's time
 * forward and reading the transforms and colours that result. Make builds an object with an
 * Animator and an "Icon" child, and gives it two states: "Pop", which runs once for a second, and
 * "Idle", which loops every half second. The animator tests start a state with Play, run the
 * fixture and compare values with ones worked out by hand; the last two tests use Easing and Tween
 * without an animator.
 */
using System.Numerics;

namespace Kartling.Engine.Tests;

public class AnimatorTests
{
    static (EngineFixture f, Animator anim, Image child) Make()
    {
        var f = new EngineFixture();
        var go = new GameObject("Pop");
        go.AddComponent<RectTransform>();
        var anim = go.AddComponent<Animator>();
        var icon = new GameObject("Icon", go.transform);
        icon.AddComponent<RectTransform>();
        var img = icon.AddComponent<Image>();
        // The order of adding matters: tests reach "Pop" as states[0] and "Idle" as states[1]. The
        // alpha track's path names the child it drives, while the others move the animator's own
        // object.
        anim.AddState("Pop", new AnimationClip(1f)
            .Scale(0f, 0f).Scale(1f, 2f)
            .Position(0f, new Vector2(0, 0)).Position(1f, new Vector2(100, 0), Ease.EaseIn)
            .Alpha(0f, 1f, path: "Icon").Alpha(0.5f, 0f, path: "Icon"));
        anim.AddState("Idle", new AnimationClip(0.5f, loop: true).Rotation(0f, 0f).Rotation(0.5f, 90f));
        return (f, anim, img);
    }

    /// <summary>
    /// Scale is linear, 2 × t. Position eases in as a cube: at 0.25 it is 100 × 0.25³ = 1.5625.
    /// Alpha reaches 0 at its last key, 0.5, and holds it there.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 1.5625f, 0.5f)]
    [InlineData(0.5f, 1f, 12.5f, 0f)]
    [InlineData(0.75f, 1.5f, 42.1875f, 0f)]
    public void Tracks_TweenAtChosenTimes(float t, float scale, float x, float alpha)
    {
        var (f, anim, img) = Make();
        anim.Play("Pop");
        Assert.Equal(0f, anim.transform.localScale.X, 4); // first values at once
        f.Run(t, 0.05f);
        Assert.Equal(scale, anim.transform.localScale.X, 3);
        Assert.Equal(x, anim.GetComponent<RectTransform>()!.anchoredPosition.X, 2);
        Assert.Equal(alpha, img.color.a, 3);
    }

    [Fact]
    public void State_ChainsToNextState_AndLoops()
    {
        var (f, anim, _) = Make();
        anim.states[0].clip.nextState = "Idle";
        anim.Play("Pop");
        f.Run(1.0f, 0.05f);
        f.Run(0.25f, 0.05f);
        Assert.Equal("Idle", anim.currentState);
        // A quarter second into a half-second turn of 90 degrees is 45. Another 0.5 s is one whole
        // loop and gives 45 again; without looping it would rest at 90.
        Assert.Equal(45f, anim.transform.localEulerAngles.Z, 1);
        f.Run(0.5f, 0.05f);
        Assert.Equal(45f, anim.transform.localEulerAngles.Z, 1);
        Assert.True(anim.IsPlaying);
    }

    // A finished state stays current, holding its last values, but it is no longer playing; a looping one always is.
    [Theory]
    [InlineData("Pop", 0.5f, true)]
    [InlineData("Pop", 1.05f, false)]
    [InlineData("Idle", 3f, true)]
    public void IsPlayingState_IsTrueOnlyWhileTheStateRuns(string state, float after, bool playing)
    {
        var (f, anim, _) = Make();
        anim.Play(state);
        // 1.05 s is just past the end of "Pop"; 3 s is six rounds of "Idle".
        f.Run(after, 0.05f);
        Assert.Equal(state, anim.currentState);
        Assert.Equal(playing, anim.IsPlayingState(state));
        Assert.False(anim.IsPlayingState(state == "Pop" ? "Idle" : "Pop"));
    }

    [Fact]
    public void UnknownState_LogsOnce_AndChangesNothing()
    {
        var (f, anim, _) = Make();
        anim.Play("Pop");
        f.Run(0.5f, 0.05f);
        using var log = Debug.Collect();
        anim.Play("Missing");
        anim.Play("Missing");
        Assert.Equal(1, log.Lines.Count(l => l.Contains("no state 'Missing'")));
        Assert.Equal("Pop", anim.currentState);
        f.Run(0.25f, 0.05f);
        // 0.5 + 0.25 s gives 2 × 0.75 = 1.5, so "Pop" ran on; a restart would show 0.5.
        Assert.Equal(1.5f, anim.transform.localScale.X, 3);
    }

    [Fact]
    public void Playing_AllocatesNothingPerFrame()
    {
        var (f, anim, _) = Make();
        anim.states[1].clip.loop = true;
        anim.Play("Idle");
        // Warm-up frames keep first-time allocations out of the measurement.
        f.Frames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) f.Runtime.Frame(1 / 60f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // The limit allows about 20 bytes a frame, less than one small object on a 64-bit runtime
        // (50 × 24 = 1200). The 50 frames last about 0.83 s, so a loop's wrap is measured too.
        Assert.True(after - before < 1024, $"{after - before} bytes");
    }

    [Fact]
    public void Easing_EndsExactly_AndBackOvershoots()
    {
        // Going through the enum's values means an ease added later is checked as well.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
        Assert.True(Easing.Evaluate(Ease.Back, 0.7f) > 1f);
    }

    [Fact]
    public void Tween_ScalesOverTime_AndReplacesARunningOne()
    {
        var f = new EngineFixture();
        var go = new GameObject("t");
        bool done = false;
        Tween.Scale(go.transform, Vector3.Zero, Vector3.One, 1f, Ease.Linear);
        f.Run(0.5f, 0.05f);
        Assert.Equal(0.5f, go.transform.localScale.X, 3);
        Tween.Scale(go.transform, new Vector3(2), new Vector3(4), 0.5f, Ease.Linear).OnComplete(() => done = true);
        f.Run(0.25f, 0.05f);
        // Halfway from 2 to 4. The first tween, had it still been writing, would be at 0.75 by
        // now.
        Assert.Equal(3f, go.transform.localScale.X, 3);
        // Runs past the tween's end, so the scale must stop at 4 and the completion callback must
        // have fired.
        f.Run(0.5f, 0.05f);
        Assert.Equal(4f, go.transform.localScale.X, 3);
        Assert.True(done);
    }
}
