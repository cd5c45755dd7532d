using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kartling.Engine;

/// <summary>
/// The physics of one runtime, on a Jitter world stepped single-threaded. Per step: bring bodies in line
/// with colliders and transforms moved by code, apply queued forces and drag, step, write dynamic poses
/// back to their transforms, then send contact-begin and trigger enter/exit callbacks. Everything is
/// kept in ordered lists so the same inputs give the same results and the same callback order.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    internal World jitter;
    public Vector3 gravity = new(0f, -9.81f, 0f);

    readonly List<Collider> colliders = new(64);
    readonly List<Rigidbody> rigidbodies = new(64);
    readonly List<PhysicsBody> bodies = new(64);
    internal bool structureDirty;
    // Some body's pose was written without refreshing its bounds (cleared by the step, which refreshes them).
    bool anyBoundsStale;
    int nextColliderId, nextBodyId;
    bool stepping;

    // Bit j of collisionMask[i] set: layers i and j collide.
    readonly int[] collisionMask = new int[32];
    bool anyLayerIgnored;

    /// <summary>A pair of this world's things known by one key made from their ids.</summary>
    interface IKeyed { long Key { get; } }

    sealed class ContactPair : IKeyed
    {
        public long key;
        public long Key => key;
        public PhysicsBody a = null!, b = null!;
        public int count;
        public bool touching;
        public Collider? colA, colB;
        public Vector3 point, normal, velA, velB;
        // Which of this step's new shape contacts the point and colliders came from: the lowest, so the
        // choice does not hang on the order Jitter reports them in.
        public bool captured;
        public long rank;
        public ulong shapeA, shapeB;
    }

    readonly Dictionary<long, ContactPair> contactPairs = new(256);
    readonly List<ContactPair> contactList = new(256);
    readonly Stack<ContactPair> pairPool = new(64);

    readonly struct TriggerPair : IKeyed
    {
        public readonly long key;
        public long Key => key;
        public readonly Collider a, b;
        public TriggerPair(long key, Collider a, Collider b) { this.key = key; this.a = a; this.b = b; }
    }

    List<TriggerPair> currentTriggers = new(256), previousTriggers = new(256);
    HashSet<long> currentKeys = new(256), previousKeys = new(256);

    // Shape id → its collider, kept as shapes are built and dropped (filters look shapes up for every pair).
    readonly Dictionary<ulong, Collider> shapeOwners = new(1024);
    // A collider's layer or the layer matrix changed: the broadphase's cached pairs must be found again.
    bool pairsStale;
    readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> treeFilter, treeFilterAgain;

    readonly Collision collision = new();
    readonly List<Component> receivers = new(32);
    readonly List<IDynamicTreeProxy> queryHits = new(64);

    // Ray filter state: single-threaded, set just before each cast.
    int rayMask;
    bool rayTriggers;
    readonly DynamicTree.RayCastFilterPre rayPre;

    public PhysicsWorld()
    {
        // Layers are applied when the broadphase finds a pair, so ignored pairs are never stored nor visited again.
        treeFilter = PairAllowed;
        treeFilterAgain = (a, b) => PairAllowed(a, b);
        jitter = NewJitterWorld();
        Array.Fill(collisionMask, -1);
        rayPre = RayAccepts;
    }

    World NewJitterWorld()
    {
        var w = new World();
        w.AllowDeactivation = false;
        // One substep: at fifty steps a second the units' contacts with each other and the floor settle as well as
        // with two (the same autoplay statistics), for half the solver's work.
        w.SubstepCount = 1;
        // The default solver's contact order is not repeatable: it changes from process to process and
        // with unrelated bodies in the world. This one sorts contacts by key, so matches replay the same.
        w.SolveMode = SolveMode.Deterministic;
        w.Gravity = JVector.Zero;
        w.NarrowPhaseFilter = new ContactFilter(this, w.NarrowPhaseFilter);
        w.DynamicTree.Filter = treeFilter;
        return w;
    }

    /// <summary>The current runtime's physics world, made and registered on first use.</summary>
    public static PhysicsWorld Get()
    {
        var rt = GameRuntime.Current;
        var w = rt.GetSystem<PhysicsWorld>();
        if (w == null) { w = new PhysicsWorld(); rt.AddSystem(w); }
        return w;
    }

    public int BodyCount => bodies.Count;

    /// <summary>Bodies in the Jitter world besides its own null body: ours plus the parked ones (<see cref="ParkedBodyCount"/>), or a leak.</summary>
    public int JitterBodyCount => jitter.RigidBodies.Count - (jitter.RigidBodies.Contains(jitter.NullBody) ? 1 : 0);

    /// <summary>Jitter bodies of removed bodies kept for the next body made.</summary>
    public int ParkedBodyCount => spareBodies.Count;

    public void Dispose() { if (!jitter.IsDisposed) jitter.Dispose(); }

    // ---- registration (deferred to the next sync) ----

    internal void Register(Collider c)
    {
        if (c.world == this && c.worldIndex >= 0) return;
        c.world = this;
        c.id = ++nextColliderId;
        c.worldIndex = colliders.Count;
        colliders.Add(c);
        structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this || c.worldIndex < 0) return;
        colliders.RemoveAt(c.worldIndex);
        for (int i = c.worldIndex; i < colliders.Count; i++) colliders[i].worldIndex = i;
        c.worldIndex = -1;
        Detach(c);
        structureDirty = true;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.world == this && rigidbodies.Contains(rb)) return;
        rb.world = this;
        rigidbodies.Add(rb);
        structureDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.world != this || !rigidbodies.Remove(rb)) return;
        if (rb.body != null) RemoveBody(rb.body);
        structureDirty = true;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.body != null) c.body.dirty = true;
        structureDirty = true;
    }

    void Detach(Collider c)
    {
        var b = c.body;
        if (b == null) return;
        b.colliders.Remove(c);
        ForgetShapes(c);
        c.body = null;
        if (b.rigidbody == null) RemoveBody(b);
        else b.dirty = true;
    }

    PhysicsBody AddBody(Rigidbody? rb, Transform root)
    {
        var b = new PhysicsBody(this, ++nextBodyId, rb, root) { listIndex = bodies.Count };
        bodies.Add(b);
        if (rb != null) rb.body = b;
        return b;
    }

    // Jitter bodies of removed bodies, without shapes, kept for the next body made: a unit switched off and on
    // again each match would otherwise make a new one whose contact lists grow afresh on its first bumps.
    readonly Stack<RigidBody> spareBodies = new();

    internal RigidBody TakeBody() => spareBodies.TryPop(out var jb) ? jb : jitter.CreateRigidBody();

    internal void ParkBody(RigidBody jb)
    {
        var shapes = jb.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        jb.Tag = null;
        jb.Force = default;
        jb.Torque = default;
        // Becoming static clears the velocities (a static body's cannot be set, so a static collider's body
        // is parked as it is).
        jb.MotionType = MotionType.Static;
        spareBodies.Push(jb);
    }

    void RemoveBody(PhysicsBody b)
    {
        if (b.listIndex < 0) return;
        bodies.RemoveAt(b.listIndex);
        for (int i = b.listIndex; i < bodies.Count; i++) bodies[i].listIndex = i;
        b.listIndex = -1;
        if (b.rigidbody != null) b.rigidbody.body = null;
        b.Destroy();
        structureDirty = true;
    }

    // ---- sync ----

    /// <summary>Brings bodies in line with colliders and transforms; queries call it so they see this frame's scene.</summary>
    internal void SyncIfNeeded()
    {
        if (stepping) return;
        if (structureDirty) SyncStructure();
        SyncPoses();
    }

    void SyncStructure()
    {
        structureDirty = false;
        changedSinceStep = true;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.body == null && rb.isActiveAndEnabled) AddBody(rb, rb.transform);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var rb = c.FindRigidbody();
            PhysicsBody? target;
            if (rb == null) target = c.body != null && c.body.rigidbody == null ? c.body : null;
            else target = rb.body != null && rb.world == this ? rb.body : null;
            if (c.body == target && (target != null || rb != null)) continue;
            Detach(c);
            if (target == null && rb == null) target = AddBody(null, c.transform);
            if (target == null) continue;
            target.colliders.Add(c);
            target.dirty = true;
            c.body = target;
        }
    }

    void SyncPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var root = b.root;
            if (root.version != b.seenVersion)
            {
                b.seenVersion = root.version;
                // A parent written with the pose it had marks its children moved too: only a new pose counts.
                if (!changedSinceStep && !SamePose(b.jitter, root)) changedSinceStep = true;
                if (b.jitter.MotionType == MotionType.Static)
                {
                    // A pose setter refreshes every shape in the broadphase: write the position raw and let the
                    // orientation setter do that once for both. Static bodies only move in the broadphase so.
                    b.jitter.Data.Position = JitterMath.J(root.position);
                    b.jitter.Orientation = JitterMath.J(root.rotation);
                }
                else
                {
                    // Units are moved by code every frame, mostly by less than the margin the broadphase keeps round
                    // each shape. While every shape stays inside its fattened box only the pose is written: the step
                    // refreshes the bounds of moving bodies itself, and queries before the step do (RefreshMovedBounds).
                    // A shape that left its box is refreshed at once, so what it now touches pairs before the step.
                    ref var data = ref b.jitter.Data;
                    data.Position = JitterMath.J(root.position);
                    data.Orientation = JitterMath.J(root.rotation);
                    if (InsideFattenedBoxes(b.jitter))
                    {
                        b.boundsStale = true;
                        anyBoundsStale = true;
                    }
                    else b.jitter.Orientation = data.Orientation;
                }
            }
            var cs = b.colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                // A rebuild pairs the new shapes afresh; otherwise a new layer needs the pairs found again.
                if (!b.dirty && c.gameObject.layer != c.pairedLayer)
                {
                    c.pairedLayer = c.gameObject.layer;
                    pairsStale = true;
                    // A box that moved layer leaves its hull group.
                    if (c is BoxCollider { hullGroup: not 0 }) b.dirty = true;
                }
                if (c.transform.version == c.seenVersion) continue;
                c.seenVersion = c.transform.version;
                if (b.ShapeMoved(c)) b.dirty = true;
            }
            if (b.dirty)
            {
                b.Rebuild();
                changedSinceStep = true;
            }
        }
        if (pairsStale)
        {
            RefreshPairs();
            changedSinceStep = true;
        }
    }

    static bool SamePose(RigidBody jb, Transform t)
    {
        var (p, q) = (JitterMath.J(t.position), JitterMath.J(t.rotation));
        var (np, nq) = (jb.Position, jb.Orientation);
        return np.X == p.X && np.Y == p.Y && np.Z == p.Z && nq.X == q.X && nq.Y == q.Y && nq.Z == q.Z && nq.W == q.W;
    }

    bool InsideFattenedBoxes(RigidBody jb)
    {
        var nodes = jitter.DynamicTree.Nodes;
        var shapes = jb.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            int ptr = ((IDynamicTreeProxy)s).NodePtr;
            if ((uint)ptr >= (uint)nodes.Length) return false;
            s.CalculateBoundingBox(jb.Data.Orientation, jb.Data.Position, out var box);
            var tight = new TreeBox(box);
            if (!nodes[ptr].ExpandedBox.Contains(tight)) return false;
        }
        return true;
    }

    /// <summary>Bodies moved by code since the last step get their shapes' bounds and broadphase entries refreshed, for queries.</summary>
    internal void RefreshMovedBounds()
    {
        if (!anyBoundsStale || stepping) return;
        anyBoundsStale = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.boundsStale) continue;
            b.boundsStale = false;
            b.jitter.Position = b.jitter.Position;
        }
    }

    /// <summary>Makes the broadphase find every pair again under the current layers (a new filter instance rebuilds its pair cache).</summary>
    void RefreshPairs()
    {
        pairsStale = false;
        jitter.DynamicTree.Filter = jitter.DynamicTree.Filter == treeFilter ? treeFilterAgain : treeFilter;
    }

    // ---- shapes ----

    internal void RememberShapes(Collider c)
    {
        var list = c.shapes;
        for (int i = 0; i < list.Count; i++) shapeOwners[list[i].ShapeId] = c;
    }

    internal void ForgetShapes(Collider c)
    {
        var list = c.shapes;
        for (int i = 0; i < list.Count; i++) shapeOwners.Remove(list[i].ShapeId);
        // Kept for the collider's next build, which sizes them again instead of making new ones.
        if (list.Count > 0)
        {
            c.spareShapes.Clear();
            c.spareShapes.AddRange(list);
        }
        list.Clear();
    }

    internal Collider? ColliderOf(ulong shapeId) => shapeOwners.TryGetValue(shapeId, out var c) ? c : null;

    // A static body is one collider, so its shapes need no lookup: a map's triangles are most of what filters and probes meet.
    Collider? ColliderOf(RigidBodyShape s)
    {
        if (s.RigidBody?.Tag is PhysicsBody { rigidbody: null, colliders: { Count: 1 } one }) return one[0];
        return shapeOwners.TryGetValue(s.ShapeId, out var c) ? c : null;
    }

    // ---- the step ----

    public void FixedStep(float dt)
    {
        if (dt <= 0f || jitter.IsDisposed) return;
        SyncIfNeeded();
        bool still = !changedSinceStep && NothingCanMove();
        // The last step started and ended at rest and nothing was touched since: another would change nothing
        // (no pose, no velocity, no contact or trigger news), so it is skipped.
        if (still && settled)
        {
            StepsSkipped++;
            return;
        }
        // The last step ended where it began, and this one begins there again with the same forces, gravity and
        // settings: a body held on the floor by gravity (which never lets it rest) would only repeat it. The
        // forces queued for it are used up as the step would have used them.
        if (!changedSinceStep && repeating && StartsAsLastStep())
        {
            for (int i = 0; i < rigidbodies.Count; i++) rigidbodies[i].ClearQueued();
            StepsSkipped++;
            return;
        }
        bool watch = !changedSinceStep;
        changedSinceStep = false;
        if (still) RememberPoses();
        if (watch) RememberStart();
        int eventsBefore = eventsSent;
        // Where the step's own narrow phase looks too: at the poses the step starts from.
        RunProbes();
        ApplyForces(dt);
        stepping = true;
        try { Step(dt); }
        finally { stepping = false; }
        if (anyBoundsStale)
        {
            anyBoundsStale = false;
            for (int i = 0; i < bodies.Count; i++) bodies[i].boundsStale = false;
        }
        WriteBack(dt);
        DispatchContacts();
        DispatchTriggers();
        settled = still && eventsSent == eventsBefore && !changedSinceStep && NothingCanMove() && PosesKept();
        repeating = watch && eventsSent == eventsBefore && !changedSinceStep && EndsAsItStarted();
    }

    // ---- repeats ----

    // The last step ended as it began (poses and velocities) and changed nothing else.
    bool repeating;
    readonly List<(JVector position, JQuaternion orientation, JVector velocity, JVector angular)> startStates = new(16);
    readonly List<(Vector3 force, Vector3 acceleration, Vector3 impulse, Vector3 velocityChange, bool gravity, bool kinematic, float drag, float angularDrag)> startInputs = new(16);

    void RememberStart()
    {
        startStates.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var jb = bodies[i].jitter;
            startStates.Add((jb.Position, jb.Orientation, jb.Velocity, jb.AngularVelocity));
        }
        startInputs.Clear();
        for (int i = 0; i < rigidbodies.Count; i++) startInputs.Add(InputsOf(rigidbodies[i]));
    }

    static (Vector3, Vector3, Vector3, Vector3, bool, bool, float, float) InputsOf(Rigidbody rb) =>
        (rb.queuedForce, rb.queuedAcceleration, rb.queuedImpulse, rb.queuedVelocityChange, rb.useGravity, rb.isKinematic, rb.drag, rb.angularDrag);

    bool SameState(int i)
    {
        var jb = bodies[i].jitter;
        var (p, q, v, w) = startStates[i];
        var o = jb.Orientation;
        return Same(jb.Position, p) && Same(jb.Velocity, v) && Same(jb.AngularVelocity, w)
            && Bits(o.X) == Bits(q.X) && Bits(o.Y) == Bits(q.Y) && Bits(o.Z) == Bits(q.Z) && Bits(o.W) == Bits(q.W);
    }

    // Bit for bit: a step from -0 is not taken to be the step from 0.
    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    static bool Same(JVector a, JVector b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    bool EndsAsItStarted()
    {
        if (startStates.Count != bodies.Count) return false;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].rigidbody is { hasMoveTarget: true }) return false;
            if (!SameState(i)) return false;
        }
        return true;
    }

    bool StartsAsLastStep()
    {
        if (startStates.Count != bodies.Count || startInputs.Count != rigidbodies.Count) return false;
        for (int i = 0; i < bodies.Count; i++) if (!SameState(i)) return false;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.hasMoveTarget || rb.body == null || !InputsOf(rb).Equals(startInputs[i])) return false;
        }
        return true;
    }

    // ---- rest ----

    // Code changed the world since the last step: a body or collider came or went, a pose, shape or layer changed.
    bool changedSinceStep = true;
    // The last step began and ended with nothing able to move and changed nothing.
    bool settled;
    // Contact and trigger callbacks sent so far: a step that sent any did not leave the world as it found it.
    int eventsSent;
    readonly List<(JVector position, JQuaternion orientation)> posesBefore = new(16);

    /// <summary>Steps not run because nothing in the world could move.</summary>
    public long StepsSkipped { get; private set; }

    /// <summary>Code changed a body's motion setting directly: the next step runs.</summary>
    internal void Touch() => changedSinceStep = true;

    /// <summary>No force, impulse, move or gravity waits on any body, and none has a velocity.</summary>
    bool NothingCanMove()
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.hasQueued || rb.hasMoveTarget) return false;
            var b = rb.body;
            if (b == null) continue;
            if (!rb.isKinematic && rb.useGravity) return false;
            if (b.jitter.Velocity.LengthSquared() != 0f || b.jitter.AngularVelocity.LengthSquared() != 0f) return false;
        }
        return true;
    }

    void RememberPoses()
    {
        posesBefore.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var jb = bodies[i].jitter;
            posesBefore.Add((jb.Position, jb.Orientation));
        }
    }

    bool PosesKept()
    {
        if (posesBefore.Count != bodies.Count) return false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var jb = bodies[i].jitter;
            var (p, q) = posesBefore[i];
            var (np, nq) = (jb.Position, jb.Orientation);
            if (np.X != p.X || np.Y != p.Y || np.Z != p.Z || nq.X != q.X || nq.Y != q.Y || nq.Z != q.Z || nq.W != q.W) return false;
        }
        return true;
    }

    void ApplyForces(float dt)
    {
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            var b = rb.body;
            if (b == null) continue;
            var jb = b.jitter;
            if (rb.isKinematic)
            {
                if (rb.hasMoveTarget) jb.Velocity = JitterMath.J((rb.moveTarget - JitterMath.V(jb.Position)) / dt);
                rb.ClearQueued();
                continue;
            }
            // Gravity is applied here rather than by Jitter, which would lag it by one step.
            if (rb.hasQueued || rb.useGravity)
            {
                float inv = 1f / rb.mass;
                var accel = rb.queuedForce * inv + rb.queuedAcceleration;
                if (rb.useGravity) accel += gravity;
                var dv = accel * dt + rb.queuedImpulse * inv + rb.queuedVelocityChange;
                jb.Velocity = JitterMath.J(JitterMath.V(jb.Velocity) + dv);
                rb.ClearQueued();
            }
            if (rb.drag > 0f) jb.Velocity = JitterMath.J(JitterMath.V(jb.Velocity) * (1f / (1f + rb.drag * dt)));
            if (rb.angularDrag > 0f) jb.AngularVelocity = JitterMath.J(JitterMath.V(jb.AngularVelocity) * (1f / (1f + rb.angularDrag * dt)));
        }
    }

    void WriteBack(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.rigidbody;
            if (rb == null) continue;
            if (rb.isKinematic && rb.hasMoveTarget)
            {
                b.jitter.Velocity = default;
                b.jitter.Position = JitterMath.J(rb.moveTarget);
                rb.hasMoveTarget = false;
            }
            else if (rb.isKinematic && b.jitter.Velocity.LengthSquared() == 0f && b.jitter.AngularVelocity.LengthSquared() == 0f)
            {
                continue;
            }
            b.root.SetPositionAndRotation(JitterMath.V(b.jitter.Position), JitterMath.Q(b.jitter.Orientation));
            b.seenVersion = b.root.version;
            var cs = b.colliders;
            for (int k = 0; k < cs.Count; k++) cs[k].seenVersion = cs[k].transform.version;
        }
    }

    // ---- contacts ----

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2) return;
        long key = PairKey(b1.id, b2.id);
        if (!contactPairs.TryGetValue(key, out var p))
        {
            p = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            p.key = key;
            bool flip = b1.id > b2.id;
            p.a = flip ? b2 : b1;
            p.b = flip ? b1 : b2;
            p.count = 0;
            p.touching = false;
            contactPairs.Add(key, p);
            contactList.Add(p);
        }
        // A pair not yet reported as touching may get several new contacts in one step; keep the lowest ranked.
        if (!p.touching) CaptureIfFirst(p, arbiter, b1, b2);
        p.count++;
    }

    internal void OnEndCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2) return;
        if (contactPairs.TryGetValue(PairKey(b1.id, b2.id), out var p) && p.count > 0) p.count--;
    }

    void Capture(ContactPair p, Arbiter arbiter, PhysicsBody b1, PhysicsBody b2)
    {
        ref var cd = ref arbiter.Handle.Data;
        var c1 = ColliderOf(cd.Key.Key1);
        var c2 = ColliderOf(cd.Key.Key2);
        var pos1 = JitterMath.V(arbiter.Body1.Position);
        var pos2 = JitterMath.V(arbiter.Body2.Position);
        Vector3 point = (pos1 + pos2) * 0.5f, normal = Vector3.Normalize(pos2 - pos1);
        uint mask = (uint)cd.UsageMask;
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            point = (pos1 + JitterMath.V(c.RelativePosition1) + pos2 + JitterMath.V(c.RelativePosition2)) * 0.5f;
            normal = JitterMath.V(c.Normal);
            break;
        }
        var v1 = JitterMath.V(arbiter.Body1.Velocity);
        var v2 = JitterMath.V(arbiter.Body2.Velocity);
        p.point = point;
        // Stored as pushing p.b away from p.a.
        bool flip = p.a != b1;
        p.normal = flip ? -normal : normal;
        p.colA = flip ? c2 : c1;
        p.colB = flip ? c1 : c2;
        p.velA = flip ? v2 : v1;
        p.velB = flip ? v1 : v2;
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>A body's shapes went away without end events: its pairs count no live contacts.</summary>
    internal void ForgetContacts(PhysicsBody b)
    {
        for (int i = 0; i < contactList.Count; i++)
        {
            var p = contactList[i];
            if (p.a == b || p.b == b) p.count = 0;
        }
    }

    void DispatchContacts()
    {
        // Pairs are reported in key order (this world's body ids), not in the order contacts were found.
        SortContacts();
        for (int i = 0; i < contactList.Count; i++)
        {
            var p = contactList[i];
            if (p.count > 0 && !p.touching)
            {
                p.touching = true;
                SendContact(p, true);
            }
            else if (p.count == 0 && p.touching)
            {
                p.touching = false;
                SendContact(p, false);
            }
        }
        int w = 0;
        for (int i = 0; i < contactList.Count; i++)
        {
            var p = contactList[i];
            if (p.count == 0 && !p.touching)
            {
                contactPairs.Remove(p.key);
                p.colA = p.colB = null;
                p.captured = false;
                pairPool.Push(p);
                continue;
            }
            contactList[w++] = p;
        }
        contactList.RemoveRange(w, contactList.Count - w);
    }

    // Which body of a new contact hears it first: taken in turns, so neither body of a pair is always first
    // (handlers may act on what the other one did before them). Counted per world, so replays stay the same.
    int contactTurn;

    void SendContact(ContactPair p, bool begin)
    {
        eventsSent++;
        if (p.colA is not { } colA || p.colB is not { } colB) return;
        collision.contactPoint = p.point;
        bool bFirst = begin && (contactTurn++ & 1) == 1;
        if (bFirst) SendTo(colB, p.b.rigidbody, colA, p.normal, p.velB - p.velA, begin);
        SendTo(colA, p.a.rigidbody, colB, -p.normal, p.velA - p.velB, begin);
        if (!bFirst) SendTo(colB, p.b.rigidbody, colA, p.normal, p.velB - p.velA, begin);
    }

    void SendTo(Collider own, Rigidbody? rb, Collider other, Vector3 normal, Vector3 relativeVelocity, bool begin)
    {
        collision.collider = other;
        collision.normal = normal;
        collision.relativeVelocity = relativeVelocity;
        DeliverContact(own, rb, begin);
    }

    void DeliverContact(Collider own, Rigidbody? rb, bool begin)
    {
        CollectReceivers(own, rb, begin ? Receiver.CollisionEnter : Receiver.CollisionExit);
        for (int i = 0; i < receivers.Count; i++)
        {
            var r = receivers[i];
            if (!r.isActiveAndEnabled) continue;
            try
            {
                if (begin) ((ICollisionEnterHandler)r).OnCollisionEnter(collision);
                else ((ICollisionExitHandler)r).OnCollisionExit(collision);
            }
            catch (Exception e) { Debug.LogException(e, $"{(begin ? "OnCollisionEnter" : "OnCollisionExit")} of {r}"); }
        }
        receivers.Clear();
    }

    enum Receiver { CollisionEnter, CollisionExit, TriggerEnter, TriggerExit }

    /// <summary>Active components of the collider's object and, if different, its Rigidbody's object.</summary>
    void CollectReceivers(Collider own, Rigidbody? rb, Receiver kind)
    {
        receivers.Clear();
        Collect(own.gameObject, kind);
        var other = rb?.gameObject;
        if (other != null && other != own.gameObject) Collect(other, kind);
    }

    void Collect(GameObject go, Receiver kind)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            bool match = kind switch
            {
                Receiver.CollisionEnter => c is ICollisionEnterHandler,
                Receiver.CollisionExit => c is ICollisionExitHandler,
                Receiver.TriggerEnter => c is ITriggerEnterHandler,
                _ => c is ITriggerExitHandler,
            };
            if (match && c.isActiveAndEnabled) receivers.Add(c);
        }
    }

    // ---- triggers ----

    /// <summary>Called from the narrow phase, on worker threads when the step is multithreaded.</summary>
    internal void RecordTrigger(Collider a, Collider b)
    {
        long key = PairKey(a.id, b.id);
        var pair = a.id < b.id ? new TriggerPair(key, a, b) : new TriggerPair(key, b, a);
        if (!steppingParallel)
        {
            if (currentKeys.Add(key)) currentTriggers.Add(pair);
            return;
        }
        // Worker threads only append; duplicates go and the keys are filled once the step is over.
        lock (currentTriggers) currentTriggers.Add(pair);
    }

    /// <summary>Tests every probe trigger against the world's shapes near it and records what it overlaps.</summary>
    void RunProbes()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var probes = b.probes;
            if (probes.Count == 0) continue;
            var jb = b.jitter;
            var pos = jb.Position;
            var ori = jb.Orientation;
            bool dynamic = jb.MotionType == MotionType.Dynamic;
            for (int k = 0; k < probes.Count; k++)
            {
                var c = probes[k];
                int mask = collisionMask[c.gameObject.layer & 31];
                var shapes = c.shapes;
                for (int n = 0; n < shapes.Count; n++)
                {
                    var s = shapes[n];
                    s.CalculateBoundingBox(ori, pos, out var box);
                    queryHits.Clear();
                    jitter.DynamicTree.Query(queryHits, box);
                    for (int h = 0; h < queryHits.Count; h++)
                    {
                        if (queryHits[h] is not RigidBodyShape o || o.RigidBody is not { } ob || ob == jb) continue;
                        if (!dynamic && ob.MotionType != MotionType.Dynamic) continue;
                        var oc = ColliderOf(o);
                        if (oc == null || (mask & (1 << (oc.gameObject.layer & 31))) == 0) continue;
                        // Overlaps are kept per pair of colliders: once one piece of a sheet is met, the rest need no test.
                        if (currentKeys.Contains(PairKey(c.id, oc.id))) continue;
                        if (NarrowPhase.Overlap(s, o, ori, ob.Orientation, pos, ob.Position)) RecordTrigger(c, oc);
                    }
                }
            }
        }
        queryHits.Clear();
    }

    void DispatchTriggers()
    {
        SortTriggers();
        for (int i = 0; i < previousTriggers.Count; i++)
        {
            var p = previousTriggers[i];
            if (!currentKeys.Contains(p.key)) SendTrigger(p, false);
        }
        for (int i = 0; i < currentTriggers.Count; i++)
        {
            var p = currentTriggers[i];
            if (!previousKeys.Contains(p.key)) SendTrigger(p, true);
        }
        (previousTriggers, currentTriggers) = (currentTriggers, previousTriggers);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        currentTriggers.Clear();
        currentKeys.Clear();
    }

    void SendTrigger(TriggerPair p, bool enter)
    {
        eventsSent++;
        DeliverTrigger(p.a, p.b, enter);
        DeliverTrigger(p.b, p.a, enter);
    }

    void DeliverTrigger(Collider own, Collider other, bool enter)
    {
        CollectReceivers(own, own.body?.rigidbody ?? own.attachedRigidbody, enter ? Receiver.TriggerEnter : Receiver.TriggerExit);
        for (int i = 0; i < receivers.Count; i++)
        {
            var r = receivers[i];
            if (!r.isActiveAndEnabled) continue;
            try
            {
                if (enter) ((ITriggerEnterHandler)r).OnTriggerEnter(other);
                else ((ITriggerExitHandler)r).OnTriggerExit(other);
            }
            catch (Exception e) { Debug.LogException(e, $"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {r}"); }
        }
        receivers.Clear();
    }

    // ---- layers ----

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0 to 31.");
        if (ignore) { collisionMask[a] &= ~(1 << b); collisionMask[b] &= ~(1 << a); }
        else { collisionMask[a] |= 1 << b; collisionMask[b] |= 1 << a; }
        anyLayerIgnored = false;
        for (int i = 0; i < 32; i++) if (collisionMask[i] != -1) anyLayerIgnored = true;
        pairsStale = true;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (collisionMask[a & 31] & (1 << (b & 31))) == 0;

    bool PairAllowed(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!World.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        // Two static colliders never touch (the step skips them), and a floor's triangles pair with every obstacle on it.
        if (sa.RigidBody?.Tag is PhysicsBody { rigidbody: null } && sb.RigidBody?.Tag is PhysicsBody { rigidbody: null }) return false;
        if (!anyLayerIgnored) return true;
        var ca = ColliderOf(sa);
        var cb = ColliderOf(sb);
        if (ca == null || cb == null) return true;
        return (collisionMask[ca.gameObject.layer & 31] & (1 << (cb.gameObject.layer & 31))) != 0;
    }

    /// <summary>Turns trigger shapes into overlap reports; other contacts go on to Jitter's default filter.</summary>
    sealed class ContactFilter : INarrowPhaseFilter
    {
        readonly PhysicsWorld w;
        readonly INarrowPhaseFilter? inner;
        public ContactFilter(PhysicsWorld w, INarrowPhaseFilter? inner) { this.w = w; this.inner = inner; }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var ca = w.ColliderOf(shapeA);
            var cb = w.ColliderOf(shapeB);
            if (ca != null && cb != null && (ca.isTrigger || cb.isTrigger))
            {
                if (penetration >= 0f) w.RecordTrigger(ca, cb);
                return false;
            }
            return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }

    // ---- queries ----

    bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        var c = ColliderOf(s);
        if (c == null) return false;
        if (c.isTrigger && !rayTriggers) return false;
        return (rayMask & (1 << (c.gameObject.layer & 31))) != 0;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        SyncIfNeeded();
        RefreshMovedBounds();
        var dir = ray.direction;
        float len = dir.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        dir /= len;
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        var tree = jitter.DynamicTree;
        IDynamicTreeProxy? proxy;
        JVector n;
        float lambda;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(JitterMath.J(ray.origin), JitterMath.J(dir), rayPre, null, out proxy, out n, out lambda)
            : tree.RayCast(JitterMath.J(ray.origin), JitterMath.J(dir), maxDistance, rayPre, null, out proxy, out n, out lambda);
        if (!ok || proxy is not RigidBodyShape s) return false;
        var c = ColliderOf(s);
        if (c == null) return false;
        hit.collider = c;
        hit.distance = lambda;
        hit.point = ray.origin + dir * lambda;
        hit.normal = JitterMath.V(n);
        return true;
    }

    /// <summary>Colliders whose shapes overlap the sphere, in body order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        SyncIfNeeded();
        RefreshMovedBounds();
        if (!(radius > 0f)) return Array.Empty<Collider>();
        queryHits.Clear();
        var box = new JBoundingBox(JitterMath.J(center - new Vector3(radius)), JitterMath.J(center + new Vector3(radius)));
        jitter.DynamicTree.Query(queryHits, box);
        var sphere = new SphereShape(radius);
        var jc = JitterMath.J(center);
        var identity = JQuaternion.Identity;
        var found = new List<Collider>();
        foreach (var proxy in queryHits)
        {
            if (proxy is not RigidBodyShape s || s.RigidBody == null) continue;
            var c = ColliderOf(s);
            if (c == null || found.Contains(c)) continue;
            if (c.isTrigger && !hitTriggers) continue;
            if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            var orientation = s.RigidBody.Orientation;
            var position = s.RigidBody.Position;
            if (NarrowPhase.Overlap(sphere, s, identity, orientation, jc, position)) found.Add(c);
        }
        queryHits.Clear();
        found.Sort((x, y) => x.id.CompareTo(y.id));
        return found.ToArray();
    }
}
