using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The map of a match and its arena, on the maps' object built alone.</summary>
public class MatchMapsTests
{
    sealed class Overrides(int index, int progress) : IMapOverrides
    {
        public int progress = progress;
        public int GetMapIndex() => index;
        public int GetMapProgress() => progress;
        public void ResetMapProgress() => progress = 0;
    }

    [Theory]
    // Panel's map index and progress (null: no panel), the player's progress -> the map played, the progress after.
    // The panel's progress after: a forced jump is taken once, and waits while a map is forced.
    [InlineData(null, null, 1, 3, 1, 0)]
    [InlineData(4, 2, 1, 4, 1, 2)]
    [InlineData(-1, 2, 1, 0, 2, 0)]
    [InlineData(-1, 0, 3, 2, 3, 0)]
    // A progress past the sequence (a damaged save) plays the last map and keeps the progress.
    [InlineData(null, null, 9, 2, 9, 0)]
    public void TheMapOfTheMatch_IsForcedByThePanel_OrFollowsTheSequence(int? index, int? progress, int mapProgress, int map, int progressAfter, int panelAfter)
    {
        using var game = new BareGame();
        var gm = game.gm;
        gm.mapSequence = new[] { 1, 3, 0, 2 };
        gm.mapProgress = mapProgress;
        var panel = index == null ? null : new Overrides(index.Value, progress!.Value);
        var maps = new MatchMaps(gm) { mapOverrides = panel };

        Assert.Equal(map, maps.ChooseMapForMatch());
        Assert.Equal((map, progressAfter), (gm.chosenMapIndex, gm.mapProgress));
        Assert.Equal(panelAfter, panel?.progress ?? 0);
    }

    [Fact]
    public void TheChosenArena_IsTheOnlyOneShown_AndDealsItsOwnSpawnPoints()
    {
        using var game = new BareGame();
        var gm = game.gm;
        var maps = new MatchMaps(gm);
        for (int m = 0; m < 3; m++)
        {
            var points = Enumerable.Range(0, 6).Select(i => new GameObject($"m{m}p{i}").transform).ToArray();
            maps.mapsAvailable.Add(new MapObject("m" + m, "Map " + m, new GameObject("arena" + m), null, null, null, (Sprite?)null, null, null, null, points));
        }

        maps.ActiveChosenMap(1);

        Assert.Equal(new[] { false, true, false }, maps.mapsAvailable.Select(m => m.mapModel!.ActiveSelf).ToArray());
        var own = maps.mapsAvailable[1].availableSpawnPos;
        Assert.Equal(own.OrderBy(p => p.name), gm.inMatchSpawnPoint.OrderBy(p => p.name));
        Assert.Equal(6, own.Length);
    }

    [Fact]
    public void Shuffle_ReturnsEveryElementOnce_AndEmptiesItsInput()
    {
        using var game = new BareGame();
        var input = Enumerable.Range(0, 50).ToList();
        var shuffled = MatchMaps.Shuffle(input);
        Assert.Empty(input);
        Assert.Equal(Enumerable.Range(0, 50), shuffled.Order());
    }
}
