/*
 * Checks the arenas that the game scene builds from the map content, by querying the built objects
 * and comparing them with the theme made from the same entry. The tests run per map take an index
 * from MapIndices and get a running host from Arena, which they must dispose. The others start
 * their own host and look at what the menu and a chosen map show, and at when backdrops are
 * painted.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Every map's arena as the scene builds it: the surface volume, the zone below, spawn points, mushrooms, splash.</summary>
public class ArenaTests
{
    /// <summary>
    /// Yields indices rather than map objects, as each test builds its own host. The list's length
    /// comes from the content, so an added map is tested without a change here.
    /// </summary>
    public static TheoryData<int> MapIndices()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < GameContent.Load().maps.maps.Count; i++) d.Add(i);
        return d;
    }

    /// <summary>
    /// Starts a game, shows the map at this index and hands back the live host with it; the map is
    /// valid only while that host is, so callers wrap the host in a using.
    /// </summary>
    static (GameHost host, MapObject map, MapTheme theme) Arena(int index)
    {
        var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        gm.ActiveChosenMap(index);
        // One frame after the switch, so that the newly shown arena is in place before it is
        // queried.
        host.Frame();
        return (host, gm.mapsAvailable[index], GameContent.Load().maps.maps[index].ToTheme());
    }

    /// <summary>
    /// Turns a point of the flat outline into a world position: the outline's Y becomes the model's
    /// Z, and y is the height above the model's origin.
    /// </summary>
    static Vector3 World(MapObject map, Vector2 local, float y) => map.mapModel!.transform.TransformPoint(new Vector3(local.X, y, local.Y));

    /// <summary>
    /// A sphere touches the volume up to 0.12 outside it, which the distances tested below have to
    /// allow for. Triggers must be asked for, because the volume is made of them.
    /// </summary>
    static bool InMapVolume(Vector3 p) => Physics.OverlapSphere(p, 0.12f, hitTriggers: true).Any(c => c.gameObject.CompareTag(Kartling.TagMap));

    [Theory]
    [MemberData(nameof(MapIndices))]
    public void MapVolume_CoversTheWalkableTop_AndStopsAtTheEdge(int index)
    {
        var (host, map, theme) = Arena(index);
        using (host)
        {
            var volume = map.mapModel!.GetComponentsInChildren<Collider>().Where(c => c.gameObject.CompareTag(Kartling.TagMap)).ToList();
            Assert.NotEmpty(volume);
            Assert.All(volume, c => Assert.True(c.isTrigger));
            // The ground checker's sphere sits 0.05 above the floor, and may ride a little higher while the unit is bumped.
            for (int k = 0; k < 24; k++)
            {
                // 24 directions, 15 degrees apart.
                float a = MathF.Tau * k / 24f;
                // The outline point at this angle, measured from the middle, so scaling it by 0.3
                // gives a point 30% of the way out.
                var edge = theme.EdgeAt(a);
                var dir = Vector2.Normalize(edge);
                foreach (float f in new[] { 0f, 0.3f, 0.7f })
                    foreach (float y in new[] { 0.05f, 0.25f })
                        Assert.True(InMapVolume(World(map, edge * f, y)), $"{theme.id}: no volume at {f} of the edge, angle {k}, height {y}");
                // For an edge 8 units out, at model scale 1, the sphere at 7.75 must touch the
                // volume.
                Assert.True(InMapVolume(World(map, edge - dir * 0.25f, 0.05f)), $"{theme.id}: volume ends before the edge at angle {k}");
                // At 8.3 it must not touch. The sphere reaches back to 8.18, so the volume may run
                // over the edge by less than 0.18 there.
                Assert.False(InMapVolume(World(map, edge + dir * 0.3f, 0.05f)), $"{theme.id}: volume reaches past the edge at angle {k}");
                Assert.False(InMapVolume(World(map, edge * 0.5f, -0.6f)), $"{theme.id}: volume reaches far below the floor");
            }
        }
    }

    [Theory]
    [MemberData(nameof(MapIndices))]
    public void EliminateZone_IsSolid_BelowTheSurface_AndWiderThanTheIsland(int index)
    {
        var (host, map, theme) = Arena(index);
        using (host)
        {
            var zones = map.mapModel!.GetComponentsInChildren<Collider>().Where(c => c.gameObject.CompareTag(Kartling.TagEliminate)).ToList();
            // Exactly one collider may carry the eliminate tag; Single fails on none as well as on
            // two.
            var zone = Assert.Single(zones);
            Assert.False(zone.isTrigger);
            Assert.Null(zone.attachedRigidbody);
            var b = zone.bounds;
            float surfaceY = map.mapModel.transform.position.Y;
            // The zone's top lies 3 to 4 units below the model's origin, which serves as floor
            // height.
            Assert.InRange(surfaceY - b.max.Y, 3f, 4f);
            var centre = map.mapModel.transform.position;
            // With an outer radius of 8 the zone has to extend more than 13 units from the centre
            // on each side, so a unit thrown well clear of the island still lands on it.
            float reach = theme.OuterRadius + 5f;
            Assert.True(b.min.X < centre.X - reach && b.max.X > centre.X + reach && b.min.Z < centre.Z - reach && b.max.Z > centre.Z + reach);
        }
    }

    [Theory]
    [MemberData(nameof(MapIndices))]
    public void SpawnPoints_AreEnough_OnTheNavMesh_FacingTheMiddle_AndMushroomsAreOffIt(int index)
    {
        var (host, map, theme) = Arena(index);
        using (host)
        {
            var gm = host.Game;
            // One point for each enemy and one for the player: 5 enemies need at least 6.
            Assert.True(map.availableSpawnPos.Length >= gm.maxEnemyCount + 1);
            var nav = map.mapModel!.GetComponent<NavSurface>()!.BuildNavMesh();
            var centre = map.mapModel.transform.position;
            foreach (var sp in map.availableSpawnPos)
            {
                Assert.True(nav.Contains(sp.position), $"{theme.id}: {sp.name} at {sp.position} is off the nav mesh");
                // Height is left out, so the direction is level even if the spawn point sits above
                // the origin.
                var toMiddle = Vector3.Normalize(new Vector3(centre.X - sp.position.X, 0, centre.Z - sp.position.Z));
                // A dot product of 0.99 allows about 8 degrees of error.
                Assert.True(Vector3.Dot(sp.forward, toMiddle) > 0.99f, $"{sp.name} does not face the middle");
            }
            var mushrooms = map.mapModel.GetComponentsInChildren<InteractableBump>();
            Assert.InRange(mushrooms.Count, 2, 4);
            foreach (var m in mushrooms)
            {
                Assert.Equal(Kartling.TagInteractable, m.gameObject.tag);
                // The mushroom's own position must be cut out of the mesh, or paths could lead
                // straight through a solid bump.
                Assert.False(nav.Contains(m.transform.position), $"{theme.id}: {m.name} is walkable");
                var col = m.GetComponent<CylinderCollider>()!;
                Assert.False(col.isTrigger);
                Assert.NotNull(m.GetComponent<NavMeshObstacle>());
                Assert.NotNull(m.objAnim);
                Assert.InRange(m.bumpPower, 600f, 800f);
            }
        }
    }

    /// <summary>The backdrop pictures are large: a headless game paints only those of the maps it shows.</summary>
    [Fact]
    public void AMapsBackdrop_IsPaintedWhenTheMapIsFirstShown()
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        // Made into a list here, as a later query would follow the map change below.
        var shown = gm.mapsAvailable.Where(m => m.platform!.ActiveSelf).ToList();
        Assert.Single(shown);
        Assert.All(shown, m => Assert.True(m.BackdropPainted));
        // Also fixed now: it keeps the maps that were hidden before the change.
        var next = gm.mapsAvailable.Where(m => !m.platform!.ActiveSelf).ToList();
        Assert.NotEmpty(next);
        Assert.All(next, m => Assert.False(m.BackdropPainted));
        // Progress picks the place in the map sequence; the call after it applies the new choice.
        gm.mapProgress++;
        gm.UpdateMainMenuBG();
        var now = Assert.Single(gm.mapsAvailable, m => m.platform!.ActiveSelf);
        Assert.True(now.BackdropPainted);
        Assert.Same(now.skySprite, gm.skyRenderer!.sprite);
        Assert.Same(now.bgSprite, gm.bgRenderer!.sprite);
        // With six maps hidden before, five stay unpainted once one of them is shown. If the
        // sequence repeats the same map, nothing new is painted and all six remain.
        Assert.Equal(next.Count - (next.Contains(now) ? 1 : 0), next.Count(m => !m.BackdropPainted));
    }

    [Fact]
    public void EachMap_HasItsOwnBackdropAndMaterials_AndTheMenuShowsTheCurrentOne()
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        Assert.True(gm.mapsAvailable.Count >= 5);
        // As many different colours as maps means that no two share one.
        Assert.Equal(gm.mapsAvailable.Count, gm.mapsAvailable.Select(m => m.waveMat!.color).Distinct().Count());
        Assert.Equal(gm.mapsAvailable.Count, gm.mapsAvailable.Select(m => m.cloudMat!.color).Distinct().Count());
        Assert.All(gm.mapsAvailable, m => Assert.True(m.skySprite != null && m.bgSprite != null && m.notiSprite != null && m.platform != null));
        // In the menu only a platform is shown; the arena models stay off until a map is chosen.
        Assert.All(gm.mapsAvailable, m => Assert.False(m.mapModel!.ActiveSelf));
        Assert.All(gm.mapSequence, i => Assert.InRange(i, 0, gm.mapsAvailable.Count - 1));

        gm.mapProgress = 3;
        gm.UpdateMainMenuBG();
        // Progress is not a map index: it goes through mapSequence, whose entry 3 names the map.
        var shown = gm.mapsAvailable[gm.mapSequence[3]];
        Assert.Same(shown.skySprite, gm.skyRenderer!.sprite);
        Assert.Same(shown.waveMat, gm.waveMR!.sharedMaterial);
        Assert.Equal(new[] { shown }, gm.mapsAvailable.Where(m => m.platform!.ActiveSelf));
    }

    [Fact]
    public void ActiveChosenMap_ShowsOnlyThatArena_WithAllItsSpawnPointsShuffled()
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        gm.ActiveChosenMap(2);
        Assert.Equal(new[] { 2 }, Enumerable.Range(0, gm.mapsAvailable.Count).Where(i => gm.mapsAvailable[i].mapModel!.ActiveSelf));
        // Sorted by name on both sides, since the match holds the points shuffled; only the set
        // has to agree.
        Assert.Equal(gm.mapsAvailable[2].availableSpawnPos.OrderBy(t => t.name), gm.inMatchSpawnPoint.OrderBy(t => t.name));
        Assert.Equal(gm.maxEnemyCount + 1, gm.mapsAvailable[2].availableSpawnPos.Length);
        // A second choice shows that the previous arena is switched off again.
        gm.ActiveChosenMap(0);
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, gm.mapsAvailable.Count).Where(i => gm.mapsAvailable[i].mapModel!.ActiveSelf));
    }
}
