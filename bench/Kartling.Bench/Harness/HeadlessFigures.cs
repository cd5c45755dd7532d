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
        // Read against Jitter alone in the same set-up, from this run (the floor bench runs first in the table).
        double floorUs = FloorBench.LastFrameUs ?? FloorBench.Measure(output).full.Median;
        yield return new("6-unit match frame ÷ floor (Jitter alone)", "≤ 1.3×", $"{frame.Median * 1000 / floorUs:F2}× ({frame.Median * 1000:F1} against {floorUs:F1} µs)");
        var menuFrame = MenuFrames(output);
        yield return new("idle main-menu frame, ms (median, min–max)", "≤ 0.010 ms", $"{menuFrame.Spread("F4")} ms");
        var bytes = SteadyBytes(10_000, output);
        yield return new("managed bytes per steady match frame (10,000 frames)", "0", $"{bytes:F1} B");
        var menu = MenuBytes(10_000, output);
        yield return new("managed bytes per steady menu frame (10,000 frames)", "0", $"{menu:F1} B");
        int matches = int.TryParse(Environment.GetEnvironmentVariable("BENCH_MATCHES"), out var m) ? m : 100;
        var points = HeapOver(matches, output);
        yield return new($"managed heap, game objects and Jitter bodies over {matches} matches", "flat",
            string.Join("; ", points.Select(p => $"{p.match}: {p.heap / 1048576.0:F1} MiB, {p.objects} objects, {p.jitterBodies} bodies")));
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
    internal static Samples MatchFrames(int units, TextWriter output)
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

    /// <summary>Milliseconds per main-menu frame with nobody touching anything, after a played match and 10 s of rest (notices and rewards shown).</summary>
    internal static Samples MenuFrames(TextWriter output)
    {
        const int Frames = 3000;
        var (host, _) = WarmGame(1);
        using var __ = host;
        using var scope = host.Enter();
        host.Run(10f);
        var gm = host.Game;
        if (gm.matchStarted || gm.currentScene != GameManager.MAINMENU) throw new InvalidOperationException("the game is not on the main menu");
        double Once()
        {
            host.Audio.Clear();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++) host.Frame();
            return sw.Elapsed.TotalMilliseconds / Frames;
        }
        int rounds = Warm.UntilSettled(() => Once(), minRounds: 3, quietRounds: 2, maxRounds: 30);
        var s = new Samples();
        for (int i = 0; i < 7; i++) s.Add(Once());
        var physics = host.Runtime.GetSystem<PhysicsWorld>();
        output.WriteLine($"main menu: {rounds} warm-up rounds, then ms/frame {s.Spread("F4")}; {physics?.BodyCount ?? 0} bodies");
        if (Environment.GetEnvironmentVariable("BENCH_PROFILE") == "1")
        {
            var profiler = new FrameProfiler();
            host.Runtime.profiler = profiler;
            for (int i = 0; i < Frames; i++) host.Frame();
            host.Runtime.profiler = null;
            foreach (var (what, ms) in profiler.Top(Frames)) output.WriteLine($"  {what}: {ms * 1000:F2} µs/frame");
        }
        return s;
    }

    /// <summary>
    /// A game with the autoplay bot at the stick, its first two whole matches played as warm-up (code compiled,
    /// pools and caches filled), on the real game's whole frame: physics, navigation, UI, sequences, the mixer.
    /// </summary>
    internal static (GameHost host, AutoPlayer bot) WarmGame(int warmMatches)
    {
        var host = new GameHost();
        using var scope = host.Enter();
        host.Run(1f);
        host.Game.matchPlayed = Math.Max(host.Game.matchPlayed, 3);
        GameRandom.Seed(1);
        var bot = new AutoPlayer(host.Runtime, warmMatches);
        host.Runtime.AddSystem(bot);
        for (int i = 0; i < warmMatches * 600 * 60 && !bot.Done; i++) host.Frame();
        if (!bot.Done) throw new InvalidOperationException("the warm-up matches did not end");
        return (host, bot);
    }

    /// <summary>Whole matches played before bytes are counted (BENCH_WARM, default 2): each pooled unit's effects make their arrays on first use, so a longer warm-up shows what is left once all have been used.</summary>
    internal static int WarmMatches => int.TryParse(Environment.GetEnvironmentVariable("BENCH_WARM"), out var w) && w > 0 ? w : 2;

    /// <summary>Fight frames one match may give to a figure: two equal units can push each other back and forth for many minutes.</summary>
    internal const int FightFramesPerMatch = 3600;

    /// <summary>Ends a fight that has given its share of frames: the player's unit drops into the water, a lost match as any other.</summary>
    internal static void EndLongFight(GameHost host, int fight) => EndLongFight(host.Game, fight, 60 + FightFramesPerMatch);

    internal static void EndLongFight(GameManager gm, int fight, int limit)
    {
        if (fight < limit || gm.mainCharacterKartlingRef is not { isEliminated: false } player || gm.mapMidPoint == null) return;
        var mid = gm.mapMidPoint.position;
        if (player.agent != null) player.agent.enabled = false;
        player.landingFailed = true;
        player.ToggleConstraints(false);
        player.transform.position = new Vector3(mid.X + 12f, mid.Y - 3.49f, mid.Z);
    }

    /// <summary>
    /// Bytes allocated per frame in autoplayed matches after the warm-up, counting every frame that begins and ends
    /// with the fight on (its first second left out): bumps, knock-outs, growth and texts included, the start and
    /// the decision of a match not. A match gives at most <see cref="FightFramesPerMatch"/> frames, so one long
    /// stand-off does not stand for all.
    /// </summary>
    internal static (double perFrame, long bytes, int frames, int matches, int knockOuts) SteadyMatchBytes(int frames)
    {
        var (host, warm) = WarmGame(WarmMatches);
        using var _ = host;
        using var scope = host.Enter();
        var gm = host.Game;
        var bot = new AutoPlayer(host.Runtime, 1_000_000);
        host.Runtime.AddSystem(bot);
        long bytes = 0;
        int counted = 0, fight = 0, knockOuts = 0;
        for (long guard = 0; counted < frames && guard < 100L * frames; guard++)
        {
            bool on = gm.matchStarted && !gm.matchEnded;
            int left = on ? gm.GetRemainingInMatchKartlingCount() : 0;
            fight = on ? fight + 1 : 0;
            // The host's recording device keeps every sound for tests to read; the game's own devices keep none.
            host.Audio.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (on && fight > 60 && gm.matchStarted && !gm.matchEnded)
            {
                bytes += used;
                counted++;
                knockOuts += left - gm.GetRemainingInMatchKartlingCount();
            }
            EndLongFight(host, fight);
        }
        return ((double)bytes / Math.Max(1, counted), bytes, counted, bot.results.Count + 1, knockOuts);
    }

    /// <summary>Bytes allocated per frame on the main menu after a match was played and 10 s of rest (notices and rewards shown).</summary>
    internal static (double perFrame, long bytes, int frames) SteadyMenuBytes(int frames)
    {
        var (host, _) = WarmGame(1);
        using var __ = host;
        using var scope = host.Enter();
        host.Run(10f);
        var gm = host.Game;
        if (gm.matchStarted || gm.currentScene != GameManager.MAINMENU) throw new InvalidOperationException("the game is not on the main menu");
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Audio.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return ((double)bytes / frames, bytes, frames);
    }

    static double SteadyBytes(int frames, TextWriter output)
    {
        var (perFrame, bytes, counted, matches, knockOuts) = SteadyMatchBytes(frames);
        output.WriteLine($"steady match bytes: {bytes} B over {counted} fight frames in {matches} autoplayed matches after {WarmMatches} of warm-up, {knockOuts} knock-outs");
        return perFrame;
    }

    static double MenuBytes(int frames, TextWriter output)
    {
        var (perFrame, bytes, counted) = SteadyMenuBytes(frames);
        output.WriteLine($"steady menu bytes: {bytes} B over {counted} main-menu frames");
        return perFrame;
    }

    /// <summary>One look at the live game after a number of matches.</summary>
    /// <param name="bodies">the physics world's bodies</param>
    /// <param name="jitterBodies">the Jitter world's bodies: those and the parked ones, no more</param>
    internal readonly record struct HeapPoint(int match, long heap, int objects, Dictionary<string, int> byName, int bodies, int jitterBodies);

    /// <summary>
    /// Live heap (after a full collection) and game objects after 1, 10, 100 and 500 autoplayed matches (those up to
    /// <paramref name="matches"/>), with the live objects counted by name so what piles up can be named.
    /// </summary>
    internal static List<HeapPoint> HeapOver(int matches, TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kartling-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var clock = new ManualClock(new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc), 7919);
            var runtime = new GameRuntime(clock, dir, GameBoot.FrameOrder);
            runtime.SetScreenSize(540, 960);
            var store = new FileSettingsStore(dir, clock);
            GameBoot.Install(runtime, ContentSet.Load(), store, new NullAudioDevice(), headless: true);
            GameRandom.Seed(1);
            var points = new List<HeapPoint>();
            var bot = new AutoPlayer(runtime, matches, r =>
            {
                if (r.match != 1 && r.match != matches && r.match is not (10 or 100 or 500)) return;
                long heap = GC.GetTotalMemory(forceFullCollection: true);
                var byName = new Dictionary<string, int>();
                foreach (var go in runtime.Objects) byName[go.name] = byName.GetValueOrDefault(go.name) + 1;
                var physics = runtime.GetSystem<PhysicsWorld>();
                points.Add(new HeapPoint(r.match, heap, runtime.Objects.Count, byName, physics?.BodyCount ?? 0, physics?.JitterBodyCount ?? 0));
            });
            runtime.AddSystem(bot);
            runtime.LoadSceneNow(GameBoot.SplashSceneName);
            var sw = Stopwatch.StartNew();
            long frames = 0;
            int fight = 0;
            using var scope = runtime.Enter();
            while (!bot.Done && Time.time < matches * 600f)
            {
                clock.Advance(TimeSpan.FromSeconds(1f / 60f));
                runtime.Frame(1f / 60f);
                runtime.input.BeginFrame();
                frames++;
                // A stand-off of two equal units can last for ever: after 3 minutes the player's unit drops out.
                var gm = GameManager.HasInstance ? GameManager.instance : null;
                fight = gm is { matchStarted: true, matchEnded: false } ? fight + 1 : 0;
                if (gm != null) EndLongFight(gm, fight, 180 * 60);
            }
            output.WriteLine($"{bot.results.Count} autoplayed matches, {frames} frames in {sw.Elapsed.TotalSeconds:F1} s; {bot.Summary(sw.Elapsed.TotalSeconds)}");
            foreach (var p in points) output.WriteLine($"  after {p.match,3} matches: heap {p.heap / 1048576.0:F1} MiB, {p.objects} game objects, {p.bodies} bodies (Jitter {p.jitterBodies})");
            if (points.Count >= 2)
            {
                var (from, to) = (points.Count > 2 ? points[1] : points[0], points[^1]);
                var grew = to.byName.Select(kv => (kv.Key, n: kv.Value - from.byName.GetValueOrDefault(kv.Key)))
                    .Concat(from.byName.Where(kv => !to.byName.ContainsKey(kv.Key)).Select(kv => (kv.Key, n: -kv.Value)))
                    .Where(x => x.n != 0).OrderByDescending(x => Math.Abs(x.n)).Take(12).ToList();
                output.WriteLine($"  objects by name, match {from.match} → {to.match}: " + (grew.Count == 0 ? "no change" : string.Join(", ", grew.Select(x => $"{x.Key} {x.n:+0;-0}"))));
            }
            return points;
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}

