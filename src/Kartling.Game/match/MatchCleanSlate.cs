using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Every match starts from the same state whatever came before it in the session: the units drop what their last
/// match left in them (a path, a blow under way) and the physics world is rebuilt as a fresh game's would be. A match is then decided by its own
/// set-up and inputs alone, so its replay plays the same in a game that never played the matches before it.
/// Runs once the units stand on their spawn points.
/// </summary>
public static class MatchCleanSlate
{
    public static void Apply(GameManager gm)
    {
        if (CatManager.instance is { } roster)
            foreach (var unit in roster.GetPoolOfKartling())
                unit.agent?.Forget();
        // A match's end switches gravity off for its units; a unit fresh from its prefab stands in the countdown with it on.
        foreach (var unit in gm.inMatchKartling)
        {
            if (unit.bodyRef != null) unit.bodyRef.useGravity = true;
            unit.ForgetBlows();
        }
        PhysicsWorld.Get().Restart();
    }
}
