using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The state of the match being played: its units (the player's first), what is left of the spawn points,
/// whether units may drive and whether the match is decided, and the boosts in force. Plain state:
/// <see cref="GameManager"/> owns one and keeps it from match to match.
/// </summary>
public sealed class MatchState
{
    public List<Kartling> inMatchKartling = new();
    public List<Transform> inMatchSpawnPoint = new();
    public int maxEnemyCount = 5;
    /// <summary>Units may drive and score.</summary>
    public bool matchStarted;
    /// <summary>The match is decided; only the first decision counts.</summary>
    public bool matchEnded;
    /// <summary>The growth boost is in force for the player's unit.</summary>
    public bool growthAdWatched;
    public bool doubleRewardAdWatched;
    /// <summary>Index into the available maps of the arena being played.</summary>
    public int chosenMapIndex;
    public Kartling? mainCharacterKartlingRef;
    /// <summary>Physics time of the release or the last knock-out: the start of the quiet spell.</summary>
    public float quietSince;

    /// <summary>A new match is being set up: nothing decided, no double reward yet.</summary>
    public void BeginSetup()
    {
        matchStarted = false;
        matchEnded = false;
        doubleRewardAdWatched = false;
    }

    /// <summary>Decides the match once; false when it was already decided.</summary>
    public bool Decide()
    {
        if (matchEnded) return false;
        matchEnded = true;
        return true;
    }

    /// <summary>Back to the menu: the boosts of this match are spent.</summary>
    public void Close()
    {
        matchStarted = false;
        matchEnded = true;
        growthAdWatched = false;
        doubleRewardAdWatched = false;
    }

    /// <summary>The first unit with that number, or none.</summary>
    public Kartling? UnitWithNumber(int number)
    {
        foreach (var k in inMatchKartling) if (k.playerNumber == number) return k;
        return null;
    }

    /// <summary>The last unit with that number, or none.</summary>
    public Kartling? LastUnitWithNumber(int number)
    {
        Kartling? found = null;
        foreach (var k in inMatchKartling) if (k.playerNumber == number) found = k;
        return found;
    }

    public int RemainingCount()
    {
        int n = 0;
        foreach (var k in inMatchKartling) if (!k.isEliminated) n++;
        return n;
    }

    /// <summary>Units still on the map share the best place.</summary>
    public void AssignDeathNumberToAliveCat()
    {
        foreach (var k in inMatchKartling) if (!k.isEliminated) k.deathOrder = maxEnemyCount;
    }
}
