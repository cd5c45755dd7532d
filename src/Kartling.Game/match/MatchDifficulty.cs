namespace Kartling.Game;

/// <summary>
/// How hard the enemies of a match are, from content/match.json: rows by matches played, blended between them, so
/// a new profile's first matches are gentle and later ones are not; each step along the map sequence and each rank
/// adds push power, and special cats hit harder and weigh more than ordinary ones.
/// </summary>
public sealed class MatchDifficulty
{
    /// <summary>Rows in rising order of <see cref="DifficultyRow.fromMatch"/>; the first starts at match 0.</summary>
    public IReadOnlyList<DifficultyRow> rows { get; init; } = [new DifficultyRow()];
    /// <summary>Enemy push power added per step of the map sequence the player has reached.</summary>
    public float powerPerMapStep { get; init; }
    /// <summary>Enemy push power added per rank of the player.</summary>
    public float powerPerRank { get; init; }
    /// <summary>What a special cat (rarity 1) has on top of an ordinary one.</summary>
    public float specialPower { get; init; }
    public float specialMass { get; init; }
    public float specialSpeed { get; init; }
    /// <summary>
    /// Enemy push power added (or taken away) on one map, by its id: an island that is small or crowded with
    /// mushrooms is hard in itself, and this evens it out so that difficulty rises along the sequence. A map not
    /// named here adds nothing.
    /// </summary>
    public IReadOnlyDictionary<string, float> mapPower { get; init; } = new Dictionary<string, float>();

    /// <summary>The enemies' values for a profile that has played this many matches, at this map step and rank.</summary>
    public EnemyTuning At(int matchesPlayed, int mapStep, int rank, int rarity, string? map = null)
    {
        var (a, b, t) = Between(Math.Max(0, matchesPlayed));
        float Lerp(float x, float y) => x + (y - x) * t;
        bool special = rarity >= 1;
        return new EnemyTuning(
            Lerp(a.botPower, b.botPower) + powerPerMapStep * Math.Max(0, mapStep) + powerPerRank * Math.Max(0, rank) + (special ? specialPower : 0f)
                + (map != null && mapPower.TryGetValue(map, out float onMap) ? onMap : 0f),
            Lerp(a.botMass, b.botMass) + (special ? specialMass : 0f),
            Lerp(a.botSpeed, b.botSpeed) + (special ? specialSpeed : 0f),
            Lerp(a.openingCalm, b.openingCalm));
    }

    /// <summary>The player's unit's base mass for a profile that has played this many matches: heavier at first, so an early blow throws it less far.</summary>
    public float PlayerMass(int matchesPlayed)
    {
        var (a, b, t) = Between(Math.Max(0, matchesPlayed));
        return a.playerMass + (b.playerMass - a.playerMass) * t;
    }

    /// <summary>How much of its own drive outwards the player's unit loses at the rim, for a profile that has played this many matches.</summary>
    public float RimGrip(int matchesPlayed)
    {
        var (a, b, t) = Between(Math.Max(0, matchesPlayed));
        return a.rimGrip + (b.rimGrip - a.rimGrip) * t;
    }

    (DifficultyRow a, DifficultyRow b, float t) Between(int played)
    {
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            if (played < rows[i].fromMatch) continue;
            if (i == rows.Count - 1) return (rows[i], rows[i], 0f);
            var (a, b) = (rows[i], rows[i + 1]);
            return (a, b, (played - a.fromMatch) / (float)(b.fromMatch - a.fromMatch));
        }
        return (rows[0], rows[0], 0f);
    }

    public void Validate(string file)
    {
        if (rows.Count == 0 || rows[0].fromMatch != 0) throw new ContentException(file, "difficulty.rows", "needs rows, the first from match 0");
        for (int i = 1; i < rows.Count; i++)
            if (rows[i].fromMatch <= rows[i - 1].fromMatch) throw new ContentException(file, "difficulty.rows", "rows must rise in fromMatch");
        foreach (var r in rows)
        {
            if (!(r.botPower > 0f && r.botMass > 0f && r.botSpeed > 0f && r.playerMass > 0f && r.openingCalm >= 0f) || !float.IsFinite(r.botPower + r.botMass + r.botSpeed + r.playerMass + r.openingCalm))
                throw new ContentException(file, "difficulty.rows", "power, mass and speed must be above 0, the calm at least 0");
            if (!(r.rimGrip >= 0f && r.rimGrip <= 1f))
                throw new ContentException(file, "difficulty.rows", "the rim grip must be from 0 to 1");
        }
        foreach (var (name, v) in new[] { ("powerPerMapStep", powerPerMapStep), ("powerPerRank", powerPerRank), ("specialPower", specialPower), ("specialMass", specialMass), ("specialSpeed", specialSpeed) })
            if (!(v >= 0f) || !float.IsFinite(v)) throw new ContentException(file, "difficulty." + name, "must be a number, at least 0");
        float weakest = rows.Min(r => r.botPower);
        foreach (var (map, v) in mapPower)
            if (!float.IsFinite(v) || weakest + v <= 0f) throw new ContentException(file, "difficulty.mapPower." + map, "must be a number that leaves the enemies some push");
    }
}

/// <summary>One row of the difficulty curve: the enemies' base values, and the player's mass, from this many matches played.</summary>
public sealed class DifficultyRow
{
    public int fromMatch { get; init; }
    public float botPower { get; init; } = 500f;
    public float botMass { get; init; } = 1f;
    public float botSpeed { get; init; } = 2.8f;
    /// <summary>The player's unit's base mass.</summary>
    public float playerMass { get; init; } = 1f;
    /// <summary>Seconds after GO the enemies wander before they chase anyone, so the first clash is not a pile-up.</summary>
    public float openingCalm { get; init; }
    /// <summary>
    /// How much of its own drive outwards the player's unit loses at the island's rim (0 none, 1 all of it), fading
    /// in over <see cref="RimGrip.Room"/>: a newcomer heading for the water slows there and has a moment to turn.
    /// </summary>
    public float rimGrip { get; init; }
}

/// <summary>An enemy's base push power, mass and speed for one match, and its calm after GO.</summary>
public readonly record struct EnemyTuning(float power, float mass, float speed, float openingCalm);
