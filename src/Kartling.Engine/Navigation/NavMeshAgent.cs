using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Walks its object over the active navigation mesh towards <see cref="destination"/>. Setting a destination
/// computes the path at once (straight when the line is clear, else a polygon search and string pulling),
/// so it is cheap enough to do every frame; a goal near the previous one reuses the previous corridor.
/// Each frame the agent speeds up towards the next corner (up to <see cref="speed"/>), brakes to stop
/// near the goal, stays on the mesh and turns to face where it goes.
/// </summary>
public class NavMeshAgent : Component
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Turn rate in degrees per second.</summary>
    public float angularSpeed = 360f;
    public float stoppingDistance = 0.1f;
    public float radius = 0.55f;
    public float height = 1f;
    /// <summary>Height of the object's origin above the mesh.</summary>
    public float baseOffset;
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    /// <summary>
    /// Walks once per physics step instead of once per frame: its moves, and so its contacts with bodies, are the
    /// same whatever the frame rate (at a low rate a frame's walk is one long jump into whatever is in the way).
    /// </summary>
    public bool stepWithPhysics;

    /// <summary>
    /// How much farther than its radius from the mesh a body may be and still count as on it: the mesh keeps its
    /// radius clear of the surface's border, and sampling and a wavy border leave a little more.
    /// </summary>
    public const float OffMeshMargin = 0.3f;

    /// <summary>A path corner this close to the start counts as reached when the path is set.</summary>
    public const float CornerReach = 0.1f;

    readonly NavMeshPath pathBuf = new();
    int[] route = new int[32];
    int routeCount, routeGoalPoly = -1;
    bool routeReached;
    NavMeshData? mesh;
    int corner;
    bool pathSet, stopped;
    Vector3 goal, simPos, moveDir;
    float currentSpeed;
    bool simPosSet;

    // ---- state ----

    public bool pathPending => false;
    public bool hasPath => pathSet && pathBuf.count > 0;
    public bool isStopped { get => stopped; set => stopped = value; }
    public NavMeshPathStatus pathStatus => pathSet ? pathBuf.status : NavMeshPathStatus.PATH_INVALID;
    /// <summary>The agent's path; read it, do not change it.</summary>
    public NavMeshPath path => pathBuf;

    public Vector3 destination
    {
        get => pathSet ? goal : Position;
        set => SetDestination(value);
    }

    public Vector3 velocity
    {
        get => moveDir * currentSpeed;
        set
        {
            var flat = new Vector3(value.X, 0f, value.Z);
            float l = flat.Length();
            currentSpeed = l;
            if (l > 1e-6f) moveDir = flat / l;
        }
    }

    public Vector3 desiredVelocity
    {
        get
        {
            if (!hasPath || stopped || corner >= pathBuf.count) return Vector3.Zero;
            var d = pathBuf.buffer[corner] - Position;
            d.Y = 0f;
            float l = d.Length();
            return l > 1e-6f ? d / l * speed : Vector3.Zero;
        }
    }

    /// <summary>The corner the agent is heading for; its position when it has no path.</summary>
    public Vector3 steeringTarget => hasPath ? pathBuf.buffer[Math.Min(corner, pathBuf.count - 1)] : Position;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var pos = Position;
            if (corner >= pathBuf.count) return Flat(pos, pathBuf.buffer[pathBuf.count - 1]);
            float d = Flat(pos, pathBuf.buffer[corner]);
            for (int i = corner; i + 1 < pathBuf.count; i++) d += Flat(pathBuf.buffer[i], pathBuf.buffer[i + 1]);
            return d;
        }
    }

    public bool isOnNavMesh
    {
        get
        {
            var m = CurrentMesh();
            return m != null && m.SamplePosition(Position, out _, MathF.Max(1f, height));
        }
    }

    /// <summary>Where the agent is on the mesh; differs from the transform when <see cref="updatePosition"/> is off.</summary>
    public Vector3 nextPosition
    {
        get => Position;
        set { simPos = value; simPosSet = true; }
    }

    Vector3 Position
    {
        get
        {
            if (updatePosition || !simPosSet) return transform.position - new Vector3(0f, baseOffset, 0f);
            return simPos;
        }
    }

    // ---- commands ----

    /// <summary>Sets the goal and computes the path now. A goal off the mesh becomes the nearest mesh point.</summary>
    public bool SetDestination(Vector3 target)
    {
        var m = CurrentMesh();
        if (m == null) { pathSet = false; return false; }
        var start = Position;
        int sp = m.Nearest(start, out var s);
        int gp = m.Nearest(target, out var g);
        if (sp < 0 || gp < 0) { pathSet = false; return false; }
        var p = pathBuf;
        p.count = 0;
        if (sp == gp || m.Clear(s.X, s.Z, g.X, g.Z))
        {
            p.Add(s); p.Add(g);
            p.status = NavMeshPathStatus.PATH_COMPLETE;
        }
        else
        {
            int k = gp == routeGoalPoly ? Array.IndexOf(route, sp, 0, routeCount) : -1;
            if (k < 0)
            {
                int n = m.Search(sp, gp, s, target, out routeReached);
                if (route.Length < n) route = new int[Math.Max(n, route.Length * 2)];
                Array.Copy(m.corridor, route, n);
                routeCount = n;
                routeGoalPoly = gp;
                k = 0;
            }
            if (!routeReached) g = m.ClosestInPoly(route[routeCount - 1], target);
            m.Funnel(route, k, routeCount - k, s, g, p);
            p.status = routeReached ? NavMeshPathStatus.PATH_COMPLETE : NavMeshPathStatus.PATH_PARTIAL;
        }
        goal = g;
        // A corner next to the start is one the agent is already at, and one a little behind it (the far end of the
        // hole's border it stands on) is no way round anything. Heading for either sends it back and forth across
        // the border for ever: each step back puts the start where the same corner comes out again.
        corner = 1;
        while (corner < p.count - 1 && (Flat(s, p.buffer[corner]) < CornerReach || Behind(s, p.buffer[corner], p.buffer[corner + 1])))
            corner++;
        pathSet = true;
        return true;
    }

    public void ResetPath()
    {
        pathSet = false;
        pathBuf.count = 0;
        corner = 0;
    }

    /// <summary>Drops everything the agent kept from its last walk (goal, corridor, speed, heading): it starts as a new one would.</summary>
    public void Forget()
    {
        ResetPath();
        routeCount = 0;
        routeGoalPoly = -1;
        routeReached = false;
        mesh = null;
        stopped = false;
        goal = default;
        simPos = default;
        simPosSet = false;
        moveDir = default;
        currentSpeed = 0f;
    }

    /// <summary>Moves the agent to the mesh point nearest to <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        var m = CurrentMesh();
        if (m == null || m.Nearest(position, out var q) < 0) return false;
        ResetPath();
        currentSpeed = 0f;
        Place(q);
        return true;
    }

    /// <summary>Moves by an offset, staying on the mesh.</summary>
    public void Move(Vector3 offset)
    {
        var m = CurrentMesh();
        var pos = Position + offset;
        if (m != null && m.Nearest(pos, out var q) >= 0) pos = q;
        Place(pos);
    }

    // ---- frame ----

    // A pooled unit's agent would otherwise keep the last match's mesh alive, one stale mesh per unit in the pool.
    protected internal override void OnDisable() { currentSpeed = 0f; mesh = null; }

    protected internal override void Update()
    {
        if (!stepWithPhysics) Walk();
    }

    protected internal override void FixedUpdate()
    {
        if (stepWithPhysics) Walk();
    }

    void Walk()
    {
        var m = CurrentMesh();
        if (m == null) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var pos = Position;

        if (hasPath && !stopped && corner < pathBuf.count)
        {
            float remaining = remainingDistance;
            float target = speed;
            if (remaining <= stoppingDistance) target = 0f;
            else if (autoBraking) target = MathF.Min(target, MathF.Sqrt(2f * acceleration * MathF.Max(0f, remaining - stoppingDistance * 0.5f)));
            currentSpeed = Mathf.MoveTowards(currentSpeed, target, acceleration * dt);
            currentSpeed = Math.Clamp(currentSpeed, 0f, MathF.Max(0f, speed));
            float step = currentSpeed * dt;
            // Walk along the corners; several may be passed in one frame.
            while (step > 0f && corner < pathBuf.count)
            {
                var c = pathBuf.buffer[corner];
                var seg = new Vector3(c.X - pos.X, 0f, c.Z - pos.Z);
                float len = seg.Length();
                if (len > 1e-6f) moveDir = seg / len;
                if (len <= step) { pos = new Vector3(c.X, pos.Y, c.Z); step -= len; corner++; }
                else { pos += moveDir * step; step = 0f; }
            }
            if (corner >= pathBuf.count) { corner = pathBuf.count; currentSpeed = 0f; }
            else if (Flat(pos, pathBuf.buffer[corner]) < 1e-4f) corner++;
        }
        else
        {
            currentSpeed = Math.Clamp(Mathf.MoveTowards(currentSpeed, 0f, acceleration * dt), 0f, MathF.Max(0f, speed));
            pos += moveDir * (currentSpeed * dt);
        }

        if (m.Nearest(pos, out var onMesh) >= 0)
        {
            var gap = onMesh - pos;
            float across = MathF.Sqrt(gap.X * gap.X + gap.Z * gap.Z);
            // A body held at its height stands on the ground whatever the mesh says (in a narrow bay of the
            // outline the mesh lies farther in than its radius): it is brought back, else it would never move again.
            if ((across > radius + OffMeshMargin && !HeldAtItsHeight()) || MathF.Abs(gap.Y) > height * 0.5f)
            {
                // Off the mesh (pushed over the edge, falling): the body leads and the agent only follows it.
                // Pulling it back would lift a falling unit onto the surface.
                currentSpeed = 0f;
                simPos = transform.position - new Vector3(0f, baseOffset, 0f);
                simPosSet = true;
                return;
            }
            // Near the mesh (on the rim the mesh keeps clear of): close in by a small step a frame, never a jump.
            float len = gap.Length();
            float most = MathF.Max(speed, 1f) * dt;
            pos += len > most ? gap * (most / len) : gap;
        }
        Place(pos);

        if (updateRotation && currentSpeed > 1e-3f)
        {
            float want = MathF.Atan2(moveDir.X, moveDir.Z) * Mathf.Rad2Deg;
            float have = transform.eulerAngles.Y;
            float yaw = Mathf.MoveTowardsAngle(have, want, angularSpeed * dt);
            transform.rotation = VecMath.Euler(0f, yaw, 0f);
        }
    }

    /// <summary>Whether a corner lies within the agent's radius and on the far side of the start from the corner after it.</summary>
    bool Behind(Vector3 start, Vector3 c, Vector3 next)
    {
        float ax = c.X - start.X, az = c.Z - start.Z, bx = next.X - start.X, bz = next.Z - start.Z;
        return ax * ax + az * az < radius * radius && ax * bx + az * bz < 0f;
    }

    bool HeldAtItsHeight() => GetComponent<Rigidbody>() is { } body && (body.constraints & RigidbodyConstraints.FreezePositionY) != 0;

    void Place(Vector3 pos)
    {
        simPos = pos;
        simPosSet = true;
        if (updatePosition) transform.position = pos + new Vector3(0f, baseOffset, 0f);
    }

    /// <summary>The active mesh; a rebuilt mesh drops the old corridor and re-plans to the same goal.</summary>
    NavMeshData? CurrentMesh()
    {
        var m = NavMesh.activeData;
        if (m != mesh)
        {
            mesh = m;
            routeCount = 0;
            routeGoalPoly = -1;
            if (m != null && pathSet) SetDestination(goal);
            else if (m == null) ResetPath();
        }
        return m;
    }

    static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
