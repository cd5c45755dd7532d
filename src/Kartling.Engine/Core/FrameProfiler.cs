using System.Diagnostics;

namespace Kartling.Engine;

/// <summary>Sums the time and managed bytes of each kind of per-frame work, for benchmarks.</summary>
public sealed class FrameProfiler
{
    // Keyed by the kind of component or system and the stage, so recording builds no names.
    readonly Dictionary<(Type? who, string stage), long> ticks = new();
    readonly Dictionary<(Type? who, string stage), long> bytes = new();
    long startBytes;

    /// <summary>Marks the start of one piece of work; returns the timestamp to pass to <see cref="Add"/>.</summary>
    internal long Start()
    {
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    internal void Add(Type? who, string stage, long start)
    {
        long d = Stopwatch.GetTimestamp() - start;
        long b = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        var key = (who, stage);
        ticks[key] = ticks.TryGetValue(key, out var v) ? v + d : d;
        if (b > 0) bytes[key] = bytes.TryGetValue(key, out var w) ? w + b : b;
    }

    static string Name((Type? who, string stage) key) => key.who == null ? key.stage : key.who.Name + "." + key.stage;

    /// <summary>The costliest entries, in milliseconds per frame.</summary>
    public IEnumerable<(string what, double msPerFrame)> Top(int frames, int count = 12)
        => ticks.OrderByDescending(kv => kv.Value).Take(count)
            .Select(kv => (Name(kv.Key), kv.Value * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames)));

    /// <summary>The entries that allocated most, in managed bytes per frame.</summary>
    public IEnumerable<(string what, double bytesPerFrame)> TopBytes(int frames, int count = 12)
        => bytes.OrderByDescending(kv => kv.Value).Take(count)
            .Select(kv => (Name(kv.Key), kv.Value / (double)Math.Max(1, frames)));

    public void Clear() { ticks.Clear(); bytes.Clear(); }
}
