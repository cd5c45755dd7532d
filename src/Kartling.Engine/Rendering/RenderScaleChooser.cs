namespace Kartling.Engine;

/// <summary>
/// Picks the share of the window's width and height the 3D world is drawn at. Fixed choices are used as they are; on
/// "auto" the scale starts at full size (on a software rasteriser: the largest step whose pixels it can fill in
/// time) and then follows the measured frame times: a step down once the slow frames of the last half second pass
/// the budget, a step up only when three seconds of frames would still fit at the larger size. A raise that has to
/// be taken back soon holds off the next try, longer each time, so the picture does not flicker between two sizes.
/// <code>
/// float scale = chooser.Next(display.renderScale, width, height, lastFrameMs);
/// </code>
/// </summary>
public sealed class RenderScaleChooser
{
    /// <summary>What a frame may cost, in milliseconds, before the world is drawn smaller.</summary>
    public const double BudgetMs = 8;
    /// <summary>Pixels a software rasteriser is trusted to fill within the budget before any frame is measured.</summary>
    public const int SoftwarePixels = 1_200_000;
    public static readonly float[] Steps = { 1f, 0.75f, 0.5f };

    const int DownWindow = 30, UpWindow = 180, Settle = 10, CheckEvery = 15, FailedRaiseWithin = 300, FirstHold = 600;

    readonly bool software;
    readonly double[] ring = new double[UpWindow];
    readonly double[] sorted = new double[UpWindow];
    int count, head, step, settle, sinceCheck, sinceRaise = int.MaxValue, hold, nextHold = FirstHold;
    long pixels = -1;
    bool auto;

    public RenderScaleChooser(bool softwareRenderer) { software = softwareRenderer; }

    /// <summary>The scale the last <see cref="Next"/> gave.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Where "auto" starts for a window of this size.</summary>
    public static int StartStep(int width, int height, bool softwareRenderer)
    {
        if (!softwareRenderer) return 0;
        long px = (long)width * height;
        for (int i = 0; i < Steps.Length; i++)
            if (px * Steps[i] * Steps[i] <= SoftwarePixels) return i;
        return Steps.Length - 1;
    }

    /// <summary>
    /// The scale for the frame about to be drawn. <paramref name="lastFrameMs"/> is the work of the frame before
    /// (update and drawing, no waiting), or null when it says nothing about drawing (a swap that waits for the screen).
    /// </summary>
    public float Next(RenderScaleMode mode, int width, int height, double? lastFrameMs)
    {
        var fixedScale = new RenderScaleSetting(mode).Fixed;
        if (fixedScale is float f)
        {
            auto = false;
            return Scale = f;
        }
        long px = (long)width * height;
        if (!auto || px != pixels)
        {
            auto = true;
            pixels = px;
            Restart(StartStep(width, height, software));
            sinceRaise = int.MaxValue;
            return Scale;
        }
        if (hold > 0) hold--;
        if (sinceRaise < int.MaxValue) sinceRaise++;
        if (lastFrameMs is not double ms) return Scale;
        if (settle > 0) { settle--; return Scale; }
        ring[head] = ms;
        head = (head + 1) % UpWindow;
        if (count < UpWindow) count++;
        if (++sinceCheck < CheckEvery) return Scale;
        sinceCheck = 0;
        if (step + 1 < Steps.Length && count >= DownWindow && Slow(DownWindow) > BudgetMs)
        {
            if (sinceRaise <= FailedRaiseWithin)
            {
                hold = nextHold;
                nextHold *= 2;
            }
            Restart(step + 1);
            sinceRaise = int.MaxValue;
        }
        else if (step > 0 && hold == 0 && count >= UpWindow)
        {
            float ratio = Steps[step - 1] / Steps[step];
            if (Slow(UpWindow) * ratio * ratio <= BudgetMs * 0.8)
            {
                Restart(step - 1);
                sinceRaise = 0;
            }
        }
        return Scale;
    }

    void Restart(int newStep)
    {
        step = newStep;
        Scale = Steps[step];
        count = head = sinceCheck = 0;
        settle = Settle;
    }

    /// <summary>The 90th percentile of the last <paramref name="n"/> frames.</summary>
    double Slow(int n)
    {
        for (int i = 0; i < n; i++) sorted[i] = ring[(head - 1 - i + UpWindow * 2) % UpWindow];
        Array.Sort(sorted, 0, n);
        return sorted[(int)(n * 0.9)];
    }
}
