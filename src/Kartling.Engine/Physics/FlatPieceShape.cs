using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kartling.Engine;

/// <summary>
/// A flat convex polygon, for trigger sheets: one support-mapped piece where a triangle mesh would need
/// one pair per triangle. Touching it is touching the union of the triangles it was merged from.
/// It has no volume, so it gives a body no mass.
/// </summary>
internal sealed class FlatPieceShape : RigidBodyShape
{
    readonly JVector[] points;
    readonly JVector center;
    BoxMemo memo;

    public FlatPieceShape(JVector[] points)
    {
        if (points.Length < 3) throw new ArgumentException("a piece needs three corners", nameof(points));
        this.points = points;
        var sum = JVector.Zero;
        foreach (var p in points) sum += p;
        center = sum * (1f / points.Length);
        UpdateWorldBoundingBox();
    }

    public override void SupportMap(in JVector direction, out JVector result) => result = JitterMath.Farthest(points, direction);

    public override void GetCenter(out JVector point) => point = center;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = default;
        com = center;
        mass = 0f;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (memo.TryGet(orientation, position, out box)) return;
        JitterMath.Box(points, orientation, position, out box);
        memo.Keep(orientation, position, box);
    }
}
