/*
 * Tests pooled routines against plain iterator coroutines, using a small component that can pause
 * either way and notes the time at which each pause ends. A pause is taken from the pool, given
 * its length and started on the component; it is free for reuse once it finishes or is stopped.
 * The tests compare end times, count the pool's routines and measure allocation.
 */
using System.Collections;
using Kartling.Engine;
using Kartling.Tests;

namespace Kartling.Engine.Tests;

/// <summary>
/// Routines a component keeps and runs again: each run waits and steps as an iterator would, a run cut short by
/// stopping frees its routine, and once warm a run started without a handle makes nothing.
/// </summary>
public class ReusableRoutineTests
{
    sealed class Counter : Component
    {
        public readonly List<float> ends = new();
        public readonly RoutinePool<Pause> pauses;
        public Counter() => pauses = new(() => new Pause(this));

        public sealed class Pause : ReusableRoutine
        {
            readonly Counter owner;
            readonly SecondsWait wait = new();
            public float seconds;
            int state;
            public Pause(Counter owner) => this.owner = owner;
            /// <summary>
            /// Without this a reused routine would skip its wait and end on its first step.
            /// </summary>
            protected override void Restart() => state = 0;
            protected override bool Advance()
            {
                // The first step yields the wait, the second notes the time and ends the run. The
                // length is read here, so PauseFor can set it after taking the routine.
                if (state++ == 0) { Current = wait.For(seconds); return true; }
                owner.ends.Add(Time.time);
                return false;
            }
        }

        public Pause PauseFor(float s)
        {
            var p = pauses.Take();
            p.seconds = s;
            return p;
        }

        public IEnumerator IteratorPause(float s)
        {
            yield return Wait.Seconds(s);
            ends.Add(Time.time);
        }
    }

    [Theory]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(1.25f, 0.1f)]
    [InlineData(0.01f, 1f / 30f)]
    public void Run_EndsOnTheFrameAnIteratorWouldEnd(float seconds, float dt)
    {
        // The cases include a pause that ends between two frames (1.25 s at 0.1 s) and one shorter
        // than a frame (0.01 s at 1/30 s), so rounding to a frame must match too.
        var f = new EngineFixture();
        var a = new GameObject("a").AddComponent<Counter>();
        var b = new GameObject("b").AddComponent<Counter>();
        f.Frames(1, dt);
        a.RunCoroutine(a.PauseFor(seconds));
        b.StartCoroutine(b.IteratorPause(seconds));
        f.Run(seconds + 0.5f, dt);
        Assert.Single(a.ends);
        Assert.Equal(b.ends, a.ends);
    }

    [Fact]
    public void OverlappingRuns_EachGetTheirOwnRoutine_AndAreFreedWhenOver()
    {
        var f = new EngineFixture();
        var c = new GameObject("c").AddComponent<Counter>();
        c.RunCoroutine(c.PauseFor(1f));
        f.Run(0.5f);
        c.RunCoroutine(c.PauseFor(1f));
        Assert.Equal(2, c.pauses.Count);
        // The runs end about 1 s and 1.5 s after the first start. The third run then takes a freed
        // routine, so the count stays at 2.
        f.Run(1.5f);
        Assert.Equal(2, c.ends.Count);
        Assert.InRange(c.ends[1] - c.ends[0], 0.49f, 0.51f);
        c.RunCoroutine(c.PauseFor(1f));
        Assert.Equal(2, c.pauses.Count);
    }

    [Fact]
    public void StoppedRun_FreesItsRoutine_AndItsStepNeverComes()
    {
        var f = new EngineFixture();
        var c = new GameObject("c").AddComponent<Counter>();
        var routine = c.PauseFor(1f);
        c.StartCoroutine(routine);
        Assert.True(routine.IsBusy);
        c.StopAllCoroutines();
        Assert.False(routine.IsBusy);
        f.Run(2f);
        Assert.Empty(c.ends);
        Assert.Same(routine, c.PauseFor(0.5f));
    }

    [Fact]
    public void RunsWithoutAHandle_OnceWarm_MakeNothing()
    {
        var f = new EngineFixture();
        var c = new GameObject("c").AddComponent<Counter>();
        long bytes = SteadyAllocation.Bytes(() =>
        {
            c.RunCoroutine(c.PauseFor(0.05f));
            f.Frames(5);
        }, calls: 50);
        Assert.Equal(0, bytes);
        // One routine serves all the calls, because each 0.05 s run is over within its five
        // frames.
        Assert.Equal(1, c.pauses.Count);
    }
}
