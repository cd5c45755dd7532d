using Jitter2.LinearMath;

namespace Kartling.Engine;

/// <summary>Merges a triangle list into convex polygons of triangles that share an edge and a plane.</summary>
internal static class FlatPieces
{
    const float PlaneTolerance = 1e-4f;

    /// <summary>Polygons as vertex indices, in the triangles' winding; every triangle ends up in exactly one.</summary>
    public static List<List<int>> Merge(JVector[] verts, ReadOnlySpan<int> tris)
    {
        var polys = new List<List<int>>(tris.Length / 3);
        var normals = new List<JVector>(tris.Length / 3);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var n = JVector.Cross(verts[tris[i + 1]] - verts[tris[i]], verts[tris[i + 2]] - verts[tris[i]]);
            float len = n.Length();
            if (len < 1e-12f) continue; // degenerate: touches nothing a neighbour does not
            polys.Add(new List<int> { tris[i], tris[i + 1], tris[i + 2] });
            normals.Add(n * (1f / len));
        }
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int a = 0; a < polys.Count && !merged; a++)
                for (int b = a + 1; b < polys.Count && !merged; b++)
                {
                    if (JVector.Dot(normals[a], normals[b]) < 1f - PlaneTolerance) continue;
                    if (MathF.Abs(JVector.Dot(normals[a], verts[polys[b][0]] - verts[polys[a][0]])) > PlaneTolerance) continue;
                    var joined = Join(polys[a], polys[b]);
                    if (joined == null || !Convex(verts, joined, normals[a])) continue;
                    polys[a] = joined;
                    polys.RemoveAt(b);
                    normals.RemoveAt(b);
                    merged = true;
                }
        }
        return polys;
    }

    /// <summary>The union of two polygons over an edge one runs u→v and the other v→u; null without one.</summary>
    static List<int>? Join(List<int> p, List<int> q)
    {
        for (int i = 0; i < p.Count; i++)
        {
            int u = p[i], v = p[(i + 1) % p.Count];
            int j = q.IndexOf(v);
            if (j < 0 || q[(j + 1) % q.Count] != u) continue;
            // p from v round to u, then q's corners strictly between u and v.
            var r = new List<int>(p.Count + q.Count - 2);
            for (int k = 0; k < p.Count; k++) r.Add(p[(i + 1 + k) % p.Count]);
            for (int k = 2; k < q.Count; k++) r.Add(q[(j + k) % q.Count]);
            return r;
        }
        return null;
    }

    static bool Convex(JVector[] verts, List<int> poly, JVector normal)
    {
        for (int i = 0; i < poly.Count; i++)
        {
            var a = verts[poly[i]];
            var b = verts[poly[(i + 1) % poly.Count]];
            var c = verts[poly[(i + 2) % poly.Count]];
            if (JVector.Dot(JVector.Cross(b - a, c - b), normal) < -1e-7f) return false;
        }
        return true;
    }
}
