using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class FramePacerTests
{
    /// <summary>Plays frames of a given work time on a made-up clock; each sleep wakes late by the overshoot (as real sleeps do).</summary>
    static List<double> Run(FramePacer pacer, int target, int frames, Func<int, double> workSeconds, double overshoot)
    {
        double t = 100.0;
        var starts = new List<double>();
        pacer.Begin(t);
        for (int i = 0; i < frames; i++)
        {
            pacer.StartFrame(t);
            starts.Add(t);
            t += workSeconds(i);
            int ms = pacer.WaitMilliseconds(t, target);
            if (ms > 0) t += ms / 1000.0 + overshoot;
        }
        return starts;
    }

    [Theory]
    // target, work per frame (ms), how late each sleep wakes (ms)
    [InlineData(60, 2.0, 0.0)]
    [InlineData(60, 10.0, 0.3)]
    [InlineData(60, 15.5, 0.9)]
    [InlineData(30, 5.0, 0.5)]
    [InlineData(144, 1.0, 0.2)]
    public void TheAverageRate_HoldsTheTarget_ThoughEachSleepIsRoundedAndWakesLate(int target, double workMs, double lateMs)
    {
        var starts = Run(new FramePacer(), target, 600, _ => workMs / 1000, lateMs / 1000);
        double fps = (starts.Count - 1) / (starts[^1] - starts[0]);
        Assert.InRange(fps, target - 0.5, target + 0.5);
    }

    [Fact]
    public void AfterALongFrame_TheNextFramesDoNotRush()
    {
        var starts = Run(new FramePacer(), 60, 40, i => i == 10 ? 0.2 : 0.004, 0.0);
        // Every frame after the hitch still takes about a period: none is hurried to make up the lost time.
        for (int i = 12; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], 0.0155, 0.0178);
    }

    [Fact]
    public void WithNoTarget_ItNeverWaits()
    {
        var pacer = new FramePacer();
        pacer.Begin(0);
        pacer.StartFrame(0.001);
        Assert.Equal(0, pacer.WaitMilliseconds(0.002, 0));
    }

    [Fact]
    public void FrameDurations_AreTheTimeBetweenStarts()
    {
        var pacer = new FramePacer();
        pacer.Begin(5.0);
        Assert.Equal(0.0f, pacer.StartFrame(5.0));
        Assert.Equal(0.016f, pacer.StartFrame(5.016), 5);
        Assert.Equal(0.034f, pacer.StartFrame(5.050), 5);
    }
}
