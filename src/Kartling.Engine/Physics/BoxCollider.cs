using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kartling.Engine;

/// <summary>A box of <see cref="size"/> (full extents, local space) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 boxSize = Vector3.One;
    [SerializeField] int hull;

    public Vector3 size { get => boxSize; set { if (boxSize != value) { boxSize = value; MarkDirty(); } } }

    /// <summary>
    /// Non-zero: the enabled boxes of one body that share this number, trigger flag and layer become one convex
    /// shape, their hull, instead of one shape each. Each box still counts on its own for enabling and disabling.
    /// Contacts name the first box of the group.
    /// </summary>
    public int hullGroup { get => hull; set { if (hull != value) { hull = value; MarkDirty(); } } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 pos, Quaternion rot)
    {
        var s = boxSize * scale;
        var size = new JVector(Abs(s.X), Abs(s.Y), Abs(s.Z));
        if (TakeSpare<BoxShape>(out var shape, out var wrapper)) shape.Size = size;
        else shape = new BoxShape(size);
        into.Add(Place(shape, wrapper, center, scale, pos, rot));
    }

    /// <summary>
    /// Adds the box's eight corners, and its mass and inertia about the body root at unit density (as the box's own
    /// shape would give them), in body-root space, for a hull.
    /// </summary>
    internal void AddToHull(List<JVector> corners, ref JSymmetricMatrix inertia, ref JVector weightedCenter, ref float mass,
        Vector3 scale, Vector3 pos, Quaternion rot)
    {
        var full = new Vector3(Abs(boxSize.X * scale.X), Abs(boxSize.Y * scale.Y), Abs(boxSize.Z * scale.Z));
        var half = full * 0.5f;
        var mid = pos + Vector3.Transform(center * scale, rot);
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            corners.Add(JitterMath.J(mid + Vector3.Transform(local, rot)));
        }
        float m = full.X * full.Y * full.Z;
        // About the box's centre in its own axes, turned into the body's axes, then moved to the body root.
        var own = Matrix4x4.Identity;
        own.M11 = m / 12f * (full.Y * full.Y + full.Z * full.Z);
        own.M22 = m / 12f * (full.X * full.X + full.Z * full.Z);
        own.M33 = m / 12f * (full.X * full.X + full.Y * full.Y);
        var r = Matrix4x4.CreateFromQuaternion(rot);
        var turned = Matrix4x4.Transpose(r) * own * r;
        float d2 = mid.LengthSquared();
        inertia += new JSymmetricMatrix(
            turned.M11 + m * (d2 - mid.X * mid.X), turned.M12 - m * mid.X * mid.Y, turned.M13 - m * mid.X * mid.Z,
            turned.M22 + m * (d2 - mid.Y * mid.Y), turned.M23 - m * mid.Y * mid.Z,
            turned.M33 + m * (d2 - mid.Z * mid.Z));
        weightedCenter += JitterMath.J(mid) * m;
        mass += m;
    }
}
