using System.Diagnostics.Tracing;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Bench;

/// <summary>
/// Which types a steady match allocates, sampled by the runtime's allocation ticks (one per ~100 KB), with the
/// game code frames on the stack left to a profiler: a list to hunt the per-frame garbage from.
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
            lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
        }
    }

    public void Run(TextWriter output)
    {
        using var ticks = new Ticks();
        int frames = 0;
        for (int m = 0; m < 20 && frames < 20000; m++)
        {
            using var host = HeadlessFigures.StartedMatch(6);
            var gm = host.Game;
            for (int i = 0; i < 60; i++) HeadlessFigures.FightFrame(host);
            ticks.on = true;
            while (gm.matchStarted && !gm.matchEnded && frames < 20000) { HeadlessFigures.FightFrame(host); frames++; }
            ticks.on = false;
            output.WriteLine($"match {m}: {frames} frames so far, {gm.GetRemainingInMatchKartlingCount()} left, player out {gm.inMatchKartling[0].isEliminated}");
        }
        output.WriteLine($"{frames} fight frames; sampled bytes by type:");
        lock (ticks.bytes)
            foreach (var kv in ticks.bytes.OrderByDescending(kv => kv.Value).Take(25)) output.WriteLine($"  {kv.Value / (double)frames,8:F1} B/frame  {kv.Key}");
    }
}
