using System.Numerics;

namespace Kartling.Engine;

/// <summary>Triangles of a navigation mesh, for drawing and checks.</summary>
public sealed class NavMeshTriangulation
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public int[] indices = Array.Empty<int>();
}

/// <summary>
/// A built navigation mesh: walkable rectangles on the ground plane with heights, joined by portals.
/// Queries reuse scratch buffers held here, so they do not allocate; they are not thread-safe.
/// </summary>
public sealed class NavMeshData
{
    const float EdgeEps = 1e-3f;

    internal readonly float originX, originZ, cellSize;
    internal readonly int width, depth;
    internal readonly float[] cellHeight;
    internal readonly int[] cellPoly;
    internal readonly NavPoly[] polys;
    internal readonly NavLink[] links;

    // Search scratch.
    readonly float[] gCost;
    readonly Vector2[] entry;
    readonly int[] parent, seen, closed;
    readonly int[] heapNode;
    readonly float[] heapKey;
    int stamp;
    internal readonly int[] corridor;
    readonly Vector2[] portalLeft, portalRight;
    readonly int[] portalPoly;
    readonly int[] nearSeen;
    int nearStamp;
    // Nearest-point search: polygons by blocks of BlockCells × BlockCells cells.
    const int BlockCells = 8;
    readonly int blocksWide, blocksDeep;
    readonly int[] blockStart, blockPolys;

    public float agentRadius { get; }
    public int polygonCount => polys.Length;
    /// <summary>Bumped by every path search; lets tests and benchmarks see whether a search ran.</summary>
    public int searchCount { get; private set; }

    internal NavMeshData(float agentRadius, float ox, float oz, float c, int w, int d, float[] height, int[] cellPoly, NavPoly[] polys, NavLink[] links)
    {
        this.agentRadius = agentRadius;
        originX = ox; originZ = oz; cellSize = c; width = w; depth = d;
        cellHeight = height; this.cellPoly = cellPoly; this.polys = polys; this.links = links;
        int n = polys.Length;
        gCost = new float[n]; entry = new Vector2[n]; parent = new int[n]; seen = new int[n]; closed = new int[n];
        heapNode = new int[links.Length + n + 1]; heapKey = new float[links.Length + n + 1];
        corridor = new int[n];
        nearSeen = new int[n];
        blocksWide = (w + BlockCells - 1) / BlockCells; blocksDeep = (d + BlockCells - 1) / BlockCells;
        (blockStart, blockPolys) = Blocks();
        portalLeft = new Vector2[n + 2]; portalRight = new Vector2[n + 2]; portalPoly = new int[n + 2];
    }

    internal static NavMeshData Empty(float radius)
        => new(radius, 0f, 0f, 1f, 0, 0, Array.Empty<float>(), Array.Empty<int>(), Array.Empty<NavPoly>(), Array.Empty<NavLink>());

    // ---- point queries ----

    /// <summary>Polygon under a ground point, with a small tolerance so points on a rectangle's edge count.</summary>
    internal int FindPoly(float x, float z)
    {
        int p = PolyAtCell(x, z);
        if (p >= 0) return p;
        p = PolyAtCell(x - EdgeEps, z - EdgeEps); if (p >= 0) return p;
        p = PolyAtCell(x + EdgeEps, z - EdgeEps); if (p >= 0) return p;
        p = PolyAtCell(x - EdgeEps, z + EdgeEps); if (p >= 0) return p;
        return PolyAtCell(x + EdgeEps, z + EdgeEps);
    }

    int PolyAtCell(float x, float z)
    {
        int ix = (int)MathF.Floor((x - originX) / cellSize), iz = (int)MathF.Floor((z - originZ) / cellSize);
        if ((uint)ix >= (uint)width || (uint)iz >= (uint)depth) return -1;
        return cellPoly[iz * width + ix];
    }

