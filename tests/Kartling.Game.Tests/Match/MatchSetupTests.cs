using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Drawing and placing the enemies, on a set-up built alone with a roster pool of bare cats.</summary>
public class MatchSetupTests
{
    static CatManager Roster(params int[] rarities)
    {
        var roster = new GameObject("cats").AddComponent<CatManager>();
        roster.kartlingsPocket = new GameObject("pocket").transform;
        for (int i = 0; i < rarities.Length; i++)
        {
            var cat = BareGame.Unit("pool" + i, -1);
            cat.id = "cat" + i;
            cat.rarity = rarities[i];
            cat.gameObject.SetActive(false);
            roster.kartlingPool.Add(cat);
        }
        return roster;
    }

    [Theory]
    // Special cats per rank, the player's level -> the rarity of enemies 1 to 5, and the level it is read at.
    [InlineData(new[] { 0, 2 }, 1, new[] { 1, 1, 0, 0, 0 }, 1)]
    [InlineData(new[] { 0, 2 }, 7, new[] { 1, 1, 0, 0, 0 }, 1)]
    [InlineData(new[] { 3, 0 }, 0, new[] { 1, 1, 1, 0, 0 }, 0)]
    public void Enemies_ComeSpecialCatsFirst_EachOnASpawnPointOfItsOwn(int[] specials, int level, int[] rarities, int levelAfter)
    {
        using var game = new BareGame();
        var gm = game.gm;
        Roster(0, 0, 0, 1, 1, 1);
        gm.rankDb = specials.Select((s, i) => new PlayerRank("r" + i, "Rank " + i, i * 100, s, null)).ToArray();
        gm.currentLevel = level;
        gm.maxEnemyCount = 5;
        var points = Enumerable.Range(0, 5).Select(i => new GameObject("spawn" + i).transform).ToList();
        for (int i = 0; i < points.Count; i++) points[i].position = new Vector3(i * 10f, 0f, 0f);
        gm.inMatchSpawnPoint = new List<Transform>(points);
        var setup = new MatchSetup(gm) { enemyNames = { "A", "B", "C", "D", "E", "F" }, catColor = { Color.white } };

        setup.SpawnEnemyOnPoint();

        var enemies = gm.inMatchKartling;
        Assert.Equal(rarities, enemies.Select(e => e.rarity).ToArray());
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, enemies.Select(e => e.playerNumber).ToArray());
        Assert.All(enemies, e => Assert.True(e.isEnemy && !e.isMainCharacter && e.gameObject.ActiveSelf));
        // Every enemy stands on its own point and wanders back to it.
        Assert.Equal(points.Select(p => p.position.X).Order(), enemies.Select(e => e.transform.position.X).Order());
        Assert.All(enemies, e => Assert.Equal(e.idleTarget!.position, e.transform.position));
        // Names are dealt by slot, so enemy k carries the k-th shuffled name.
        Assert.Equal(setup.inMatchName.Skip(1).Take(5), enemies.Select(e => e.playerName));
        Assert.Equal(levelAfter, gm.currentLevel);
    }

    [Fact]
    public void TheSameCatDrawnTwice_IsCopiedOnce_AndTheIdleCopyServesAgain()
    {
        using var game = new BareGame();
        var roster = Roster(0);
        var setup = new MatchSetup(game.gm);

        var first = setup.GetRandomPooledKartling()!;
        Assert.Same(roster.kartlingPool[0], first);
        first.gameObject.SetActive(true);
        var copy = setup.GetRandomPooledKartling()!;
        Assert.NotSame(first, copy);
        Assert.Equal(first.id, copy.id);
        Assert.Equal(2, roster.kartlingPool.Count);
        Assert.False(copy.gameObject.ActiveSelf);

        // The copy is still idle: it is drawn again, and the pool does not grow.
        Assert.Same(copy, setup.GetRandomPooledKartlingByRarity(0));
        Assert.Equal(2, roster.kartlingPool.Count);
        Assert.Null(setup.GetRandomPooledKartlingByRarity(1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRelease_FreesEveryUnit_AndGivesTheEnemiesATarget_AndTheStopHidesThem(bool release)
    {
        using var game = new BareGame();
        var units = game.Match(2);
        var setup = new MatchSetup(game.gm);

        setup.ToggleAllInMatchKartling(release);

        Assert.All(units, u => Assert.Equal((release, !release), (u.gameObject.ActiveSelf, u.landingFailed)));
        Assert.Equal(release ? units[0] : null, units[1].target);
    }
}
