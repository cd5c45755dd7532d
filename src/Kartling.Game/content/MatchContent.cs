/*
 * Holds the tuning a match is played with and refuses a match.json that breaks its rules. Load
 * reads the file through ContentFile, then Validate checks it against the number of units and
 * throws at the first broken rule. BumpRange, IdleRange and Colours index and parse the raw lists
 * with no checks of their own, so they rely on Validate having passed.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Match tuning from content/match.json: enemy names, the match colours, the enemies' idle and bump ranges, the difficulty curve and the sudden death.</summary>
public sealed class MatchContent
{
    public IReadOnlyList<string> enemyNames { get; init; } = [];
    public IReadOnlyList<string> catColor { get; init; } = [];
    public IReadOnlyList<float> idleTimerMinMax { get; init; } = [1f, 3f];
    public IReadOnlyList<float> bumpTimeMinMax { get; init; } = [3f, 7f];
    public int adGrowthShowAfterMatch { get; init; } = 1;
    public float adGrowthSize { get; init; } = 2.5f;
    public MatchDifficulty difficulty { get; init; } = new();
    public SuddenDeath suddenDeath { get; init; } = new();

    public Vector2 IdleRange => new(idleTimerMinMax[0], idleTimerMinMax[1]);
    public Vector2 BumpRange => new(bumpTimeMinMax[0], bumpTimeMinMax[1]);
    /// <summary>
    /// Parses the strings anew and builds a new list on each read, so keep the result when it is
    /// needed often.
    /// </summary>
    public List<Color> Colours => catColor.Select(Color.Hex).ToList();

    /// <summary>Reads and checks the file for matches of the maps file's number of units.</summary>
    public static MatchContent Load(string? folder = null) => Load(GameContent.Load(folder).maps.maxEnemyCount + 1, folder);

    public static MatchContent Load(int unitsPerMatch, string? folder = null)
    {
        var c = ContentFile.Read<MatchContent>(folder ?? GameContent.DefaultFolder, "match.json");
        c.Validate(unitsPerMatch);
        return c;
    }

    /// <summary>A match needs a name and a colour for each of its units.</summary>
    public void Validate(int unitsPerMatch)
    {
        const string file = "match.json";
        // The floor of 20 holds for small matches too: 8 units still need 20 names, while 25 units
        // need 25.
        if (enemyNames.Count < Math.Max(20, unitsPerMatch)) throw new ContentException(file, "enemyNames", $"needs at least {Math.Max(20, unitsPerMatch)} names");
        if (enemyNames.Any(n => string.IsNullOrWhiteSpace(n) || n.Contains('|'))) throw new ContentException(file, "enemyNames", "names must be set and hold no '|'");
        if (catColor.Count < unitsPerMatch) throw new ContentException(file, "catColor", $"needs at least {unitsPerMatch} colours");
        foreach (var c in catColor) if (!Color.TryParse(c, out _)) throw new ContentException(file, "catColor", $"'{c}' is not a colour");
        // Equal ends pass, so 3 and 3 gives a fixed time. The finite test is needed because NaN
        // makes both comparisons false and would slip through.
        foreach (var (name, r) in new[] { ("idleTimerMinMax", idleTimerMinMax), ("bumpTimeMinMax", bumpTimeMinMax) })
            if (r.Count != 2 || !float.IsFinite(r[0]) || !float.IsFinite(r[1]) || r[0] < 0 || r[1] < r[0]) throw new ContentException(file, name, "needs two numbers, the smaller first");
        if (adGrowthShowAfterMatch < 0) throw new ContentException(file, "adGrowthShowAfterMatch", "must not be negative");
        // Written as a negated range so that NaN, which fails every comparison, is refused as
        // well.
        if (!(adGrowthSize > 0f && adGrowthSize <= 20f)) throw new ContentException(file, "adGrowthSize", "must be above 0 and at most 20");
        difficulty.Validate(file);
        suddenDeath.Validate(file);
    }
}
