using System.Diagnostics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Bench;

/// <summary>
/// What starting a match from the same state costs: the units' leftovers dropped and the physics world rebuilt with
/// everything a match holds, once per match. Timed on a world as the set-up leaves it, with the units on their spawns.
/// </summary>
public sealed class CleanSlateBench : IBenchmark
{
    public string Name => "match-clean-slate";

    const int Runs = 50;

    public void Run(TextWriter output)
    {
        using var host = new GameHost();
        host.Run(1f);
        host.Game.matchPlayed = 3;
        host.Game.OnStartButton();
        if (!host.RunUntil(() => host.Game.matchStarted, 8f)) throw new InvalidOperationException("the match did not start");
        using var scope = host.Enter();
        var world = host.Runtime.GetSystem<PhysicsWorld>()!;
        MatchCleanSlate.Apply(host.Game);
        var times = new double[Runs];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Runs; i++)
        {
            var sw = Stopwatch.StartNew();
            MatchCleanSlate.Apply(host.Game);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        output.WriteLine($"clean slate: median {times[Runs / 2]:F3} ms (min {times[0]:F3}, max {times[^1]:F3}), {bytes / Runs / 1024.0:F0} KiB each, {world.BodyCount} bodies, once per match");
    }
}
