namespace Kartling.Engine;

/// <summary>
/// Sums the mixer's voices into a mono float buffer at the output rate, for devices that stream samples.
/// It keeps its own play cursor per voice (the game's positions move per frame, the output per buffer).
/// Volume changes ramp over one buffer to avoid clicks. Allocates only when constructed.
/// </summary>
public sealed class SoftwareMixer
{
    struct Cursor
    {
        public int id;
        public AudioClip clip;
        public double position; // in clip samples
        public float volume, targetVolume, pitch;
        public bool loop, paused, done;
    }

    readonly Cursor[] cursors;
    int count;

    public SoftwareMixer(int sampleRate = AudioClip.DefaultFrequency, int maxVoices = AudioMixer.MaxVoices)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        cursors = new Cursor[maxVoices];
    }

    public int SampleRate { get; }
    public int ActiveCount => count;

    public void VoiceStarted(in AudioVoice v)
    {
        if (count == cursors.Length) Remove(0);
        cursors[count++] = new Cursor
        {
            id = v.id,
            clip = v.clip,
            position = v.time * (double)v.clip.frequency,
            volume = v.volume,
            targetVolume = v.volume,
            pitch = v.pitch,
            loop = v.loop,
            paused = v.paused,
        };
    }

    public void VoiceStopped(int id)
    {
        for (int i = 0; i < count; i++) if (cursors[i].id == id) { Remove(i); return; }
    }

    public void Update(ReadOnlySpan<AudioVoice> voices)
    {
        for (int i = 0; i < count; i++)
        {
            ref var c = ref cursors[i];
            foreach (ref readonly var v in voices)
            {
                if (v.id != c.id) continue;
                c.targetVolume = v.volume;
                c.pitch = v.pitch;
                c.loop = v.loop;
                c.paused = v.paused;
                break;
            }
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples; the result is clamped to [-1, 1].</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int n = output.Length;
        if (n == 0) return;
        for (int i = 0; i < count; i++)
        {
            ref var c = ref cursors[i];
            if (c.paused) continue;
            var data = c.clip.data;
            int len = data.Length;
            if (len == 0) { c.done = true; continue; }
            double step = c.pitch * c.clip.frequency / (double)SampleRate;
            float vol = c.volume, dv = (c.targetVolume - c.volume) / n;
            double pos = c.position;
            for (int s = 0; s < n; s++)
            {
                int i0 = (int)pos;
                int i1 = i0 + 1 < len ? i0 + 1 : (c.loop ? 0 : i0);
                float frac = (float)(pos - i0);
                output[s] += (data[i0] + (data[i1] - data[i0]) * frac) * vol;
                vol += dv;
                pos += step;
                if (pos >= len)
                {
                    if (c.loop) pos -= len;
                    else { c.done = true; break; }
                }
            }
            c.position = pos;
            c.volume = c.targetVolume;
        }
        for (int i = count - 1; i >= 0; i--) if (cursors[i].done) Remove(i);
        for (int s = 0; s < n; s++) output[s] = Math.Clamp(output[s], -1f, 1f);
    }

    void Remove(int i)
    {
        Array.Copy(cursors, i + 1, cursors, i, count - i - 1);
        cursors[--count] = default;
    }
}
