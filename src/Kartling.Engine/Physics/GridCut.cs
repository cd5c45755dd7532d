using Jitter2.LinearMath;

namespace Kartling.Engine;

/// <summary>
/// Re-triangulates flat-lying convex pieces of a mesh along a square grid seen from above, so no triangle is
/// larger than a cell. A long sliver of a floor's triangulation reaches far past a small body standing on it, and
/// every one whose box holds the body is a pair to test; cut, only the two or so under the body are. The surface
/// is the same, and vertices on the cuts are shared, so neighbouring triangles still know each other.
/// </summary>
internal static class GridCut
{
    /// <summary>Steeper triangles than this (normal's upward part below it) are kept whole: seen from above they are thin.</summary>
    const float MinUp = 0.5f;

    /// <param name="polys">convex polygons as vertex indices (see <see cref="FlatPieces.Merge"/>), in their winding</param>
    public static (JVector[] verts, int[] tris) Cut(JVector[] verts, List<List<int>> polys, float cell)
    {
        var outVerts = new List<JVector>(verts.Length * 2);
        var outTris = new List<int>(polys.Count * 6);
        var index = new Dictionary<(long, long, long), int>();
        int Weld(JVector v)
        {
            // Points on one cut computed from the two pieces that share an edge agree to far below this.
            const float Q = 1e4f;
            var key = ((long)MathF.Round(v.X * Q), (long)MathF.Round(v.Y * Q), (long)MathF.Round(v.Z * Q));
            if (index.TryGetValue(key, out int i)) return i;
            index[key] = outVerts.Count;
            outVerts.Add(v);
            return outVerts.Count - 1;
        }
        void Fan(List<JVector> poly)
        {
            int first = Weld(poly[0]);
            for (int k = 1; k + 1 < poly.Count; k++)
            {
                int p = Weld(poly[k]), q = Weld(poly[k + 1]);
                if (p == first || q == first || p == q) continue;
                if (JVector.Cross(outVerts[p] - outVerts[first], outVerts[q] - outVerts[first]).Length() < 1e-9f) continue;
                outTris.Add(first); outTris.Add(p); outTris.Add(q);
            }
        }
        var piece = new List<JVector>(8);
        var poly = new List<JVector>(8);
        var next = new List<JVector>(8);
        foreach (var indices in polys)
        {
            piece.Clear();
            foreach (int i in indices) piece.Add(verts[i]);
            var n = JVector.Cross(piece[1] - piece[0], piece[2] - piece[0]);
            float len = n.Length();
            if (len < 1e-12f || MathF.Abs(n.Y) / len < MinUp)
            {
                Fan(piece);
                continue;
            }
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            foreach (var v in piece) { minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X); minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z); }
            int x0 = (int)MathF.Floor(minX / cell), x1 = (int)MathF.Floor(maxX / cell);
            int z0 = (int)MathF.Floor(minZ / cell), z1 = (int)MathF.Floor(maxZ / cell);
            for (int gx = x0; gx <= x1; gx++)
                for (int gz = z0; gz <= z1; gz++)
                {
                    poly.Clear();
                    poly.AddRange(piece);
                    Clip(poly, next, 0, gx * cell, true);
                    Clip(poly, next, 0, (gx + 1) * cell, false);
                    Clip(poly, next, 2, gz * cell, true);
                    Clip(poly, next, 2, (gz + 1) * cell, false);
                    if (poly.Count >= 3) Fan(poly);
                }
        }
        return (outVerts.ToArray(), outTris.ToArray());
    }

    /// <summary>Keeps the part of a convex polygon on one side of the plane axis = value (X for 0, Z for 2).</summary>
    static void Clip(List<JVector> poly, List<JVector> scratch, int axis, float value, bool keepAbove)
    {
        if (poly.Count == 0) return;
        scratch.Clear();
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            float dp = (axis == 0 ? p.X : p.Z) - value, dq = (axis == 0 ? q.X : q.Z) - value;
            if (!keepAbove) { dp = -dp; dq = -dq; }
            if (dp >= 0f) scratch.Add(p);
            if ((dp >= 0f) != (dq >= 0f))
            {
                float t = dp / (dp - dq);
                var x = p + (q - p) * t;
                // Exactly on the cut, so both cells make the same point.
                if (axis == 0) x.X = value; else x.Z = value;
                scratch.Add(x);
            }
        }
        poly.Clear();
        poly.AddRange(scratch);
    }
}
