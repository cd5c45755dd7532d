using System.Reflection;
using System.Runtime.CompilerServices;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class ContentSetTests
{
    /// <summary>
    /// Two games side by side each play by the content their host handed in: one built with its own shop and enemy
    /// names does not leak into the other, which keeps the shipped values.
    /// </summary>
    [Fact]
    public void HostsSideBySide_EachPlayByTheContentTheyWereGiven()
    {
        var shipped = ContentSet.Load();
        var names = Enumerable.Range(1, 20).Select(i => $"Tester {i}").ToList();
        var own = new ContentSet
        {
            game = shipped.game,
            match = new MatchContent { enemyNames = names, catColor = shipped.match.catColor },
            missions = shipped.missions,
            rewards = shipped.rewards,
            shop = new ShopContent { watchAdCoinAmount = 7, chooseLabel = "PICK" },
            ads = shipped.ads,
        };
        using var mine = new GameHost(content: own);
        using var theirs = new GameHost(content: shipped);
        mine.Run(1f);
        theirs.Run(1f);
        using (mine.Enter())
        {
            Assert.Same(own, ContentSet.Current);
            Assert.Equal((7, "PICK"), (ShopManager.instance!.watchAdCoinAmount, ShopManager.instance.chooseLabel));
            Assert.Equal(names, mine.Game.enemyNames);
        }
        using (theirs.Enter())
        {
            Assert.Equal((shipped.shop.watchAdCoinAmount, shipped.shop.chooseLabel), (ShopManager.instance!.watchAdCoinAmount, ShopManager.instance.chooseLabel));
            Assert.Equal(shipped.match.enemyNames, theirs.Game.enemyNames);
        }
    }

    /// <summary>
    /// A field a file leaves out, at the top or inside a list's entries, starts where a record made in code starts
    /// (a map's outline not stretched, a cat's look with its usual colours), not at zero or empty.
    /// </summary>
    [Fact]
    public void AFieldAFileLeavesOut_StartsAsInARecordMadeInCode()
    {
        var maps = ContentFile.Parse<MapsDef>("maps.json", """{ "maps": [ { "id": "a", "outline": { "seed": 4 } }, { "id": "b" } ] }""");
        Assert.Equal((5, 6, 500), (maps.maxEnemyCount, maps.spawnPoints, maps.grandPrixReward));
        Assert.Equal((4, 8f, 1f), (maps.maps[0].outline.seed, maps.maps[0].outline.radius, maps.maps[0].outline.stretch));
        Assert.Equal((1, 0.1f), (maps.maps[1].outline.seed, maps.maps[1].outline.wobble));
        Assert.Equal(new MapColorsDef().All(), maps.maps[1].colors.All());
        Assert.Null(maps.maps[1].music);
        Assert.Empty(maps.mapSequence);
        var cats = ContentFile.Parse<CatsFile>("cats.json", """{ "cats": [ { "id": "c", "look": { "fur": "#000000" } } ] }""");
        Assert.Equal(("#000000", "#FFF1DC", "bumper", ""), (cats.cats[0].look.fur, cats.cats[0].look.fur2, cats.cats[0].look.vehicle, cats.cats[0].catName));
    }

    /// <summary>
    /// Content records cannot be changed once read: every property is set only as a record is made, and every list
    /// or table is read-only, so no game can change what another plays by.
    /// </summary>
    [Fact]
    public void ContentRecords_AreReadOnly()
    {
        var seen = new HashSet<Type>();
        var faults = new List<string>();
        void Walk(Type t)
        {
            if (t.IsPrimitive || t.IsEnum || t == typeof(string) || !seen.Add(t)) return;
            if (t.IsArray) { faults.Add($"{t.Name} is an array"); return; }
            if (t.IsGenericType)
            {
                var def = t.GetGenericTypeDefinition();
                if (def != typeof(IReadOnlyList<>) && def != typeof(IReadOnlyDictionary<,>)) faults.Add($"{t.Name} can be changed");
                foreach (var a in t.GetGenericArguments()) Walk(a);
                return;
            }
            if (t.Namespace != typeof(ContentSet).Namespace) return;
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.IsInitOnly) faults.Add($"{t.Name}.{f.Name} is a field that can be set");
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                var set = p.SetMethod;
                if (set != null && !set.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit)))
                    faults.Add($"{t.Name}.{p.Name} can be set after reading");
                if (set != null) Walk(p.PropertyType);
            }
        }
        Walk(typeof(ContentSet));
        Assert.Contains(typeof(CatLookDef), seen);
        Assert.Contains(typeof(MissionContent.Row), seen);
        Assert.Empty(faults);
    }
}
