/*
 * Tests how static accessors such as Time, Debug and RenderSettings find their runtime, with two
 * fixtures alive at once. Making a fixture makes its runtime current, Enter switches to another
 * until its result is disposed, and running a fixture's frames switches for that time only. The
 * current runtime follows the execution flow, so a task cut off from that flow has none. The last
 * class checks that silenced lines are kept from captures but not from the runtime's own log.
 */
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>Which runtime the static accessors reach, and what each runtime keeps for itself.</summary>
public class RuntimeScopeTests
{
    sealed class Counter : Component
    {
        public int updates;
        protected internal override void Update()
        {
            updates++;
            // The line goes to the log of the runtime whose frame is running, which lets a test
            // count ticks per runtime.
            Debug.Log($"tick {updates} at {Time.time:F2}");
        }
    }

    [Fact]
    public void AFrame_EntersItsRuntime_AndRestoresThePreviousOneAfter()
    {
        var a = new EngineFixture();
        var b = new EngineFixture();
        Assert.Same(b.Runtime, GameRuntime.Current);
        Counter ca, cb;
        using (a.Runtime.Enter()) ca = new GameObject("a").AddComponent<Counter>();
        cb = new GameObject("b").AddComponent<Counter>();
        Assert.Same(a.Runtime, ca.gameObject.runtime);
        Assert.Same(b.Runtime, cb.gameObject.runtime);

        // Only a's object updates here, although b is current outside the call; hence 3 updates
        // against 1 below.
        a.Frames(3);
        Assert.Same(b.Runtime, GameRuntime.Current);
        b.Frames(1);
        Assert.Equal((3, 1), (ca.updates, cb.updates));
        using (a.Runtime.Enter())
        {
            Assert.Equal(3, Time.frameCount);
            using (b.Runtime.Enter()) Assert.Equal(1, Time.frameCount);
            Assert.Equal(3, Time.frameCount);
        }
        Assert.Equal(1, Time.frameCount);
    }

    [Fact]
    public void EachRuntime_KeepsItsOwnLogLinesLightingAndInstances()
    {
        var a = new EngineFixture();
        var b = new EngineFixture();
        // Opened while b is current, yet the capture also receives the lines logged in a.
        using var all = Debug.Collect();
        using (a.Runtime.Enter())
        {
            new GameObject("a").AddComponent<Counter>();
            RenderSettings.fogDensity = 0.5f;
            a.Runtime.SetInstance("only a");
        }
        a.Frames(2);
        b.Frames(1);
        Assert.Equal(2, a.Runtime.Log.Lines.Count(l => l.Contains("tick")));
        Assert.Empty(b.Runtime.Log.Lines);
        Assert.Equal(2, all.Lines.Count(l => l.Contains("tick")));
        Assert.Equal(0.5f, a.Runtime.Lighting.fogDensity);
        Assert.Equal(0.01f, b.Runtime.Lighting.fogDensity);
        Assert.Equal("only a", a.Runtime.GetInstance<string>());
        Assert.Null(b.Runtime.GetInstance<string>());
    }

    [Fact]
    public async Task WithoutARuntime_StaticAccessorsRefuse_AndACaptureStillSeesTheLog()
    {
        // A runtime is current here, so its absence inside the task is due to the suppressed flow.
        _ = new EngineFixture();
        // A flow that does not inherit this one has no runtime until one is made or entered.
        Task<(bool, Exception?, IReadOnlyList<string>, int)> seen;
        using (ExecutionContext.SuppressFlow()) seen = Task.Run<(bool, Exception?, IReadOnlyList<string>, int)>(() =>
        {
            using var log = Debug.Collect();
            Debug.LogWarning("no runtime here");
            // Logging works without a runtime, but Prefs needs one and throws.
            var refused = Record.Exception(() => Prefs.GetString("a"));
            return (GameRuntime.HasCurrent, refused, log.Lines, Debug.Recent.Count);
        });
        var (has, refused, lines, recent) = await seen;
        Assert.True(GameRuntime.HasCurrent);
        Assert.False(has);
        Assert.IsType<InvalidOperationException>(refused);
        Assert.Single(lines, l => l.Contains("WARN no runtime here"));
        Assert.Equal(0, recent);
    }
}

public class LogSilenceTests
{
    [Fact]
    public void Silenced_LinesStayInTheRuntimesTail_AndReachNoCapture_UntilTheSilenceEnds()
    {
        var fixture = new EngineFixture();
        using var log = Debug.Collect();
        using (Debug.Silence())
        {
            Debug.Log("rehearsal line");
            using (Debug.Silence()) Debug.Log("nested line");
            // The inner silence has ended while the outer one still holds, so ending one must not
            // end both.
            Debug.Log("still quiet");
        }
        Debug.Log("heard line");
        Assert.Equal(new[] { "heard line" }, log.Lines.Select(l => l[(l.IndexOf("INFO ", StringComparison.Ordinal) + 5)..]));
        // Three of the four lines contain " line"; the fourth is "still quiet".
        Assert.Equal(4, fixture.Runtime.Log.Lines.Count(l => l.Contains(" line") || l.Contains("still quiet")));
    }
}
