/*
 * Runs the benchmarks and picks what a process does from its first arguments. Child modes are
 * tested first, because a benchmark such as the content load starts this program again and reads
 * the child's output. Otherwise reflection finds the benchmarks, and the arguments list them,
 * print the summary table, or run those whose names match, in name order. The exit code is 2 when
 * no name matches.
 */
using System.Reflection;

namespace Kartling.Bench;

/// <summary>A measurement printed as plain lines. Benchmarks are not tests: they report, they do not assert.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(TextWriter output);
}

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 1 && args[0] == "--window-child" && Size(args[1]) is var (cw, ch)) return WindowFigures.Child(cw, ch, args.Length > 2 ? args[2] : "auto");
        if (args.Length > 3 && args[0] == "--bare-child" && Size(args[2]) is var (bw, bh))
            return WindowFigures.BareChild(args[1], bw, bh, float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length > 0 && args[0] == "--content-child") return ContentLoadBench.Child();
        // A new benchmark needs no registration, but Activator requires a public parameterless
        // constructor on it.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        if (args.Length > 0 && args[0] is "--list" or "-l")
        {
            foreach (var b in all) Console.WriteLine(b.Name);
            return 0;
        }
        if (args.Length > 0 && args[0] == "all") return Summary(all.OfType<IFigures>().ToList(), args.Length > 1 ? args[1] : null);
        // Any argument found anywhere in a name selects it, ignoring case: "floor" runs both floor
        // and floor-ratio. No arguments runs everything.
        var chosen = args.Length == 0 ? all : all.Where(b => args.Any(a => b.Name.Contains(a, StringComparison.OrdinalIgnoreCase))).ToList();
        if (chosen.Count == 0) { Console.Error.WriteLine($"No benchmark matches: {string.Join(' ', args)}"); return 2; }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            b.Run(Console.Out);
        }
        return 0;
    }

    /// <summary>
    /// "540x960" gives (540, 960); a missing part, a third part or a capital X gives null, so
    /// Main's child test fails and the arguments are treated as benchmark names.
    /// </summary>
    static (int, int)? Size(string text) =>
        text.Split('x') is [var w, var h] && int.TryParse(w, out int wi) && int.TryParse(h, out int hi) ? (wi, hi) : null;

    /// <summary>Every figure of the summary benches as one table; detail lines go to stderr. With a file, the rows are also written there as tab-separated lines.</summary>
    static int Summary(List<IFigures> benches, string? tsv)
    {
        var rows = new List<Figure>();
        // The cast holds because Main filters this list out of IBenchmark instances.
        foreach (var b in benches.OrderBy(b => ((IBenchmark)b).Name))
            rows.AddRange(b.Figures(Console.Error));
        // The minimums 6 and 4 are the lengths of the headings "figure" and "goal".
        int w0 = Math.Max(6, rows.Max(r => r.name.Length)), w1 = Math.Max(4, rows.Max(r => r.goal.Length));
        Console.WriteLine($"| {"figure".PadRight(w0)} | {"goal".PadRight(w1)} | value |");
        Console.WriteLine($"|{new string('-', w0 + 2)}|{new string('-', w1 + 2)}|---|");
        foreach (var r in rows) Console.WriteLine($"| {r.name.PadRight(w0)} | {r.goal.PadRight(w1)} | {r.value} |");
        if (tsv != null) File.WriteAllLines(tsv, rows.Select(r => $"{r.name}\t{r.goal}\t{r.value}"));
        return 0;
    }
}
