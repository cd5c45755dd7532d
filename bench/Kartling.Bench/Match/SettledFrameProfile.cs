using System.Diagnostics;
using Kartling.Engine;

namespace Kartling.Bench;

/// <summary>
/// Where the settled 6-unit match frame of the headless figures goes: the frame profiler's costliest entries and
/// Jitter's own stage timings per step, on the same started match. BENCH_LOOP=N instead runs N frames of that match
/// with nothing measured, for an outside sampling profiler to look at.
/// </summary>
public sealed class SettledFrameProfile : IBenchmark
{
    public string Name => "settled-profile";

    public void Run(TextWriter output)
    {
        const int Settle = 60, Frames = 600;
        if (int.TryParse(Environment.GetEnvironmentVariable("BENCH_LOOP"), out var loop))
        {
            for (int done = 0; done < loop;)
            {
                using var h = HeadlessFigures.StartedMatch(6);
                for (int i = 0; i < Settle; i++) HeadlessFigures.FightFrame(h);
                for (int i = 0; i < 20 * Frames && done < loop && !h.Game.matchEnded; i++, done++) HeadlessFigures.FightFrame(h);
            }
            return;
        }
        // Warm the code first, as the figure does.
        for (int w = 0; w < 5; w++)
        {
            using var h = HeadlessFigures.StartedMatch(6);
            for (int i = 0; i < Settle + Frames; i++) HeadlessFigures.FightFrame(h);
        }
        using var host = HeadlessFigures.StartedMatch(6);
        for (int i = 0; i < Settle; i++) HeadlessFigures.FightFrame(host);
        var world = host.Runtime.GetSystem<PhysicsWorld>()!;
        var stage = new double[(int)Jitter2.World.Timings.Last];
        int steps = 0;
        Jitter2.World.WorldStep post = _ =>
        {
            var a = world.jitter.DebugTimings;
            for (int i = 0; i < stage.Length; i++) stage[i] += a[i];
            steps++;
        };
        var profiler = new FrameProfiler();
        host.Runtime.profiler = profiler;
        world.jitter.PostStep += post;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) HeadlessFigures.FightFrame(host);
        sw.Stop();
        world.jitter.PostStep -= post;
        host.Runtime.profiler = null;
        output.WriteLine($"profiled: {sw.Elapsed.TotalMilliseconds * 1000 / Frames:F1} µs/frame, {steps} steps, {world.BodyCount} bodies");
        double total = 0;
        for (int i = 0; i < stage.Length; i++) total += stage[i];
        output.WriteLine($"  Jitter's step: {total * 1000 / Frames:F2} µs/frame");
        for (int i = 0; i < stage.Length; i++)
            if (stage[i] > 0) output.WriteLine($"    {(Jitter2.World.Timings)i,-18} {stage[i] * 1000 / Frames,7:F2} µs/frame");
        foreach (var (what, ms) in profiler.Top(Frames, 25)) output.WriteLine($"  {what,-40} {ms * 1000,7:F2} µs/frame");
        foreach (var (what, b) in profiler.TopBytes(Frames, 8)) output.WriteLine($"  {what,-40} {b,7:F2} B/frame");
    }
}
