using System.Diagnostics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Bench;

/// <summary>
/// Building a headless game host up to a loaded main menu: the first host of the process (which paints the art
/// and makes the clips) and the ones after it (which reuse them), with how many pictures and clips exist.
/// Two hosts built side by side on two threads show what parallel test classes pay.
/// </summary>
public sealed class HostBuildBench : IBenchmark
{
    public string Name => "host-build";

    const int Hosts = 10;

    public void Run(TextWriter output)
    {
        var sw = Stopwatch.StartNew();
        using (var first = new GameHost()) first.Run(1f);
        output.WriteLine($"first host        {sw.Elapsed.TotalMilliseconds,8:F1} ms (art made: {ArtCache.Count} pictures and meshes, {Synth.MadeCount} clips)");

        var times = new List<double>();
        for (int i = 0; i < Hosts; i++)
        {
            sw.Restart();
            using var h = new GameHost();
            double built = sw.Elapsed.TotalMilliseconds;
            h.Run(1f);
            times.Add(built);
        }
        times.Sort();
        output.WriteLine($"later hosts       {times[Hosts / 2],8:F1} ms median to build, {times[0]:F1} min, {times[^1]:F1} max (art now: {ArtCache.Count}, clips {Synth.MadeCount})");

        sw.Restart();
        var pair = Enumerable.Range(0, 2).Select(_ => Task.Run(() => { using var h = new GameHost(); h.Run(1f); })).ToArray();
        Task.WaitAll(pair);
        output.WriteLine($"two side by side  {sw.Elapsed.TotalMilliseconds,8:F1} ms to build both and load their menus");
    }
}
