/*
 * Enabling the object plays one clip on its own source through AudioManager.PlayAt, which fades it
 * by distance, while the ChildPlay methods forward to the manager's shared effect player.
 */
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Plays a named effect when its object is shown (splashes, bursts) or forwards animation events.</summary>
public sealed class AudioManagerChild : Component
{
    public AudioSource? childAS;
    public bool playSFXWhenActive = true;
    public string SFXString = "SPLASH";

    protected override void OnEnable()
    {
        var audio = AudioManager.instance;
        if (!playSFXWhenActive || audio == null || childAS == null) return;
        // Set before the ad check, so the source follows the sound toggle even when an ad keeps
        // the clip from playing.
        childAS.volume = audio.GetSoundToggle() ? audio.sfxMaxVol : 0f;
        if (AdsManager.instance?.adsOngoing ?? false) return;
        // Matching is exact and case-sensitive; other names give null, which PlayAt skips
        // silently.
        var clip = SFXString switch { "SPLASH" => audio.splashSFX, "EXPLODE" => audio.explodeSFX, _ => null };
        audio.PlayAt(childAS, clip, transform.position);
    }

    public void ChildPlayCountdownSFX() => AudioManager.instance?.PlayCountdownSFX();
    public void ChildPlayGoSFX() => AudioManager.instance?.PlayGoSFX();
    public void ChildPlayCoinSpawnSFX() => AudioManager.instance?.PlayCoinSpawnSFX();
    public void ChildPlayDailyShakeSFX() => AudioManager.instance?.PlayDailyShakeSFX();
    public void ChildPlayDailyOpenSFX() => AudioManager.instance?.PlayDailyTopOpenSFX();
}
