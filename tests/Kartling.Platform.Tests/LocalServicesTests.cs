/*
 * Exercises the local social SDK and the ad service that has no ads; both call back before the
 * call returns, so each test asserts on the next line without waiting.
 */
using Kartling.Engine;
using Kartling.Platform;

namespace Kartling.Platform.Tests;

public class LocalServicesTests
{
    [Fact]
    public void SocialSdk_InitialisesAtOnce_AndCountsActivationsAfterInit()
    {
        var sdk = new LocalSocialSdk();
        // Activating before Init must leave the count at zero, so the two later calls give exactly
        // 2.
        sdk.ActivateApp();
        Assert.Equal(0, sdk.ActivationCount);
        bool done = false;
        sdk.Init(() => done = true);
        Assert.True(done);
        Assert.True(sdk.IsInitialized);
        using var log = Debug.Collect();
        sdk.ActivateApp();
        sdk.ActivateApp();
        Assert.Equal(2, sdk.ActivationCount);
        Assert.Equal(2, log.Lines.Count(l => l.Contains("app activated")));
    }

    [Fact]
    public void NoAdService_IsNeverReady_AndReportsFailure()
    {
        var ads = new NoAdService();
        ads.Initialize("local");
        Assert.False(ads.IsReady("rewardedVideo"));
        AdResult? result = null;
        ads.Show("rewardedVideo", r => result = r);
        Assert.Equal(AdResult.FAILED, result);
    }
}
