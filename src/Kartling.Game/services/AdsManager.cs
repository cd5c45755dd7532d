using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The gateway to rewarded ads. Knows whether an ad is on screen, which mutes some unit sounds.</summary>
public sealed class AdsManager : Manager<AdsManager>
{
    public const string RewardedPlacement = "rewardedVideo";
    public string appId = "kartling-arena-desktop";
    public bool adsOngoing;

    static IAdService? Service => GameRuntime.Current.GetService<IAdService>();

    public void Initialize() => Service?.Initialize(appId);

    public bool IsAdsReady(string placement) => Service?.IsReady(placement) ?? false;

    /// <summary>Shows a rewarded ad; exactly one of the actions runs with its outcome.</summary>
    public void ShowAds(string placement, Action? watched, Action? skipped, Action? failed)
    {
        var service = Service;
        if (service == null) { failed?.Invoke(); return; }
        adsOngoing = true;
        service.Show(placement, result =>
        {
            adsOngoing = false;
            switch (result)
            {
                case AdResult.FINISHED: watched?.Invoke(); break;
                case AdResult.SKIPPED: skipped?.Invoke(); break;
                default: failed?.Invoke(); break;
            }
        });
    }

}