/// <summary>Only the allocation figures: bytes per steady match and menu frame, and the heap over many matches (BENCH_MATCHES, default 100; 500 for the long run).</summary>
public sealed class AllocationFigures : IBenchmark
{
    public string Name => "steady-bytes";

    public void Run(TextWriter output)
    {
        var (perFrame, bytes, frames, matches, knockOuts) = HeadlessFigures.SteadyMatchBytes(10_000);
        output.WriteLine($"match frame: {perFrame:F2} B ({bytes} B over {frames} fight frames in {matches} matches after {HeadlessFigures.WarmMatches} of warm-up; {knockOuts} knock-outs, {bytes / Math.Max(1, knockOuts)} B each if they made all of it)");
        var menu = HeadlessFigures.SteadyMenuBytes(10_000);
        output.WriteLine($"menu frame: {menu.perFrame:F2} B ({menu.bytes} B over {menu.frames} frames)");
    }
}

/// <summary>Only the idle main-menu frame (BENCH_PROFILE=1 adds where its time goes).</summary>
public sealed class MenuFrameFigure : IBenchmark
{
    public string Name => "menu-frame";

    public void Run(TextWriter output) => HeadlessFigures.MenuFrames(output);
}

/// <summary>The live heap and game objects over BENCH_MATCHES autoplayed matches (default 500), by name.</summary>
public sealed class HeapFigures : IBenchmark
{
    public string Name => "heap";

    public void Run(TextWriter output)
    {
        int matches = int.TryParse(Environment.GetEnvironmentVariable("BENCH_MATCHES"), out var m) ? m : 500;
        HeadlessFigures.HeapOver(matches, output);
    }
}
