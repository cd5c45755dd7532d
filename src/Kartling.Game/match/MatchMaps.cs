using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Forced map choices a developer tool may hand to the match setup.</summary>
public interface IMapOverrides
{
    /// <summary>A map index to play every match on; negative for none.</summary>
    int GetMapIndex();
    /// <summary>A map progress to jump to once; 0 or less for none.</summary>
    int GetMapProgress();
    void ResetMapProgress();
}

// Maps, the map sequence and its grand prix, the chosen arena and the splash pool.
public sealed partial class GameManager
{
    public const string NewMapNoticeHeader = "New Map Unlocked!";

    public List<MapObject> mapsAvailable = new();
    /// <summary>The map sequence and the player's place in it; the fields below forward to it.</summary>
    public readonly MapProgression maps = new();
    public int[] mapSequence { get => maps.mapSequence; set => maps.mapSequence = value; }
    public bool grandPrixCompleted { get => maps.grandPrixCompleted; set => maps.grandPrixCompleted = value; }
    public int grandPrixReward = 500;
    public readonly SplashPool splashes = new();
    public Transform? particlePocket { get => splashes.pocket; set => splashes.pocket = value; }
    public GameObject? splashTemplate { get => splashes.template; set => splashes.template = value; }
    public List<GameObject> splashGOPool { get => splashes.pool; set => splashes.pool = value; }
    public bool expandPool = true;
    /// <summary>The developer panel when it is in the scene; the map choice goes the normal way without it.</summary>
    public IMapOverrides? mapOverrides;

    public int[] GetMapSequence() => mapSequence;
    public int GetMapProgress() => mapProgress;
    public int GetAvailableMapCount() => mapsAvailable.Count;
    public void IncreaseGrandPrixCompletedCount() => grandPrixCompletedCount = Saturating.Increment(grandPrixCompletedCount);
    public int GetGrandPrixCompletedCount() => grandPrixCompletedCount;

    /// <summary>Picks the map of the coming match into <see cref="chosenMapIndex"/>: a forced map, a forced jump of the progress, or the progression.</summary>
    public int ChooseMapForMatch()
    {
        var overrides = mapOverrides;
        if (overrides != null && overrides.GetMapIndex() >= 0)
        {
            chosenMapIndex = overrides.GetMapIndex();
        }
        else if (overrides != null && overrides.GetMapProgress() > 0)
        {
            mapProgress = overrides.GetMapProgress();
            chosenMapIndex = SequenceEntry(mapProgress);
            overrides.ResetMapProgress();
        }
        else
        {
            chosenMapIndex = SequenceEntry(mapProgress);
        }
        return chosenMapIndex;
    }

    /// <summary>The map index at a step of the sequence; a step outside it (a damaged save) is logged and read as the nearest step.</summary>
    int SequenceEntry(int step)
    {
        int index = maps.SequenceEntry(step, out var problem);
        if (problem != null) Debug.LogError(problem);
        return index;
    }

    /// <summary>Moves the progression on after a win in first place; the profile is saved later with the match's rewards.</summary>
    public void IncreaseMapProgress()
    {
        if (maps.Advance() == MapAdvance.NEWMAP)
        {
            int index = mapSequence[mapProgress];
            if (index >= 0 && index < mapsAvailable.Count)
            {
                var map = mapsAvailable[index];
                AddNotification(true, NewMapNoticeHeader, map.name, map.notiSprite);
            }
            else Debug.LogError($"Map sequence entry {mapProgress} names no map");
        }
        if (grandPrixCompletedCount == 1) AnalyticsManager.instance?.EndMapProgressionFunnel();
    }

    /// <summary>Pays the prize of a completed grand prix: three coin icons fly, then the coins count up.</summary>
    public void GiveOutGrandPrixReward()
    {
        grandPrixCompleted = false;
        int prize = grandPrixReward;
        // Saved as on its way while the icons fly, then counted in when they land.
        coinsOnTheWay += prize;
        SpawnRewardUi(RewardCoin, 3, null, () =>
        {
            coinsOnTheWay -= prize;
            StartCoroutine(EarnCoinCorou(prize));
        });
    }

    /// <summary>Shows only the chosen arena and deals its spawn points, shuffled, into <see cref="inMatchSpawnPoint"/>.</summary>
    public void ActiveChosenMap(int index)
    {
        for (int i = 0; i < mapsAvailable.Count; i++)
        {
            var map = mapsAvailable[i];
            if (i == index)
            {
                map.mapModel?.SetActive(true);
                inMatchSpawnPoint = ShuffleList(new List<Transform>(map.availableSpawnPos));
            }
            else map.mapModel?.SetActive(false);
        }
    }

    /// <summary>Makes one splash per enemy for the chosen map, replacing those of earlier matches.</summary>
    public void SetAndPoolMapParticle() =>
        splashes.Refill(chosenMapIndex >= 0 && chosenMapIndex < mapsAvailable.Count ? mapsAvailable[chosenMapIndex].deathParticle : null, maxEnemyCount);

    /// <summary>A splash not showing now; the pool grows by one when all are in use and growing is allowed.</summary>
    public GameObject? GetPooledSplash() => splashes.Pooled();

    public void SpawnSplashAtPos(Vector3 position)
    {
        var score = pendingScore;
        pendingScore = null;
        position = KeepInView(position);
        KnockoutJuice.instance?.OnKnockOut(position, score?.unit, score?.points ?? 0);
        var splash = GetPooledSplash();
        if (splash == null) return;
        splash.transform.position = position;
        splash.SetActive(true);
    }

    /// <summary>
    /// A fall far from the camera would splash out of sight: the splash moves in toward the arena's middle,
    /// on the water, until the camera sees it with a margin.
    /// </summary>
    public Vector3 KeepInView(Vector3 position)
    {
        var cam = mainCharacterCam;
        if (cam == null || mapMidPoint == null) return position;
        var mid = mapMidPoint.position;
        mid.Y = position.Y;
        for (int i = 0; i <= 10; i++)
        {
            var p = Vector3.Lerp(position, mid, i / 10f);
            var s = cam.WorldToScreenPoint(p);
            float mx = Screen.width * 0.08f, my = Screen.height * 0.08f;
            if (s.Z > 0f && s.X >= mx && s.X <= Screen.width - mx && s.Y >= my && s.Y <= Screen.height - my) return p;
        }
        return position;
    }

    /// <summary>Returns every element once in random order and leaves the input empty, so callers pass a copy.</summary>
    public static List<T> ShuffleList<T>(List<T> input)
    {
        var result = new List<T>(input.Count);
        var rng = GameRandom.NewGenerator();
        while (input.Count > 0)
        {
            int i = rng.Next(0, input.Count);
            result.Add(input[i]);
            input.RemoveAt(i);
        }
        return result;
    }
}
