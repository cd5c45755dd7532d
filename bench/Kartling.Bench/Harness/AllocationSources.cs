/*
 * Plays autoplayed matches on a warmed-up headless game and reports what the fight frames
 * allocate, seen in two ways over the same frames. Before each frame, Run switches the event
 * listener and the runtime's profiler on or off together, so both cover only fights past their
 * opening. The listener sums sampled amounts by type, the profiler gives bytes by stage, and both
 * are divided by the counted frames.
 */
using System.Diagnostics.Tracing;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Bench;

/// <summary>
/// Which types a steady match allocates, sampled by the runtime's allocation ticks (one per ~100 KB), and which
/// stage of the frame (component, system, sequences) allocated them, counted exactly by the frame profiler: a list
/// to hunt the per-frame garbage from.
/// </summary>
public sealed class AllocationSources : IBenchmark
{
    public string Name => "allocation-sources";

    sealed class Ticks : EventListener
    {
        public readonly Dictionary<string, long> bytes = new();
        public bool on;
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!on || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            int a = e.PayloadNames!.IndexOf("AllocationAmount64");
            var type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            long amount = a >= 0 && e.Payload[a] is long l ? l : 100_000;
            // Events can arrive on a thread other than the one running the frames, so Run takes
            // the same lock to read the totals.
            lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
        }
    }

    public void Run(TextWriter output)
    {
        using var ticks = new Ticks();
        var (host, _) = HeadlessFigures.WarmGame(HeadlessFigures.WarmMatches);
        using var __ = host;
        using var scope = host.Enter();
        var gm = host.Game;
        var bot = new AutoPlayer(host.Runtime, 1_000_000);
        host.Runtime.AddSystem(bot);
        var profiler = new FrameProfiler();
        int frames = 0, fight = 0;
        // The guard bounds the loop at 2,000,000 frames, menus and match starts included, should
        // fights give too few.
        for (long guard = 0; frames < 20000 && guard < 2_000_000; guard++)
        {
            bool on = gm.matchStarted && !gm.matchEnded;
            fight = on ? fight + 1 : 0;
            // Frames 1 to 60 of a fight are skipped. EndLongFight acts from frame 3660, after 3600
            // counted ones.
            bool count = on && fight > 60;
            host.Runtime.profiler = count ? profiler : null;
            ticks.on = count;
            // Emptied each frame because the recording device keeps every sound, and its growing
            // list would show up as garbage.
            host.Audio.Clear();
            host.Frame();
            if (count) frames++;
            HeadlessFigures.EndLongFight(host, fight);
        }
        host.Runtime.profiler = null;
        ticks.on = false;
        output.WriteLine($"{frames} fight frames in {bot.results.Count + 1} autoplayed matches after {HeadlessFigures.WarmMatches} of warm-up; sampled bytes by type:");
        lock (ticks.bytes)
            foreach (var kv in ticks.bytes.OrderByDescending(kv => kv.Value).Take(25)) output.WriteLine($"  {kv.Value / (double)frames,8:F1} B/frame  {kv.Key}");
        output.WriteLine("bytes by stage of the frame:");
        foreach (var (what, b) in profiler.TopBytes(frames, 25)) output.WriteLine($"  {b,8:F2} B/frame  {what}");
    }
}
