using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>Logs every contact and trigger callback its object receives.</summary>
public sealed class PhysicsRecorder : Component, ICollisionEnterHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerExitHandler
{
    public readonly List<(Collider other, Vector3 point, Vector3 normal)> enters = new();
    public readonly List<Collider> exits = new(), triggerEnters = new(), triggerExits = new();

    public void OnCollisionEnter(Collision c) => enters.Add((c.collider, c.contactPoint, c.normal));
    public void OnCollisionExit(Collision c) => exits.Add(c.collider);
    public void OnTriggerEnter(Collider other) => triggerEnters.Add(other);
    public void OnTriggerExit(Collider other) => triggerExits.Add(other);

    public int EntersWith(GameObject go) => enters.Count(e => e.other.gameObject == go);
    public int TriggerEntersWith(GameObject go) => triggerEnters.Count(c => c.gameObject == go);
    public int TriggerExitsWith(GameObject go) => triggerExits.Count(c => c.gameObject == go);
}

/// <summary>Pushes its body with a steady force every physics step.</summary>
public sealed class Pusher : Component
{
    public Vector3 force;
    /// <summary>Physics steps left to push; negative pushes for ever.</summary>
    public int steps = -1;

    protected internal override void FixedUpdate()
    {
        if (steps == 0) return;
        if (steps > 0) steps--;
        GetComponent<Rigidbody>()!.AddForce(force);
    }
}
