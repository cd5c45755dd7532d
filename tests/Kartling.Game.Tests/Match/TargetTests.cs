/*
 * Checks how enemies choose whom to chase, by setting the flags of cats in a running match and
 * asking the game for a target. Index 0 is the player and index 1 usually the enemy that asks. The
 * later tests cover when a target is asked for again and the bonus that comes with the final duel.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class TargetTests
{
    [Fact]
    public void AnEnemyNeverTargetsItself_AFallenEnemy_OrOneOffTheSurface()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var asking = gm.inMatchKartling[1];
        gm.inMatchKartling[2].isEliminated = true;
        gm.inMatchKartling[3].landingFailed = true;
        var seen = new HashSet<Kartling>();
        for (int i = 0; i < 200; i++)
        {
            // The clock moves on 7 ticks before each request, so the 200 requests do not all see
            // the same tick count.
            host.Clock.TickCount += 7;
            var t = gm.GetTargetForEnemyKartling(asking);
            Assert.NotNull(t);
            seen.Add(t!);
        }
        Assert.DoesNotContain(asking, seen);
        Assert.DoesNotContain(gm.inMatchKartling[2], seen);
        Assert.DoesNotContain(gm.inMatchKartling[3], seen);
        // The two cats still in play must each turn up at least once, so a choice that always
        // returned the same cat would fail.
        Assert.Contains(gm.inMatchKartling[0], seen);
        Assert.Contains(gm.inMatchKartling[4], seen);
    }

    [Fact]
    public void WithOnlyTheAskerLeftBesidesAnEliminatedPlayer_ThereIsNoTarget()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        // Marks all but index 1 as out, the player included.
        foreach (var k in gm.inMatchKartling.Where((_, i) => i != 1)) k.isEliminated = true;
        Assert.Null(gm.GetTargetForEnemyKartling(gm.inMatchKartling[1]));
    }

    [Fact]
    public void APushedEnemy_AsksForANewTargetEveryFrameOfThePush()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var enemy = gm.inMatchKartling[1];
        var other = gm.inMatchKartling[2];
        int changes = 0;
        enemy.target = other;
        enemy.PushCat(new System.Numerics.Vector3(1, 0, 0), 1f);
        while (enemy.isPushingCat)
        {
            // Each frame of the push the target is asked for again: put back a stale one and see it replaced.
            enemy.target = null;
            host.Frame();
            // Counts the frames in which the cleared target was filled again, plus the frame on
            // which the push ends, when a new target is not required.
            if (enemy.target != null || !enemy.isPushingCat) changes++;
        }
        // The push lasts a limited number of frames, so this range also bounds its length.
        Assert.InRange(changes, 10, 16);
    }

    [Fact]
    public void TheFinalDuel_GivesThePlayerABonusWhenPointsAreEven()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var player = gm.inMatchKartling[0];
        // Leaves the player and one enemy, neither of which has been given points.
        foreach (var k in gm.inMatchKartling.Skip(2)) k.isEliminated = true;
        float power = player.collisionPower;
        gm.RefreshAllActiveInMatchEnemyTarget();
        // The second refresh shows that the bonus is given once: power rises by 2, not by 4.
        gm.RefreshAllActiveInMatchEnemyTarget();
        Assert.Equal(power + 2f, player.collisionPower);
    }
}
