using System.Diagnostics;

namespace Kartling.Engine;

/// <summary>Sums the time of each kind of per-frame work, for benchmarks.</summary>
public sealed class FrameProfiler
{
    readonly Dictionary<string, long> ticks = new();

    internal void Add(string what, long start)
    {
        long d = Stopwatch.GetTimestamp() - start;
        ticks[what] = ticks.TryGetValue(what, out var v) ? v + d : d;
    }

    /// <summary>The costliest entries, in milliseconds per frame.</summary>
    public IEnumerable<(string what, double msPerFrame)> Top(int frames, int count = 12)
        => ticks.OrderByDescending(kv => kv.Value).Take(count)
            .Select(kv => (kv.Key, kv.Value * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames)));

    public void Clear() => ticks.Clear();
}
