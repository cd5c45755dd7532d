using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The maps around a match: which one the coming match plays, showing only that arena with its spawn points dealt,
/// the progress after a first-place win with its notice and its grand-prix prize, and the splash of a knock-out.
/// The sequence and the player's place in it are the <see cref="MapProgression"/>.
/// </summary>
public sealed class MatchMaps
{
    public const string NewMapNoticeHeader = "New Map Unlocked!";

    readonly GameManager gm;

    public MatchMaps(GameManager owner) => gm = owner;

    public List<MapObject> mapsAvailable = new();
    public int grandPrixReward = 500;
    /// <summary>The developer panel when it is in the scene; the map choice goes the normal way without it.</summary>
    public IMapOverrides? mapOverrides;

    MapProgression Maps => gm.maps;

    /// <summary>Picks the map of the coming match into the match's chosen index: a forced map, a forced jump of the progress, or the progression.</summary>
    public int ChooseMapForMatch()
    {
        var overrides = mapOverrides;
        if (overrides != null && overrides.GetMapIndex() >= 0)
        {
            gm.chosenMapIndex = overrides.GetMapIndex();
        }
        else if (overrides != null && overrides.GetMapProgress() > 0)
        {
            Maps.mapProgress = overrides.GetMapProgress();
            gm.chosenMapIndex = SequenceEntry(Maps.mapProgress);
            overrides.ResetMapProgress();
        }
        else
        {
            gm.chosenMapIndex = SequenceEntry(Maps.mapProgress);
        }
        return gm.chosenMapIndex;
    }

    /// <summary>The map index at a step of the sequence; a step outside it (a damaged save) is logged and read as the nearest step.</summary>
    int SequenceEntry(int step)
    {
        int index = Maps.SequenceEntry(step, out var problem);
        if (problem != null) Debug.LogError(problem);
        return index;
    }

    /// <summary>Moves the progression on after a win in first place; the profile is saved later with the match's rewards.</summary>
    public void IncreaseMapProgress()
    {
        if (Maps.Advance() == MapAdvance.NEWMAP)
        {
            int index = Maps.mapSequence[Maps.mapProgress];
            if (index >= 0 && index < mapsAvailable.Count)
            {
                var map = mapsAvailable[index];
                gm.AddNotification(true, NewMapNoticeHeader, map.name, map.notiSprite);
            }
            else Debug.LogError($"Map sequence entry {Maps.mapProgress} names no map");
        }
        if (Maps.grandPrixCompletedCount == 1) AnalyticsManager.instance?.EndMapProgressionFunnel();
    }

    /// <summary>Pays the prize of a completed grand prix: three coin icons fly, then the coins count up.</summary>
    public void GiveOutGrandPrixReward()
    {
        Maps.grandPrixCompleted = false;
        int prize = grandPrixReward;
        // Saved as on its way while the icons fly, then counted in when they land.
        gm.coinsOnTheWay += prize;
        gm.SpawnRewardUi(GameManager.RewardCoin, 3, null, () =>
        {
            gm.coinsOnTheWay -= prize;
            gm.StartCoroutine(gm.EarnCoinCorou(prize));
        });
    }

    /// <summary>Shows only the chosen arena and deals its spawn points, shuffled, into the match's spawn points.</summary>
    public void ActiveChosenMap(int index)
    {
        for (int i = 0; i < mapsAvailable.Count; i++)
        {
            var map = mapsAvailable[i];
            if (i == index)
            {
                map.mapModel?.SetActive(true);
                gm.inMatchSpawnPoint = Shuffle(new List<Transform>(map.availableSpawnPos));
            }
            else map.mapModel?.SetActive(false);
        }
    }

    /// <summary>The chosen map, or none when the index names no map.</summary>
    public MapObject? Chosen => gm.chosenMapIndex >= 0 && gm.chosenMapIndex < mapsAvailable.Count ? mapsAvailable[gm.chosenMapIndex] : null;

    /// <summary>Makes one splash per enemy for the chosen map, replacing those of earlier matches.</summary>
    public void SetAndPoolMapParticle() => gm.splashes.Refill(Chosen?.deathParticle, gm.maxEnemyCount);

    public void SpawnSplashAtPos(Vector3 position)
    {
        var score = gm.matchRunner.TakePendingScore();
        position = KeepInView(position);
        KnockoutJuice.instance?.OnKnockOut(position, score?.unit, score?.points ?? 0);
        var splash = gm.splashes.Pooled();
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
        var cam = gm.mainCharacterCam;
        var midPoint = gm.mapMidPoint;
        if (cam == null || midPoint == null) return position;
        var mid = midPoint.position;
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
    public static List<T> Shuffle<T>(List<T> input)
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
