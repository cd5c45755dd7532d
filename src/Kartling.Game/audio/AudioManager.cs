using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>All of the game's sound: music, stingers, effects, the two volume settings, the "audio" record and the settings panel.</summary>
public sealed class AudioManager : Manager<AudioManager>
{
    public const string AudioRecordKey = "audio";

    /// <summary>How far each effect's pitch may wander from its own, so repeats of one clip do not grate.</summary>
    public const float PitchSpread = 0.1f;
    /// <summary>Enemy sounds nearer the listener than this play at full volume; they fade to <see cref="FarVolume"/> at <see cref="FarDistance"/>.</summary>
    public const float NearDistance = 3f, FarDistance = 14f, FarVolume = 0.3f;

    public float bgmMaxVol = 1f;
    public float sfxMaxVol = 1f;
    public GameObject? audioListener;
    public AudioSource? bgmPlayer, stingerPlayer, sfxPlayer, loopSFXPlayer;
    /// <summary>The settings panel; the names below forward to it.</summary>
    public readonly SettingsScreen settingsScreen;
    public GameObject? audioSettingsUI { get => settingsScreen.panel; set => settingsScreen.panel = value; }
    public Animator? audioSettingAnim { get => settingsScreen.anim; set => settingsScreen.anim = value; }
    public string[] audioSettingsAnimName { get => settingsScreen.animNames; set => settingsScreen.animNames = value; }
    public Toggle? soundToggle, musicToggle;
    public Text? versionText;
    /// <summary>The gear on the main menu that opens the panel, and the panel's column of switches (more settings join it).</summary>
    public Button? settingsButton;
    public RectTransform? settingsRows;
    public AudioClip? noBGM, gameBGM;
    public AudioClip[] mapBGM = Array.Empty<AudioClip>();
    public AudioClip? camIntroStinger, loseStinger, winStinger;
    public AudioClip? knockOutSFX;
    public AudioClip? botBumpSFX, botCritSFX, mushroomBumpSFX, splashSFX, explodeSFX;
    public AudioClip[] buttonSFX = Array.Empty<AudioClip>(), bumpSFX = Array.Empty<AudioClip>();
    public AudioClip? buttonCloseSFX, playButtonSFX, countdownSFX, goSFX, critSFX, growSFX, dieSFX, coinSpawnSFX, coinEndSFX,
        notiSFX, dailyCollectSFX, dailyShakeSFX, dailyTopOpenSFX, rankUpSFX, rateSFX, skinScrollSFX, doubleRewardSFX, buyCatSFX, uiPopSFX;

    public AudioManager() => settingsScreen = new SettingsScreen(this);

    public void Initialize()
    {
        LoadData();
        PlayGameBGM();
        if (versionText != null) versionText.text = string.Format(CultureInfo.InvariantCulture, "v{0} ({1})", AppVersion, GameManager.buildNumber);
    }

