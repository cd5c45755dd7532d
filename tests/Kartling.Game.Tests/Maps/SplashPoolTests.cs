/*
 * Exercises SplashPool without a game: Refill fills the pocket with hidden copies of a splash, and
 * Pooled hands out one that is not showing. Each test enters a runtime of its own before it makes
 * any GameObject, and leaves it before the temporary folder is deleted.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The splash pool alone on a bare runtime.</summary>
public class SplashPoolTests
{
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void AllSplashesShowing_GrowsThePoolOnlyWhenAllowed(bool grow, int after)
    {
        using var dir = new TempFolder();
        var runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), dir.Path);
        using var scope = runtime.Enter();
        var pool = new SplashPool { pocket = new GameObject("pocket").transform, expandPool = () => grow };
        pool.Refill(new GameObject("splash"), 2);
        Assert.Equal(2, pool.pool.Count);
        Assert.All(pool.pool, s => Assert.False(s.ActiveSelf));
        // With both showing, Pooled must either add a third or return null, depending on
        // expandPool.
        foreach (var s in pool.pool) s.SetActive(true);
        var extra = pool.Pooled();
        Assert.Equal(grow, extra != null);
        Assert.Equal(after, pool.pool.Count);
        // A splash that is hidden again is reused, whether or not the pool has grown.
        pool.pool[1].SetActive(false);
        Assert.Same(pool.pool[1], pool.Pooled());
    }

    [Fact]
    public void ANewMatch_ReplacesTheOldSplashes_AndAMapWithoutOneGivesNone()
    {
        using var dir = new TempFolder();
        var runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), dir.Path);
        using var scope = runtime.Enter();
        var pocket = new GameObject("pocket").transform;
        var pool = new SplashPool { pocket = pocket };
        pool.Refill(new GameObject("splash"), 3);
        pool.Refill(new GameObject("other"), 2);
        // A frame passes before counting, so that the replaced splashes have left the pocket: 2
        // remain, not 3 + 2.
        runtime.Frame(0.02f);
        Assert.Equal(2, pocket.Children.Count);
        pool.Refill(null, 4);
        runtime.Frame(0.02f);
        Assert.Empty(pocket.Children);
        Assert.Null(pool.Pooled());
    }
}
