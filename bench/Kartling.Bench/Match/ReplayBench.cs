using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Bench;

/// <summary>
/// Replays: the real size of kept matches (and that size for a minute of play), how fast a kept match re-simulates
/// in a fresh game (matches and frames a second, start-up apart), whether each ends as it was played, and what keeping
/// a match costs a frame in managed bytes (the same match kept and not kept).
/// </summary>
public sealed class ReplayBench : IBenchmark
{
    public string Name => "replay";

    const int Matches = 12;

    public void Run(TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kartling-replay-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            HeadlessRunner.Run(dir, 3, Matches, autoplay: true, quitAfter: null, 540, 960);
            var store = new ReplayStore(dir);
            var content = ContentSet.Load();
            var sizes = new List<double>();
            var perMinute = new List<double>();
            var frameRates = new List<double>();
            double played = 0, total = 0;
            int faithful = 0, n = 0;
            foreach (var entry in store.List().OrderBy(e => e.id, StringComparer.Ordinal))
            {
                var replay = store.Load(entry.id, out var fault) ?? throw new InvalidOperationException(fault);
                var r = ReplayRunner.Run(replay, content);
                n++;
                if (r.faithful) faithful++;
                sizes.Add(entry.bytes);
                perMinute.Add(entry.bytes * 60.0 / Math.Max(1f, replay.seconds));
                frameRates.Add(replay.FrameCount / r.playSeconds);
                played += r.playSeconds;
                total += r.realSeconds;
                output.WriteLine($"  {entry.id}: {entry.bytes,6} B, {replay.seconds,6:F1} s from GO ({replay.FrameCount} frames, {replay.draws.Length} draws), re-simulated in {r.playSeconds:F2} s ({replay.FrameCount / r.playSeconds:F0} frames/s, {r.realSeconds:F2} s with start-up), {(r.faithful ? "as played" : "drifted: " + r.divergence)}");
            }
            output.WriteLine($"size: min {sizes.Min():F0} B, median {Median(sizes):F0} B, max {sizes.Max():F0} B; per 60 s of play: min {perMinute.Min():F0} B, median {Median(perMinute):F0} B, max {perMinute.Max():F0} B");
            output.WriteLine($"re-simulation: {n / played:F2} matches/s without start-up, {n / total:F2} with; frames/s min {frameRates.Min():F0}, median {Median(frameRates):F0}, max {frameRates.Max():F0}");
            output.WriteLine($"ended as played in a fresh game: {faithful} of {n} (the first match of the run is one)");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        var kept = BytesPerFrame(keep: true);
        var notKept = BytesPerFrame(keep: false);
        output.WriteLine($"managed bytes per frame in a running match: kept {kept:F1} B, not kept {notKept:F1} B");
    }

    static double Median(List<double> values)
    {
        var s = values.Order().ToArray();
        return s[s.Length / 2];
    }

    /// <summary>Bytes allocated a frame over 20 s of a fight, the match kept or not; the same seed, so the same match.</summary>
    static double BytesPerFrame(bool keep)
    {
        using var host = new GameHost();
        using var scope = host.Enter();
        GameRandom.Seed(3);
        var bot = new AutoPlayer(host.Runtime, 1);
        host.Runtime.AddSystem(bot);
        host.Runtime.GetSystem<ReplayRecorder>()!.enabled = keep;
        for (int i = 0; i < 60 * 60 && !host.Game.matchStarted; i++) host.Frame();
        host.Run(2f);
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int ran = 0;
        for (; ran < frames && !host.Game.matchEnded; ran++) host.Frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Math.Max(1, ran);
    }
}
