using Kartling.Engine;

namespace Kartling.Game;

/// <summary>A small trigger on a unit: a hit here pushes the owner twice as hard.</summary>
public sealed class CriticalHitSpot : Component, ITriggerEnterHandler
{
    public Kartling? kartlingRef;

    public void OnTriggerEnter(Collider other)
    {
        if (kartlingRef == null) return;
        kartlingRef.OnCriticalSpotEntered(other, transform);
    }
}
