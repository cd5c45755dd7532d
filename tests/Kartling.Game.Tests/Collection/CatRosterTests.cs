/*
 * Follows a cat through the forms CatManager keeps it in: an inactive catalogue template, an
 * active roster copy parked in the graveyard, a copy on the menu platform and a hidden copy in the
 * pool. The tests start a real host, read these through the manager and step frames where physics,
 * destruction or a running sequence needs time. They also cover the lookups and the rule that one
 * manager exists at a time. The last test needs no host and reads only the catalogue.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;
using static Kartling.Game.Tests.CatFixture;

namespace Kartling.Game.Tests;

public class CatRosterTests
{
    [Fact]
    public void Roster_IsOneActiveCopyPerCatalogueCat_ParkedOutOfPlay()
    {
        var host = Started();
        try
        {
            var cm = Cats;
            // Comparing the id sequences checks order as well as content, so an index means the
            // same cat in the catalogue and in the roster.
            Assert.Equal(cm.allKartlings.Select(k => k.id), cm.allKartlingsDummy.Select(k => k.id));
            Assert.All(cm.allKartlings, t => Assert.False(t.gameObject.ActiveInHierarchy));
            Assert.All(cm.allKartlingsDummy, k =>
            {
                Assert.True(k.gameObject.ActiveInHierarchy);
                Assert.False(k.agent!.enabled);
                Assert.Same(cm.kartlingsDummyGraveyard, k.transform.parent);
                Assert.NotNull(k.catSprite);
            });
            // Two seconds give a body that was still simulated time to drop well past the 0.1
            // allowed below.
            host.Run(2f);
            // They rest on the graveyard floor instead of falling for ever.
            Assert.All(cm.allKartlingsDummy, k => Assert.InRange(k.transform.position.Y, GameScene.GraveyardPosition.Y - 0.1f, GameScene.GraveyardPosition.Y + 0.1f));
            // Outside the physics altogether, while the menu cat copied from one of them is whole again.
            Assert.All(cm.allKartlingsDummy, k =>
            {
                Assert.False(k.bodyRef!.enabled);
                Assert.DoesNotContain(k.GetComponentsInChildren<Collider>(true), c => c.enabled);
            });
            // The menu cat is copied from a roster cat whose body and colliders are off, so they
            // must be switched on again for the copy.
            var menuCat = cm.GetMainMenuCat()!;
            Assert.True(menuCat.bodyRef!.enabled);
            Assert.All(menuCat.GetComponentsInChildren<Collider>(true), c => Assert.True(c.enabled));
            // Solid boxes must match the bumpers in number. Triggers are left out of the count.
            Assert.Equal(menuCat.bumpers.Length, menuCat.GetComponentsInChildren<BoxCollider>(true).Count(b => b.isActiveAndEnabled && !b.isTrigger));
        }
        finally { Remove(host); }
    }

    /// <summary>
    /// A failed lookup gives the first cat and not null, so a caller cannot tell an unknown id from
    /// a request for that cat.
    /// </summary>
    [Fact]
    public void Lookups_FallBackToTheFirstRosterCat()
    {
        var host = Started();
        try
        {
            var cm = Cats;
            var first = cm.allKartlingsDummy[0];
            Assert.Same(cm.allKartlingsDummy[4], cm.GetKartlingWithId(cm.allKartlingsDummy[4].id));
            Assert.Same(first, cm.GetKartlingWithId("nobody"));
            // Ids are matched by exact case: "box_0" does not find BOX_0.
            Assert.Same(first, cm.GetKartlingWithId("box_0"));
            Assert.Same(cm.allKartlingsDummy[2], cm.GetKartlingWithIndex(2));
            Assert.Same(first, cm.GetKartlingWithIndex(-1));
            // Length is the first index past the end, so this row catches an off-by-one in the
            // range check.
            Assert.Same(first, cm.GetKartlingWithIndex(cm.allKartlingsDummy.Length));
            // The roster array itself is handed out, not a copy, so a caller that writes to it
            // changes the roster.
            Assert.Same(cm.allKartlingsDummy, cm.GetAllKartlings());
        }
        finally { Remove(host); }
    }

    [Fact]
    public void MainMenuCat_IsACopyOfTheRosterCat_StandingOnThePlatformAsThePlayer()
    {
        // The cats record has to mark SKA_0 as owned, or start-up would pass over the lastcat
        // record and play the first owned cat.
        var host = Started(("lastcat", "SKA_0"), ("cats", "SKA_0,0,1|"));
        try
        {
            var cm = Cats;
            var cat = cm.GetMainMenuCat()!;
            Assert.Equal("SKA_0", cat.id);
            Assert.NotSame(cm.GetKartlingWithId("SKA_0"), cat);
            Assert.Same(cm.mainMenuCatPos, cat.transform.parent);
            Assert.True(cat.isMainCharacter);
            Assert.False(cat.isEnemy);
            // The index is that of the roster cat with the same id, as the menu copy is not in the
            // roster itself.
            Assert.Equal(Array.IndexOf(cm.allKartlingsDummy, cm.GetKartlingWithId("SKA_0")), cm.GetMainMenuKartlingIndex());
            // Gives the cat time to settle, so the ranges below show that the platform holds it at
            // the origin.
            host.Run(2f);
            Assert.InRange(cat.transform.position.Y, -0.05f, 0.05f);
            Assert.InRange(cat.transform.position.X, -0.05f, 0.05f);
            // Faces the menu camera.
            Assert.True(Vector3.Dot(cat.transform.forward, -Vector3.UnitZ) > 0.99f);
        }
        finally { Remove(host); }
    }

    [Fact]
    public void SetMainMenuCat_ReplacesTheOldCopy_AndSavingNamesTheNewOne()
    {
        var host = Started();
        try
        {
            var cm = Cats;
            var old = cm.GetMainMenuCat()!;
            cm.SetMainMenuCat("UFO_0");
            // The old copy is checked after a full frame, when it must be destroyed and gone from
            // the platform's children, leaving exactly one.
            host.Frame();
            Assert.True(old.IsDestroyed);
            Assert.Equal("UFO_0", Assert.Single(cm.mainMenuCatPos!.Children).GetComponent<Kartling>()!.id);
            cm.SaveData();
            Assert.Equal("UFO_0", host.Record("lastcat"));
        }
        finally { Remove(host); }
    }

    [Fact]
    public void SetMainMenuCat_WithTheGrowthBoost_GrowsTheNewCat()
    {
        var host = Started();
        try
        {
            // Both values must be set before the cat is chosen, since the new copy is grown as
            // part of being set. With a sizeGrowthMultiplier of 0.1 the scale would end at 1 + 0.1
            // * 2 = 1.2.
            host.Game.growthAdWatched = true;
            host.Game.adGrowthSize = 2;
            Cats.SetMainMenuCat("TAN_0");
            host.Run(0.5f);
            var cat = Cats.GetMainMenuCat()!;
            Assert.Equal(1f + cat.sizeGrowthMultiplier * 2, cat.transform.localScale.X, 3);
        }
        finally { Remove(host); }
    }

    [Fact]
    public void Bounce_EasesInFromBehindByAQuarterPerFrame_AndEndsInPlace()
    {
        var host = Started();
        try
        {
            var cat = Cats.GetMainMenuCat()!;
            Cats.MainMenuCatBounce();
            // The cat is moved back at once, before any frame runs.
            Assert.Equal(-0.9f, cat.transform.localPosition.Z, 4);
            // A sequence started between frames first resumes in the second frame.
            host.Frame();
            host.Frame();
            // One step has been taken: a quarter of 0.9 is 0.225, which leaves -0.675.
            Assert.Equal(-0.675f, cat.transform.localPosition.Z, 4);
            // Quarter steps shrink but never reach zero by themselves, so the end position is
            // checked to four decimals after a further 0.3 seconds.
            host.Run(0.3f);
            Assert.Equal(0f, cat.transform.localPosition.Z, 4);
        }
        finally { Remove(host); }
    }

    [Fact]
    public void Pool_HoldsOneHiddenUnitPerCat_AndTogglesAndResetsThemAll()
    {
        var host = Started();
        try
        {
            var cm = Cats;
            var pool = cm.GetPoolOfKartling();
            Assert.Equal(cm.allKartlings.Select(k => k.id), pool.Select(k => k.id));
            Assert.All(pool, k => Assert.Same(cm.GetKartlingPocket(), k.transform.parent));
            // The negated "or" demands both: the object is inactive and its agent is disabled.
            Assert.All(pool, k => Assert.False(k.gameObject.ActiveSelf || k.agent!.enabled));
            Assert.Equal(pool.Count, cm.kartlingsPocket!.childCount);

            // The first inactive unit is returned but not activated. The caller has to activate
            // it, or the next call hands out the same one.
            Assert.Same(pool[0], cm.GetPooledKartling());
            pool[0].gameObject.SetActive(true);
            Assert.Same(pool[1], cm.GetPooledKartling());

            cm.TogglePooledKartling(true);
            Assert.All(pool, k => Assert.True(k.gameObject.ActiveSelf && k.agent!.enabled));
            // With no inactive unit left the result is null; the pool does not grow.
            Assert.Null(cm.GetPooledKartling());

            // Each value is set away from its reset value, so a field the reset forgets shows up
            // below.
            foreach (var k in pool) { k.point = 3; k.playerNumber = 2; k.transform.localScale = new Vector3(2, 2, 2); }
            cm.ResetAllPooledEnemyStats();
            Assert.All(pool, k => Assert.Equal((0, -1, 1f), (k.point, k.playerNumber, k.transform.localScale.X)));

            cm.TogglePooledKartling(false);
            Assert.All(pool, k => Assert.False(k.gameObject.ActiveSelf || k.agent!.enabled));
        }
        finally { Remove(host); }
    }

    [Fact]
    public void SecondCatManager_DestroysItself()
    {
        var host = Started();
        try
        {
            var extra = new GameObject("Extra").AddComponent<CatManager>();
            host.Frame();
            Assert.True(extra.IsDestroyed);
            Assert.NotSame(extra, CatManager.instance);
            // Needed beside the check above, which would also pass if the extra manager had
            // cleared the instance on its way out.
            Assert.NotNull(CatManager.instance);
        }
        finally { Remove(host); }
    }

    [Fact]
    public void Catalogue_EveryCatLooksDifferent()
    {
        // Colours are compared in upper case, so two spellings of one colour count as equal. Fur
        // must be unique by itself, while marking, vehicle and vehicle colour need only be unique
        // as a set of three.
        var cats = GameContent.Load().cats;
        Assert.Equal(cats.Count, cats.Select(c => c.look.fur.ToUpperInvariant()).Distinct().Count());
        Assert.Equal(cats.Count, cats.Select(c => (c.look.marking, c.look.vehicle, c.look.vehicleColor.ToUpperInvariant())).Distinct().Count());
    }
}
