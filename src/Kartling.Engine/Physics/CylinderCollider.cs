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
        float rs = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        into.Add(Place(new CylinderShape(Abs(h * MathF.Abs(scale.Y)), Abs(r * rs)), center, scale, pos, rot));
    }
}
