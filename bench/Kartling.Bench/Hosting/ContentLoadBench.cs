using System.Diagnostics;
using System.Globalization;
using Kartling.Game;

namespace Kartling.Bench;

/// <summary>
/// Reading and checking every content file as start-up does, in a fresh process each time (the cold cost a launch
/// pays, compiling the readers included), then once more in the same process (the warm cost).
/// </summary>
public sealed class ContentLoadBench : IBenchmark
{
    public string Name => "content-load";
    const int Runs = 7;

    public void Run(TextWriter output)
    {
        Samples cold = new(), warm = new();
        for (int i = 0; i < Runs; i++)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            if (!Environment.ProcessPath!.EndsWith("Kartling.Bench", StringComparison.Ordinal)) psi.ArgumentList.Add(typeof(ContentLoadBench).Assembly.Location);
            psi.ArgumentList.Add("--content-child");
            using var p = Process.Start(psi)!;
            var parts = p.StandardOutput.ReadToEnd().Trim().Split(' ');
            p.WaitForExit();
            if (parts.Length != 2) { output.WriteLine($"run {i}: no figures (exit {p.ExitCode})"); continue; }
            cold.Add(double.Parse(parts[0], CultureInfo.InvariantCulture));
            warm.Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        if (cold.Count == 0) return;
        output.WriteLine($"content load, cold (fresh process), ms: {cold.Spread("F1")}");
        output.WriteLine($"content load, warm (same process, read again), ms: {warm.Spread("F2")}");
    }

    /// <summary>The child: one cold load of the shipped content, then one warm load of the same files; prints both in ms.</summary>
    public static int Child()
    {
        var sw = Stopwatch.StartNew();
        GameBoot.LoadContent();
        double cold = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        // The same files again: nothing is kept between reads, so this is a read with its code already compiled.
        GameBoot.LoadContent(GameContent.DefaultFolder + Path.DirectorySeparatorChar);
        double warm = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{cold:F2} {warm:F2}"));
        return 0;
    }
}
