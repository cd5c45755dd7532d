using System.Collections;
using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>All of the game's sound: music, stingers, effects, the two volume settings and the "audio" record.</summary>
public sealed class AudioManager : Manager<AudioManager>
{
    public const string AudioRecordKey = "audio";

    public float bgmMaxVol = 1f;
    public float sfxMaxVol = 1f;
    public GameObject? audioListener;
    public AudioSource? bgmPlayer, stingerPlayer, sfxPlayer, loopSFXPlayer;
    public Toggle? soundToggle, musicToggle;
    public AudioClip? noBGM, gameBGM;
    public AudioClip[] mapBGM = Array.Empty<AudioClip>();
    public AudioClip? camIntroStinger, loseStinger, winStinger;
    public AudioClip? botBumpSFX, botCritSFX, mushroomBumpSFX, splashSFX, explodeSFX;
    public AudioClip[] buttonSFX = Array.Empty<AudioClip>(), bumpSFX = Array.Empty<AudioClip>();
    public AudioClip? buttonCloseSFX, playButtonSFX, countdownSFX, goSFX, critSFX, growSFX, dieSFX, coinSpawnSFX, coinEndSFX,
        notiSFX, rankUpSFX, uiPopSFX, doubleRewardSFX, buyCatSFX, skinScrollSFX;

    public void Initialize()
    {
        LoadData();
        PlayGameBGM();
    }

    public void LoadData()
    {
        var record = Prefs.GetString(AudioRecordKey, "");
        if (string.IsNullOrEmpty(record))
        {
            Debug.Log("No saved audio record found");
            SetSfx(sfxMaxVol);
            SetMusic(bgmMaxVol, stingers: false);
            SaveData();
            return;
        }
        var parts = record.Split(GameManager.spliter_coma, StringSplitOptions.RemoveEmptyEntries);
        SetSfx(parts.Length > 0 ? ParseVolume(parts[0]) : 0f);
        SetMusic(parts.Length > 1 ? ParseVolume(parts[1]) : 0f, stingers: false);
        UpdateToggleUI();
    }

