using System.Diagnostics;

namespace Kartling.Bench;

/// <summary>
/// Only the measured part of the headless frame figure, over and over (BENCH_SECONDS, default 20): fresh 6-unit
/// matches fought for 660 frames each, for a sampling profiler to look at without start-up or other benches mixed in.
/// </summary>
public sealed class FightLoop : IBenchmark
{
    public string Name => "fight-loop";

    public void Run(TextWriter output)
    {
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("BENCH_SECONDS"), out var s) ? s : 20;
        var total = Stopwatch.StartNew();
        var fighting = new Stopwatch();
        long frames = 0;
        while (total.Elapsed.TotalSeconds < seconds)
        {
            using var host = HeadlessFigures.StartedMatch(6);
            fighting.Start();
            for (int i = 0; i < 660; i++) HeadlessFigures.FightFrame(host);
            fighting.Stop();
            frames += 660;
        }
        output.WriteLine($"{frames} fight frames, {fighting.Elapsed.TotalMilliseconds / frames:F3} ms each (start-up of each match left out)");
    }
}
