using System.Numerics;

namespace Kartling.Engine;

/// <summary>Settings of one navigation build.</summary>
public struct NavBuildSettings
{
    public float agentRadius;
    public float agentHeight;
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float maxSlope;
    /// <summary>Side of a sampling cell in world units; smaller is finer and slower.</summary>
    public float cellSize;

    public static NavBuildSettings Default => new() { agentRadius = 0.55f, agentHeight = 2f, maxSlope = 45f, cellSize = 0.1f };
}

/// <summary>
/// Builds a navigation mesh on the ground plane: the top-most walkable surface is sampled on a square grid,
/// cells closer than the agent radius to the surface's border or to an obstacle are dropped, and the rest
/// are merged into rectangles linked by shared edges (portals). One walkable layer only.
/// </summary>
internal static class NavMeshBuilder
{
    const int MaxCells = 1 << 20;

    public static NavMeshData Build(NavBuildContext ctx, NavBuildSettings s)
    {
        float radius = MathF.Max(0f, s.agentRadius);
        float c = s.cellSize > 1e-3f ? s.cellSize : 0.1f;
        float minNormalY = MathF.Cos(Math.Clamp(s.maxSlope, 0f, 89.9f) * Mathf.Deg2Rad);
        var tri = ctx.triangleCorners;

        // Bounds of the walkable triangles on the ground plane.
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        int walkableTris = 0;
        var walkable = new bool[tri.Count / 3];
        for (int t = 0; t < walkable.Length; t++)
        {
            Vector3 a = tri[3 * t], b = tri[3 * t + 1], d = tri[3 * t + 2];
            var n = Vector3.Cross(b - a, d - a);
            float len = n.Length();
            if (len < 1e-10f || MathF.Abs(n.Y) / len < minNormalY) continue;
            walkable[t] = true;
            walkableTris++;
            minX = MathF.Min(minX, MathF.Min(a.X, MathF.Min(b.X, d.X)));
            maxX = MathF.Max(maxX, MathF.Max(a.X, MathF.Max(b.X, d.X)));
            minZ = MathF.Min(minZ, MathF.Min(a.Z, MathF.Min(b.Z, d.Z)));
            maxZ = MathF.Max(maxZ, MathF.Max(a.Z, MathF.Max(b.Z, d.Z)));
        }
        if (walkableTris == 0) return NavMeshData.Empty(radius);

        // A huge surface gets coarser cells rather than an unbounded grid.
        while ((double)((maxX - minX) / c + 3) * ((maxZ - minZ) / c + 3) > MaxCells) c *= 1.5f;
        float ox = minX - c, oz = minZ - c;
        int w = (int)MathF.Ceiling((maxX - minX) / c) + 2, dpt = (int)MathF.Ceiling((maxZ - minZ) / c) + 2;
        int cells = w * dpt;

        var height = new float[cells];
        Array.Fill(height, float.NegativeInfinity);
        for (int t = 0; t < walkable.Length; t++)
            if (walkable[t]) RasterTriangle(tri[3 * t], tri[3 * t + 1], tri[3 * t + 2], ox, oz, c, w, dpt, height);

        // Erode the border: drop cells within reach of any empty cell next to the surface.
        var blocked = new bool[cells];
        float reach = radius + c;
        int rc = (int)MathF.Ceiling(reach / c);
        float reach2 = reach * reach / (c * c);
        for (int z = 0; z < dpt; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (height[i] != float.NegativeInfinity) continue;
                if (!AnyWalkableNeighbour(height, x, z, w, dpt)) continue;
                int z0 = Math.Max(0, z - rc), z1 = Math.Min(dpt - 1, z + rc), x0 = Math.Max(0, x - rc), x1 = Math.Min(w - 1, x + rc);
                for (int zz = z0; zz <= z1; zz++)
                {
                    int dz = zz - z, row = zz * w;
                    for (int xx = x0; xx <= x1; xx++)
                    {
                        int dx = xx - x;
                        if (dx * dx + dz * dz < reach2) blocked[row + xx] = true;
                    }
                }
            }
        }

