/*
 * Builds navigation meshes from walkable sources and carved obstacles, then checks coverage,
 * height, ray casts and nearest points. A test makes its own NavArena, whose mesh can be queried
 * straight away, changes the scene where the case needs it, and calls BuildNavMesh, because scene
 * changes reach the mesh only through a rebuild. The rebuild puts a new object in a.mesh, so a
 * mesh kept in a local from before is the old one. The second class compares the local
 * nearest-point search with a scan of all polygons.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class NavMeshBuildTests
{
    const float Cell = 0.1f;

    [Fact]
    public void Build_DiscWithObstacle_ExcludesGrownObstacleAndErodedBorder()
    {
        var a = new NavArena(obstacleRadius: 1f);
        var mesh = a.mesh;
        float inner = 1f + NavArena.AgentRadius, outer = NavArena.IslandRadius - NavArena.AgentRadius;
        int inside = 0;
        for (float x = -8.5f; x <= 8.5f; x += 0.05f)
        {
            for (float z = -8.5f; z <= 8.5f; z += 0.05f)
            {
                var p = NavArena.P(x, z);
                float r = new Vector2(x, z).Length();
                // A miss is accepted only within two cells (0.2) of either edge, where cutting the
                // ground into cells can lose some of it. A miss deeper in the ring is a hole and
                // fails.
                if (!mesh.Contains(p)) { Assert.False(r > inner + 2 * Cell && r < outer - 2 * Cell, $"hole at {p}"); continue; }
                inside++;
                // The two edges have different slack: the mesh may not enter the grown obstacle
                // beyond rounding, but it may pass the eroded border by up to one cell.
                Assert.True(r >= inner - 1e-3f, $"{p} is inside the grown obstacle");
                Assert.True(r <= outer + Cell, $"{p} is inside the eroded border");
            }
        }
        Assert.True(inside > 0);
        // The kept area is the ring between the two, give or take a cell along each edge.
        float ring = MathF.PI * (outer * outer - inner * inner);
        // Edge length times a width gives the slack: at most 1.5 cells lost along both circles, at
        // most one cell gained along the outer one. The inner edge gains nothing, as the loop
        // above has checked.
        Assert.InRange(mesh.area, ring - MathF.Tau * (outer + inner) * 1.5f * Cell, ring + MathF.Tau * outer * Cell);
        // Rectangles, not single cells.
        Assert.InRange(mesh.polygonCount, 2, 600);
    }

    [Fact]
    public void Build_HeightFollowsTheSurface_AndSourcesUnderTheSurfaceOnly()
    {
        var a = new NavArena();
        // The query point floats at y = 5, more than 1 above the mesh, so a reach of 10 finds the
        // surface and a reach of 1 finds nothing.
        Assert.True(a.mesh.SamplePosition(new Vector3(4f, 5f, 0f), out var hit, 10f));
        Assert.Equal(NavArena.Height, hit.position.Y, 3);
        Assert.False(a.mesh.SamplePosition(new Vector3(4f, 5f, 0f), out _, 1f));

        // A walkable source outside the surface's tree is ignored unless the surface collects from the scene.
        var stray = new GameObject("Stray");
        stray.transform.position = new Vector3(30f, 0f, 0f);
        var src = stray.AddComponent<NavMeshSurfaceSource>();
        (src.vertices, src.triangles) = NavArena.Disc(3f, 16);
        a.surface.BuildNavMesh();
        Assert.False(a.mesh.Contains(new Vector3(30f, 0f, 0f)));
        // Setting this alone changes nothing in the mesh; the stray disc appears with the build
        // that follows.
        a.surface.collectObjects = NavCollectObjects.ALL;
        a.surface.BuildNavMesh();
        Assert.True(a.mesh.Contains(new Vector3(30f, 0f, 0f)));
    }

    /// <summary>
    /// These names must match the switch below. A name with no case there would leave the obstacle
    /// in place, and the check that the centre has opened would fail.
    /// </summary>
    public static TheoryData<string> Changes => new() { "move", "deactivate", "disable" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Rebuild_AfterObstacleChanges_ChangesTheMesh(string change)
    {
        var a = new NavArena();
        var before = a.mesh;
        var centre = NavArena.P(0f, 0f);
        var moved = NavArena.P(4f, 0f);
        Assert.False(before.Contains(centre));
        Assert.True(before.Contains(moved));
        switch (change)
        {
            // The new place has the same x and z as the point in moved, so the centre opens and
            // that point closes.
            case "move": a.obstacleObject.transform.position = new Vector3(4f, NavArena.Height + 0.5f, 0f); break;
            case "deactivate": a.obstacleObject.SetActive(false); break;
            case "disable": a.obstacle.enabled = false; break;
        }
        // The obstacle has changed by now, yet the old mesh object must stay until BuildNavMesh
        // replaces it.
        Assert.Same(before, a.mesh);
        a.surface.BuildNavMesh();
        Assert.NotSame(before, a.mesh);
        Assert.True(a.mesh.Contains(centre));
        // For "move" both sides are true, since the obstacle now covers the point; for the other
        // two both are false, since it stays open.
        Assert.Equal(change == "move", !a.mesh.Contains(moved));
    }

    [Fact]
    public void BoxObstacle_CarvesItsRotatedFootprint()
    {
        var a = new NavArena(obstacleRadius: 0.1f);
        a.obstacle.shape = NavMeshObstacleShape.BOX;
        a.obstacle.size = new Vector3(4f, 1f, 0.5f);
        a.obstacleObject.transform.rotation = VecMath.Euler(0f, 90f, 0f);   // long side along Z
        a.surface.BuildNavMesh();
        // Half the long side, 2, plus the agent's radius. Along Z the mesh is closed just inside
        // this reach and open 0.25 beyond it. Along X the same distance is open, because the
        // turned box is only 0.5 wide there.
        float reach = 2f + NavArena.AgentRadius;
        Assert.False(a.mesh.Contains(NavArena.P(0f, reach - 0.05f)));
        Assert.True(a.mesh.Contains(NavArena.P(0f, reach + 0.25f)));
        Assert.True(a.mesh.Contains(NavArena.P(reach - 0.05f, 0f)));
    }

    [Fact]
    public void Raycast_StopsAtTheCarvedEdge()
    {
        var a = new NavArena();
        Assert.True(a.mesh.Raycast(NavArena.P(-5f, 0f), NavArena.P(5f, 0f), out var hit));
        // The hit may lie up to two cells short of the edge, from -1.75 to -1.55, but not past it.
        Assert.InRange(hit.position.X, -1.55f - 2 * Cell, -1.55f);
        // With nothing in the way the cast returns false and still fills hit, with the end of the
        // ray.
        Assert.False(a.mesh.Raycast(NavArena.P(-5f, 3f), NavArena.P(5f, 3f), out hit));
        Assert.Equal(5f, hit.position.X, 3);
    }
}

public class NavMeshNearestTests
{
    /// <summary>
    /// The nearest point found by looking round the point's cell is the one a look at every polygon finds, to the
    /// bit: near the rim, in the obstacle's hole, between two islands at different heights, and far off the map.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(3f, 2)]
    [InlineData(40f, 3)]
    public void Nearest_MatchesALookAtEveryPolygon(float reach, int seed)
    {
        var a = new NavArena(obstacleRadius: 1.5f);
        // Parented under the arena's root so the surface collects it without a change to
        // collectObjects.
        var high = new GameObject("High", a.root.transform);
        high.transform.position = new Vector3(14f, NavArena.Height + 2f, 3f);
        var src = high.AddComponent<NavMeshSurfaceSource>();
        (src.vertices, src.triangles) = NavArena.Disc(4f, 24);
        a.surface.BuildNavMesh();
        var mesh = a.mesh;
        var rng = new Random(seed);
        for (int i = 0; i < 3000; i++)
        {
            // Points round the rims (reach outside them), in the hole and anywhere up to the reach off the map.
            float angle = (float)rng.NextDouble() * MathF.Tau;
            float r = (float)rng.NextDouble() * (NavArena.IslandRadius + reach);
            // One point in three is thrown round the high island, the rest round the main one.
            var centre = i % 3 == 0 ? new Vector3(14f, 0f, 3f) : Vector3.Zero;
            var p = centre + new Vector3(MathF.Cos(angle) * r, (float)rng.NextDouble() * 6f - 2f, MathF.Sin(angle) * r);
            // Points with a polygon at their x and z are skipped; only those off the mesh are
            // compared.
            if (mesh.FindPoly(p.X, p.Z) >= 0) continue;
            int near = mesh.Nearest(p, out var q);
            int all = mesh.NearestOfAll(p, out var qAll);
            // Equality is exact on purpose, and covers the polygon index too, so both searches
            // must settle ties between polygons the same way.
            Assert.True(all == near && q == qAll, $"at {p}: polygon {near} {q} against {all} {qAll}");
        }
    }
}