    /// <summary>The game's version as players see it: major.minor.patch of the game assembly.</summary>
    public static string AppVersion
    {
        get
        {
            var asm = typeof(AudioManager).Assembly;
            var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrEmpty(info)) return info.Split('+')[0];
            var v = asm.GetName().Version;
            return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
        }
    }

    // ---- settings and record ----

    public void LoadData()
    {
        var record = Prefs.GetString(AudioRecordKey, "");
        if (!AudioRecord.TryParse(record, sfxMaxVol, bgmMaxVol, out var sfx, out var bgm))
        {
            Debug.Log("No saved audio record found");
            SetSoundVolume(sfxMaxVol);
            SetMusicVolume(bgmMaxVol);
            SaveData();
            return;
        }
        SetSoundVolume(sfx);
        // The stingers share the music's volume everywhere else; a restart must not bring them back at full volume.
        SetMusicVolume(bgm);
        UpdateToggleUI();
    }

    public void SaveData()
    {
        float sfx = sfxPlayer?.volume ?? sfxMaxVol, bgm = bgmPlayer?.volume ?? bgmMaxVol;
        Prefs.SetString(AudioRecordKey, AudioRecord.Format(sfx, bgm));
    }

    public void UpdateToggleUI()
    {
        soundToggle?.SetIsOnWithoutNotify((sfxPlayer?.volume ?? 0f) > 0f);
        musicToggle?.SetIsOnWithoutNotify((bgmPlayer?.volume ?? 0f) > 0f);
    }

    public void ToggleSound() => SetSoundVolume(GetSoundToggle() ? sfxMaxVol : 0f);
    public void ToggleMusic() => SetMusicVolume(GetMusicToggle() ? bgmMaxVol : 0f);
    public void OverrideSoundVolume(float v) => SetSoundVolume(v);

    public void OverrideMusicVolume(float v)
    {
        Debug.Log("Override volume: " + v.ToString(CultureInfo.InvariantCulture));
        SetMusicVolume(v);
    }

    public bool GetSoundToggle() => soundToggle?.isOn ?? (sfxPlayer?.volume ?? 0f) > 0f;
    public bool GetMusicToggle() => musicToggle?.isOn ?? (bgmPlayer?.volume ?? 0f) > 0f;
    public float GetSFXMaxVol() => sfxMaxVol;
    public float GetMusicMaxVol() => bgmMaxVol;

    /// <summary>The volume a unit's own audio source takes at reset.</summary>
    public float SfxVolumeForUnits => GetSoundToggle() ? sfxMaxVol : 0f;

    void SetSoundVolume(float v)
    {
        if (sfxPlayer != null) sfxPlayer.volume = v;
        if (loopSFXPlayer != null) loopSFXPlayer.volume = v;
    }

    void SetMusicVolume(float v)
    {
        if (bgmPlayer != null) bgmPlayer.volume = v;
        if (stingerPlayer != null) stingerPlayer.volume = v;
    }

    // ---- the settings panel ----

    public bool IsSettingsShown => settingsScreen.IsShown;

    public bool IsSettingsOpen => settingsScreen.IsOpen;

    public void ToggleAudioUI(bool state)
    {
        if (state) settingsScreen.Open();
        else settingsScreen.Close();
    }

    public IEnumerator CloseSettingUICorou() => settingsScreen.CloseSequence();

    // ---- music ----

    public void PlayGameBGM() => PlayMusic(gameBGM);

    public void NoBGM()
    {
        if (bgmPlayer == null) return;
        bgmPlayer.clip = noBGM;
        bgmPlayer.Stop();
    }

    public void PlayMapBGM(int index)
    {
        if (index >= 0 && index < mapBGM.Length) PlayMusic(mapBGM[index]);
        else Debug.LogWarning($"No music for map {index}");
    }

    /// <summary>The match music of a map, or none when the index names no map.</summary>
    public AudioClip? MapMusic(int index) => index >= 0 && index < mapBGM.Length ? mapBGM[index] : null;

    void PlayMusic(AudioClip? clip)
    {
        if (bgmPlayer == null) return;
        bgmPlayer.clip = clip;
        bgmPlayer.loop = true;
        if (clip != null) bgmPlayer.Play();
        else bgmPlayer.Stop();
    }

    public void StopLoopSFXPlayer()
    {
        if (loopSFXPlayer == null) return;
        loopSFXPlayer.clip = null;
        loopSFXPlayer.Stop();
    }

    public void ChangeBgmWithFade(AudioClip? clip, float seconds) => StartCoroutine(ChangeBgmWithFadeCorou(clip, seconds));

    public IEnumerator ChangeBgmWithFadeCorou(AudioClip? clip, float seconds)
    {
        var p = bgmPlayer;
        if (p == null || p.volume <= 0f) yield break;
        // A zero or negative time would divide by zero: treat it as the shortest fade, one frame.
        float t = seconds > 1e-4f ? seconds : 1e-4f;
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
        p.loop = true;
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

    protected override void OnApplicationPause(bool paused) => AudioListener.pause = paused;

    // ---- stingers and effects ----

    /// <summary>A pitch near 1, different each time.</summary>
    public static float VariedPitch() => 1f + GameRandom.EffectRange(-PitchSpread, PitchSpread);

    /// <summary>Volume of a sound made at <paramref name="position"/>, by its distance from the listener.</summary>
    public float DistanceVolume(Vector3 position)
    {
        if (audioListener == null) return 1f;
        var d = position - audioListener.transform.position;
        float dist = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (!(dist > NearDistance)) return 1f;
        if (dist >= FarDistance) return FarVolume;
        return 1f - (1f - FarVolume) * (dist - NearDistance) / (FarDistance - NearDistance);
    }

    /// <summary>Plays a clip on a unit's or effect object's own player: pitch varied, quieter the farther it is.</summary>
    public void PlayAt(AudioSource? own, AudioClip? clip, Vector3 position)
    {
        if (own == null || clip == null) return;
        own.PlayOneShot(clip, DistanceVolume(position), VariedPitch());
    }

    void Effect(AudioClip? clip) { if (clip != null) sfxPlayer?.PlayOneShot(clip); }
    void VariedEffect(AudioClip? clip) { if (clip != null) sfxPlayer?.PlayOneShot(clip, 1f, VariedPitch()); }
    void Stinger(AudioClip? clip) { if (clip != null) stingerPlayer?.PlayOneShot(clip); }
    static AudioClip? Any(AudioClip[] clips) => clips.Length > 0 ? clips[GameRandom.EffectRange(0, clips.Length)] : null;

    public void PlayCamIntroStinger() => Stinger(camIntroStinger);
    public void PlayLoseStinger() => Stinger(loseStinger);
    public void PlayWinStinger() => Stinger(winStinger);
    public void PlayButtonSFX() => Effect(Any(buttonSFX));
    public void PlaySelectedButtonSFX(int i) { if (i >= 0 && i < buttonSFX.Length) Effect(buttonSFX[i]); }
    public void PlayPlayButtonSFX() => Effect(playButtonSFX);
    public void PlayButtonCloseSFX() => Effect(buttonCloseSFX);
    public void PlayCountdownSFX() => Effect(countdownSFX);
    public void PlayGoSFX() => Effect(goSFX);
    public void PlayBumpSFX() => VariedEffect(Any(bumpSFX));
    public void PlayCritSFX() => VariedEffect(critSFX);
    /// <summary>The player's own knock-out: its own bright sting, never varied, so it is always recognised.</summary>
    public void PlayKnockOutSFX() => Effect(knockOutSFX);
    public void PlayGrowSFX() => Effect(growSFX);
    public void PlayDieSFX() => Effect(dieSFX);
    public void PlayMushroomBumpSFX() => VariedEffect(mushroomBumpSFX);
    public void PlayCoinSpawnSFX() => Effect(coinSpawnSFX);
    public void PlayCoinEndSFX() => Effect(coinEndSFX);
    public void PlayNotiSFX() => Effect(notiSFX);
    public void PlayDailyCollectSFX() => Effect(dailyCollectSFX);
    public void PlayDailyShakeSFX() => Effect(dailyShakeSFX);
    public void PlayDailyTopOpenSFX() => Effect(dailyTopOpenSFX);
    public void PlayRankUpSFX() => Effect(rankUpSFX);
    public void PlayRateSFX() => Effect(rateSFX);
    public void PlaySkinScrollSFX() => Effect(skinScrollSFX);
    public void PlayDoubleRewardSFX() => Effect(doubleRewardSFX);
    public void PlayBuyCatSFX() => Effect(buyCatSFX);
    public void PlayUIPopSFX() => Effect(uiPopSFX);
    public void PlayBotBumpSFX() => VariedEffect(botBumpSFX);
    public void PlayBotCritSFX() => VariedEffect(botCritSFX);
    public void PlaySplashSFX() => VariedEffect(splashSFX);
    public void PlayExplodeSFX() => Effect(explodeSFX);
}
