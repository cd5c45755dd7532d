/*
 * Compares a triangle mesh with the flat convex pieces that FlatPieces.Merge makes of it. USheets
 * supplies the shape to both tests: one calls Merge directly and measures the pieces, the other
 * loads the mesh into a MeshCollider with convexPieces off and then on, and compares what the same
 * grid of spheres touches.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>A trigger mesh merged into flat convex pieces must touch exactly what its triangles touch.</summary>
public class FlatPiecesTests
{
    // A U of unit cells (the middle of the top row is missing), two sheets 0.18 apart: concave, so it takes several pieces.
    static (Vector3[] v, int[] t) USheets()
    {
        var cells = new List<(int x, int z)>();
        // Leaves out (1, 1) and (1, 2), so 7 cells of 9 remain: 14 triangles a sheet, 28 in all.
        for (int x = 0; x < 3; x++) for (int z = 0; z < 3; z++) if (!(x == 1 && z >= 1)) cells.Add((x, z));
        var v = new List<Vector3>();
        var t = new List<int>();
        foreach (float y in new[] { 0f, 0.18f })
        {
            // Each sheet has its own 16 vertices, so its indices start after those already in the
            // list.
            int baseIndex = v.Count;
            for (int z = 0; z <= 3; z++) for (int x = 0; x <= 3; x++) v.Add(new Vector3(x, y, z));
            int At(int x, int z) => baseIndex + z * 4 + x;
            foreach (var (x, z) in cells)
                t.AddRange(new[] { At(x, z), At(x, z + 1), At(x + 1, z + 1), At(x, z), At(x + 1, z + 1), At(x + 1, z) });
        }
        return (v.ToArray(), t.ToArray());
    }

    [Fact]
    public void Merge_GivesFewerConvexPieces_CoveringTheSameArea()
    {
        var (v, t) = USheets();
        var jv = v.Select(JitterMath.J).ToArray();
        var pieces = FlatPieces.Merge(jv, t);
        // Two sheets at different heights need at least two flat pieces; the upper limit, 27, is
        // one less than the triangle count.
        Assert.InRange(pieces.Count, 2, t.Length / 3 - 1);
        float area = 0f;
        foreach (var p in pieces)
        {
            Assert.True(p.Count >= 3);
            // A fan from the first corner covers a convex piece exactly once, which is why its
            // triangle areas can simply be added.
            for (int i = 1; i + 1 < p.Count; i++) area += 0.5f * JVector.Cross(jv[p[i]] - jv[p[0]], jv[p[i + 1]] - jv[p[0]]).Length();
        }
        Assert.Equal(14f, area, 3); // 7 cells on each of two sheets
    }

    [Fact]
    public void Pieces_TouchWhatTheTrianglesTouch()
    {
        var (v, t) = USheets();
        bool[] Probe(bool pieces)
        {
            _ = new EngineFixture();
            var go = new GameObject("Volume");
            var mesh = go.AddComponent<MeshCollider>();
            mesh.SetMesh(v, t);
            mesh.isTrigger = true;
            mesh.convexPieces = pieces;
            var hits = new List<bool>();
            // The grid starts and ends 0.4 outside the mesh. With a radius of 0.2, the heights lie
            // below the lower sheet, midway between the two, just above the upper one, and at
            // 0.45, which is 0.27 above it and out of reach.
            for (float x = -0.4f; x <= 3.4f; x += 0.1f)
                for (float z = -0.4f; z <= 3.4f; z += 0.1f)
                    foreach (float y in new[] { -0.15f, 0.09f, 0.3f, 0.45f })
                        hits.Add(Physics.OverlapSphere(new Vector3(x, y, z), 0.2f, hitTriggers: true).Length > 0);
            return hits.ToArray();
        }
        var triangles = Probe(false);
        var merged = Probe(true);
        // Both answers must occur, or two runs that missed everywhere would count as equal.
        Assert.Contains(true, triangles);
        Assert.Contains(false, triangles);
        int differ = triangles.Zip(merged).Count(p => p.First != p.Second);
        Assert.Equal(0, differ);
    }
}
