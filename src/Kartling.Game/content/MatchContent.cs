using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Match tuning from content/match.json: enemy names, the match colours, the enemies' idle and bump ranges, the difficulty curve and the sudden death.</summary>
public sealed class MatchContent
{
    public List<string> enemyNames { get; set; } = new();
    public List<string> catColor { get; set; } = new();
    public float[] idleTimerMinMax { get; set; } = { 1f, 3f };
    public float[] bumpTimeMinMax { get; set; } = { 3f, 7f };
    public int adGrowthShowAfterMatch { get; set; } = 1;
    public float adGrowthSize { get; set; } = 2.5f;
    public MatchDifficulty difficulty { get; set; } = new();
    public SuddenDeath suddenDeath { get; set; } = new();

    public Vector2 IdleRange => new(idleTimerMinMax[0], idleTimerMinMax[1]);
    public Vector2 BumpRange => new(bumpTimeMinMax[0], bumpTimeMinMax[1]);
    public List<Color> Colours => catColor.Select(Color.Hex).ToList();

    static MatchContent? cached;

    public static MatchContent Load(string? folder = null)
    {
        if (folder == null && cached != null) return cached;
        const string file = "match.json";
        var c = ContentFile.Read<MatchContent>(folder ?? GameContent.DefaultFolder, file);
        c.Validate(GameContent.Load(folder).maps.maxEnemyCount + 1);
        if (folder == null) cached = c;
        return c;
    }

    /// <summary>A match needs a name and a colour for each of its units.</summary>
    public void Validate(int unitsPerMatch)
    {
        const string file = "match.json";
        if (enemyNames.Count < Math.Max(20, unitsPerMatch)) throw new ContentException(file, "enemyNames", $"needs at least {Math.Max(20, unitsPerMatch)} names");
        if (enemyNames.Any(n => string.IsNullOrWhiteSpace(n) || n.Contains('|'))) throw new ContentException(file, "enemyNames", "names must be set and hold no '|'");
        if (catColor.Count < unitsPerMatch) throw new ContentException(file, "catColor", $"needs at least {unitsPerMatch} colours");
        foreach (var c in catColor) if (!Color.TryParse(c, out _)) throw new ContentException(file, "catColor", $"'{c}' is not a colour");
        foreach (var (name, r) in new[] { ("idleTimerMinMax", idleTimerMinMax), ("bumpTimeMinMax", bumpTimeMinMax) })
            if (r.Length != 2 || !float.IsFinite(r[0]) || !float.IsFinite(r[1]) || r[0] < 0 || r[1] < r[0]) throw new ContentException(file, name, "needs two numbers, the smaller first");
        if (adGrowthShowAfterMatch < 0) throw new ContentException(file, "adGrowthShowAfterMatch", "must not be negative");
        if (!(adGrowthSize > 0f && adGrowthSize <= 20f)) throw new ContentException(file, "adGrowthSize", "must be above 0 and at most 20");
        difficulty.Validate(file);
        suddenDeath.Validate(file);
    }
}
