using Kartling.Engine;

namespace Kartling.Game;

/// <summary>A trigger under a unit that overlaps the map's surface volume while the unit stands on the map.</summary>
public sealed class GroundChecker : Component, ITriggerExitHandler
{
    public Kartling? kartlingRef;

    public void OnTriggerExit(Collider other)
    {
        if (kartlingRef == null || !other.gameObject.CompareTag(Kartling.TagMap)) return;
        kartlingRef.OnLeftMap();
    }
}