        // Carve obstacles grown by the radius; a cell is kept only if its whole square stays clear.
        float grow = radius + c * 0.70711f;
        foreach (var ob in ctx.obstacles)
        {
            float br = ob.BoundingRadius + grow;
            int x0 = Math.Max(0, (int)MathF.Floor((ob.cx - br - ox) / c)), x1 = Math.Min(w - 1, (int)MathF.Floor((ob.cx + br - ox) / c));
            int z0 = Math.Max(0, (int)MathF.Floor((ob.cz - br - oz) / c)), z1 = Math.Min(dpt - 1, (int)MathF.Floor((ob.cz + br - oz) / c));
            for (int z = z0; z <= z1; z++)
            {
                float pz = oz + (z + 0.5f) * c;
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * w + x;
                    float h = height[i];
                    if (h == float.NegativeInfinity || blocked[i]) continue;
                    // Obstacles wholly below the floor or above head height do not block.
                    if (ob.yMax < h - 0.05f || ob.yMin > h + s.agentHeight) continue;
                    if (ob.Distance(ox + (x + 0.5f) * c, pz) < grow) blocked[i] = true;
                }
            }
        }

        // Merge walkable cells into rectangles, row by row.
        var cellPoly = new int[cells];
        Array.Fill(cellPoly, -1);
        var polys = new List<NavPoly>();
        for (int z = 0; z < dpt; z++)
        {
            for (int x = 0; x < w; x++)
            {
                if (!Open(height, blocked, cellPoly, z * w + x)) continue;
                int x1 = x + 1;
                while (x1 < w && Open(height, blocked, cellPoly, z * w + x1)) x1++;
                int z1 = z + 1;
                while (z1 < dpt && RowOpen(height, blocked, cellPoly, z1 * w, x, x1)) z1++;
                int id = polys.Count;
                for (int zz = z; zz < z1; zz++) Array.Fill(cellPoly, id, zz * w + x, x1 - x);
                polys.Add(new NavPoly { x0 = x, z0 = z, x1 = x1, z1 = z1 });
                x = x1 - 1;
            }
        }

        // Portals: walk each rectangle's border and group runs of the same neighbour.
        var links = new List<NavLink>();
        var polyArr = polys.ToArray();
        for (int p = 0; p < polyArr.Length; p++)
        {
            ref var poly = ref polyArr[p];
            poly.firstLink = links.Count;
            // +X side, -X side, +Z side, -Z side.
            SideLinks(links, cellPoly, w, dpt, ox, oz, c, poly.x1, poly.z0, poly.z1, true, true);
            SideLinks(links, cellPoly, w, dpt, ox, oz, c, poly.x0 - 1, poly.z0, poly.z1, true, false);
            SideLinks(links, cellPoly, w, dpt, ox, oz, c, poly.z1, poly.x0, poly.x1, false, true);
            SideLinks(links, cellPoly, w, dpt, ox, oz, c, poly.z0 - 1, poly.x0, poly.x1, false, false);
            poly.linkCount = links.Count - poly.firstLink;
        }

        return new NavMeshData(radius, ox, oz, c, w, dpt, height, cellPoly, polyArr, links.ToArray());
    }

    static bool Open(float[] height, bool[] blocked, int[] cellPoly, int i)
        => height[i] != float.NegativeInfinity && !blocked[i] && cellPoly[i] < 0;

    static bool RowOpen(float[] height, bool[] blocked, int[] cellPoly, int row, int x0, int x1)
    {
        for (int x = x0; x < x1; x++) if (!Open(height, blocked, cellPoly, row + x)) return false;
        return true;
    }

    static bool AnyWalkableNeighbour(float[] height, int x, int z, int w, int d)
    {
        for (int zz = Math.Max(0, z - 1); zz <= Math.Min(d - 1, z + 1); zz++)
            for (int xx = Math.Max(0, x - 1); xx <= Math.Min(w - 1, x + 1); xx++)
                if (height[zz * w + xx] != float.NegativeInfinity) return true;
        return false;
    }

    /// <summary>
    /// Links along one side. <paramref name="line"/> is the neighbouring column (alongX) or row, the run
    /// goes from <paramref name="from"/> to <paramref name="to"/> (exclusive). Left and right are seen
    /// along the crossing direction, counter-clockwise on the (x, z) plane being left.
    /// </summary>
    static void SideLinks(List<NavLink> links, int[] cellPoly, int w, int d, float ox, float oz, float c,
        int line, int from, int to, bool alongX, bool positive)
    {
        int limit = alongX ? w : d;
        if (line < 0 || line >= limit) return;
        int run = -1, runStart = from;
        for (int k = from; k <= to; k++)
        {
            int q = k < to ? (alongX ? cellPoly[k * w + line] : cellPoly[line * w + k]) : -2;
            if (q == run) continue;
            if (run >= 0)
            {
                // Edge coordinate: the shared grid line between the two rectangles.
                float e = alongX ? ox + (positive ? line : line + 1) * c : oz + (positive ? line : line + 1) * c;
                float a = (alongX ? oz : ox) + runStart * c, b = (alongX ? oz : ox) + k * c;
                var link = new NavLink { target = run };
                if (alongX)
                {
                    // Crossing +X: left is +Z.  Crossing -X: left is -Z.
                    if (positive) { link.left = new Vector2(e, b); link.right = new Vector2(e, a); }
                    else { link.left = new Vector2(e, a); link.right = new Vector2(e, b); }
                }
                else
                {
                    // Crossing +Z: left is -X.  Crossing -Z: left is +X.
                    if (positive) { link.left = new Vector2(a, e); link.right = new Vector2(b, e); }
                    else { link.left = new Vector2(b, e); link.right = new Vector2(a, e); }
                }
                links.Add(link);
            }
            run = q;
            runStart = k;
        }
    }

    /// <summary>Writes the triangle's height at every cell centre it covers, keeping the highest.</summary>
    static void RasterTriangle(Vector3 a, Vector3 b, Vector3 d, float ox, float oz, float c, int w, int dpt, float[] height)
    {
        float v0x = b.X - a.X, v0z = b.Z - a.Z, v1x = d.X - a.X, v1z = d.Z - a.Z;
        float den = v0x * v1z - v1x * v0z;
        if (MathF.Abs(den) < 1e-12f) return;
        float inv = 1f / den;
        const float eps = 1e-5f;
        float mnx = MathF.Min(a.X, MathF.Min(b.X, d.X)), mxx = MathF.Max(a.X, MathF.Max(b.X, d.X));
        float mnz = MathF.Min(a.Z, MathF.Min(b.Z, d.Z)), mxz = MathF.Max(a.Z, MathF.Max(b.Z, d.Z));
        int x0 = Math.Max(0, (int)MathF.Ceiling((mnx - ox) / c - 0.5f)), x1 = Math.Min(w - 1, (int)MathF.Floor((mxx - ox) / c - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Ceiling((mnz - oz) / c - 0.5f)), z1 = Math.Min(dpt - 1, (int)MathF.Floor((mxz - oz) / c - 0.5f));
        for (int z = z0; z <= z1; z++)
        {
            float pz = oz + (z + 0.5f) * c - a.Z;
            for (int x = x0; x <= x1; x++)
            {
                float px = ox + (x + 0.5f) * c - a.X;
                float u = (px * v1z - v1x * pz) * inv;
                float v = (v0x * pz - px * v0z) * inv;
                if (u < -eps || v < -eps || u + v > 1f + eps) continue;
                float h = a.Y + u * (b.Y - a.Y) + v * (d.Y - a.Y);
                int i = z * w + x;
                if (h > height[i]) height[i] = h;
            }
        }
    }
}

internal struct NavPoly
{
    public int x0, z0, x1, z1;   // cell range, ends exclusive
    public int firstLink, linkCount;
}

internal struct NavLink
{
    public int target;
    public Vector2 left, right;   // portal ends on the (x, z) plane, seen while crossing
}
