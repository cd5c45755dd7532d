using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Match after match, the game keeps the same live objects: nothing piles up once the first matches have filled the pools.</summary>
public class SteadyMemoryTests
{
    /// <summary>Live game objects and their components by kind, active or not.</summary>
    static Dictionary<string, int> Census(GameHost host, IEnumerable<GameObject> objects)
    {
        var count = new Dictionary<string, int>();
        void Add(string key, int n) => count[key] = count.GetValueOrDefault(key) + n;
        foreach (var go in objects)
        {
            Add("objects", 1);
            foreach (var c in go.Components) Add(c.GetType().Name, 1);
        }
        return count;
    }

    /// <summary>What the engine's own lists hold: running sequences, what the renderer draws, cameras, waiting notices.
    /// (Physics bodies are left out: the arena of the last match keeps its bodies, and arenas differ.)</summary>
    static Dictionary<string, int> Engine(GameHost host)
    {
        var scene = RenderScene.Of(host.Runtime);
        return new()
        {
            ["sequences"] = host.Runtime.RunningSequences,
            ["mesh renderers"] = scene.meshRenderers.Count,
            ["sprite renderers"] = scene.spriteRenderers.Count,
            ["particle systems"] = scene.particleSystems.Count,
            ["blob shadows"] = scene.blobShadows.Count,
            ["lights"] = scene.lights.Count,
            ["cameras"] = host.Runtime.cameras.Count,
            ["standby notices"] = host.Game.standbyNotices.Count,
        };
    }

    /// <summary>The kinds whose counts differ, as "kind expected → actual".</summary>
    static string Diff(Dictionary<string, int> expected, Dictionary<string, int> actual)
        => string.Join(", ", expected.Keys.Union(actual.Keys).OrderBy(k => k, StringComparer.Ordinal)
            .Where(k => expected.GetValueOrDefault(k) != actual.GetValueOrDefault(k))
            .Select(k => $"{k} {expected.GetValueOrDefault(k)} → {actual.GetValueOrDefault(k)}"));

    static string Show(Dictionary<string, int> d) => string.Join("\n", d.Where(kv => kv.Value != 0).OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key} {kv.Value}"));

    [Fact]
    public void ShortMatches_AfterWarmUp_LeaveTheSameLiveObjects()
    {
        using var host = MatchFlow.Veteran();
        using var scope = host.Enter();
        var cats = CatManager.instance!;
        for (int m = 0; m < 3; m++) MatchFlow.PlayShort(host, win: m % 2 == 0);
        var objects = Census(host, host.Runtime.Objects);
        var engine = Engine(host);
        int pool = cats.GetPoolOfKartling().Count, banners = host.Game.notificationObjPool.Count;

        for (int m = 0; m < 8; m++) MatchFlow.PlayShort(host, win: m % 2 == 1);

        // Two pools may grow, and only past their busiest moment so far: the enemy pool keeps a new copy of a cat when
        // one match drew that cat more often than any before, and the banner pool a new banner when more notices wait
        // at once than ever. Their objects are the only ones allowed to join.
        var added = cats.GetPoolOfKartling().Skip(pool).Select(k => k.transform)
            .Concat(host.Game.notificationObjPool.Skip(banners).Select(b => b.transform))
            .SelectMany(t => t.GetComponentsInChildren<Transform>(true)).Select(t => t.gameObject);
        foreach (var (key, n) in Census(host, added)) objects[key] = objects.GetValueOrDefault(key) + n;
        var now = Census(host, host.Runtime.Objects);
        Assert.True(Show(objects) == Show(now), Diff(objects, now));
        var engineNow = Engine(host);
        Assert.True(Show(engine) == Show(engineNow), Diff(engine, engineNow));
    }
}
