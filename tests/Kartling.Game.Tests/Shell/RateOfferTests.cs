/*
 * Checks RateOffer.Due both by its answer and by the value it leaves in profile.rated, since one
 * call can do two things: say whether the offer is due and end the offers. Each case builds its
 * own profile and RateOffer, so no row depends on another.
 */
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The rate-us offer's rule on a bare profile: no scene, no dialog.</summary>
public class RateOfferTests
{
    [Theory]
    [InlineData(0, 3, false, true, 0)]
    [InlineData(0, 4, false, false, 0)]
    [InlineData(0, 15, false, true, 1)]   // the last offer shows once and ends the offers
    [InlineData(0, 16, false, false, 1)]
    [InlineData(1, 8, false, false, 1)]
    [InlineData(0, 5, true, true, 0)]
    [InlineData(1, 5, true, false, 1)]
    public void TheOffer_IsDueOnItsMatchCounts_UntilThePlayerRatesOrTheLastPasses(int rated, int played, bool force, bool due, int ratedAfter)
    {
        var profile = new PlayerProfile { rated = rated, matchPlayed = played };
        Assert.Equal(due, new RateOffer().Due(profile, force));
        Assert.Equal(ratedAfter, profile.rated);
    }

    [Fact]
    public void WithNoOfferCounts_NothingIsDue_AndTheFlagIsLeftAlone()
    {
        // At 16 matches the default counts have already set rated to 1. Here 40 matches must leave
        // it at 0, so an empty list does not count as offers used up.
        var profile = new PlayerProfile { matchPlayed = 40 };
        Assert.False(new RateOffer { matchPlayedToShowRateApp = Array.Empty<int>() }.Due(profile, false));
        Assert.Equal(0, profile.rated);
    }
}
