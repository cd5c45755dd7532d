using System.Numerics;

namespace Kartling.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns its argument into a velocity change at the next step.</summary>
public enum ForceMode
{
    /// <summary>Velocity changes by force ÷ mass × step time.</summary>
    Force,
    /// <summary>Velocity changes by force ÷ mass.</summary>
    Impulse,
    /// <summary>Velocity changes by the argument itself.</summary>
    VelocityChange,
    /// <summary>Velocity changes by the argument × step time, whatever the mass.</summary>
    Acceleration,
}

/// <summary>World axes along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>What a ray hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform transform => collider.transform;
    public readonly GameObject gameObject => collider.gameObject;
}

/// <summary>
/// A contact that began. The engine reuses one instance per dispatch: read it inside the callback,
/// copy what you need, do not keep the object.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;
    /// <summary>The other collider's Rigidbody, if it has one.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>First contact point, world space.</summary>
    public Vector3 contactPoint { get; internal set; }
    /// <summary>Contact normal pointing away from the other collider, towards the receiver.</summary>
    public Vector3 normal { get; internal set; }
    /// <summary>The receiver's velocity minus the other's, as they met.</summary>
    public Vector3 relativeVelocity { get; internal set; }
}

/// <summary>Called on components of both objects when two bodies start touching.</summary>
public interface ICollisionEnterHandler { void OnCollisionEnter(Collision collision); }

/// <summary>Called on components of both objects when two bodies stop touching.</summary>
public interface ICollisionExitHandler { void OnCollisionExit(Collision collision); }

/// <summary>Called when another collider starts to overlap a trigger (on both sides).</summary>
public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }

/// <summary>Called when another collider stops overlapping a trigger (on both sides), also when either is removed.</summary>
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }
