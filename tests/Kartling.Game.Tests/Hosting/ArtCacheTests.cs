/*
 * Sharing is checked by reference: the same request must give the same object, and a request that
 * differs in an input must give another. Some tests compare what two live hosts hold, others ask
 * MapArt, Icons and Flags directly. Each host still has managers of its own, which are read inside
 * that host's Enter scope.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Procedural art and clips are made once per process and shared by every game host; a changed input makes new art.</summary>
public class ArtCacheTests
{
    [Fact]
    public void TwoHosts_ShareTheirPaintedArtMeshesAndClips()
    {
        using var a = new GameHost();
        using var b = new GameHost();
        var (mapA, mapB) = (a.Game.mapsAvailable[0], b.Game.mapsAvailable[0]);
        Assert.Same(mapA.skySprite, mapB.skySprite);
        Assert.Same(mapA.bgSprite, mapB.bgSprite);
        Assert.Same(mapA.notiSprite, mapB.notiSprite);
        Assert.Same(a.Game.resultRankingSprite[0], b.Game.resultRankingSprite[0]);
        AudioManager audioA, audioB;
        // The static instance depends on the host entered, so each is read in its own scope. That
        // the two differ is checked next; otherwise one manager compared with itself would pass
        // the clip checks for nothing.
        using (a.Enter()) audioA = AudioManager.instance!;
        using (b.Enter()) audioB = AudioManager.instance!;
        Assert.NotSame(audioA, audioB);
        Assert.Same(audioA.gameBGM, audioB.gameBGM);
        Assert.Same(audioA.bumpSFX[1], audioB.bumpSFX[1]);
        // Guards against a cache that hands out one clip for every request.
        Assert.NotSame(audioA.bumpSFX[0], audioA.bumpSFX[1]);
    }

    [Fact]
    public void TwoHosts_ShareTheDailyScreensAndTheSettingsGearsPictures()
    {
        using var a = new GameHost();
        using var b = new GameHost();
        static Sprite?[] Pictures(GameHost h)
        {
            using var scope = h.Enter();
            return new[]
            {
                DailyMissionManager.instance!.glowObj!.GetComponent<Image>()!.sprite,
                AudioManager.instance!.settingsButton!.transform.Find("Gear")!.GetComponent<Image>()!.sprite,
            };
        }
        var (pa, pb) = (Pictures(a), Pictures(b));
        // Checked first, because two missing pictures would also count as the same.
        Assert.All(pa, Assert.NotNull);
        for (int i = 0; i < pa.Length; i++) Assert.Same(pa[i], pb[i]);
    }

    /// <summary>
    /// Each row changes one field of a theme in place, so a failure names the input that the cache
    /// key lacks.
    /// </summary>
    public static TheoryData<string, Action<MapTheme>> ThemeChanges => new()
    {
        { "grass", t => t.grass = Color.red },
        { "sky", t => t.skyTop = Color.black },
        { "outline seed", t => t.seed++ },
        { "obstacle", t => t.mushrooms = new[] { new MushroomSpot(1, 1, 0.5f) } },
    };

    [Theory]
    [MemberData(nameof(ThemeChanges))]
    public void ATheme_ThatDiffersInAnyField_GetsItsOwnBadgeAndIsland(string what, Action<MapTheme> change)
    {
        using var host = new GameHost();
        // Two separate objects with equal values: sharing between them shows that art is looked up
        // by the theme's content, not by the object.
        var theme = MapTheme.Meadow();
        var same = MapTheme.Meadow();
        Assert.Same(MapArt.NoticeBadge(theme), MapArt.NoticeBadge(same));
        Assert.Same(MapArt.Island(theme, 3f, 1f), MapArt.Island(same, 3f, 1f));
        // Changed only after art was made for it, so a key remembered from before the change would
        // fail the checks below.
        change(same);
        Assert.NotSame(MapArt.NoticeBadge(theme), MapArt.NoticeBadge(same));
        Assert.NotEqual(theme.LookKey, same.LookKey);
        // A changed sky has to alter the badge and the key, but nothing is asked of the island.
        if (what != "sky") Assert.NotSame(MapArt.Island(theme, 3f, 1f), MapArt.Island(same, 3f, 1f));
    }

    [Fact]
    public void Icons_AreKeyedByEveryInput()
    {
        Assert.Same(Icons.Paw(Color.white), Icons.Paw(Color.white));
        Assert.NotSame(Icons.Paw(Color.white), Icons.Paw(Color.red));
        // This holds only while the default size is not 64.
        Assert.NotSame(Icons.Paw(Color.white), Icons.Paw(Color.white, 64));
        Assert.NotSame(Icons.Rank(0, Color.white), Icons.Rank(1, Color.white));
        Assert.NotSame(Icons.Rank(0, Color.white), Icons.Rank(0, Color.red));
        Assert.NotSame(MapArt.Hills(Color.white, Color.black, 1), MapArt.Hills(Color.white, Color.black, 2));
        // Callers may keep and change the flag list they get.
        var flags = Flags.All();
        // Spoils the first list; the next call must still give a whole one, so the list itself
        // cannot be shared as the pictures are.
        flags[0] = null!;
        Assert.NotNull(Flags.All()[0]);
    }
}
