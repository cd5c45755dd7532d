using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

// The growth boost: after a rewarded ad the player's unit enters the next match as if it had scored already.
public sealed partial class GameManager
{
    /// <summary>The main menu's camera on the chosen cat; the cat shop hides it while its own camera shows the row.</summary>
    public GameObject? dressingRoomCam;

    public bool GetGrowthAdWatched() => growthAdWatched;
    public float GetAdGrowthSize() => adGrowthSize;

    public void OnAdGrowthButton()
    {
        var ads = AdsManager.instance;
        if (ads == null || !ads.IsAdsReady(AdsManager.RewardedPlacement))
        {
            ToggleNoAdsWarning(true);
            return;
        }
        if (growthAdWatched)
        {
            Debug.Log("CANT GROW ANYMORE!");
            return;
        }
        ToggleGenericBlocker(true);
        var audio = AudioManager.instance;
        if (audio != null)
        {
            if (audio.GetMusicToggle()) audio.OverrideMusicVolume(0f);
            if (audio.GetSoundToggle()) audio.OverrideSoundVolume(0f);
        }
        adGrowthButton?.gameObject.SetActive(false);
        StartCoroutine(ProcessAdGrowth());
    }

    /// <summary>The boost is granted half a second after asking, whatever the ad's outcome.</summary>
    public IEnumerator ProcessAdGrowth()
    {
        mainCharacterKartlingRef = CatManager.instance?.GetMainMenuCat();
        var ads = AdsManager.instance;
        if (ads != null && ads.IsAdsReady(AdsManager.RewardedPlacement))
        {
            ads.ShowAds(AdsManager.RewardedPlacement, () => ads.adsOngoing = false, null, null);
            AnalyticsManager.instance?.AdWatchedFor(3);
        }
        yield return Wait.Seconds(0.5f);

        var audio = AudioManager.instance;
        if (audio != null)
        {
            if (audio.GetMusicToggle()) audio.OverrideMusicVolume(audio.GetMusicMaxVol());
            if (audio.GetSoundToggle()) audio.OverrideSoundVolume(audio.GetSFXMaxVol());
        }
        growthAdWatched = true;
        audio?.PlayGrowSFX();
        mainCharacterKartlingRef?.UpdateKartlingSize();
        ToggleGenericBlocker(false);
    }
}
