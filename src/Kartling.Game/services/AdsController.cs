/*
 * Shows an ad through the registered ad service and passes its result to one of three callbacks.
 * ShowAds stores the callbacks and raises the blocker; HandleShowResult later reads them back and
 * lowers it. They are kept in fields, so each ShowAds call replaces the previous set.
 */
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// A second gateway with the same show-and-callback contract as <see cref="AdsManager"/>, covering the game with
/// its own invisible blocker instead of the game's. Nothing in the game calls it.
/// </summary>
public sealed class AdsController : Manager<AdsController>
{
    public GameObject? transparentBlocker;
    public string androidGameID = "kartling-arena-desktop";
    public string appleGameID = "kartling-arena-desktop";
    public Action? AdsWatched, AdsSkipped, AdsFailed;
    public AdsManager.ShowOptions? option;

    static IAdService? Service => GameRuntime.Current.GetService<IAdService>();

    protected override void Awake()
    {
        base.Awake();
        if (!IsTheInstance) return;
        option = new AdsManager.ShowOptions { resultCallback = HandleShowResult };
        var service = Service;
        if (service != null && service.IsSupported && !service.IsInitialized) service.Initialize(androidGameID);
    }

    public bool ShowAds(string placement, Action? onWatched, Action? onSkipped, Action? onFailed)
    {
        AdsWatched = onWatched;
        AdsSkipped = onSkipped;
        AdsFailed = onFailed;
        var service = Service;
        // A false return means no callback will run, so the caller has to handle that case itself.
        if (service == null || !service.IsReady(placement))
        {
            Debug.Log($"Ads not ready for placement '{placement}'");
            return false;
        }
        // Raised before Show, so that a result reported from inside that call still finds the
        // blocker up and lowers it.
        transparentBlocker?.SetActive(true);
        option ??= new AdsManager.ShowOptions { resultCallback = HandleShowResult };
        service.Show(placement, option.resultCallback);
        return true;
    }

    public void HandleShowResult(AdResult result)
    {
        try
        {
            AdsManager.Report(result, AdsWatched, AdsSkipped, AdsFailed);
        }
        finally
        {
            // Runs even when a callback throws; the exception still reaches the caller.
            transparentBlocker?.SetActive(false);
        }
    }
}
