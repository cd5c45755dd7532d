using System.Diagnostics;
using System.Runtime;

namespace Kartling.Bench;

/// <summary>Repeated measurements of one figure: the spread says whether a difference is real.</summary>
public sealed class Samples
{
    readonly List<double> values = new();

    public int Count => values.Count;
    public void Add(double v) => values.Add(v);

    public double Min => Sorted()[0];
    public double Max => Sorted()[^1];
    public double Median => Percentile(50);

    /// <summary>Nearest-rank percentile.</summary>
    public double Percentile(double p)
    {
        var s = Sorted();
        int rank = (int)Math.Ceiling(p / 100.0 * s.Count);
        return s[Math.Clamp(rank - 1, 0, s.Count - 1)];
    }

    List<double> Sorted()
    {
        if (values.Count == 0) throw new InvalidOperationException("no samples");
        values.Sort();
        return values;
    }

    /// <summary>"median (min–max)" with the given format.</summary>
    public string Spread(string format = "F3") =>
        $"{Median.ToString(format, System.Globalization.CultureInfo.InvariantCulture)} ({Min.ToString(format, System.Globalization.CultureInfo.InvariantCulture)}–{Max.ToString(format, System.Globalization.CultureInfo.InvariantCulture)})";
}

/// <summary>
/// Warm-up that waits for the JIT: code starts unoptimised and is compiled again once it is hot, so a figure
/// taken too early measures the compiler. Rounds run until no method has been compiled for a few rounds in a row.
/// </summary>
public static class Warm
{
    public static int UntilSettled(Action round, int minRounds = 5, int quietRounds = 3, int maxRounds = 400, double minSeconds = 0.5)
    {
        var sw = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        int quiet = 0, n = 0;
        while (n < maxRounds)
        {
            round();
            n++;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
            // Tiered compilation moves hot methods up after a short delay; give it that time too.
            if (n >= minRounds && quiet >= quietRounds && sw.Elapsed.TotalSeconds >= minSeconds) break;
        }
        return n;
    }

    /// <summary>A full collection with compaction, so one measurement does not pay for the last one's garbage.</summary>
    public static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
    }
}

/// <summary>One row of the summary table printed by <c>all</c>.</summary>
public readonly record struct Figure(string name, string goal, string value);

/// <summary>A benchmark that also gives rows for the summary table.</summary>
public interface IFigures
{
    /// <summary>Measures and returns the rows; detail lines go to <paramref name="output"/>.</summary>
    IEnumerable<Figure> Figures(TextWriter output);
}
