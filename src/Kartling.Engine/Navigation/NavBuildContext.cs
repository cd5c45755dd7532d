using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// What geometry sources hand to a navigation build: walkable triangles and obstacles, all in world space.
/// A source may add both (a collider can be floor and wall at once).
/// </summary>
public sealed class NavBuildContext
{
    internal readonly List<Vector3> triangleCorners = new();   // three per triangle
    internal readonly List<NavObstacleShape> obstacles = new();

    public float agentRadius { get; }
    public float agentHeight { get; }

    public NavBuildContext(float agentRadius, float agentHeight)
    {
        this.agentRadius = agentRadius;
        this.agentHeight = agentHeight;
    }

    public int triangleCount => triangleCorners.Count / 3;
    public int obstacleCount => obstacles.Count;

    /// <summary>Adds an indexed triangle list; vertices are transformed by <paramref name="localToWorld"/> (row-vector convention).</summary>
    public void AddTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Matrix4x4 localToWorld)
    {
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            triangleCorners.Add(Vector3.Transform(vertices[a], localToWorld));
            triangleCorners.Add(Vector3.Transform(vertices[b], localToWorld));
            triangleCorners.Add(Vector3.Transform(vertices[c], localToWorld));
        }
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        triangleCorners.Add(a); triangleCorners.Add(b); triangleCorners.Add(c);
    }

    /// <summary>An upright cylinder centred at <paramref name="center"/>.</summary>
    public void AddCylinderObstacle(Vector3 center, float radius, float height)
    {
        float h = MathF.Max(0f, height) * 0.5f;
        obstacles.Add(new NavObstacleShape
        {
            box = false,
            cx = center.X,
            cz = center.Z,
            radius = MathF.Max(0f, radius),
            yMin = center.Y - h,
            yMax = center.Y + h,
            ux = 1f,
            uz = 0f,
        });
    }

    /// <summary>A box; a tilted box is replaced by the upright box around it.</summary>
    public void AddBoxObstacle(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var ax = Vector3.Transform(VecMath.Right, rotation) * halfExtents.X;
        var ay = Vector3.Transform(VecMath.Up, rotation) * halfExtents.Y;
        var az = Vector3.Transform(VecMath.Forward, rotation) * halfExtents.Z;
        // Footprint axis: the box's own X, or its Z when X points up.
        var u = new Vector2(ax.X, ax.Z);
        if (u.LengthSquared() < 1e-8f) u = new Vector2(az.X, az.Z);
        if (u.LengthSquared() < 1e-8f) u = new Vector2(1f, 0f);
        u = Vector2.Normalize(u);
        var v = new Vector2(-u.Y, u.X);
        float hu = Support(ax, ay, az, u), hv = Support(ax, ay, az, v);
        float hy = MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y);
        obstacles.Add(new NavObstacleShape
        {
            box = true,
            cx = center.X,
            cz = center.Z,
            ux = u.X,
            uz = u.Y,
            hu = hu,
            hv = hv,
            yMin = center.Y - hy,
            yMax = center.Y + hy,
        });
    }

    static float Support(Vector3 a, Vector3 b, Vector3 c, Vector2 d)
        => MathF.Abs(a.X * d.X + a.Z * d.Y) + MathF.Abs(b.X * d.X + b.Z * d.Y) + MathF.Abs(c.X * d.X + c.Z * d.Y);
}

/// <summary>An obstacle's footprint on the ground plane and its vertical extent.</summary>
internal struct NavObstacleShape
{
    public bool box;
    public float cx, cz, radius;
    public float ux, uz, hu, hv;   // box: unit axis u = (ux, uz), v perpendicular, half extents
    public float yMin, yMax;

    /// <summary>Distance on the ground plane from (x, z) to the footprint (0 inside).</summary>
    public readonly float Distance(float x, float z)
    {
        float dx = x - cx, dz = z - cz;
        if (!box) return MathF.Max(0f, MathF.Sqrt(dx * dx + dz * dz) - radius);
        float lu = MathF.Abs(dx * ux + dz * uz) - hu;
        float lv = MathF.Abs(-dx * uz + dz * ux) - hv;
        float ou = MathF.Max(lu, 0f), ov = MathF.Max(lv, 0f);
        return MathF.Sqrt(ou * ou + ov * ov);
    }

    /// <summary>Radius of a circle around the centre that holds the footprint.</summary>
    public readonly float BoundingRadius => box ? MathF.Sqrt(hu * hu + hv * hv) : radius;
}
