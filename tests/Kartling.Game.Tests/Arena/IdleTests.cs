using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>An enemy that keeps bumping into the player's unit, head-on, in a real match.</summary>
public class IdleTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void AnEnemyBumpingThePlayerHeadOn_GoesIdleAfterAFewBumps(int fps)
    {
        using var host = MatchFlow.Veteran();
        host.FrameTime = 1f / fps;
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var player = gm.inMatchKartling[0];
        var enemy = gm.inMatchKartling[1];
        foreach (var e in gm.inMatchKartling.Skip(2)) MatchFlow.Drop(host, e);
        var mid = gm.mapMidPoint!.position;
        player.transform.position = mid + new Vector3(-2f, 0f, 1.5f);
        enemy.transform.position = mid + new Vector3(2f, 0f, 1.5f);
        enemy.bumpedTime = 0;
        enemy.target = player;
        int bumps = 0;
        bool wasPushed = false;
        for (int f = 0; f < 40 * fps && !enemy.isIdle && !gm.matchEnded; f++)
        {
            // The player drives straight at the enemy all the time, as the enemy does at the player.
            var d = enemy.transform.position - player.transform.position;
            player.SetEulerAngleY(MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg);
            host.Frame();
            if (enemy.isPushingCat && !wasPushed) bumps++;
            wasPushed = enemy.isPushingCat;
        }
        Assert.True(enemy.isIdle, $"{bumps} bumps and still chasing (bump count {enemy.bumpedTime}, limit {enemy.bumpedLimit})");
        // The drawn limit is at most 6 bumps: with either unit as likely to hear a bump first, a dozen is plenty.
        Assert.InRange(bumps, 3, 14);
    }
}
