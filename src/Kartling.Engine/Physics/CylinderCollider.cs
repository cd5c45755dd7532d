/*
 * Gives its body one Jitter cylinder per build, resizing a spare shape when there is one; the
 * setters only mark the collider dirty, so a new size takes effect at the next BuildShapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kartling.Engine;

/// <summary>An upright cylinder along local Y around <see cref="Collider.center"/>.</summary>
public sealed class CylinderCollider : Collider
{
    [SerializeField] float r = 0.5f, h = 1f;

    public float radius { get => r; set { if (r != value) { r = value; MarkDirty(); } } }
    public float height { get => h; set { if (h != value) { h = value; MarkDirty(); } } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 pos, Quaternion rot)
    {
        // The shape has a single radius, so the larger horizontal scale wins: scale (2, 1, -3)
        // with r = 0.5 gives 1.5.
        float rs = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float height = Abs(h * MathF.Abs(scale.Y)), radius = Abs(r * rs);
        if (TakeSpare<CylinderShape>(out var shape, out var wrapper)) { shape.Height = height; shape.Radius = radius; }
        else shape = new CylinderShape(height, radius);
        into.Add(Place(shape, wrapper, center, scale, pos, rot));
    }
}
