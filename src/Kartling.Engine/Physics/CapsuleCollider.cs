/*
 * Turns a radius and a total height into one Jitter capsule, resizing a spare shape from the last
 * build when there is one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kartling.Engine;

/// <summary>An upright capsule along local Y; <see cref="height"/> includes both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] float r = 0.5f, h = 2f;

    public float radius { get => r; set { if (r != value) { r = value; MarkDirty(); } } }
    public float height { get => h; set { if (h != value) { h = value; MarkDirty(); } } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 pos, Quaternion rot)
    {
        // The larger horizontal scale keeps the cross-section round; Abs also lifts a zero radius
        // to 1e-4.
        float radius = Abs(r * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        // Length excludes the rounded ends: height 2 and radius 0.5 at scale 1 give 1, and a
        // height below the diameter gives 0, a sphere.
        float length = MathF.Max(0f, h * MathF.Abs(scale.Y) - 2f * radius);
        if (TakeSpare<CapsuleShape>(out var shape, out var wrapper)) { shape.Radius = radius; shape.Length = length; }
        else shape = new CapsuleShape(radius, length);
        into.Add(Place(shape, wrapper, center, scale, pos, rot));
    }
}
