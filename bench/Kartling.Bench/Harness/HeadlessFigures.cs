using System.Diagnostics;
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Bench;

/// <summary>
/// The headless figures of the summary table, all on the real game: a 6-unit match frame, managed bytes per
/// steady match frame, and the managed heap and object
/// count over a run of autoplayed matches.
/// </summary>
public sealed class HeadlessFigures : IBenchmark, IFigures
{
    public string Name => "headless";

    public void Run(TextWriter output)
    {
        foreach (var f in Figures(output)) output.WriteLine($"{f.name}: {f.value} (goal {f.goal})");
    }

    public IEnumerable<Figure> Figures(TextWriter output)
    {
        var frame = MatchFrames(6, output);
        yield return new("headless 6-unit match frame, ms (median, min–max)", "≤ 0.1 ms", $"{frame.Spread()} ms ≈ {1000 / frame.Median:F0} frames/s");
        var bytes = SteadyBytes(10_000, output);
        yield return new("managed bytes per steady match frame (10,000 frames)", "0", $"{bytes:F1} B");
        int matches = int.TryParse(Environment.GetEnvironmentVariable("BENCH_MATCHES"), out var m) ? m : 100;
        var (heap0, heap1, obj0, obj1) = Heap(matches, output);
        yield return new($"managed heap and game objects over {matches} matches", "flat",
            $"{heap0 / 1048576.0:F1} → {heap1 / 1048576.0:F1} MiB; objects {obj0} → {obj1}");
    }

    /// <summary>A started match with this many units (extra spawn points are added on a ring when needed).</summary>
    internal static GameHost StartedMatch(int units)
    {
        var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        gm.matchPlayed = 3;
        if (units - 1 > gm.maxEnemyCount)
        {
            foreach (var map in gm.mapsAvailable)
            {
                var points = new List<Transform>(map.availableSpawnPos);
                var mid = Vector3.Zero;
                foreach (var p in points) mid += p.position / points.Count;
                // Free spots on a grid 1.3 apart (a unit is 1.1 across), nearest the middle first.
                const float Gap = 1.3f;
                var spots = new List<Vector3>();
                for (int gx = -8; gx <= 8; gx++)
                    for (int gz = -8; gz <= 8; gz++)
                    {
                        var q = new Vector3(mid.X + gx * Gap + (gz & 1) * Gap * 0.5f, points[0].position.Y, mid.Z + gz * Gap * 0.87f);
                        if (points.TrueForAll(t => Vector3.Distance(t.position, q) >= Gap)) spots.Add(q);
                    }
                spots.Sort((a, b) => Vector3.DistanceSquared(a, mid).CompareTo(Vector3.DistanceSquared(b, mid)));
                for (int i = 0; points.Count < units; i++)
                {
                    var go = new GameObject($"ExtraSpawn{i}", map.mapModel?.transform);
                    go.transform.position = spots[i];
                    points.Add(go.transform);
                }
                map.availableSpawnPos = points.ToArray();
            }
            gm.maxEnemyCount = units - 1;
        }
        gm.OnStartButton();
        if (!host.RunUntil(() => gm.matchStarted, 8f)) throw new InvalidOperationException("the match did not start");
        // Nobody steers the player's cat, and a match ends when it falls: it stands fixed where it spawned, a post
        // the others still bump into, so the fight goes on for as long as it is measured.
        gm.inMatchKartling[0].bodyRef!.isKinematic = true;
        return host;
    }

    /// <summary>One frame of the fight.</summary>
    internal static void FightFrame(GameHost host) => host.Frame();

    /// <summary>Milliseconds per frame over the first 10 s of fighting, one sample per fresh match, after warm-up.</summary>
    static Samples MatchFrames(int units, TextWriter output)
    {
        const int Settle = 60, Frames = 600;
        int left = 0;
        double Once()
        {
            using var host = StartedMatch(units);
            for (int i = 0; i < Settle; i++) FightFrame(host);
            Warm.Collect();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++) FightFrame(host);
            double ms = sw.Elapsed.TotalMilliseconds / Frames;
            var gm = host.Game;
            if (!gm.matchStarted || gm.matchEnded) throw new InvalidOperationException($"the {units}-unit match ended before the frames were measured");
            left = gm.GetRemainingInMatchKartlingCount();
            return ms;
        }
        int rounds = Warm.UntilSettled(() => Once(), minRounds: 3, quietRounds: 2, maxRounds: 30);
        var s = new Samples();
        for (int i = 0; i < 7; i++) s.Add(Once());
        output.WriteLine($"{units} units: {rounds} warm-up matches, then ms/frame {s.Spread()}; {left} units still in at the end of the last");
        return s;
    }

    /// <summary>Bytes allocated per frame while a fight runs (its first second left out), over as many matches as it takes.</summary>
    static double SteadyBytes(int frames, TextWriter output)
    {
        long bytes = 0;
        int counted = 0, matches = 0;
        while (counted < frames)
        {
            using var host = StartedMatch(6);
            matches++;
            var gm = host.Game;
            for (int i = 0; i < 60; i++) FightFrame(host);
            while (counted < frames && gm.matchStarted && !gm.matchEnded)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                FightFrame(host);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                counted++;
            }
        }
        output.WriteLine($"steady bytes: {bytes} B over {counted} fight frames in {matches} matches");
        return (double)bytes / counted;
    }

    /// <summary>Live heap (after a full collection) and game objects after the first match and after the last.</summary>
    static (long heap0, long heap1, int objects0, int objects1) Heap(int matches, TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kartling-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var clock = new ManualClock(new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc), 7919);
            var runtime = new GameRuntime(clock, dir);
            runtime.SetScreenSize(540, 960);
            var store = new FileSettingsStore(dir, clock);
            GameBoot.Install(runtime, store, new NullAudioDevice(), headless: true);
            GameRandom.Seed(1);
            long heap0 = 0, heap1 = 0;
            int obj0 = 0, obj1 = 0;
            var bot = new AutoPlayer(runtime, matches, r =>
            {
                long heap = GC.GetTotalMemory(forceFullCollection: true);
                int objects = runtime.Objects.Count;
                if (r.match == 1) { heap0 = heap; obj0 = objects; }
                heap1 = heap; obj1 = objects;
            });
            runtime.AddSystemFirst(bot);
            runtime.LoadSceneNow(GameBoot.SplashSceneName);
            var sw = Stopwatch.StartNew();
            long frames = 0;
            while (!bot.Done && Time.time < matches * 600f)
            {
                clock.Advance(TimeSpan.FromSeconds(1f / 60f));
                runtime.Frame(1f / 60f);
                runtime.input.BeginFrame();
                frames++;
            }
            output.WriteLine($"{bot.results.Count} autoplayed matches, {frames} frames in {sw.Elapsed.TotalSeconds:F1} s; {bot.Summary(sw.Elapsed.TotalSeconds)}");
            return (heap0, heap1, obj0, obj1);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
