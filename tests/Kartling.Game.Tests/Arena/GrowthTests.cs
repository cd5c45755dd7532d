/*
 * Checks how points change a unit's strength, mass, speed and size, and what a reset restores.
 * Each test builds its own ArenaFixture and awards points through GivePointToKartlingWithNumber,
 * which takes the number the unit got from f.Unit. The stats change within that call, while the
 * body's scale is animated, so tests run frames before they read the size.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class GrowthTests
{
    [Fact]
    public void FreshUnit_HasBaseValues_AndFourPointsAtOnceGrowItBySwellAndSettle()
    {
        using var f = new ArenaFixture();
        var scorer = f.Unit(1, new Vector3(-3, 0, 0));
        f.Unit(2, new Vector3(3, 0, 0));
        f.Frames(2);
        Assert.Equal((500f, 1f, 2.8f, 1f), (scorer.collisionPower, scorer.bodyRef!.mass, scorer.agent!.speed, scorer.transform.localScale.X));
        Assert.Equal(0.01f, scorer.floatingUI!.transform.localScale.X, 5);

        f.Game.GivePointToKartlingWithNumber(1, 4);
        // Four points add 200 power, 0.8 mass and 0.8 speed, yet one call counts as a single kill.
        Assert.Equal((700f, 4, 1), (scorer.collisionPower, scorer.point, scorer.kill));
        Assert.Equal(1.8f, scorer.bodyRef.mass, 4);
        Assert.Equal(3.6f, scorer.agent.speed, 4);
        float peak = 0f;
        // The swell overshoots the final size by 0.2 before settling at 1.8, so the peak has to be
        // sampled frame by frame.
        for (int i = 0; i < 25; i++) { f.Frames(1); peak = MathF.Max(peak, scorer.transform.localScale.X); }
        Assert.Equal(2.0f, peak, 2);
        Assert.Equal(1.8f, scorer.transform.localScale.X, 4);
        var tag = scorer.floatingUI.transform.localScale;
        // X and Y shrink by the unit's own growth: 0.01 / 1.8 × 1.8 keeps the tag at 0.01 overall.
        Assert.Equal(0.01f / 1.8f, tag.X, 5);
        Assert.Equal(0.01f / 1.8f, tag.Y, 5);
        Assert.Equal(0.01f, tag.Z, 5);
    }

    /// <summary>
    /// The second award comes three frames after the first. Both must count: 1 + 3 × 0.2 = 1.6 in
    /// size and 2.8 + 3 × 0.2 = 3.4 in speed.
    /// </summary>
    [Fact]
    public void TwoQuickGrowths_EndAtTheLaterSize_AndReactivationResetsSpeed()
    {
        using var f = new ArenaFixture();
        var u = f.Unit(1, Vector3.Zero);
        f.Frames(1);
        f.Game.GivePointToKartlingWithNumber(1, 1);
        f.Frames(3);
        f.Game.GivePointToKartlingWithNumber(1, 2);
        f.Seconds(0.6f);
        Assert.Equal(1.6f, u.transform.localScale.X, 3);
        Assert.Equal(3.4f, u.agent!.speed, 4);
        u.gameObject.SetActive(false);
        u.gameObject.SetActive(true);
        Assert.Equal(2.8f, u.agent.speed, 4);
    }

    [Fact]
    public void ConstraintsAndReset_FollowTheUnitsRole()
    {
        using var f = new ArenaFixture();
        var enemy = f.Unit(1, new Vector3(-2, 0, 0));
        var player = f.Unit(0, new Vector3(2, 0, 0), enemy: false);
        Assert.True(enemy.bodyRef!.constraints.HasFlag(RigidbodyConstraints.FreezePositionY));
        var before = player.bodyRef!.constraints;
        player.ToggleConstraints(true);
        // ToggleConstraints leaves the player's unit as it was; only the enemy's constraints
        // change below.
        Assert.Equal(before, player.bodyRef.constraints);
        enemy.ToggleConstraints(false);
        Assert.False(enemy.bodyRef.constraints.HasFlag(RigidbodyConstraints.FreezePositionY));
        enemy.point = 3; enemy.isEliminated = true; enemy.landingFailed = true;
        enemy.SetBumpersState(false);
        enemy.FactoryReset();
        Assert.Equal((-1, 0, false, false), (enemy.playerNumber, enemy.point, enemy.isEliminated, enemy.landingFailed));
        Assert.All(enemy.bumpers, b => Assert.True(b.enabled));
        Assert.False(enemy.floatingUI!.ActiveSelf);
    }
}
