using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kartling.Engine;

/// <summary>
/// One Jitter body: a Rigidbody with the colliders of its tree, or a single static collider.
/// Its pose is the root transform's; shapes sit at their colliders' poses relative to it.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly int id;
    public readonly PhysicsWorld world;
    public readonly Rigidbody? rigidbody;
    public readonly Transform root;
    public readonly RigidBody jitter;
    public readonly List<Collider> colliders = new(2);
    /// <summary>Probe triggers of this body: built, but tested by the world each step instead of added to Jitter.</summary>
    public readonly List<Collider> probes = new(1);
    public int listIndex;
    public int seenVersion = int.MinValue;
    public bool dirty = true;
    /// <summary>The pose was written by code without refreshing the shapes' bounds; the next step or query does.</summary>
    public bool boundsStale;

    // Scratch for Rebuild, one pair per thread so worlds stepped on different threads never share it.
    [ThreadStatic] static List<RigidBodyShape>? solidScratch, triggerScratch;
    [ThreadStatic] static List<HullPart>? hullScratch;
    [ThreadStatic] static List<JVector>? cornerScratch;

    /// <summary>A box that goes into a hull, with the pose it was built at.</summary>
    readonly record struct HullPart(BoxCollider box, Vector3 scale, Vector3 pos, Quaternion rot);

    public PhysicsBody(PhysicsWorld world, int id, Rigidbody? rigidbody, Transform root)
    {
        this.world = world;
        this.id = id;
        this.rigidbody = rigidbody;
        this.root = root;
        jitter = world.TakeBody();
        jitter.Tag = this;
        // Drag is ours (per second, set on the Rigidbody), not Jitter's per-step damping.
        jitter.Damping = (0f, 0f);
        jitter.Position = JitterMath.J(root.position);
        jitter.Orientation = JitterMath.J(root.rotation);
        seenVersion = root.version;
        if (rigidbody == null)
        {
            jitter.MotionType = MotionType.Static;
            jitter.AllowedMotion = MotionAxes.All;
        }
        else
        {
            ApplyMotionType();
            jitter.AffectedByGravity = false;
            jitter.AllowedMotion = Rigidbody.ToAxes(rigidbody.constraints);
            rigidbody.CopyStateInto(jitter);
            // A body taken back from the spares was parked asleep.
            jitter.SetActivationState(true);
        }
        // Both bodies of a pair raise the events; only the first body's handler counts them.
        onBegin = a => { if (a.Body1 == jitter) world.OnBeginCollide(a); };
        onEnd = a => { if (a.Body1 == jitter) world.OnEndCollide(a); };
        jitter.BeginCollide += onBegin;
        jitter.EndCollide += onEnd;
    }

    readonly Action<Arbiter> onBegin, onEnd;

    public bool IsDynamic => rigidbody != null && !rigidbody.isKinematic;

    public void ApplyMotionType()
    {
        if (rigidbody == null) return;
        var v = jitter.Velocity; var w = jitter.AngularVelocity;
        jitter.MotionType = rigidbody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rigidbody.isKinematic) { jitter.Velocity = default; jitter.AngularVelocity = default; }
        else { jitter.Velocity = v; jitter.AngularVelocity = w; }
        dirty = true;
        world.structureDirty = true;
    }

    public void ApplyMass() { dirty = true; world.structureDirty = true; }

    /// <summary>The collider's pose and scale relative to the body root, from local values only (stable while the body moves).</summary>
    public void RelativePose(Collider c, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        scale = c.transform.lossyScale;
        pos = Vector3.Zero;
        rot = Quaternion.Identity;
        var t = c.transform;
        if (t == root) return;
        while (t != null && t != root)
        {
            pos = t.localPosition + Vector3.Transform(t.localScale * pos, t.localRotation);
            rot = t.localRotation * rot;
            t = t.parent!;
        }
        pos *= root.lossyScale;
    }

    /// <summary>True when a collider moved within the body or was rescaled since its shapes were built.</summary>
    public bool ShapeMoved(Collider c)
    {
        // The body moving bumps every child's version; a collider on the root or a child of it is then only
        // checked against the values its relative pose comes from, which is exact: equal inputs, equal pose.
        var t = c.transform;
        if (c.builtNearRoot && (t == root || t.parent == root) && root.lossyScale == c.builtRootScale
            && (t == root || (t.localPosition == c.builtLocalPos && t.localRotation == c.builtLocalRot && t.localScale == c.builtLocalScale)))
            return false;
        RelativePose(c, out var pos, out var rot, out var scale);
        return pos != c.builtPos || rot != c.builtRot || scale != c.builtScale;
    }

    void KeepPoseInputs(Collider c)
    {
        var t = c.transform;
        c.builtNearRoot = t == root || t.parent == root;
        c.builtRootScale = root.lossyScale;
        c.builtLocalPos = t.localPosition;
        c.builtLocalRot = t.localRotation;
        c.builtLocalScale = t.localScale;
    }

    /// <summary>Replaces every shape; mass and inertia come from the solid shapes only.</summary>
    public void Rebuild()
    {
        dirty = false;
        world.ForgetContacts(this);
        // One by one from the end: clearing them all at once allocates on every rebuild, and a growing unit rebuilds each frame.
        var shapes = jitter.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) jitter.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        var solids = solidScratch ??= new();
        var triggers = triggerScratch ??= new();
        var hulls = hullScratch ??= new();
        solids.Clear();
        triggers.Clear();
        hulls.Clear();
        probes.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            world.ForgetShapes(c);
            RelativePose(c, out var pos, out var rot, out var scale);
            c.builtPos = pos; c.builtRot = rot; c.builtScale = scale;
            KeepPoseInputs(c);
            c.seenVersion = c.transform.version;
            c.pairedLayer = c.gameObject.layer;
            if (c is MeshCollider && rigidbody != null)
            {
                Debug.LogWarning($"{c}: mesh colliders are static only; ignored on a Rigidbody");
                continue;
            }
            if (c is BoxCollider { hullGroup: not 0 } box)
            {
                hulls.Add(new HullPart(box, scale, pos, rot));
                continue;
            }
            try { c.BuildShapes(c.shapes, scale, pos, rot); }
            catch (Exception e) { Debug.LogException(e, $"building shapes of {c}"); c.shapes.Clear(); }
            if (c.IsProbeTrigger)
            {
                if (c.shapes.Count > 0) probes.Add(c);
                continue;
            }
            world.RememberShapes(c);
            (c.isTrigger ? triggers : solids).AddRange(c.shapes);
        }
        if (hulls.Count > 0) BuildHulls(hulls, solids, triggers);
        // Added one at a time: the list taken as a sequence would box its enumerator on every rebuild.
        for (int i = 0; i < solids.Count; i++) jitter.AddShape(solids[i], MassInertiaUpdateMode.Preserve);
        if (rigidbody != null) jitter.SetMassInertia(rigidbody.mass);
        for (int i = 0; i < triggers.Count; i++) jitter.AddShape(triggers[i], MassInertiaUpdateMode.Preserve);
        if (rigidbody == null) KeepStill();
        solids.Clear();
        triggers.Clear();
        hulls.Clear();
    }

    /// <summary>
    /// A static body's shapes leave the broadphase's moving set: each step would otherwise work out their world
    /// boxes again (a map's hundreds of triangles) only to find them where they were. Moving the body by code still
    /// refreshes them (the pose setters update each shape in the tree), and moving shapes still find them.
    /// </summary>
    void KeepStill()
    {
        var tree = world.jitter.DynamicTree;
        var shapes = jitter.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (tree.IsActive(shapes[i])) tree.DeactivateProxy(shapes[i]);
    }

    /// <summary>One shape per group of boxes (same group, trigger flag and layer), owned by the group's first box.</summary>
    void BuildHulls(List<HullPart> parts, List<RigidBodyShape> solids, List<RigidBodyShape> triggers)
    {
        var corners = cornerScratch ??= new();
        for (int i = 0; i < parts.Count; i++)
        {
            var first = parts[i].box;
            if (first.shapes.Count > 0 || !IsGroupStart(parts, i)) continue;
            corners.Clear();
            JSymmetricMatrix inertia = default;
            JVector weighted = JVector.Zero;
            float mass = 0f;
            for (int k = i; k < parts.Count; k++)
            {
                var p = parts[k];
                if (!SameGroup(first, p.box)) continue;
                p.box.AddToHull(corners, ref inertia, ref weighted, ref mass, p.scale, p.pos, p.rot);
            }
            var com = mass > 0f ? weighted * (1f / mass) : JVector.Zero;
            try
            {
                // A growing unit rebuilds every frame of its tween: its last hull is shaped again rather than made anew.
                if (first.TakeSpare<CornerHullShape>(out var hull, out _)) hull.Set(corners, inertia, com, mass);
                else hull = new CornerHullShape(corners, inertia, com, mass);
                first.shapes.Add(hull);
            }
            catch (Exception e) { Debug.LogException(e, $"building the hull of {first}"); first.shapes.Clear(); }
            world.RememberShapes(first);
            (first.isTrigger ? triggers : solids).AddRange(first.shapes);
        }
        corners.Clear();
    }

    static bool SameGroup(BoxCollider a, BoxCollider b)
        => a.hullGroup == b.hullGroup && a.isTrigger == b.isTrigger && a.gameObject.layer == b.gameObject.layer;

    static bool IsGroupStart(List<HullPart> parts, int i)
    {
        for (int k = 0; k < i; k++) if (SameGroup(parts[k].box, parts[i].box)) return false;
        return true;
    }

    public void Destroy()
    {
        world.ForgetContacts(this);
        rigidbody?.KeepStateFrom(jitter);
        jitter.BeginCollide -= onBegin;
        jitter.EndCollide -= onEnd;
        for (int i = 0; i < colliders.Count; i++) { world.ForgetShapes(colliders[i]); colliders[i].body = null; }
        colliders.Clear();
        probes.Clear();
        world.ParkBody(jitter);
    }
}
