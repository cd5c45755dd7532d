using System.Globalization;

namespace Kartling.Game;

/// <summary>
/// The autoplay summary's lines on how a run went for its player: the long spells with nobody knocked out, the
/// early falls, and the win rate along the run and by map. Pure: finished matches in, lines out.
/// </summary>
public static class AutoSummary
{
    /// <summary>A spell this long with no knock-out while the player is in counts as a stall.</summary>
    public const float StallSeconds = 60f;
    /// <summary>A player out this soon after the release counts as an early fall.</summary>
    public const float EarlyOutSeconds = 15f;
    /// <summary>Matches per group of the win rate along the run.</summary>
    public const int GroupSize = 10;

    /// <param name="mapIds">The maps' ids in content order, named by a match's map index.</param>
    public static string[] Lines(IReadOnlyList<AutoMatchResult> results, IReadOnlyList<string> mapIds) => new[]
    {
        $"stalls ({StallSeconds:F0} s without a knock-out while the player is in): {Stalls(results)}",
        $"player out within {EarlyOutSeconds:F0} s of GO: {EarlyOuts(results)} of {results.Count}",
        "win rate by ten matches: " + (results.Count == 0 ? "none" : string.Join(", ", ByGroup(results).Select(Percent))),
        "win rate by map: " + (results.Count == 0 ? "none" : string.Join(", ", ByMap(results, mapIds).Select(m => m.map + " " + Percent(m.rate)))),
    };

    public static int Stalls(IEnumerable<AutoMatchResult> results) => results.Count(r => r.longestQuiet >= StallSeconds);

    public static int EarlyOuts(IEnumerable<AutoMatchResult> results) => results.Count(r => r.playerOutAt is { } t && t <= EarlyOutSeconds);

    /// <summary>The win rate of matches 1–10, 11–20, …; the last group may hold fewer.</summary>
    public static IEnumerable<float> ByGroup(IReadOnlyList<AutoMatchResult> results) =>
        results.Select((r, i) => (r, i)).GroupBy(x => x.i / GroupSize).Select(g => g.Count(x => x.r.win) / (float)g.Count());

    /// <summary>The win rate on each map played, in content order; a map never played is left out.</summary>
    public static IEnumerable<(string map, float rate)> ByMap(IReadOnlyList<AutoMatchResult> results, IReadOnlyList<string> mapIds) =>
        results.GroupBy(r => r.mapIndex).OrderBy(g => g.Key)
            .Select(g => (g.Key >= 0 && g.Key < mapIds.Count ? mapIds[g.Key] : "map " + g.Key.ToString(CultureInfo.InvariantCulture), g.Count(r => r.win) / (float)g.Count()));

    /// <summary>A share as a whole percent, the way the summary writes it: "33 %".</summary>
    public static string Percent(float share) => MathF.Round(share * 100f, MidpointRounding.AwayFromZero).ToString("F0", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// The longest spell with nobody knocked out while the player was in: from the release, or a knock-out, to the
    /// next knock-out, or to the player's fall or the match's end, whichever came first.
    /// </summary>
    /// <param name="knockouts">Seconds after the release of each knock-out, in order.</param>
    /// <param name="playerIn">Seconds after the release the player was in for (its fall, or the match's end).</param>
    public static float LongestQuiet(IReadOnlyList<float> knockouts, float playerIn)
    {
        float longest = 0f, since = 0f;
        foreach (float t in knockouts)
        {
            if (t > playerIn) break;
            longest = MathF.Max(longest, t - since);
            since = t;
        }
        return MathF.Max(longest, playerIn - since);
    }
}
