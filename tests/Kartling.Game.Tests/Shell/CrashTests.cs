using System.Globalization;
using System.Text.Json;
using Kartling.Engine;
using Xunit.Abstractions;

namespace Kartling.Game.Tests;

/// <summary>
/// The game playing headless is killed outright at random moments, over and over on one data folder: after every
/// kill each file must read cleanly and progress must never go backwards. KARTLING_CRASH_KILLS sets how many
/// kills in all (a long run for a report; a few dozen by default). The kills are shared out over a few chains,
/// each on its own folder and played one after another, so the run takes a fraction of the wall time.
/// </summary>
public class CrashTests
{
    const int Chains = 4;
    readonly ITestOutputHelper output;

    public CrashTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public async Task KilledAtRandomMoments_EveryFileReads_AndProgressNeverGoesBack()
    {
        if (!OperatingSystem.IsLinux()) return;
        int kills = int.TryParse(Environment.GetEnvironmentVariable("KARTLING_CRASH_KILLS"), out var k) && k > 0 ? k : 20;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("KARTLING_CRASH_SEED"), out var sd) ? sd : 20261223;
        var chains = Enumerable.Range(0, Chains)
            .Select(c => Task.Run(() => Chain(c, seed + c, kills / Chains + (c < kills % Chains ? 1 : 0))))
            .ToArray();
        var results = await Task.WhenAll(chains);
        foreach (var (line, _) in results) output.WriteLine(line);
        Assert.True(results.Sum(r => r.matches) > 0, "no match was ever counted: the kills came too early to test anything");
    }

    /// <summary>One chain of kills on one folder; its progress must never go back from one kill to the next.</summary>
    static (string line, int matches) Chain(int chain, int seed, int kills)
    {
        using var data = new TempFolder($"kartling-crash-{chain}-");
        var dir = data.Path;
        var rng = new Random(seed);
        int lastMatches = 0, midWrite = 0;
        float lastExp = 0f;
        for (int i = 0; i < kills; i++)
        {
            var n = $"chain {chain} kill {i}";
            using (var app = AppProcess.Start(["--headless", "--autoplay", "--matches", "100000", "--seed", (seed * 31 + i).ToString(CultureInfo.InvariantCulture), "--data-dir", dir]))
            {
                // Half the kills land at a random moment from the start (loading, the menu, the first match); the
                // other half after a match or two was played and paid, so progress is there to lose. Timed from
                // the game's own output, not the clock, so a slow machine moves the moments but not their mix.
                if (rng.Next(2) == 0 && !app.WaitForLine($"match {1 + rng.Next(3)}:"))
                    Assert.Fail($"{n}: the game ended by itself: {string.Join(" / ", app.Errors)}");
                if (app.process.WaitForExit(rng.Next(2500)))
                    Assert.Fail($"{n}: the game ended by itself with {app.process.ExitCode}: {string.Join(" / ", app.Errors)}");
                app.Signal(9);
                app.WaitForExit();
            }
            if (File.Exists(Path.Combine(dir, "settings.json.tmp"))) midWrite++;
            var settings = Path.Combine(dir, "settings.json");
            if (!File.Exists(settings)) continue;
            var values = new Dictionary<string, string>();
            var problems = SettingsFileReader.Read(File.ReadAllBytes(settings), values);
            Assert.True(problems.Count == 0, $"{n}: settings.json {string.Join("; ", problems)}");
            var notifications = Path.Combine(dir, "notifications.json");
            if (File.Exists(notifications))
            {
                try { using var _ = JsonDocument.Parse(File.ReadAllBytes(notifications)); }
                catch (JsonException e) { Assert.Fail($"{n}: notifications.json does not parse: {e.Message}"); }
            }
            Assert.Empty(Directory.GetFiles(dir, "*.broken-*"));
            if (!values.TryGetValue("player", out var player)) continue;
            var fields = player.Split('|');
            int matches = int.Parse(fields[8], CultureInfo.InvariantCulture);
            float exp = float.Parse(fields[3], CultureInfo.InvariantCulture);
            Assert.True(matches >= lastMatches, $"{n}: matches played went from {lastMatches} to {matches}");
            Assert.True(exp >= lastExp || matches > lastMatches, $"{n}: experience went from {lastExp} to {exp}");
            (lastMatches, lastExp) = (matches, exp);
        }
        return ($"chain {chain}, seed {seed}: {kills} kills, {midWrite} left a temp file behind (killed mid-save), {lastMatches} matches counted", lastMatches);
    }
}
