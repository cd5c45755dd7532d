/*
 * Tracks which sounds are playing, how far along they are and what the output device is told about
 * them. StartVoice adds a voice and returns an id, by which later calls find it again; once the
 * voice has ended, the lookup fails quietly. PostFrame advances positions, removes ended voices
 * and then sends the device a snapshot built by ViewOf. Removals go through RemoveAt, which keeps
 * live voices packed in indexes 0 to count - 1, clears the source's main voice and tells the
 * device.
 */
namespace Kartling.Engine;

/// <summary>
/// Keeps the playing voices of the running game, advances them by unscaled frame time (pitch applied) after
/// LateUpdate, ends clips that ran out, and hands the live voices to the <see cref="IAudioDevice"/>.
/// Voices live in fixed arrays, so a frame allocates nothing. When full, the oldest one-shot gives way.
/// </summary>
public sealed class AudioMixer : IEngineSystem
{
    public const int MaxVoices = 48;

    struct Voice
    {
        public int id;
        public AudioClip clip;
        public AudioSource? source;
        public float scale, pitchScale, startTime;
        public double position;
        public bool loop, paused, isMain;
        public int startFrame;
    }

    readonly Voice[] voices = new Voice[MaxVoices];
    readonly AudioVoice[] view = new AudioVoice[MaxVoices];
    int count, nextId = 1;

    internal float listenerVolume = 1f;
    internal bool listenerPaused;

    public AudioMixer(IAudioDevice device) { Device = device ?? throw new ArgumentNullException(nameof(device)); }

    public IAudioDevice Device { get; }
    public int VoiceCount => count;

    /// <summary>The mixer of the current runtime; a silent one is added when the host set none.</summary>
    public static AudioMixer Current
    {
        get
        {
            var rt = GameRuntime.Current;
            var m = rt.GetSystem<AudioMixer>();
            if (m == null) { m = new AudioMixer(new NullAudioDevice()); rt.AddSystem(m); }
            return m;
        }
    }

    internal int StartVoice(AudioSource? source, AudioClip clip, float scale, bool isMain, float pitchScale = 1f)
    {
        if (count == MaxVoices) RemoveAt(Oldest());
        int id = nextId++;
        // Restarts at 1 because sources use 0 to mean no main voice.
        if (nextId == int.MaxValue) nextId = 1;
        var rt = GameRuntime.HasCurrent ? GameRuntime.Current : null;
        voices[count] = new Voice
        {
            id = id,
            clip = clip,
            source = source,
            scale = scale,
            pitchScale = pitchScale,
            isMain = isMain,
            loop = isMain && source != null && source.loop,
            startFrame = rt != null ? Time.frameCount : 0,
            startTime = rt != null ? Time.unscaledTime : 0f,
        };
        count++;
        Device.VoiceStarted(ViewOf(voices[count - 1]));
        return id;
    }

    int Oldest()
    {
        int best = -1;
        for (int i = 0; i < count; i++) if (!voices[i].isMain && (best < 0 || voices[i].id < voices[best].id)) best = i;
        // When the array holds nothing but main voices, index 0 is the earliest started, since
        // RemoveAt keeps the order.
        return best >= 0 ? best : 0;
    }

    int IndexOf(int id)
    {
        for (int i = 0; i < count; i++) if (voices[i].id == id) return i;
        return -1;
    }

    internal bool IsVoicePlaying(int id) { int i = IndexOf(id); return i >= 0 && !voices[i].paused; }
    internal bool IsVoicePaused(int id) { int i = IndexOf(id); return i >= 0 && voices[i].paused; }
    internal AudioClip? VoiceClip(int id) { int i = IndexOf(id); return i >= 0 ? voices[i].clip : null; }
    internal float VoiceTime(int id) { int i = IndexOf(id); return i >= 0 ? (float)voices[i].position : 0f; }

