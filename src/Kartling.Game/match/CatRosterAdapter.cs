/*
 * Forwards each roster request of match set-up to the current CatManager, looked up anew on every
 * call; without one, commands do nothing, single lookups give null and the pool comes back as an
 * empty list.
 */
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The cat roster as match set-up sees it.</summary>
public sealed class CatRosterAdapter : IMatchRoster
{
    static CatManager? Cats => CatManager.instance;

    public void ResetAllPooledEnemyStats() => Cats?.ResetAllPooledEnemyStats();
    public Kartling? GetMainMenuCat() => Cats?.GetMainMenuCat();
    public void TogglePooledKartling(bool state) => Cats?.TogglePooledKartling(state);
    public List<Kartling> GetPoolOfKartling() => Cats?.GetPoolOfKartling() ?? new List<Kartling>();
    public Transform? GetKartlingPocket() => Cats?.GetKartlingPocket();
}
