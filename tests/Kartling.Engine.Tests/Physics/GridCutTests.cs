/*
 * Cuts three floor shapes along a grid and checks that the surface survives. One test casts rays
 * down on a MeshCollider with a cellSize of 0 and then 1.5 and compares the heights; the other
 * calls FlatPieces.Merge and GridCut.Cut itself and checks the size, facing and total area of the
 * triangles. Both pick their shape by name through Floor, so a name added to Floors without a case
 * there would get the tilted square.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>A floor cut along a grid is the same surface in smaller triangles.</summary>
public class GridCutTests
{
    public static TheoryData<string> Floors => new() { "disc", "ell", "slope" };

    /// <summary>A disc, a concave L of long slivers, and a tilted square.</summary>
    static (Vector3[] v, int[] t) Floor(string kind)
    {
        switch (kind)
        {
            case "disc":
                TestArena.Disc(5f, 24, out var dv, out var dt);
                return (dv, dt);
            case "ell":
                // The first corner sees all the others, so a fan from it stays inside the L and
                // covers its area of 28 without overlap.
                var lv = new[] { new Vector3(-4, 0, -4), new Vector3(4, 0, -4), new Vector3(4, 0, -2), new Vector3(-2, 0, -2), new Vector3(-2, 0, 4), new Vector3(-4, 0, 4) };
                // Clockwise seen from above (front up), as fans from the first corner.
                return (lv, new[] { 0, 2, 1, 0, 3, 2, 0, 4, 3, 0, 5, 4 });
            default:
                // The height here is x / 3, so a corner that the cut puts at a wrong height shows
                // up in the rays.
                var sv = new[] { new Vector3(-3, -1, -3), new Vector3(3, 1, -3), new Vector3(3, 1, 3), new Vector3(-3, -1, 3) };
                return (sv, new[] { 0, 2, 1, 0, 3, 2 });
        }
    }

    /// <summary>
    /// The ray runs from y = 10 down to -10; null means there is no floor at that spot.
    /// </summary>
    static float? Height(float x, float z)
        => Physics.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit, 20f) ? hit.point.Y : null;

    [Theory]
    [MemberData(nameof(Floors))]
    public void CutFloor_IsTheSameSurface(string kind)
    {
        var (v, t) = Floor(kind);
        var samples = new List<(float x, float z)>();
        // The samples reach past the rim of each floor, so misses are compared as well as hits.
        for (float x = -5.3f; x <= 5.3f; x += 0.37f)
            for (float z = -5.3f; z <= 5.3f; z += 0.41f) samples.Add((x, z));
        List<float?> Heights(float cell)
        {
            var f = new EngineFixture();
            var mesh = new GameObject("Floor").AddComponent<MeshCollider>();
            mesh.SetMesh(v, t);
            mesh.cellSize = cell;
            f.Frames(1);
            return samples.Select(s => Height(s.x, s.z)).ToList();
        }
        var whole = Heights(0f);
        var cut = Heights(1.5f);
        Assert.Contains(whole, h => h != null);
        for (int i = 0; i < samples.Count; i++)
        {
            // Hit or miss must agree first; this is also what makes reading cut[i]!.Value on the
            // next line possible without a null.
            Assert.True(whole[i].HasValue == cut[i].HasValue, $"({samples[i].x}, {samples[i].z}): {whole[i]} vs {cut[i]}");
            if (whole[i] is { } a) Assert.Equal(a, cut[i]!.Value, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Floors))]
    public void CutFloor_HasNoTriangleWiderThanACell_AndKeepsItsWinding(string kind)
    {
        var (v, t) = Floor(kind);
        var jv = v.Select(p => new JVector(p.X, p.Y, p.Z)).ToArray();
        const float Cell = 1.5f;
        // The cutter takes merged pieces, not the raw triangles, so the floor goes through Merge
        // first.
        var (cv, ct) = GridCut.Cut(jv, FlatPieces.Merge(jv, t), Cell);
        Assert.True(ct.Length >= t.Length);
        float area = 0f;
        for (int i = 0; i < ct.Length; i += 3)
        {
            var a = cv[ct[i]]; var b = cv[ct[i + 1]]; var c = cv[ct[i + 2]];
            var n = JVector.Cross(b - a, c - a);
            // Front still faces up.
            Assert.True(n.Y > 0f);
            // Half of n.Y is the triangle's area seen from above, not its true area on a slope.
            // The sum over the uncut floor below uses the same measure.
            area += n.Y * 0.5f;
            // The centroid tells which cell a triangle belongs to, since a corner may lie right on
            // a grid line. Corners at x = 1.5, 3 and 3 average 2.5, which gives cell 1 and the
            // range 1.5 to 3.
            float cx = MathF.Floor((a.X + b.X + c.X) / 3f / Cell), cz = MathF.Floor((a.Z + b.Z + c.Z) / 3f / Cell);
            foreach (var p in new[] { a, b, c })
            {
                Assert.InRange(p.X, cx * Cell - 1e-4f, (cx + 1) * Cell + 1e-4f);
                Assert.InRange(p.Z, cz * Cell - 1e-4f, (cz + 1) * Cell + 1e-4f);
            }
        }
        float whole = 0f;
        for (int i = 0; i < t.Length; i += 3) whole += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y * 0.5f;
        Assert.Equal(whole, area, 2);
    }
}
