using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Object layers, so the physics only pairs what can matter: the map's surface volume is only for ground
/// checkers, ground checkers only look at it, critical spots ignore the floor, a unit's bumper ring never rests on
/// the floor (only its floor box does, so it cannot hang on the rim by its ring), a floor box meets no other unit
/// (it sits inside its ring, which meets them first), and resting roster copies meet nothing.
/// </summary>
public static class Layers
{
    public const int Default = 0, Ground = 8, MapVolume = 9, GroundCheck = 10, Spot = 11, Dormant = 12, Ring = 13;
    /// <summary>The cat shop's row: only the shop's camera draws it, and it meets nothing.</summary>
    public const int Shop = 14;
    /// <summary>A unit's floor box: it carries the unit on the ground and meets the map, never another unit.</summary>
    public const int Carrier = 15;
    /// <summary>The first-match help's little stage: only its own camera draws it; it has no colliders.</summary>
    public const int HelpClip = 16;
    /// <summary>The result screen's knock-out replay stage: only its own camera draws it; it has no colliders.</summary>
    public const int Replay = 17;

    /// <summary>Name of a unit's floor box (it goes on <see cref="Carrier"/>).</summary>
    public const string FloorPartName = "Floor";

    /// <summary>Names of a unit's bumper ring boxes begin so (they go on <see cref="Ring"/>); its floor box is named apart.</summary>
    public const string RingPartName = "Bumper";

    public static void Configure()
    {
        for (int l = 0; l < 32; l++)
        {
            if (l != GroundCheck) Physics.IgnoreLayerCollision(MapVolume, l);
            if (l != MapVolume) Physics.IgnoreLayerCollision(GroundCheck, l);
            Physics.IgnoreLayerCollision(Dormant, l);
            Physics.IgnoreLayerCollision(Shop, l);
        }
        Physics.IgnoreLayerCollision(Spot, Ground);
        Physics.IgnoreLayerCollision(Spot, Spot);
        Physics.IgnoreLayerCollision(Ring, Ground);
        Physics.IgnoreLayerCollision(Carrier, Ring);
        Physics.IgnoreLayerCollision(Carrier, Carrier);
    }

    /// <summary>Puts a unit's parts on their layers (a copy of a resting roster cat becomes a live unit).</summary>
    public static void MakeLive(Kartling unit)
    {
        foreach (var t in unit.GetComponentsInChildren<Transform>(true))
            t.gameObject.layer = t.gameObject.name switch
            {
                "GroundChecker" => GroundCheck,
                "CriticalSpot" => Spot,
                FloorPartName => Carrier,
                var n when n.StartsWith(RingPartName, StringComparison.Ordinal) => Ring,
                _ => Default,
            };
        // A unit is built with every collider on; a resting copy had them off (see MakeDormant).
        foreach (var c in unit.GetComponentsInChildren<Collider>(true)) c.enabled = true;
        if (unit.bodyRef != null)
        {
            unit.bodyRef.enabled = true;
            unit.bodyRef.useGravity = true;
        }
    }

    /// <summary>A roster copy only holds catalogue state: it rests in place, outside the physics.</summary>
    public static void MakeDormant(Kartling unit)
    {
        foreach (var t in unit.GetComponentsInChildren<Transform>(true)) t.gameObject.layer = Dormant;
        // No body and no shapes at all: even shapes that pair with nothing cost the physics step its broadphase.
        foreach (var c in unit.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        if (unit.bodyRef != null)
        {
            unit.bodyRef.useGravity = false;
            unit.bodyRef.velocity = System.Numerics.Vector3.Zero;
            unit.bodyRef.enabled = false;
        }
    }
}
