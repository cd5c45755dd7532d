namespace Kartling.Tests;

/// <summary>What a call allocates once it runs steadily.</summary>
public static class SteadyAllocation
{
    /// <summary>
    /// Bytes this thread allocated over a window of calls, the least over a few windows. A call that allocates shows
    /// in every window; a one-off cost of the runtime (a method recompiled part-way, on a busy machine later than
    /// on a quiet one) lands in one window at most.
    /// </summary>
    public static long Bytes(Action call, int calls = 200, int windows = 4)
    {
        call();
        long least = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < calls; i++) call();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
