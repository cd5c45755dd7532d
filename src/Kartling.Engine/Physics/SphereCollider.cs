/*
 * Gives the physics body one Jitter sphere, sized from the local radius and the scale passed to
 * each build.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kartling.Engine;

/// <summary>A sphere around <see cref="Collider.center"/>; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] float r = 0.5f;

    public float radius { get => r; set { if (r != value) { r = value; MarkDirty(); } } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 pos, Quaternion rot)
    {
        // Signs are dropped before comparing: scale (1, -3, 2) gives 3, so radius 0.5 becomes 1.5.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float radius = Abs(r * s);
        // A spare shape still has its earlier radius, so it must be resized before being placed.
        if (TakeSpare<SphereShape>(out var shape, out var wrapper)) shape.Radius = radius;
        else shape = new SphereShape(radius);
        into.Add(Place(shape, wrapper, center, scale, pos, rot));
    }
}