    static float ParseVolume(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? Mathf.Clamp01(v) : 0f;

    public void SaveData()
    {
        var inv = CultureInfo.InvariantCulture;
        float sfx = sfxPlayer?.volume ?? sfxMaxVol, bgm = bgmPlayer?.volume ?? bgmMaxVol;
        Prefs.SetString(AudioRecordKey, sfx.ToString("G7", inv) + GameManager.spliter_coma + bgm.ToString("G7", inv));
    }

    public void UpdateToggleUI()
    {
        if (soundToggle != null) soundToggle.SetIsOnWithoutNotify((sfxPlayer?.volume ?? 0f) > 0f);
        if (musicToggle != null) musicToggle.SetIsOnWithoutNotify((bgmPlayer?.volume ?? 0f) > 0f);
    }

    public void ToggleSound() => SetSfx(GetSoundToggle() ? sfxMaxVol : 0f);
    public void ToggleMusic() => SetMusic(GetMusicToggle() ? bgmMaxVol : 0f, stingers: true);
    public void OverrideSoundVolume(float v) => SetSfx(v);
    public void OverrideMusicVolume(float v) { Debug.Log("Override volume: " + v.ToString(CultureInfo.InvariantCulture)); SetMusic(v, stingers: true); }
    public bool GetSoundToggle() => soundToggle?.isOn ?? (sfxPlayer?.volume ?? 0f) > 0f;
    public bool GetMusicToggle() => musicToggle?.isOn ?? (bgmPlayer?.volume ?? 0f) > 0f;
    public float GetSFXMaxVol() => sfxMaxVol;
    public float GetMusicMaxVol() => bgmMaxVol;

    /// <summary>The volume a unit's own audio source takes at reset.</summary>
    public float SfxVolumeForUnits => GetSoundToggle() ? sfxMaxVol : 0f;

    void SetSfx(float v)
    {
        if (sfxPlayer != null) sfxPlayer.volume = v;
        if (loopSFXPlayer != null) loopSFXPlayer.volume = v;
    }

    void SetMusic(float v, bool stingers)
    {
        if (bgmPlayer != null) bgmPlayer.volume = v;
        if (stingers && stingerPlayer != null) stingerPlayer.volume = v;
    }

    public void PlayGameBGM() => PlayMusic(gameBGM);
    public void NoBGM() { if (bgmPlayer != null) { bgmPlayer.clip = noBGM; bgmPlayer.Stop(); } }
    public void PlayMapBGM(int index) { if (index >= 0 && index < mapBGM.Length) PlayMusic(mapBGM[index]); }

    void PlayMusic(AudioClip? clip)
    {
        if (bgmPlayer == null) return;
        bgmPlayer.clip = clip;
        bgmPlayer.loop = true;
        if (clip != null) bgmPlayer.Play();
    }

    public void ChangeBgmWithFade(AudioClip? clip, float seconds) => StartCoroutine(ChangeBgmWithFadeCorou(clip, seconds));

    public IEnumerator ChangeBgmWithFadeCorou(AudioClip? clip, float seconds)
    {
        var p = bgmPlayer;
        if (p == null || p.volume <= 0f) yield break;
        float t = Math.Max(seconds, 1e-3f);
        while (p.volume > 0f)
        {
            p.volume = Math.Max(0f, p.volume - Time.deltaTime / t);
            if (AdsOngoing) { p.volume = 0f; yield return null; }
            yield return null;
        }
        p.volume = 0f;
        p.Stop();
        p.clip = clip;
        if (clip == null) { p.volume = bgmMaxVol; yield break; }
        p.Play();
        while (p.volume < bgmMaxVol)
        {
            p.volume = Math.Min(bgmMaxVol, p.volume + Time.deltaTime / t);
            if (AdsOngoing) { p.volume = 0f; yield return null; }
            yield return null;
        }
        p.volume = bgmMaxVol;
    }

    static bool AdsOngoing => AdsManager.instance?.adsOngoing ?? false;

    void Effect(AudioClip? clip) { if (clip != null) sfxPlayer?.PlayOneShot(clip); }
    void Stinger(AudioClip? clip) { if (clip != null) stingerPlayer?.PlayOneShot(clip); }
    void Random(AudioClip[] clips) { if (clips.Length > 0) Effect(clips[GameRandom.Range(0, clips.Length)]); }

    public void PlayCamIntroStinger() => Stinger(camIntroStinger);
    public void PlayLoseStinger() => Stinger(loseStinger);
    public void PlayWinStinger() => Stinger(winStinger);
    public void PlayButtonSFX() => Random(buttonSFX);
    public void PlaySelectedButtonSFX(int i) { if (i >= 0 && i < buttonSFX.Length) Effect(buttonSFX[i]); }
    public void PlayPlayButtonSFX() => Effect(playButtonSFX);
    public void PlayButtonCloseSFX() => Effect(buttonCloseSFX);
    public void PlayCountdownSFX() => Effect(countdownSFX);
    public void PlayGoSFX() => Effect(goSFX);
    public void PlayBumpSFX() => Random(bumpSFX);
    public void PlayCritSFX() => Effect(critSFX);
    public void PlayGrowSFX() => Effect(growSFX);
    public void PlayDieSFX() => Effect(dieSFX);
    public void PlayMushroomBumpSFX() => Effect(mushroomBumpSFX);
    public void PlayCoinSpawnSFX() => Effect(coinSpawnSFX);
    public void PlayCoinEndSFX() => Effect(coinEndSFX);
    public void PlayNotiSFX() => Effect(notiSFX);
    public void PlayRankUpSFX() => Effect(rankUpSFX);
    public void PlayUIPopSFX() => Effect(uiPopSFX);
    public void PlayDoubleRewardSFX() => Effect(doubleRewardSFX);
    public void PlayBuyCatSFX() => Effect(buyCatSFX);
    public void PlaySkinScrollSFX() => Effect(skinScrollSFX);
}
