using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Start-ups with seeded records, and a small stand-in catalogue for exact record checks.</summary>
static class CatFixture
{
    public static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A data folder whose settings file already holds the given records.</summary>
    public static string FolderWith(params (string key, string value)[] records) => TempFolder.Create(records);

    /// <summary>The game started on a data folder holding the records, past its loading screen.</summary>
    public static GameHost Started(params (string key, string value)[] records)
    {
        var host = new GameHost(FolderWith(records), Now);
        host.Run(1f);
        return host;
    }

    public static void Remove(GameHost host)
    {
        host.Dispose();
        TempFolder.Remove(host.DataDir);
    }

    /// <summary>A player record on the given day count with no play time, so start-up counts one more day.</summary>
    public static (string, string) PlayerOnDay(int daysBeforeStart) => ("player", $"Kit|0|0|0|0|0|{daysBeforeStart}||0|0|0|0|0|");

    public static CatManager Cats => CatManager.instance ?? throw new InvalidOperationException("no cat manager");

    /// <summary>
    /// Replaces the catalogue with cats a (no rule, owned), b and c (coins), writes the given records and
    /// runs the roster's start-up again, as a fresh run on that catalogue would.
    /// </summary>
    public static CatManager WithSmallCatalogue(GameHost host, string? cats, string? alert = null, string? lastCat = null)
    {
        var cm = Cats;
        foreach (var k in cm.allKartlingsDummy) EngineObject.Destroy(k.gameObject);
        var holder = new GameObject("SmallCatalogue");
        holder.SetActive(false);
        CatDef Def(string id, UNLOCKTYPE type, int owned) => new() { id = id, catName = id.ToUpperInvariant(), unlockType = type, cost = 100, owned = owned };
        cm.allKartlings = new[] { Def("a", UNLOCKTYPE.NONE, 1), Def("b", UNLOCKTYPE.COIN, 0), Def("c", UNLOCKTYPE.COIN, 0) }
            .Select(d => UnitFactory.Build(d, holder.transform)).ToArray();
        cm.alertCatId.Clear();
        cm.standbyCatId.Clear();
        Set(CatManager.CatsRecordKey, cats);
        Set(CatManager.AlertRecordKey, alert);
        Set(CatManager.LastCatRecordKey, lastCat);
        cm.Initialize();
        host.Frame();
        return cm;
    }

    static void Set(string key, string? value)
    {
        if (value == null) Prefs.DeleteKey(key);
        else Prefs.SetString(key, value);
    }

    public static (int progress, int owned) State(this CatManager cm, string id)
    {
        var k = cm.allKartlingsDummy.Single(x => x.id == id);
        return (k.currentProgress, k.owned);
    }
}