    /// <summary>Surface height at a ground point inside (or on the edge of) a polygon.</summary>
    internal float HeightIn(int poly, float x, float z)
    {
        ref readonly var p = ref polys[poly];
        int ix = Math.Clamp((int)MathF.Floor((x - originX) / cellSize), p.x0, p.x1 - 1);
        int iz = Math.Clamp((int)MathF.Floor((z - originZ) / cellSize), p.z0, p.z1 - 1);
        return cellHeight[iz * width + ix];
    }

    /// <summary>True when the point's ground position lies on the mesh.</summary>
    public bool Contains(Vector3 p) => FindPoly(p.X, p.Z) >= 0;

    /// <summary>Nearest point of the mesh within <paramref name="maxDistance"/> of <paramref name="p"/>.</summary>
    public bool SamplePosition(Vector3 p, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        int poly = Nearest(p, out var q);
        if (poly < 0) return false;
        float dist = Vector3.Distance(p, q);
        if (dist > maxDistance) { hit.distance = float.PositiveInfinity; return false; }
        hit.position = q; hit.normal = VecMath.Up; hit.distance = dist; hit.mask = 1; hit.hit = true;
        return true;
    }

    /// <summary>Nearest mesh point; returns its polygon, or -1 for an empty mesh. Of polygons equally near, the first.</summary>
    internal int Nearest(Vector3 p, out Vector3 q)
    {
        int poly = FindPoly(p.X, p.Z);
        if (poly >= 0) { q = new Vector3(p.X, HeightIn(poly, p.X, p.Z), p.Z); return poly; }
        return NearestAround(p, out q) ?? NearestOfAll(p, out q);
    }

    /// <summary>
    /// The nearest polygon found by looking at blocks of the grid in square rings round the point's block, until a
    /// ring is farther off than the best so far; null when that would look at more blocks than it saves (a point
    /// far off the map), where going through every polygon is cheaper.
    /// </summary>
    int? NearestAround(Vector3 p, out Vector3 q)
    {
        q = p;
        if (polys.Length == 0) return -1;
        if (++nearStamp == int.MaxValue) { Array.Clear(nearSeen); nearStamp = 1; }
        float size = BlockCells * cellSize;
        int cx = (int)MathF.Floor((p.X - originX) / size), cz = (int)MathF.Floor((p.Z - originZ) / size);
        // No block is nearer than this many rings: start there.
        int first = Math.Max(Math.Max(-cx, cx - (blocksWide - 1)), Math.Max(-cz, cz - (blocksDeep - 1)));
        int budget = Math.Max(49, polys.Length / 2), best = -1;
        float bestD = float.PositiveInfinity;
        for (int r = Math.Max(0, first); ; r++)
        {
            // Every block of ring r is at least r - 1 blocks off (a hair less for rounding at a block's border).
            float gap = MathF.Max(0f, (r - 1) * size - 1e-3f);
            if (best >= 0 && gap * gap > bestD) return best;
            // A ring round the whole grid: every block has been looked at.
            if (cx - r < 0 && cx + r >= blocksWide && cz - r < 0 && cz + r >= blocksDeep) return best >= 0 ? best : null;
            int x0 = Math.Max(cx - r, 0), x1 = Math.Min(cx + r, blocksWide - 1);
            int z0 = Math.Max(cz - r, 0), z1 = Math.Min(cz + r, blocksDeep - 1);
            for (int z = z0; z <= z1; z++)
            {
                // Inside rows of the ring have only its two side blocks.
                bool edgeRow = z == cz - r || z == cz + r;
                int step = edgeRow ? 1 : 2 * r;
                for (int x = edgeRow || x0 == cx - r ? x0 : cx + r; x <= x1; x += step)
                {
                    if (--budget < 0) return null;
                    int block = z * blocksWide + x;
                    for (int k = blockStart[block]; k < blockStart[block + 1]; k++)
                    {
                        int i = blockPolys[k];
                        if (nearSeen[i] == nearStamp) continue;
                        nearSeen[i] = nearStamp;
                        Consider(i, p, ref best, ref bestD, ref q);
                    }
                }
            }
        }
    }

