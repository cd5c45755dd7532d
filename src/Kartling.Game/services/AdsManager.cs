using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The game's gateway to the rewarded-ad service: readiness, one show at a time, one of three callbacks per
/// result, and <see cref="adsOngoing"/> with the generic blocker up while an ad covers the game.
/// </summary>
public sealed class AdsManager : Manager<AdsManager>
{
    public const string RewardedPlacement = "rewardedVideo";
    public string androidAppKey = "kartling-arena-desktop";
    /// <summary>A second id, kept as the scene sets it; the desktop service only needs one.</summary>
    public string iosAppKey = "kartling-arena-desktop";
    public bool adsOngoing;
    public Action? AdsWatched, AdsSkipped, AdsFailed;
    /// <summary>What every show is given: the handler the service reports its result to.</summary>
    public ShowOptions? option;

    public sealed class ShowOptions
    {
        public Action<AdResult>? resultCallback;
    }

    static IAdService? Service => GameRuntime.Current.GetService<IAdService>();

    public void Initialize()
    {
        option = new ShowOptions { resultCallback = HandleShowResult };
        var service = Service;
        if (service != null && service.IsSupported && !service.IsInitialized) service.Initialize(androidAppKey);
    }

    public bool IsAdsReady(string placement) => Service?.IsReady(placement) ?? false;

    /// <summary>Shows a rewarded ad; false (and nothing raised) when the placement is not ready.</summary>
    public bool ShowAds(string placement, Action? onWatched, Action? onSkipped, Action? onFailed)
    {
        AdsWatched = onWatched;
        AdsSkipped = onSkipped;
        AdsFailed = onFailed;
        var service = Service;
        if (service == null || !service.IsReady(placement))
        {
            Debug.Log($"Ads not ready for placement '{placement}'");
            return false;
        }
        adsOngoing = true;
        GameManager.instance?.ToggleGenericBlocker(true);
        option ??= new ShowOptions { resultCallback = HandleShowResult };
        service.Show(placement, option.resultCallback);
        return true;
    }

    public void HandleShowResult(AdResult result)
    {
        try
        {
            Report(result, AdsWatched, AdsSkipped, AdsFailed);
        }
        finally
        {
            // Whatever a callback did, the game is never left covered.
            adsOngoing = false;
            if (GameManager.HasInstance) GameManager.instance.ToggleGenericBlocker(false);
        }
    }

    /// <summary>Logs a show's result and runs the one callback it calls for; both gateways report this way.</summary>
    internal static void Report(AdResult result, Action? watched, Action? skipped, Action? failed)
    {
        switch (result)
        {
            case AdResult.FAILED:
                Debug.LogError("The ad failed to be shown.");
                failed?.Invoke();
                break;
            case AdResult.SKIPPED:
                Debug.Log("The ad was skipped before reaching the end.");
                skipped?.Invoke();
                break;
            case AdResult.FINISHED:
                Debug.Log("The ad was successfully shown.");
                watched?.Invoke();
                break;
        }
    }
}
