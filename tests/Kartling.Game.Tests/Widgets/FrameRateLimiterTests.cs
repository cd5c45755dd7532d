using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class FrameRateLimiterTests
{
    static (GameHost host, FrameRateLimiter limiter) Started(float maxFrames, float frameSeconds)
    {
        var host = new GameHost();
        host.Run(0.2f);
        var limiter = host.Runtime.Objects.Select(o => o.GetComponent<FrameRateLimiter>()).Single(l => l != null)!;
        Assert.Equal(9999f, limiter.MaxFrames);
        host.Slept.Clear();
        limiter.MaxFrames = maxFrames;
        host.FrameTime = frameSeconds;
        return (host, limiter);
    }

    [Theory]
    // cap, frame time in ms, expected sleep in ms (0: none)
    [InlineData(30f, 10f, 23)]
    [InlineData(30f, 16.9f, 16)]
    [InlineData(20f, 10f, 40)]
    [InlineData(59f, 10f, 6)]
    [InlineData(30f, 33f, 0)]       // 0.33 ms left: under a whole millisecond
    [InlineData(30f, 50f, 0)]       // the frame already took longer than the cap's share
    [InlineData(60f, 1f, 0)]        // 60 and above: no cap
    [InlineData(9999f, 1f, 0)]
    [InlineData(2f, 10f, 240)]      // below 4 counts as 4
    public void Sleep_ForAFrameTimeAndCap(float cap, float frameMs, int expected)
    {
        var (host, limiter) = Started(cap, frameMs / 1000f);
        using var _ = host;
        host.Frame();
        Assert.Equal(expected == 0 ? Array.Empty<int>() : new[] { expected }, host.Slept.ToArray());
        if (cap < 4f) Assert.Equal(4f, limiter.MaxFrames);
    }

    [Theory]
    [InlineData(30f, 10f)]
    [InlineData(20f, 5f)]
    [InlineData(45f, 8f)]
    public void TheCap_HoldsOverManyFrames(float cap, float workMs)
    {
        // The host counts each sleep into the next frame, as a real clock would: the cap holds frame after frame
        // instead of sleeping on every other one.
        var (host, _) = Started(cap, workMs / 1000f);
        using var __ = host;
        float start = Time.unscaledTime;
        const int frames = 90;
        for (int i = 0; i < frames; i++) host.Frame();
        float elapsed = Time.unscaledTime - start;
        double fps = frames / elapsed;
        Assert.InRange(fps, cap * 0.97, cap * 1.06);
        // Every frame after the first sleeps the same.
        Assert.Single(host.Slept.Skip(1).Distinct());
    }
}