    /// <summary>Polygons listed by the square blocks of cells they cover, for <see cref="NearestAround"/>.</summary>
    (int[] start, int[] polys) Blocks()
    {
        var start = new int[blocksWide * blocksDeep + 1];
        foreach (var r in polys)
            for (int z = r.z0 / BlockCells; z <= (r.z1 - 1) / BlockCells; z++)
                for (int x = r.x0 / BlockCells; x <= (r.x1 - 1) / BlockCells; x++) start[z * blocksWide + x + 1]++;
        for (int b = 0; b < blocksWide * blocksDeep; b++) start[b + 1] += start[b];
        var list = new int[start[^1]];
        var fill = (int[])start.Clone();
        for (int i = 0; i < polys.Length; i++)
        {
            ref readonly var r = ref polys[i];
            for (int z = r.z0 / BlockCells; z <= (r.z1 - 1) / BlockCells; z++)
                for (int x = r.x0 / BlockCells; x <= (r.x1 - 1) / BlockCells; x++) list[fill[z * blocksWide + x]++] = i;
        }
        return (start, list);
    }

    internal int NearestOfAll(Vector3 p, out Vector3 q)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        q = p;
        for (int i = 0; i < polys.Length; i++) Consider(i, p, ref best, ref bestD, ref q);
        return best;
    }

    void Consider(int i, Vector3 p, ref int best, ref float bestD, ref Vector3 q)
    {
        ref readonly var r = ref polys[i];
        float x = Math.Clamp(p.X, originX + r.x0 * cellSize, originX + r.x1 * cellSize);
        float z = Math.Clamp(p.Z, originZ + r.z0 * cellSize, originZ + r.z1 * cellSize);
        float dx = x - p.X, dz = z - p.Z;
        float d2 = dx * dx + dz * dz;
        if (d2 > bestD) return;
        float dy = HeightIn(i, x, z) - p.Y;
        d2 += dy * dy;
        if (d2 < bestD || (d2 == bestD && i < best)) { bestD = d2; best = i; q = new Vector3(x, p.Y + dy, z); }
    }

    /// <summary>Nearest mesh point to <paramref name="p"/> inside one polygon.</summary>
    internal Vector3 ClosestInPoly(int poly, Vector3 p)
    {
        ref readonly var r = ref polys[poly];
        float x = Math.Clamp(p.X, originX + r.x0 * cellSize, originX + r.x1 * cellSize);
        float z = Math.Clamp(p.Z, originZ + r.z0 * cellSize, originZ + r.z1 * cellSize);
        return new Vector3(x, HeightIn(poly, x, z), z);
    }

    // ---- straight lines ----

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> on the ground plane.
    /// Returns true when it leaves the mesh; <paramref name="hit"/> is then where it stopped. A start off the mesh is blocked at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        hit.normal = VecMath.Up;
        hit.mask = 1;
        if (polys.Length == 0 || FindPoly(from.X, from.Z) < 0)
        {
            hit.position = from; hit.hit = true;
            return true;
        }
        float t = BlockedAt(from.X, from.Z, to.X, to.Z);
        if (t >= 1f)
        {
            int tp = FindPoly(to.X, to.Z);
            hit.position = new Vector3(to.X, tp >= 0 ? HeightIn(tp, to.X, to.Z) : to.Y, to.Z);
            hit.distance = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
            return false;
        }
        float x = from.X + (to.X - from.X) * t, z = from.Z + (to.Z - from.Z) * t;
        int p = FindPoly(x, z);
        hit.position = new Vector3(x, p >= 0 ? HeightIn(p, x, z) : from.Y, z);
        hit.distance = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(x, z));
        hit.hit = true;
        return true;
    }

    /// <summary>True when the straight ground line between the points stays on the mesh.</summary>
    internal bool Clear(float ax, float az, float bx, float bz) => BlockedAt(ax, az, bx, bz) >= 1f;

    /// <summary>Fraction of the segment where it first enters a cell off the mesh, or 1 when it never does.</summary>
    float BlockedAt(float ax, float az, float bx, float bz)
    {
        float dx = bx - ax, dz = bz - az;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        if (len < 1e-6f) return FindPoly(ax, az) >= 0 ? 1f : 0f;
        // Nudge both ends inwards so a line starting or ending on a rectangle's edge is judged by its inside.
        float e = MathF.Min(EdgeEps, len * 0.25f) / len;
        float sx = ax + dx * e, sz = az + dz * e, ex = bx - dx * e, ez = bz - dz * e;
        float inv = 1f / cellSize;
        // A line running exactly along a grid line touches the cells on both sides; either may carry it.
        if (MathF.Abs(dz) < 1e-5f && OnGridLine((az - originZ) * inv))
            return AlongGridLine((sx - originX) * inv, (ex - originX) * inv, (int)MathF.Round((az - originZ) * inv), true, e);
        if (MathF.Abs(dx) < 1e-5f && OnGridLine((ax - originX) * inv))
            return AlongGridLine((sz - originZ) * inv, (ez - originZ) * inv, (int)MathF.Round((ax - originX) * inv), false, e);
        float gx = (sx - originX) * inv, gz = (sz - originZ) * inv;
        float gex = (ex - originX) * inv, gez = (ez - originZ) * inv;
        int ix = (int)MathF.Floor(gx), iz = (int)MathF.Floor(gz);
        int endX = (int)MathF.Floor(gex), endZ = (int)MathF.Floor(gez);
        float ddx = gex - gx, ddz = gez - gz;   // in cells, over the nudged segment
        int stepX = ddx > 0 ? 1 : -1, stepZ = ddz > 0 ? 1 : -1;
        float tDeltaX = ddx != 0 ? MathF.Abs(1f / ddx) : float.PositiveInfinity;
        float tDeltaZ = ddz != 0 ? MathF.Abs(1f / ddz) : float.PositiveInfinity;
        float tMaxX = ddx != 0 ? ((stepX > 0 ? ix + 1 - gx : gx - ix) * tDeltaX) : float.PositiveInfinity;
        float tMaxZ = ddz != 0 ? ((stepZ > 0 ? iz + 1 - gz : gz - iz) * tDeltaZ) : float.PositiveInfinity;
        float tEnter = 0f;
        int guard = Math.Abs(endX - ix) + Math.Abs(endZ - iz) + 2;
        while (true)
        {
            if ((uint)ix >= (uint)width || (uint)iz >= (uint)depth || cellPoly[iz * width + ix] < 0)
                return e + tEnter * (1f - 2f * e);
            if ((ix == endX && iz == endZ) || --guard < 0) return 1f;
            if (tMaxX < tMaxZ) { tEnter = tMaxX; tMaxX += tDeltaX; ix += stepX; }
            else { tEnter = tMaxZ; tMaxZ += tDeltaZ; iz += stepZ; }
            if (tEnter > 1f) return 1f;
        }
    }

    static bool OnGridLine(float g) => MathF.Abs(g - MathF.Round(g)) < 1e-3f;

    bool Walkable(int ix, int iz) => (uint)ix < (uint)width && (uint)iz < (uint)depth && cellPoly[iz * width + ix] >= 0;

    /// <summary>Blocked fraction for a segment from grid coordinate g0 to g1 lying on grid line <paramref name="line"/>.</summary>
    float AlongGridLine(float g0, float g1, int line, bool alongX, float e)
    {
        int k0 = (int)MathF.Floor(g0), k1 = (int)MathF.Floor(g1);
        int step = k1 >= k0 ? 1 : -1;
        for (int k = k0; ; k += step)
        {
            bool open = alongX ? Walkable(k, line - 1) || Walkable(k, line) : Walkable(line - 1, k) || Walkable(line, k);
            if (!open)
            {
                float enter = k == k0 ? 0f : ((step > 0 ? k : k + 1) - g0) / (g1 - g0);
                return e + Math.Clamp(enter, 0f, 1f) * (1f - 2f * e);
            }
            if (k == k1) return 1f;
        }
    }

    // ---- paths ----

    /// <summary>
    /// Path between the nearest mesh points to both ends: straight when the line is clear, otherwise a
    /// search over the polygons and a pulled string through their portals. An unreachable goal gives a
    /// partial path to the closest reachable point.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.count = 0;
        path.status = NavMeshPathStatus.PATH_INVALID;
        int sp = Nearest(from, out var s);
        int gp = Nearest(to, out var g);
        if (sp < 0 || gp < 0) return false;
        if (sp == gp || Clear(s.X, s.Z, g.X, g.Z))
        {
            path.Add(s); path.Add(g);
            path.status = NavMeshPathStatus.PATH_COMPLETE;
            return true;
        }
        int n = Search(sp, gp, s, g, out bool reached);
        if (!reached) g = ClosestInPoly(corridor[n - 1], g);
        Funnel(corridor, 0, n, s, g, path);
        path.status = reached ? NavMeshPathStatus.PATH_COMPLETE : NavMeshPathStatus.PATH_PARTIAL;
        return true;
    }

    /// <summary>A* over polygons; fills <see cref="corridor"/> and returns its length. Without a way to the goal it ends at the polygon nearest to it.</summary>
    internal int Search(int sp, int gp, Vector3 start, Vector3 goal, out bool reached)
    {
        searchCount++;
        if (++stamp == int.MaxValue) { Array.Clear(seen); Array.Clear(closed); stamp = 1; }
        var g2 = new Vector2(goal.X, goal.Z);
        int heapCount = 0;
        seen[sp] = stamp; gCost[sp] = 0f; parent[sp] = -1; entry[sp] = new Vector2(start.X, start.Z);
        Push(ref heapCount, sp, Vector2.Distance(entry[sp], g2));
        int best = sp;
        float bestH = float.PositiveInfinity;
        int end = -1;
        while (heapCount > 0)
        {
            int n = Pop(ref heapCount);
            if (closed[n] == stamp) continue;
            closed[n] = stamp;
            if (n == gp) { end = n; break; }
            var cp = ClosestInPoly(n, goal);
            float h = Vector2.Distance(new Vector2(cp.X, cp.Z), g2);
            if (h < bestH) { bestH = h; best = n; }
            ref readonly var poly = ref polys[n];
            var pos = entry[n];
            for (int k = poly.firstLink, ke = poly.firstLink + poly.linkCount; k < ke; k++)
            {
                ref readonly var link = ref links[k];
                int m = link.target;
                if (closed[m] == stamp) continue;
                var at = ClosestOnSegment(pos, link.left, link.right);
                float cost = gCost[n] + Vector2.Distance(pos, at);
                float rest = Vector2.Distance(at, g2);
                if (m == gp) cost += rest;
                if (seen[m] == stamp && cost >= gCost[m]) continue;
                seen[m] = stamp; gCost[m] = cost; parent[m] = n; entry[m] = at;
                Push(ref heapCount, m, m == gp ? cost : cost + rest);
            }
        }
        reached = end >= 0;
        if (end < 0) end = best;
        int count = 0;
        for (int p = end; p >= 0; p = parent[p]) corridor[count++] = p;
        Array.Reverse(corridor, 0, count);
        return count;
    }

    void Push(ref int count, int node, float key)
    {
        int i = count++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKey[up] <= key) break;
            heapKey[i] = heapKey[up]; heapNode[i] = heapNode[up];
            i = up;
        }
        heapKey[i] = key; heapNode[i] = node;
    }

    int Pop(ref int count)
    {
        int top = heapNode[0];
        count--;
        if (count == 0) return top;
        float key = heapKey[count];
        int node = heapNode[count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int r = l + 1;
            int m = r < count && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[m] >= key) break;
            heapKey[i] = heapKey[m]; heapNode[i] = heapNode[m];
            i = m;
        }
        heapKey[i] = key; heapNode[i] = node;
        return top;
    }

    static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Link from polygon a to its neighbour b, or -1.</summary>
    internal int LinkBetween(int a, int b)
    {
        ref readonly var p = ref polys[a];
        for (int k = p.firstLink, ke = p.firstLink + p.linkCount; k < ke; k++)
            if (links[k].target == b) return k;
        return -1;
    }

    /// <summary>
    /// Pulls a string through the portals of <paramref name="route"/>[first..first+count) from s to g and writes the corners.
    /// Left and right are counter-clockwise and clockwise on the (x, z) plane, as the links store them.
    /// </summary>
    internal void Funnel(int[] route, int first, int count, Vector3 s, Vector3 g, NavMeshPath path)
    {
        path.count = 0;
        int np = 0;
        var s2 = new Vector2(s.X, s.Z);
        var g2 = new Vector2(g.X, g.Z);
        portalLeft[np] = s2; portalRight[np] = s2; portalPoly[np] = route[first]; np++;
        for (int i = first; i < first + count - 1; i++)
        {
            int k = LinkBetween(route[i], route[i + 1]);
            if (k < 0) continue;
            portalLeft[np] = links[k].left; portalRight[np] = links[k].right; portalPoly[np] = route[i + 1]; np++;
        }
        portalLeft[np] = g2; portalRight[np] = g2; portalPoly[np] = route[first + count - 1]; np++;

        path.Add(s);
        Vector2 apex = s2, left = s2, right = s2;
        int apexI = 0, leftI = 0, rightI = 0;
        for (int i = 1; i < np; i++)
        {
            var l = portalLeft[i];
            var r = portalRight[i];
            if (Cross(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || Cross(apex, left, r) < 0f) { right = r; rightI = i; }
                else
                {
                    AddCorner(path, left, portalPoly[leftI]);
                    apex = left; apexI = leftI;
                    right = left = apex; rightI = leftI = apexI;
                    i = apexI;
                    continue;
                }
            }
            if (Cross(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || Cross(apex, right, l) > 0f) { left = l; leftI = i; }
                else
                {
                    AddCorner(path, right, portalPoly[rightI]);
                    apex = right; apexI = rightI;
                    right = left = apex; rightI = leftI = apexI;
                    i = apexI;
                    continue;
                }
            }
        }
        var last = path.buffer[path.count - 1];
        if (path.count == 1 || Vector2.DistanceSquared(new Vector2(last.X, last.Z), g2) > 1e-10f) path.Add(g);
        else path.buffer[path.count - 1] = g;
    }

    void AddCorner(NavMeshPath path, Vector2 p, int poly)
    {
        var last = path.buffer[path.count - 1];
        if (Vector2.DistanceSquared(new Vector2(last.X, last.Z), p) < 1e-10f) return;
        path.Add(new Vector3(p.X, HeightIn(poly, p.X, p.Y), p.Y));
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
    static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-12f;

    // ---- drawing ----

    public NavMeshTriangulation CalculateTriangulation()
    {
        var t = new NavMeshTriangulation { vertices = new Vector3[polys.Length * 4], indices = new int[polys.Length * 6] };
        for (int i = 0; i < polys.Length; i++)
        {
            ref readonly var p = ref polys[i];
            float x0 = originX + p.x0 * cellSize, x1 = originX + p.x1 * cellSize, z0 = originZ + p.z0 * cellSize, z1 = originZ + p.z1 * cellSize;
            t.vertices[4 * i] = new Vector3(x0, HeightIn(i, x0, z0), z0);
            t.vertices[4 * i + 1] = new Vector3(x0, HeightIn(i, x0, z1), z1);
            t.vertices[4 * i + 2] = new Vector3(x1, HeightIn(i, x1, z1), z1);
            t.vertices[4 * i + 3] = new Vector3(x1, HeightIn(i, x1, z0), z0);
            int b = 4 * i;
            t.indices[6 * i] = b; t.indices[6 * i + 1] = b + 1; t.indices[6 * i + 2] = b + 2;
            t.indices[6 * i + 3] = b; t.indices[6 * i + 4] = b + 2; t.indices[6 * i + 5] = b + 3;
        }
        return t;
    }

    /// <summary>Walkable area in square world units.</summary>
    public float area
    {
        get
        {
            float a = 0f;
            foreach (var p in polys) a += (p.x1 - p.x0) * (p.z1 - p.z0);
            return a * cellSize * cellSize;
        }
    }
}
