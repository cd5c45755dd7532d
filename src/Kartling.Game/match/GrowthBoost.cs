/*
 * Runs the growth boost from button press to grown unit. OnAdGrowthButton turns away presses that
 * cannot be served, then blocks input, mutes the sound and starts ProcessAdGrowth, which undoes
 * both after its wait and sets growthAdWatched so that later presses are refused.
 */
using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The growth boost: after a rewarded ad the player's unit enters the next match as if it had scored already.</summary>
public sealed class GrowthBoost
{
    readonly GameManager gm;

    public GrowthBoost(GameManager owner) => gm = owner;

    public void OnAdGrowthButton()
    {
        var ads = AdsManager.instance;
        if (ads == null || !ads.IsAdsReady(AdsManager.RewardedPlacement))
        {
            gm.ToggleNoAdsWarning(true);
            return;
        }
        if (gm.growthAdWatched)
        {
            Debug.Log("CANT GROW ANYMORE!");
            return;
        }
        // Both refusals return before this point, so they leave no blocker or muted sound behind.
        // The blocker stays up until the coroutine's last step.
        gm.ToggleGenericBlocker(true);
        var audio = AudioManager.instance;
        if (audio != null)
        {
            if (audio.GetMusicToggle()) audio.OverrideMusicVolume(0f);
            if (audio.GetSoundToggle()) audio.OverrideSoundVolume(0f);
        }
        gm.adGrowthButton?.gameObject.SetActive(false);
        gm.StartCoroutine(ProcessAdGrowth());
    }

    /// <summary>The boost is granted half a second after asking, whatever the ad's outcome.</summary>
    public IEnumerator ProcessAdGrowth()
    {
        gm.mainCharacterKartlingRef = CatManager.instance?.GetMainMenuCat();
        var ads = AdsManager.instance;
        // Readiness is asked again here; when it has gone, only the ad and its analytics are
        // skipped.
        if (ads != null && ads.IsAdsReady(AdsManager.RewardedPlacement))
        {
            ads.ShowAds(AdsManager.RewardedPlacement, () => ads.adsOngoing = false, null, null);
            AnalyticsManager.instance?.AdWatchedFor(3);
        }
        yield return Wait.Seconds(0.5f);

        var audio = AudioManager.instance;
        if (audio != null)
        {
            // Only channels switched on are restored, matching the muting, so a switched-off one
            // is left alone.
            if (audio.GetMusicToggle()) audio.OverrideMusicVolume(audio.GetMusicMaxVol());
            if (audio.GetSoundToggle()) audio.OverrideSoundVolume(audio.GetSFXMaxVol());
        }
        gm.growthAdWatched = true;
        audio?.PlayGrowSFX();
        gm.mainCharacterKartlingRef?.UpdateKartlingSize();
        gm.ToggleGenericBlocker(false);
    }
}
