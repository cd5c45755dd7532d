using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The edge of a real arena: what counts as off the map also has nothing to stand on, and the revive never lifts.</summary>
public class EdgeTests
{
    /// <summary>A point on the rim of the map and the outward normal of the rim there, in the arena's local frame.</summary>
    static (Vector2 edge, Vector2 outward) Rim(MapTheme theme, float angle)
    {
        var edge = theme.EdgeAt(angle);
        var tangent = theme.EdgeAt(angle + 0.01f) - theme.EdgeAt(angle - 0.01f);
        var outward = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
        if (Vector2.Dot(outward, edge) < 0f) outward = -outward;
        return (edge, outward);
    }

    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.35f, false)]
    [InlineData(0.45f, false)]
    [InlineData(0.25f, true)]
    [InlineData(0.35f, true)]
    [InlineData(0.45f, true)]
    public void AUnitStandingJustPastTheEdge_IsOffTheMap_AndFalls(float past, bool enemy)
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        gm.chosenMapIndex = 0;
        gm.ActiveChosenMap(0);
        var theme = GameContent.Load().maps.maps[0].ToTheme();
        var arena = gm.mapsAvailable[0].mapModel!.transform;
        foreach (float angle in new[] { 0.3f, 1.9f, 4.1f })
        {
            var unit = UnitFactory.Build(GameContent.Load().cats[0], null);
            unit.isEnemy = enemy;
            unit.isMainCharacter = !enemy;
            unit.FactoryReset();
            var (edge, outward) = Rim(theme, angle);
            // Stand on the map first, then slide out to just past its edge, as a slow push would leave it.
            var inside = edge - outward;
            unit.ToggleConstraints(true);
            unit.landingFailed = false;
            unit.bodyRef!.velocity = Vector3.Zero;
            unit.transform.position = arena.TransformPoint(new Vector3(inside.X, 0.01f, inside.Y));
            unit.gameObject.SetActive(true);
            host.Run(0.3f);
            Assert.False(unit.landingFailed);
            var at = edge + outward * past;
            unit.transform.position = arena.TransformPoint(new Vector3(at.X, unit.transform.localPosition.Y - arena.position.Y, at.Y));
            host.Run(1f);
            Assert.True(unit.landingFailed, $"{past} past the edge at {angle}: still on the map");
            Assert.True(arena.position.Y - unit.transform.position.Y > 1f, $"{past} past the edge at {angle}: stands at {unit.transform.position.Y - arena.position.Y:F2}");
            unit.gameObject.SetActive(false);
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(12)]
    public void AnEnemyPushedOffTheEdge_IsEliminated_AndNeverLiftedBack(int points)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var player = gm.inMatchKartling[0];
        var enemy = gm.inMatchKartling[1];
        // The others stay out of the way.
        foreach (var e in gm.inMatchKartling.Skip(2)) { e.agent!.enabled = false; e.landingFailed = true; e.gameObject.SetActive(false); }
        player.transform.position = gm.mapMidPoint!.position;
        var theme = GameContent.Load().maps.maps[gm.chosenMapIndex].ToTheme();
        var arena = gm.mapMidPoint;
        var (edge, outward) = Rim(theme, 2.4f);
        // Just inside the edge, so the fall begins as the push does.
        var start = edge - outward * 0.25f;
        enemy.transform.position = arena.TransformPoint(new Vector3(start.X, 0f, start.Y));
        enemy.point = points;
        enemy.UpdateKartlingSpeed();
        host.Frame();
        enemy.PushCat(new Vector3(outward.X, 0f, outward.Y), enemy.collisionPower);

        Assert.True(host.RunUntil(() => enemy.landingFailed, 1f), "never left the map");
        float lowest = enemy.transform.position.Y;
        bool revived = false;
        for (int i = 0; i < 240 && !enemy.isEliminated; i++)
        {
            host.Frame();
            // The zone's own contact may nudge it in the step it is out.
            if (enemy.isEliminated) break;
            revived |= !enemy.landingFailed && enemy.agent!.enabled;
            Assert.True(enemy.transform.position.Y <= lowest + 0.02f, $"lifted from {lowest:F2} to {enemy.transform.position.Y:F2} at frame {i}");
            lowest = MathF.Min(lowest, enemy.transform.position.Y);
        }
        Assert.True(revived, "the grace never ended before the fall");
        Assert.True(enemy.isEliminated);
    }
}
