using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kartling.Engine;

/// <summary>
/// The convex hull of several boxes of one body, as one support-mapped shape: a ring of bumper boxes touches
/// what their hull touches with one pair per neighbour instead of one per box. Mass and inertia are the boxes'
/// own, summed, so the body moves as it did with the separate boxes.
/// </summary>
internal sealed class CornerHullShape : RigidBodyShape
{
    JVector[] points = Array.Empty<JVector>();
    JVector center;
    JSymmetricMatrix inertia;
    JVector massCenter;
    float mass;
    BoxMemo memo;

    /// <param name="corners">the boxes' corners in body space, eight per box</param>
    /// <param name="inertia">the boxes' summed inertia at unit density</param>
    /// <param name="massCenter">their common centre of mass</param>
    /// <param name="mass">their summed mass at unit density</param>
    public CornerHullShape(List<JVector> corners, in JSymmetricMatrix inertia, in JVector massCenter, float mass)
        => Set(corners, inertia, massCenter, mass);

    /// <summary>Shapes the hull anew (a detached shape only), keeping its arrays when the size allows.</summary>
    public void Set(List<JVector> corners, in JSymmetricMatrix inertia, in JVector massCenter, float mass)
    {
        if (corners.Count == 0) throw new ArgumentException("a hull needs corners", nameof(corners));
        Prune(corners, ref points);
        memo.Clear();
        var sum = JVector.Zero;
        foreach (var p in points) sum += p;
        center = sum * (1f / points.Length);
        this.inertia = inertia;
        this.massCenter = massCenter;
        this.mass = mass;
        UpdateWorldBoundingBox();
    }

    internal int PointCount => points.Length;

    [ThreadStatic] static List<(float x, float z)>? flatScratch, outlineScratch;

    /// <summary>
    /// Upright boxes that share their bottom and top (a bumper ring) make a prism: only the corners on the outline
    /// seen from above can be extreme. Anything else keeps every corner, which is still exact, only slower.
    /// </summary>
    static void Prune(List<JVector> corners, ref JVector[] into)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var c in corners) { lo = MathF.Min(lo, c.Y); hi = MathF.Max(hi, c.Y); }
        const float Eps = 1e-5f;
        bool prism = true;
        foreach (var c in corners)
            if (MathF.Abs(c.Y - lo) > Eps && MathF.Abs(c.Y - hi) > Eps) { prism = false; break; }
        var outline = outlineScratch ??= new();
        outline.Clear();
        if (prism)
        {
            var flat = flatScratch ??= new();
            flat.Clear();
            foreach (var c in corners) flat.Add((c.X, c.Z));
            Outline(flat, outline);
            // A prism needs both caps over the same outline: every outline corner must exist at both heights.
            foreach (var (x, z) in outline)
                if (!Has(corners, x, lo, z) || !Has(corners, x, hi, z)) { prism = false; break; }
        }
        int n = prism ? outline.Count * 2 : corners.Count;
        if (into.Length != n) into = new JVector[n];
        if (!prism)
        {
            corners.CopyTo(into);
            return;
        }
        for (int i = 0; i < outline.Count; i++)
        {
            into[i * 2] = new JVector(outline[i].x, lo, outline[i].z);
            into[i * 2 + 1] = new JVector(outline[i].x, hi, outline[i].z);
        }
    }

    static bool Has(List<JVector> corners, float x, float y, float z)
    {
        const float Eps = 1e-5f;
        foreach (var c in corners)
            if (MathF.Abs(c.X - x) <= Eps && MathF.Abs(c.Z - z) <= Eps && MathF.Abs(c.Y - y) <= Eps) return true;
        return false;
    }

    /// <summary>The convex outline of points in a plane (monotone chain), without collinear points.</summary>
    static void Outline(List<(float x, float z)> pts, List<(float x, float z)> hull)
    {
        pts.Sort(static (a, b) => a.x != b.x ? a.x.CompareTo(b.x) : a.z.CompareTo(b.z));
        static float Cross((float x, float z) o, (float x, float z) a, (float x, float z) b) => (a.x - o.x) * (b.z - o.z) - (a.z - o.z) * (b.x - o.x);
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int k = 0; k < pts.Count; k++)
            {
                var p = pass == 0 ? pts[k] : pts[pts.Count - 1 - k];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 1e-9f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
    }

    public override void SupportMap(in JVector direction, out JVector result) => result = JitterMath.Farthest(points, direction);

    public override void GetCenter(out JVector point) => point = center;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = this.inertia;
        com = massCenter;
        mass = this.mass;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (memo.TryGet(orientation, position, out box)) return;
        JitterMath.Box(points, orientation, position, out box);
        memo.Keep(orientation, position, box);
    }
}
