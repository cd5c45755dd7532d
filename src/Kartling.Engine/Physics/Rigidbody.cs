using System.Numerics;
using Jitter2.Dynamics;

namespace Kartling.Engine;

/// <summary>
/// Makes an object a simulated body. Its colliders and those of child objects without a Rigidbody of
/// their own form one body. Forces are queued and change the velocity at the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    // Copies of a unit carry these.
    [SerializeField] float massValue = 1f;
    [SerializeField] bool gravity = true, kinematic;
    [SerializeField] RigidbodyConstraints frozen;
    // Kept while no Jitter body exists, and copied in when one is made.
    Vector3 storedVelocity, storedAngular;

    internal PhysicsWorld? world;
    internal PhysicsBody? body;
    internal Vector3 queuedForce, queuedImpulse, queuedVelocityChange, queuedAcceleration;
    internal bool hasQueued;
    internal bool hasMoveTarget;
    internal Vector3 moveTarget;

    /// <summary>Linear drag per second: each step the velocity is multiplied by 1 / (1 + drag × dt).</summary>
    public float drag;
    /// <summary>Angular drag per second, applied like <see cref="drag"/>.</summary>
    public float angularDrag = 0.05f;

    public float mass
    {
        get => massValue;
        set
        {
            value = MathF.Max(value, 1e-6f);
            if (massValue == value) return;
            massValue = value;
            world?.Touch();
            body?.ApplyMass();
        }
    }

    public bool useGravity
    {
        get => gravity;
        set => gravity = value;
    }

    /// <summary>A kinematic body is moved by code (or <see cref="MovePosition"/>) and pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set { if (kinematic == value) return; kinematic = value; world?.Touch(); body?.ApplyMotionType(); }
    }

    public RigidbodyConstraints constraints
    {
        get => frozen;
        set { frozen = value; world?.Touch(); if (body != null) body.jitter.AllowedMotion = ToAxes(value); }
    }

    public Vector3 velocity
    {
        get => body != null ? JitterMath.V(body.jitter.Velocity) : storedVelocity;
        set { storedVelocity = value; if (body != null) body.jitter.Velocity = JitterMath.J(value); }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? JitterMath.V(body.jitter.AngularVelocity) : storedAngular;
        set { storedAngular = value; if (body != null) body.jitter.AngularVelocity = JitterMath.J(value); }
    }

    /// <summary>The body's position; the transform follows it after every step.</summary>
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    /// <summary>
    /// Queues a force for the next step. Force: velocity += force ÷ mass × dt; Impulse: += force ÷ mass;
    /// VelocityChange: += force; Acceleration: += force × dt.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: queuedForce += force; break;
            case ForceMode.Impulse: queuedImpulse += force; break;
            case ForceMode.VelocityChange: queuedVelocityChange += force; break;
            case ForceMode.Acceleration: queuedAcceleration += force; break;
        }
        hasQueued = true;
    }

    /// <summary>Kinematic bodies travel to the point during the next step; dynamic ones are placed there.</summary>
    public void MovePosition(Vector3 target)
    {
        if (kinematic) { moveTarget = target; hasMoveTarget = true; }
        else transform.position = target;
    }

    public void MoveRotation(Quaternion target) => transform.rotation = target;

    /// <summary>Stops the body where it is (velocities cleared).</summary>
    public void Sleep()
    {
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        ClearQueued();
    }

    public void WakeUp() => body?.jitter.SetActivationState(true);

    internal void ClearQueued()
    {
        queuedForce = queuedImpulse = queuedVelocityChange = queuedAcceleration = Vector3.Zero;
        hasQueued = false;
    }

    internal void CopyStateInto(RigidBody jb)
    {
        if (!kinematic || storedVelocity != Vector3.Zero) jb.Velocity = JitterMath.J(storedVelocity);
        jb.AngularVelocity = JitterMath.J(storedAngular);
    }

    internal void KeepStateFrom(RigidBody jb)
    {
        storedVelocity = JitterMath.V(jb.Velocity);
        storedAngular = JitterMath.V(jb.AngularVelocity);
    }

    internal static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    protected internal override void OnEnable() => PhysicsWorld.Get().Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);
}
