using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Every unit faces the way it heads in the world: nose first, critical spot trailing.</summary>
public class FacingTests
{
    /// <summary>Compass bearing of a transform's forward axis in the world, in [0, 360).</summary>
    static float WorldYaw(Transform t) => Bearing(t.forward);

    static float Bearing(Vector3 v)
    {
        float yaw = MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;
        return yaw < 0f ? yaw + 360f : yaw;
    }

    static void AssertAngle(float expected, float actual, float tolerance, string what)
    {
        float diff = MathF.Abs(Mathf.DeltaAngle(expected, actual));
        Assert.True(diff <= tolerance, $"{what}: expected {expected:F1}°, was {actual:F1}°");
    }

    static Vector3 Spot(Kartling k) => k.transform.Find("CriticalSpot")!.position;

    [Fact]
    public void AtSpawn_EveryUnitFacesTheMiddle_AndThePlayersHeadingIsItsWorldFacing()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var mid = gm.mapMidPoint!.position;
        foreach (var k in gm.inMatchKartling)
        {
            AssertAngle(Bearing(mid - k.transform.position), WorldYaw(k.transform), 2f, k.playerName);
            // The spot trails: it is farther from the middle than the unit.
            Assert.True(VecMath.Flat(Spot(k) - mid).Length() > VecMath.Flat(k.transform.position - mid).Length(), k.playerName);
        }
        var player = gm.inMatchKartling[0];
        AssertAngle(player.eulerAngleY, WorldYaw(player.transform), 0.5f, "player");
    }

    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(1, 1, 45f)]
    [InlineData(1, 0, 90f)]
    [InlineData(1, -1, 135f)]
    [InlineData(0, -1, 180f)]
    [InlineData(-1, -1, 225f)]
    [InlineData(-1, 0, 270f)]
    [InlineData(-1, 1, 315f)]
    public void SteeringInADirection_FacesAndDrivesThatWayInTheWorld(float dx, float dy, float heading)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var player = gm.inMatchKartling[0];
        foreach (var e in gm.inMatchKartling.Skip(1)) { e.agent!.enabled = false; e.landingFailed = true; e.isEliminated = true; }
        var press = new Vector2(270, 200);
        host.Drag(press, press + new Vector2(dx, dy) * 100f);
        var before = player.transform.position;
        host.Run(0.4f);
        Assert.Equal(heading, player.eulerAngleY, 2);
        AssertAngle(heading, WorldYaw(player.transform), 0.5f, "facing");
        AssertAngle(heading, Bearing(player.transform.position - before), 3f, "travel");
        AssertAngle(heading, Bearing(player.transform.position - Spot(player)), 3f, "spot behind");
    }

    [Fact]
    public void AfterThreeMatches_TheMenuCatFacesTheMenuCamera()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        var cats = CatManager.instance!;
        var camera = gm.menuCamera!.transform;
        void AssertFacesCamera(string when)
        {
            var cat = cats.GetMainMenuCat()!;
            AssertAngle(Bearing(camera.position - cat.transform.position), WorldYaw(cat.transform), 5f, when);
        }
        AssertFacesCamera("before any match");
        for (int m = 0; m < 3; m++)
        {
            MatchFlow.StartMatch(host);
            // Turn the player's unit away first, so the clean-up has something to undo.
            host.Drag(new Vector2(270, 200), new Vector2(370, 200));
            host.Run(0.2f);
            if (m == 1) foreach (var e in gm.inMatchKartling.Skip(1)) MatchFlow.Drop(host, e, hitBy: 0);
            else MatchFlow.Drop(host, gm.inMatchKartling[0], hitBy: 1);
            host.Release(new Vector2(370, 200));
            MatchFlow.Quit(host);
            if (gm.levelUpSequenceUIPanel!.ActiveSelf) { gm.CloseLevelUpSequenceUI(); host.Run(0.6f); }
            AssertFacesCamera($"after match {m + 1}");
        }
    }
}

/// <summary>Rams in a real match: the player's critical spot is on its back, so only a hit from behind doubles.</summary>
public class RamTests
{
    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 30f)]
    public void AnEnemyMeetingThePlayer_PushesItTwiceAsHardOnlyFromBehind(bool fromBehind, float playerSpeed)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var player = gm.inMatchKartling[0];
        var enemy = gm.inMatchKartling[1];
        foreach (var e in gm.inMatchKartling.Skip(2)) { e.agent!.enabled = false; e.landingFailed = true; e.isEliminated = true; e.gameObject.SetActive(false); }
        enemy.agent!.enabled = false;
        enemy.landingFailed = true;
        host.Frame();
        // The player drives on along its heading; the enemy waits ahead of it, facing it, or comes up from behind.
        float h = player.eulerAngleY * Mathf.Deg2Rad;
        var forward = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        var at = player.transform.position + forward * (fromBehind ? -1.6f : 1.6f);
        enemy.transform.SetPositionAndRotation(at, VecMath.LookRotation(fromBehind ? forward : -forward));
        host.Frame();
        float playerPeak = 0f, enemyPeak = 0f;
        bool hit = false;
        int after = 0;
        // Only the first frames after they meet: later the pushed units may reach a mushroom.
        for (int i = 0; i < 90 && after < 8; i++)
        {
            hit |= player.isPushingCat || enemy.isPushingCat;
            if (hit) after++;
            enemy.bodyRef!.velocity = hit ? enemy.bodyRef.velocity : (fromBehind ? forward * 6f : Vector3.Zero);
            host.Frame();
            playerPeak = MathF.Max(playerPeak, VecMath.Flat(player.bodyRef!.velocity).Length());
            enemyPeak = MathF.Max(enemyPeak, VecMath.Flat(enemy.bodyRef!.velocity).Length());
        }
        Assert.True(hit, "they never met");
        Assert.InRange(playerPeak, playerSpeed - 3f, playerSpeed + 1.5f);
        // The enemy met the player's nose or rammed its back with its own nose: a plain push either way.
        Assert.InRange(enemyPeak, 8.5f, 11.5f);
    }
}
