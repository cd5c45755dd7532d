/*
 * Checks what happens between the start button and the release of the units: the timing, the help
 * panel of a first match, the choice of enemies and the cameras. Most tests start a host through
 * MatchFlow.Veteran, press or call the start button and run until matchStarted is set. Changes to
 * the rank table have to be made before that call, because the enemies are chosen during the
 * set-up. Enemies come from the pool of CatManager, and unit 0 of the match list is the player's
 * cat, which is why the tests skip it when they look at enemies.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class SetupTests
{
    [Fact]
    public void StartButton_ReleasesTheUnitsSixSecondsLater_AndASecondPressDoesNothing()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        host.Tap(gm.startButton!);
        // One frame is taken off the clock so that the six seconds are measured from the press and
        // not from the end of the frame that handled it.
        float pressed = Time.time - host.FrameTime;
        Assert.Equal("MATCH", gm.currentScene);
        Assert.False(gm.startButton!.interactable);
        // Pressed again while the set-up is running: a restart would show in the release time or
        // the number of units checked below.
        host.Tap(gm.startButton);
        Assert.True(host.RunUntil(() => gm.matchStarted, 8f));
        Assert.InRange(Time.time - pressed, 6.04f, 6.1f);
        Assert.Equal(gm.maxEnemyCount + 1, gm.inMatchKartling.Count);
        // The player's unit is the menu cat itself, not a copy of it.
        Assert.Same(CatManager.instance!.GetMainMenuCat(), gm.inMatchKartling[0]);
        Assert.All(gm.inMatchKartling.Skip(1), k => Assert.True(k.isEnemy && k.agent!.enabled && k.gameObject.ActiveInHierarchy));
        // A unit's number equals its index in the list, with the player at 0; code that names a
        // hitter or gives points by number relies on this.
        Assert.Equal(Enumerable.Range(0, gm.maxEnemyCount + 1), gm.inMatchKartling.Select(k => k.playerNumber));
        // Spawn points: none used twice.
        var spots = gm.inMatchKartling.Select(k => (MathF.Round(k.transform.position.X, 1), MathF.Round(k.transform.position.Z, 1))).ToList();
        // Positions are rounded to a tenth before they are compared, so two units that stand
        // almost on one spot count as a clash.
        Assert.Equal(spots.Count, spots.Distinct().Count());
        Assert.All(gm.inMatchKartling.Skip(1).Take(3), k => Assert.Same(gm.enemyFlag[0], k.floatingImage!.sprite));
    }

    [Fact]
    public void FirstMatchEver_WaitsAtTheHelpPanel_UntilItCloses()
    {
        // A host without the veteran's profile, so the help panel has not been seen yet.
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        gm.OnStartButton();
        // Eight seconds is longer than the usual six of the set-up, so only the open panel can be
        // holding the match back.
        host.Run(8f);
        Assert.False(gm.matchStarted);
        Assert.True(gm.newbiePanel!.ActiveSelf);
        host.Tap(gm.newbiePanel.transform.Find("Card/Ok")!.GetComponent<Button>()!);
        // The panel plays its closing half a second; the set-up goes on once it is gone.
        Assert.False(gm.newbieKnows);
        Assert.True(gm.newbiePanel.ActiveSelf);
        host.Run(0.4f);
        Assert.False(gm.newbieKnows);
        // 0.4 seconds have passed and at most 0.15 more are allowed, which brackets the half
        // second of the closing animation.
        Assert.True(host.RunUntil(() => gm.newbieKnows, 0.15f));
        Assert.False(gm.newbiePanel.ActiveSelf);
        Assert.True(host.RunUntil(() => gm.matchStarted, 4f));
    }

    /// <summary>
    /// With an amount of 2 the first two enemies must have rarity 1 and the other three rarity 0.
    /// For an amount of 0 the expected value -1 switches the rarity check off and only the five
    /// enemies are counted.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, -1)]
    public void SpecialAmount_DecidesHowManyEnemiesAreSpecialCats(int special, int expectedSpecial)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        gm.rankDb[gm.currentLevel].specialAmount = special;
        gm.OnStartButton();
        host.RunUntil(() => gm.matchStarted, 8f);
        var enemies = gm.inMatchKartling.Skip(1).ToList();
        if (expectedSpecial >= 0)
        {
            Assert.All(enemies.Take(expectedSpecial), k => Assert.Equal(1, k.rarity));
            Assert.All(enemies.Skip(expectedSpecial), k => Assert.Equal(0, k.rarity));
        }
        Assert.Equal(5, enemies.Count);
    }

    [Fact]
    public void ACatDrawnTwice_BecomesACopy_AndThePoolGrowsByOne()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        var pool = CatManager.instance!.GetPoolOfKartling();
        // Only one ordinary cat left to draw from: every ordinary enemy after the first is a copy.
        gm.rankDb[gm.currentLevel].specialAmount = 4;
        // Taken before the set-up; the pool list is live, so the same reference shows the growth
        // afterwards.
        int before = pool.Count;
        gm.OnStartButton();
        host.RunUntil(() => gm.matchStarted, 8f);
        var enemies = gm.inMatchKartling.Skip(1).ToList();
        // Compares objects, not ids: two enemies may be the same cat, but each needs a unit of its
        // own.
        Assert.Equal(enemies.Count, enemies.Distinct().Count());
        Assert.True(pool.Count > before);
        Assert.All(enemies, k => Assert.Contains(k, pool));
    }

    [Fact]
    public void ABusyCatDrawnAgain_ReusesAnIdleCopy_SoThePoolHoldsNoMoreCopiesThanOneMatchUsed()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        var pool = CatManager.instance!.GetPoolOfKartling();
        // Few ordinary cats to draw from, so matches keep drawing the same cat more than once.
        gm.rankDb[gm.currentLevel].specialAmount = 3;
        gm.OnStartButton();
        host.RunUntil(() => gm.matchStarted, 8f);
        // For each cat id, the largest number of units of it that stood in one match.
        var most = new Dictionary<string, int>();
        void Count()
        {
            foreach (var g in gm.inMatchKartling.Skip(1).GroupBy(k => k.id))
                most[g.Key] = Math.Max(most.GetValueOrDefault(g.Key), g.Count());
        }
        Count();
        for (int round = 0; round < 40; round++)
        {
            // Clear the field and set up the next one from the same spawn points.
            CatManager.instance.TogglePooledKartling(false);
            // Leaves the player at index 0 and drops the old enemies from the list, so that Count
            // sees the next field alone.
            gm.inMatchKartling.RemoveRange(1, gm.inMatchKartling.Count - 1);
            gm.SpawnEnemyOnPoint();
            Count();
        }
        // Guards the test itself: if no cat had ever been drawn twice, the check below would pass
        // without a copy having been made.
        Assert.Contains(most.Values, n => n > 1);
        // A cat that appeared at most twice in one match must have exactly two units in the pool,
        // and one never drawn still has its single unit. The id is in both tuples only so that a
        // failure names the cat.
        foreach (var g in pool.GroupBy(k => k.id))
            Assert.Equal((g.Key, Math.Max(1, most.GetValueOrDefault(g.Key))), (g.Key, g.Count()));
    }

    [Fact]
    public void TheCameras_DrawTheLiveCats_AndNeverTheRestingRosterCopies()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        // A renderer counts as drawn when it is active, on a layer the camera shows and within its
        // view; failing any one of these hides it.
        static bool Drawn(Camera cam, MeshRenderer r) => r.isActiveAndEnabled && cam.SeesLayer(r.gameObject.layer) && cam.CanSee(r.bounds);
        var resting = CatManager.instance!.GetAllKartlings().SelectMany(k => k.GetComponentsInChildren<MeshRenderer>()).ToList();
        // Without any resting renderers the checks that none is drawn would pass for nothing.
        Assert.NotEmpty(resting);
        var menuCam = gm.menuCamera!.GetComponent<Camera>()!;
        Assert.DoesNotContain(resting, r => Drawn(menuCam, r));
        Assert.Contains(CatManager.instance.GetMainMenuCat()!.GetComponentsInChildren<MeshRenderer>(), r => Drawn(menuCam, r));

        gm.OnStartButton();
        host.RunUntil(() => gm.matchStarted, 8f);
        host.Run(0.5f);
        var cam = gm.mainCharacterCam!;
        Assert.DoesNotContain(resting, r => Drawn(cam, r));
        // The camera follows the player's cat; cats across the island may be out of the picture.
        Assert.Contains(gm.inMatchKartling[0].GetComponentsInChildren<MeshRenderer>(), r => Drawn(cam, r));
    }

    [Fact]
    public void ALevelPastTheRankTable_IsClamped()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        // The clamp is written back to currentLevel when the enemies are spawned: in a table of 10
        // ranks, level 13 would become 9.
        gm.currentLevel = gm.rankDb.Length + 3;
        gm.SpawnEnemyOnPoint();
        Assert.Equal(gm.rankDb.Length - 1, gm.currentLevel);
    }

    [Fact]
    public void CameraOffset_IsTheDefaultPlusOneStep_AndFourAfterThreePoints()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        gm.OnStartButton();
        host.RunUntil(() => gm.matchStarted, 8f);
        var cam = gm.cameraFollow!;
        Assert.Equal(cam.defaultOffset + new Vector3(0, cam.offsetYIncrement, cam.offsetZIncrement), cam.offset);
        var player = gm.inMatchKartling[0];
        // Three points add three steps to the one present from the start, which makes four; the
        // short run gives the offset time to get there.
        gm.GivePointToKartlingWithNumber(0, 3);
        host.Run(0.3f);
        Assert.Equal(cam.defaultOffset.Y + 4 * cam.offsetYIncrement, cam.offset.Y, 4);
        Assert.Equal(cam.defaultOffset.Z + 4 * cam.offsetZIncrement, cam.offset.Z, 4);
        // Along that offset, moved out as far as the window's shape needs to show the island across.
        Assert.Equal(player.transform.position + cam.offset * cam.FramingScale(), cam.transform.position);
    }
}
