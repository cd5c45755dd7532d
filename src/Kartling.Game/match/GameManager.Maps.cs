/*
 * Keeps the map list and its sequence, and recycles splash objects instead of building one per
 * use. SetAndPoolMapParticle must run after chosenMapIndex is set, since it picks the template
 * from that map; SpawnSplashAtPos then draws on the pool it filled. A splash counts as free while
 * it is inactive.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// Maps, the map sequence and the splash pool.
public sealed partial class GameManager
{
    public List<MapObject> mapsAvailable = new();
    public int[] mapSequence = { 0 };
    public bool grandPrixCompleted;
    public int grandPrixReward = 500;
    public int chosenMapIndex;
    public Transform? particlePocket;
    public GameObject? splashTemplate;
    public List<GameObject> splashGOPool = new();
    public bool expandPool = true;

    public int[] GetMapSequence() => mapSequence;
    public int GetMapProgress() => mapProgress;
    public int GetAvailableMapCount() => mapsAvailable.Count;
    public void IncreaseGrandPrixCompletedCount() => grandPrixCompletedCount++;
    public int GetGrandPrixCompletedCount() => grandPrixCompletedCount;

    public void SetAndPoolMapParticle()
    {
        foreach (var s in splashGOPool) Destroy(s);
        splashGOPool.Clear();
        // An index outside the list, or a map without a particle, leaves the template null: the
        // pool stays empty and spawning does nothing.
        splashTemplate = chosenMapIndex >= 0 && chosenMapIndex < mapsAvailable.Count ? mapsAvailable[chosenMapIndex].deathParticle : null;
        if (splashTemplate == null) return;
        for (int i = 0; i < maxEnemyCount; i++) splashGOPool.Add(NewSplash());
    }

    GameObject NewSplash()
    {
        var go = Instantiate(splashTemplate!, particlePocket);
        go.SetActive(false);
        return go;
    }

    public GameObject? GetPooledSplash()
    {
        // Taking a splash does not reserve it: until the caller activates it, the next call
        // returns the same one.
        foreach (var s in splashGOPool) if (!s.ActiveInHierarchy) return s;
        if (!expandPool || splashTemplate == null) return null;
        var extra = NewSplash();
        splashGOPool.Add(extra);
        return extra;
    }

    public void SpawnSplashAtPos(Vector3 position)
    {
        var splash = GetPooledSplash();
        if (splash == null) return;
        // Moved before it is activated, so it never shows at its previous spot.
        splash.transform.position = position;
        splash.SetActive(true);
    }

    /// <summary>Returns every element once in random order and leaves the input empty.</summary>
    public static List<T> ShuffleList<T>(List<T> input)
    {
        var rng = GameRandom.NewGenerator();
        var result = new List<T>(input.Count);
        while (input.Count > 0)
        {
            // For A, B, C, draws of 2, 0, 0 give C, A, B.
            int i = rng.Next(0, input.Count);
            result.Add(input[i]);
            input.RemoveAt(i);
        }
        return result;
    }
}
