namespace Kartling.Engine;

/// <summary>
/// Plays clips on its object. One main clip (<see cref="Play"/>, with <see cref="time"/> and <see cref="isPlaying"/>)
/// plus any number of one-shots. Sounds stop when the source is disabled or destroyed. With playOnAwake the clip
/// starts before the first frame, and again each time the source is enabled later.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;

    internal int mainVoice;

    static AudioMixer Mixer => AudioMixer.Current;

    /// <summary>True while the main clip plays (false when paused or ended).</summary>
    public bool isPlaying => mainVoice != 0 && Mixer.IsVoicePlaying(mainVoice);

    /// <summary>Position of the main clip in seconds.</summary>
    public float time
    {
        get => mainVoice == 0 ? 0f : Mixer.VoiceTime(mainVoice);
        set { if (mainVoice != 0) Mixer.SeekVoice(mainVoice, value); }
    }

    /// <summary>Starts the main clip from the beginning; a paused clip resumes instead.</summary>
    public void Play()
    {
        if (!CanPlay(clip)) return;
        var m = Mixer;
        if (mainVoice != 0 && m.IsVoicePaused(mainVoice) && m.VoiceClip(mainVoice) == clip) { m.PauseSource(this, false); return; }
        if (mainVoice != 0) m.StopVoice(mainVoice);
        mainVoice = m.StartVoice(this, clip!, 1f, isMain: true);
    }

    /// <summary>Plays a clip once on top of whatever plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay(oneShot)) return;
        Mixer.StartVoice(this, oneShot!, Math.Max(0f, volumeScale), isMain: false);
    }

    /// <summary>A one-shot at its own pitch (× the source's), so repeats of one clip need not sound alike.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale, float pitchScale)
    {
        if (!CanPlay(oneShot)) return;
        Mixer.StartVoice(this, oneShot!, Math.Max(0f, volumeScale), isMain: false, Math.Clamp(pitchScale, 0.25f, 3f));
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (GameRuntime.HasCurrent) Mixer.StopSource(this);
        mainVoice = 0;
    }

    public void Pause() => Mixer.PauseSource(this, true);
    public void UnPause() => Mixer.PauseSource(this, false);

    bool CanPlay(AudioClip? c)
    {
        if (c == null) { Debug.LogWarning($"{gameObject.name}: AudioSource has no clip to play"); return false; }
        if (!isActiveAndEnabled) { Debug.LogWarning($"{gameObject.name}: cannot play '{c.name}' on a disabled AudioSource"); return false; }
        return true;
    }

    protected internal override void OnEnable()
    {
        if (started && playOnAwake && clip != null) Play();
    }

    protected internal override void Start()
    {
        if (playOnAwake && clip != null && mainVoice == 0) Play();
    }

    protected internal override void OnDisable() => Stop();
}
