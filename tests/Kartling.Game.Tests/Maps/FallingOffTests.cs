/*
 * Checks unit physics on a real arena run by GameHost, in two cases. The first puts a unit beyond
 * the edge and follows it frame by frame: it leaves the map volume, is eliminated, then a pooled
 * splash appears near it and fades. The second drives a unit into a mushroom and measures how far
 * it is thrown back. In both, the arena must be activated before its model is read, and the unit
 * is placed before it is switched on.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Real physics on a built arena: a unit that goes past the edge leaves the map, falls, is eliminated and splashes.</summary>
public class FallingOffTests
{
    [Theory]
    [MemberData(nameof(ArenaTests.MapIndices), MemberType = typeof(ArenaTests))]
    public void UnitPastTheEdge_LeavesTheMapVolume_HitsEliminate_AndSplashes(int index)
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        // The index is set before the particles are pooled and the map is activated; the model and
        // its transform are read after that.
        gm.chosenMapIndex = index;
        gm.SetAndPoolMapParticle();
        gm.ActiveChosenMap(index);
        var map = gm.mapsAvailable[index];
        var theme = GameContent.Load().maps.maps[index].ToTheme();
        var arena = map.mapModel!.transform;

        var unit = UnitFactory.Build(GameContent.Load().cats[0], null);
        unit.transform.position = map.availableSpawnPos[0].position + new Vector3(0, 0.02f, 0);
        unit.gameObject.SetActive(true);
        host.Run(1f);
        Assert.False(unit.landingFailed, "the unit left the map while standing on it");
        Assert.InRange(unit.transform.position.Y - arena.position.Y, -0.05f, 0.1f);

        // Just past the edge, at an angle where the edge runs wobbly.
        float a = MathF.PI * 0.3f;
        // EdgeAt gives a point in the arena's own flat plane; its Y becomes the local Z when the
        // position is built below.
        var edge = theme.EdgeAt(a);
        // The normalised edge point is the outward direction. Adding the body radius plus 0.3 puts
        // the whole body outside the outline at this angle, not just its centre.
        var past = edge + Vector2.Normalize(edge) * (CatModel.BodyRadius + 0.3f);
        unit.transform.position = arena.TransformPoint(new Vector3(past.X, 0.02f, past.Y));
        // Clears any motion left from standing, so the unit isn't carried back or further out.
        unit.bodyRef!.velocity = Vector3.Zero;

        int leftAt = -1, elimAt = -1;
        // Stops at the first frame with an elimination. If none comes within 180 frames, elimAt
        // stays -1 and the comparison with leftAt below fails.
        for (int f = 0; f < 180 && elimAt < 0; f++)
        {
            host.Frame();
            if (leftAt < 0 && unit.landingFailed) leftAt = f;
            if (unit.isEliminated) elimAt = f;
        }
        Assert.True(leftAt >= 0 && leftAt < 5, $"left the map volume at frame {leftAt}");
        Assert.True(elimAt > leftAt, $"eliminated at frame {elimAt}");
        Assert.InRange(arena.position.Y - unit.transform.position.Y, 2.5f, 4.5f);
        Assert.All(unit.bumpers, b => Assert.False(b.enabled));

        // Single also fails when a second splash is active, so one fall may use just one pooled
        // effect.
        var splash = Assert.Single(gm.splashGOPool, s => s.ActiveSelf);
        Assert.Equal(unit.transform.position.X, splash.transform.position.X, 1f);
        Assert.True(splash.GetComponent<ParticleSystem>()!.particleCount > 0);
        host.Run(1.4f);
        Assert.False(splash.ActiveSelf);
        // With the bumpers off it drops through the zone into the water.
        Assert.True(arena.position.Y - unit.transform.position.Y > 4.5f);
    }

    [Fact]
    public void UnitDrivenIntoAMushroom_BouncesBackABitAndStaysOnTheMap()
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        gm.ActiveChosenMap(0);
        gm.matchStarted = true;   // push timers run only in a match
        var arena = gm.mapsAvailable[0].mapModel!.transform;
        var shroom = gm.mapsAvailable[0].mapModel!.GetComponentsInChildren<InteractableBump>()[0];
        var col = shroom.GetComponent<CylinderCollider>()!;

        var unit = UnitFactory.Build(GameContent.Load().cats[0], null);
        // Leaves a gap of 0.6 between the unit's body and the mushroom's side, on the negative Z
        // side, so that driving along +Z hits it head on.
        var start = shroom.transform.position + new Vector3(0, 0.02f, -(col.radius + CatModel.BodyRadius + 0.6f));
        unit.transform.position = start;
        unit.gameObject.SetActive(true);
        host.Frame();
        unit.bodyRef!.velocity = new Vector3(0, 0, 3f);
        float nearest = float.MaxValue;
        for (int f = 0; f < 90; f++)
        {
            // Keeps pushing for up to 20 frames until the bump takes over; after that a forced
            // speed would cancel the bounce. The vertical speed is kept so gravity still acts.
            if (f < 20 && !unit.isPushingCat) unit.bodyRef.velocity = new Vector3(0, unit.bodyRef.velocity.Y, 3f);
            host.Frame();
            nearest = MathF.Min(nearest, unit.transform.position.Z);
        }
        // Distance from the point of contact back to where the unit ended. A unit that never moved
        // would score 0.6, so the lower bound of 1.5 means it was thrown back beyond its start.
        float bounce = shroom.transform.position.Z - (col.radius + CatModel.BodyRadius) - unit.transform.position.Z;
        Assert.True(bounce >= 1.5f && bounce <= 3.2f, $"bounced {bounce:F2}");
        Assert.False(unit.landingFailed);
        _ = arena;
    }
}
