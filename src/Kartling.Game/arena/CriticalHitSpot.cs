using Kartling.Engine;

namespace Kartling.Game;

/// <summary>A small trigger on a unit's back: a hit here pushes the owner twice as hard.</summary>
public sealed class CriticalHitSpot : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public Kartling? kartlingRef;

    // A unit's bumper ring is several colliders; the spot counts a hitter once while any of them is inside.
    readonly List<Collider> inside = new(8);

    public void OnTriggerEnter(Collider other)
    {
        if (kartlingRef == null) return;
        var unit = other.gameObject.GetComponentInParent<Kartling>();
        bool alreadyInside = false;
        if (unit != null)
            foreach (var c in inside)
                if (c != other && c.gameObject.GetComponentInParent<Kartling>() == unit) { alreadyInside = true; break; }
        if (!inside.Contains(other)) inside.Add(other);
        if (alreadyInside) return;
        kartlingRef.OnCriticalSpotEntered(other, transform);
    }

    public void OnTriggerExit(Collider other) => inside.Remove(other);

    protected override void OnDisable() => inside.Clear();
}
