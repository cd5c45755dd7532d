using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kartling.Engine;

/// <summary>
/// Collision geometry of an object. With a Rigidbody on the object or a parent it moves with that body;
/// without one it is static. A trigger reports overlaps and never pushes. Tag and layer come from the object.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] bool trigger, probe;
    [SerializeField] Vector3 centerOffset;

    internal PhysicsWorld? world;
    internal PhysicsBody? body;
    /// <summary>Position in the world's collider list; -1 when not registered.</summary>
    internal int worldIndex = -1;
    /// <summary>Per-world id, stable order for pair keys.</summary>
    internal int id;
    internal readonly List<RigidBodyShape> shapes = new();
    // The last build's shapes once dropped, handed to the next build of the same kind: a unit that grows rebuilds on
    // every frame of its tween, and fresh shapes each time would all be garbage.
    internal readonly List<RigidBodyShape> spareShapes = new();
    // Pose and scale the shapes were built with, relative to the body root.
    internal Vector3 builtScale, builtPos;
    internal Quaternion builtRot;
    // What that relative pose was worked out from when the collider sits on the body root or one of its children:
    // while these stay the same the relative pose does too, and it need not be worked out again each frame.
    internal Vector3 builtLocalPos, builtLocalScale, builtRootScale;
    internal Quaternion builtLocalRot;
    internal bool builtNearRoot;
    internal int seenVersion = int.MinValue;
    // The layer the broadphase paired this collider's shapes with.
    internal int pairedLayer = int.MinValue;

    /// <summary>A trigger reports enter and exit of other colliders and never pushes them.</summary>
    public bool isTrigger { get => trigger; set { if (trigger != value) { trigger = value; MarkDirty(); } } }

    /// <summary>
    /// A probe is a trigger that is not one of its body's shapes: every physics step it is tested against the
    /// world where it stands, like a query, and reports enter and exit as a trigger does. Moving it costs the
    /// broadphase nothing. It meets whatever its layer meets, except other probes (they are not in the world)
    /// and, like any trigger, nothing when neither side is a dynamic body. Queries (rays, overlaps) do not see it.
    /// </summary>
    public bool isProbe { get => probe; set { if (probe != value) { probe = value; MarkDirty(); } } }

    internal bool IsProbeTrigger => probe && trigger;

    /// <summary>Offset of the shape from the object's origin, in local (scaled) space.</summary>
    public Vector3 center { get => centerOffset; set { if (centerOffset != value) { centerOffset = value; MarkDirty(); } } }

    /// <summary>The Rigidbody this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (body != null) return body.rigidbody;
            return FindRigidbody();
        }
    }

    public int layer => gameObject.layer;

    /// <summary>World-space box around the collider's shapes.</summary>
    public Bounds bounds
    {
        get
        {
            world?.SyncIfNeeded();
            world?.RefreshMovedBounds();
            if (shapes.Count == 0) return new Bounds(transform.TransformPoint(centerOffset), Vector3.Zero);
            var bb = BoxOf(shapes[0]);
            var result = new Bounds();
            result.SetMinMax(JitterMath.V(bb.Min), JitterMath.V(bb.Max));
            for (int i = 1; i < shapes.Count; i++)
            {
                bb = BoxOf(shapes[i]);
                var b = new Bounds();
                b.SetMinMax(JitterMath.V(bb.Min), JitterMath.V(bb.Max));
                result.Encapsulate(b);
            }
            return result;
        }
    }

    // A probe's shapes are not in the world, so their boxes are worked out from the body's pose.
    JBoundingBox BoxOf(RigidBodyShape s)
    {
        if (!IsProbeTrigger || body == null) return s.WorldBoundingBox;
        s.CalculateBoundingBox(body.jitter.Orientation, body.jitter.Position, out var box);
        return box;
    }

    internal Rigidbody? FindRigidbody()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>Appends the Jitter shapes for this collider, in body-root space.</summary>
    /// <param name="scale">the collider's world scale</param>
    /// <param name="pos">the collider's origin relative to the body root</param>
    /// <param name="rot">the collider's rotation relative to the body root</param>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 pos, Quaternion rot);

    /// <summary>Geometry changed: the owning body rebuilds its shapes before the next step.</summary>
    protected void MarkDirty() => world?.MarkDirty(this);

    protected internal override void OnEnable() => PhysicsWorld.Get().Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    /// <summary>Wraps a shape built at the collider's origin with its center offset and relative pose.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 localCenter, Vector3 scale, Vector3 pos, Quaternion rot)
        => Place(shape, null, localCenter, scale, pos, rot);

    /// <summary>As <see cref="Place(RigidBodyShape, Vector3, Vector3, Vector3, Quaternion)"/>, setting up a spare wrapper of that shape when there is one.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, TransformedShape? wrapper, Vector3 localCenter, Vector3 scale, Vector3 pos, Quaternion rot)
    {
        var offset = pos + Vector3.Transform(localCenter * scale, rot);
        bool rotated = rot != Quaternion.Identity;
        if (!rotated && offset == Vector3.Zero) return shape;
        if (wrapper != null)
        {
            wrapper.Transformation = rotated ? JitterMath.Matrix(rot) : Jitter2.LinearMath.JMatrix.Identity;
            wrapper.Translation = JitterMath.J(offset);
            return wrapper;
        }
        if (!rotated) return new TransformedShape(shape, JitterMath.J(offset));
        return new TransformedShape(shape, JitterMath.J(offset), JitterMath.Matrix(rot));
    }

    /// <summary>
    /// A shape of the last build that no body holds any more and whose own shape (inside its wrapper, if any) is a
    /// <typeparamref name="T"/>: the inner shape to size again, and the wrapper to place it with. False when none is left.
    /// </summary>
    internal bool TakeSpare<T>(out T inner, out TransformedShape? wrapper) where T : RigidBodyShape
    {
        for (int i = 0; i < spareShapes.Count; i++)
        {
            var s = spareShapes[i];
            if (s.RigidBody != null) continue;
            var own = s is TransformedShape ts ? ts.OriginalShape : s;
            if (own is not T t) continue;
            spareShapes.RemoveAt(i);
            inner = t;
            wrapper = s as TransformedShape;
            return true;
        }
        inner = null!;
        wrapper = null;
        return false;
    }

    internal static float Abs(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
