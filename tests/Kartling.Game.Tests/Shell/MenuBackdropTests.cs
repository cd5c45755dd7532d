/*
 * Tests which map the menu backdrop shows, by calling MenuBackdrop.Show with a list of maps, a
 * sequence of map indexes and a function that gives the player's place in it. The constructor
 * enters a bare runtime and builds the maps and two renderers; each test then reads the platforms'
 * active states and the sprites.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The menu backdrop alone: three maps with their platforms and skies, no scene.</summary>
public sealed class MenuBackdropTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly GameRuntime.Scope scope;
    readonly List<MapObject> maps = new();
    readonly MenuBackdrop backdrop = new();

    public MenuBackdropTests()
    {
        // Entered before the game objects below are made, so that they belong to this runtime.
        scope = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), dir.Path).Enter();
        for (int i = 0; i < 3; i++)
            maps.Add(new MapObject("m" + i, "Map " + i, null, null, new GameObject("platform" + i), null,
                new Sprite(new Texture2D(1, 1, "sky" + i)), new Sprite(new Texture2D(1, 1, "bg" + i)), null, null, Array.Empty<Transform>()));
        backdrop.skyRenderer = new GameObject("sky").AddComponent<SpriteRenderer>();
        backdrop.bgRenderer = new GameObject("bg").AddComponent<SpriteRenderer>();
    }

    public void Dispose()
    {
        scope.Dispose();
        dir.Dispose();
    }

    bool[] Platforms => maps.Select(m => m.platform!.ActiveSelf).ToArray();

    [Fact]
    public void TheMenuShowsTheMapOfThePlayersPlaceInTheSequence_AndNoOther()
    {
        // Place 0 of the sequence holds 2, so the third platform shows. In the second call place 2
        // holds 1, which gives the second platform.
        backdrop.Show(maps, new[] { 2, 0, 1 }, () => 0);
        Assert.Equal(new[] { false, false, true }, Platforms);
        Assert.Same(maps[2].skySprite, backdrop.skyRenderer!.sprite);
        Assert.Same(maps[2].bgSprite, backdrop.bgRenderer!.sprite);

        backdrop.Show(maps, new[] { 2, 0, 1 }, () => 2);
        Assert.Equal(new[] { false, true, false }, Platforms);
        Assert.Same(maps[1].skySprite, backdrop.skyRenderer.sprite);
    }

    [Fact]
    public void AnEntryThatNamesNoMap_HidesEveryPlatform_AndAnEmptySequenceIsNotAskedAbout()
    {
        backdrop.Show(maps, new[] { 1 }, () => 0);
        backdrop.Show(maps, new[] { 7 }, () => 0);
        Assert.Equal(new[] { false, false, false }, Platforms);
        // Index 7 is past the three maps: the platforms go, but the sky of the earlier call stays.
        Assert.Same(maps[1].skySprite, backdrop.skyRenderer!.sprite);

        bool asked = false;
        backdrop.Show(maps, Array.Empty<int>(), () => { asked = true; return 0; });
        backdrop.Show(new List<MapObject>(), new[] { 0 }, () => { asked = true; return 0; });
        Assert.False(asked);
    }
}
