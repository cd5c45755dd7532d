/*
 * Checks the reward icons that fly to the coin and experience counters: the curve formula by
 * itself, then whole batches launched by SpawnRewardUi in a running host. Icons come from
 * flyingRewardPool, where an active object is in flight and an inactive one is free. Tests advance
 * time by RewardFlightSeconds and then look at positions, callbacks, sounds and pool size.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class FlyingRewardTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void BezierPoint_StartsAtTheStart_EndsAtTheEnd_AndWeighsTheMiddle(float t)
    {
        var a = new Vector3(10, -40, 0);
        var m = new Vector3(300, -500, 0);
        var b = new Vector3(-380, 820, 0);
        var p = FlyingRewards.GetPointOnBezierCurve(a, m, b, t);
        // A quadratic curve weighs its points (1-t)², 2t(1-t) and t². At t = 0.5 that is 0.25, 0.5
        // and 0.25, which gives (57.5, -55) here.
        var expected = t switch { 0f => a, 1f => b, _ => 0.25f * a + 0.5f * m + 0.25f * b };
        Assert.True(Vector3.Distance(expected, p) < 1e-3f, $"{p} vs {expected}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void IconsLandOnTheirCounters_AtAnyWindowSize(int w, int h)
    {
        using var host = new GameHost(width: w, height: h);
        host.Run(1f);
        var gm = host.Game;
        gm.SpawnRewardUi(GameManager.RewardCoin, 3, null, null);
        gm.SpawnRewardUi(GameManager.RewardExp, 3, null, null);
        // Three coins and three experience icons are in flight together. The list is kept because
        // the same objects are examined after they land and are switched off.
        var flying = gm.flyingRewardPool.Where(f => f.gameObject.ActiveSelf).ToList();
        Assert.Equal(6, flying.Count);
        // Half-way they are well on their way; where they land is their counter on screen.
        host.Run(GameManager.RewardFlightSeconds / 2f);
        Assert.All(flying, f => Assert.True(f.gameObject.ActiveSelf));
        // One extra frame carries the clock past the end of the flight, so rounding in the frame
        // times cannot leave an icon active.
        host.Run(GameManager.RewardFlightSeconds / 2f + host.FrameTime);
        Assert.All(flying, f => Assert.False(f.gameObject.ActiveSelf));
        var coinAt = gm.coinBGRT!.GetScreenRect().center;
        var expAt = gm.expBGRT!.GetScreenRect().center;
        // The tolerance follows the longer side of the window: 28.8 pixels at 540 by 960, 38.4 at
        // 1280 by 720.
        float near = 0.03f * Math.Max(w, h);
        foreach (var f in flying)
        {
            // A landed icon is inactive but keeps its last position, so its landing place can
            // still be read.
            var at = f.GetComponent<RectTransform>()!.GetScreenRect().center;
            var counter = f.randomCurve == 0 ? coinAt : expAt;
            Assert.True(Vector2.Distance(at, counter) < near, $"icon at {at}, counter at {counter}");
        }
        // And the target itself is the counter's own screen point.
        foreach (var (from, to) in new[] { (gm.coinBGRT, gm.coinDestination!), (gm.expBGRT!, gm.expDestination!) })
        {
            // Places a small rectangle in the icons' own parent at the converted position; it must
            // cover the counter to within a pixel, whatever the flight does.
            var probe = UiKit.Rect(gm.flyingRewardPocket!, "Probe", new Vector2(0.5f, 0.5f), GameManager.SwitchToRect(from, to), new Vector2(10, 10));
            Assert.True(Vector2.Distance(probe.GetScreenRect().center, from.GetScreenRect().center) < 1f, $"{probe.GetScreenRect()} {from.GetScreenRect()} {to.GetScreenRect()} {probe.anchoredPosition}");
        }
    }

    [Fact]
    public void ABatch_MakesOneSound_BowsByKind_GrowsThePoolOnlyWhenFull_AndReportsWhenItLands()
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        Assert.Equal(gm.maxEnemyCount, gm.flyingRewardPool.Count);
        // Forgets the sounds of start-up, so the counts below belong to the batches alone.
        host.Audio.Clear();
        int perIcon = 0, all = 0;
        gm.SpawnRewardUi(GameManager.RewardCoin, 10, () => perIcon++, () => all++);
        Assert.Equal(1, host.Audio.CountPlayed("coin-spawn"));
        Assert.Equal(10, gm.flyingRewardPool.Count);
        var coins = gm.flyingRewardPool.ToList();
        Assert.All(coins, f => Assert.Equal(0, f.randomCurve));
        // Coins bow to the right of the midpoint between start and target by about 200 units,
        // experience to the left; the 199 leaves room for float rounding.
        Assert.All(coins, f => Assert.True(f.ControlPoint().X > (f.initPos.X + f.targetPos.X) / 2f + 199f));

        gm.SpawnRewardUi(GameManager.RewardExp, 2, null, null);
        Assert.Equal(12, gm.flyingRewardPool.Count);
        // Still one, so the experience batch does not play the coin sound.
        Assert.Equal(1, host.Audio.CountPlayed("coin-spawn"));
        Assert.All(gm.flyingRewardPool.Skip(10), f => Assert.True(f.ControlPoint().X < (f.initPos.X + f.targetPos.X) / 2f - 199f));

        host.Run(GameManager.RewardFlightSeconds - 0.05f);
        // Just before landing neither callback has fired; just after, the first has run once for
        // each of the ten icons and the second once for the batch.
        Assert.Equal((0, 0), (perIcon, all));
        host.Run(0.1f);
        Assert.Equal((10, 1), (perIcon, all));

        // Landed icons are free again: the next batch reuses them.
        gm.SpawnRewardUi(GameManager.RewardCoin, 3, null, null);
        // If landed icons stayed taken, three more would bring the pool to fifteen.
        Assert.Equal(12, gm.flyingRewardPool.Count);
        // An unknown kind launches nothing, and its landing still fires.
        host.Run(1f);
        gm.SpawnRewardUi(7, 3, null, () => all++);
        Assert.DoesNotContain(gm.flyingRewardPool, f => f.gameObject.ActiveSelf);
        host.Run(1f);
        // The first coin batch made it 1 and the unknown kind makes it 2; the batches between
        // passed no callback.
        Assert.Equal(2, all);
    }
}
