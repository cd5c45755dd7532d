namespace Kartling.Game;

/// <summary>When the rate-us dialog is offered: after set numbers of played matches, until the player rates or the last offer passes.</summary>
public sealed class RateOffer
{
    public int[] matchPlayedToShowRateApp = { 3, 8, 15 };

    /// <summary>Whether the offer is due now; <paramref name="force"/> forces it for a player who has not rated.</summary>
    public bool Due(PlayerProfile profile, bool force)
    {
        if (profile.rated > 0 || force) return force && profile.rated <= 0;
        if (matchPlayedToShowRateApp.Length == 0) return false;
        // Past the last offer the offers are over; the record takes it with the next save.
        if (profile.matchPlayed >= matchPlayedToShowRateApp[^1]) profile.rated = 1;
        return Array.IndexOf(matchPlayedToShowRateApp, profile.matchPlayed) >= 0;
    }
}