    internal void SeekVoice(int id, float seconds)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        voices[i].position = Math.Clamp(seconds, 0f, voices[i].clip.length);
        Device.VoiceSought(id, (float)voices[i].position);
    }

    internal void StopVoice(int id) { int i = IndexOf(id); if (i >= 0) RemoveAt(i); }

    internal void StopSource(AudioSource source)
    {
        // Goes backwards because RemoveAt shifts later voices down; a forward walk would skip the
        // one after a removal.
        for (int i = count - 1; i >= 0; i--) if (voices[i].source == source) RemoveAt(i);
    }

    internal void PauseSource(AudioSource source, bool paused)
    {
        for (int i = 0; i < count; i++) if (voices[i].source == source) voices[i].paused = paused;
    }

    /// <summary>Stops every voice (a scene change does this through the sources' OnDisable).</summary>
    public void StopAll() { while (count > 0) RemoveAt(count - 1); }

    void RemoveAt(int i)
    {
        var v = voices[i];
        // The id check leaves a source alone if its main voice is already a different one.
        if (v.isMain && v.source != null && v.source.mainVoice == v.id) v.source.mainVoice = 0;
        // Shift rather than swap so voices stay in start order.
        Array.Copy(voices, i + 1, voices, i, count - i - 1);
        count--;
        voices[count] = default;
        Device.VoiceStopped(v.id);
    }

    public void PostFrame()
    {
        double dt = listenerPaused ? 0.0 : Time.unscaledDeltaTime;
        int frame = Time.frameCount;
        for (int i = count - 1; i >= 0; i--)
        {
            // v refers to the array slot itself, and after RemoveAt that slot holds another voice
            // or nothing, so v must not be used past a removal.
            ref var v = ref voices[i];
            if (v.source != null && v.source.IsDestroyed) { RemoveAt(i); continue; }
            if (v.isMain && v.source != null) v.loop = v.source.loop;
            // A voice started this frame has not been heard yet.
            if (v.paused || v.startFrame == frame) continue;
            v.position += dt * PitchOf(v);
            double len = v.clip.samples / (double)v.clip.frequency;
            // A clip ends half a sample early, so that small rounding errors in the summed steps
            // do not hold it for one more frame. 44100 samples at 44100 Hz end at about 0.999989
            // s.
            double end = len - 0.5 / v.clip.frequency;
            if (v.position < end) continue;
            // Wrapping keeps the excess: 1.01 s in a 1 s clip goes to 0.01 s. A position between
            // end and len survives the modulo, hence the reset to 0. An empty clip is removed even
            // when looping, as a modulo by zero would give NaN.
            if (v.loop && len > 0) { v.position %= len; if (v.position >= end) v.position = 0; }
            else RemoveAt(i);
        }
        for (int i = 0; i < count; i++) view[i] = ViewOf(voices[i]);
        Device.Update(new ReadOnlySpan<AudioVoice>(view, 0, count));
    }

    /// <summary>
    /// Source and voice pitch multiply before the clamp: 2 × 2 gives 3, and a negative source pitch
    /// gives 0, which holds the position still. A pitchScale of 0 or less counts as 1.
    /// </summary>
    static float PitchOf(in Voice v) => Math.Clamp((v.source == null ? 1f : v.source.pitch) * (v.pitchScale > 0f ? v.pitchScale : 1f), 0f, 3f);

    AudioVoice ViewOf(in Voice v)
    {
        float vol = v.scale * listenerVolume;
        // Muting changes the volume alone, so a muted voice still advances and ends on time.
        // Otherwise the factors multiply: scale 0.5, listener 0.8 and source 0.5 give 0.2.
        if (v.source != null) vol = v.source.mute ? 0f : vol * Math.Clamp(v.source.volume, 0f, 1f);
        return new AudioVoice(v.id, v.clip, v.source?.gameObject?.name ?? "", vol, PitchOf(v), v.loop, (float)v.position,
            v.paused || listenerPaused, v.startTime);
    }
}
