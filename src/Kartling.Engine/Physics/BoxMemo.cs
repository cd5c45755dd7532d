using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kartling.Engine;

/// <summary>
/// A shape's last world box and the pose it was worked out at. The broadphase asks every shape for its box each
/// step, static ones included, and a body moved by code is asked again before the step: at the same pose the box
/// is the same, so it is handed back instead of worked out anew. Poses are compared bit for bit, so the box is
/// exactly the one the shape would give.
/// </summary>
internal struct BoxMemo
{
    JQuaternion orientation;
    JVector position;
    JBoundingBox box;
    bool set;

    public bool TryGet(in JQuaternion o, in JVector p, out JBoundingBox result)
    {
        if (set && Same(o, orientation) && Same(p, position))
        {
            result = box;
            return true;
        }
        result = default;
        return false;
    }

    public void Keep(in JQuaternion o, in JVector p, in JBoundingBox result)
    {
        orientation = o;
        position = p;
        box = result;
        set = true;
    }

    /// <summary>Forgets the box: the shape's own geometry changed.</summary>
    public void Clear() => set = false;

    static bool Same(in JQuaternion a, in JQuaternion b)
        => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    static bool Same(in JVector a, in JVector b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    static int Bits(float v) => BitConverter.SingleToInt32Bits(v);
}

/// <summary>A triangle of a static surface that remembers its world box (see <see cref="BoxMemo"/>).</summary>
internal sealed class StillTriangleShape : TriangleShape
{
    BoxMemo memo;

    public StillTriangleShape(TriangleMesh mesh, int index) : base(mesh, index) { }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (memo.TryGet(orientation, position, out box)) return;
        base.CalculateBoundingBox(orientation, position, out box);
        memo.Keep(orientation, position, box);
    }
}
