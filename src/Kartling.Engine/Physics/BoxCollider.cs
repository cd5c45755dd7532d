using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kartling.Engine;

/// <summary>A box of <see cref="size"/> (full extents, local space) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 boxSize = Vector3.One;

    public Vector3 size { get => boxSize; set { if (boxSize != value) { boxSize = value; MarkDirty(); } } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 pos, Quaternion rot)
    {
        var s = boxSize * scale;
        var size = new Jitter2.LinearMath.JVector(Abs(s.X), Abs(s.Y), Abs(s.Z));
        if (TakeSpare<BoxShape>(out var shape, out var wrapper)) shape.Size = size;
        else shape = new BoxShape(size);
        into.Add(Place(shape, wrapper, center, scale, pos, rot));
    }
}
