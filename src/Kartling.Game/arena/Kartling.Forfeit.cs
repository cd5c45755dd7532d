namespace Kartling.Game;

public sealed partial class Kartling
{
    /// <summary>
    /// The unit gives up the match: out as if it had fallen, but no one scores it. For the player this ends the
    /// match as a loss through the usual result flow.
    /// </summary>
    public void Forfeit()
    {
        if (isEliminated) return;
        var gm = GM;
        isEliminated = true;
        forfeited = true;
        if (gm != null) deathOrder = gm.maxEnemyCount - gm.GetRemainingInMatchKartlingCount();
        landingFailed = true;
        HideFloatingMarks();
        if (agent != null) agent.enabled = false;
        SetBumpersState(false);
        if (isMainCharacter) gm?.EndMatch(false);
        gm?.RefreshAllActiveInMatchEnemyTarget();
    }
}
