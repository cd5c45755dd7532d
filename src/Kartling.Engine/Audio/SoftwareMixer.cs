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
        release = 1f - MathF.Exp(-1f / (0.15f * sampleRate));
    }

    public int SampleRate { get; }
    public int ActiveCount => count;
    /// <summary>The largest absolute sample of the last buffer's sum, before the limiter; above 1 it would have clipped.</summary>
    public float LastPeak { get; private set; }
    /// <summary>The largest absolute sample the last buffer sent out (never above <see cref="Ceiling"/>).</summary>
    public float LastOutputPeak { get; private set; }

    /// <summary>The limiter keeps the output under this level: a pile-up of sounds gets quieter instead of clipping.</summary>
    public const float Ceiling = 0.95f;
    // The limiter's gain drops at once to fit a loud sample and comes back over about 150 ms.
    float limiterGain = 1f;
    readonly float release;

    public void VoiceStarted(in AudioVoice v)
    {
        if (count == cursors.Length) Remove(0);
        cursors[count++] = new Cursor
        {
            id = v.id,
            clip = v.clip,
            position = v.time * (double)v.clip.frequency,
            volume = Level(v.volume),
            targetVolume = Level(v.volume),
            pitch = v.pitch,
            loop = v.loop,
            paused = v.paused,
        };
    }

    public void VoiceStopped(int id)
    {
        for (int i = 0; i < count; i++) if (cursors[i].id == id) { Remove(i); return; }
    }

    /// <summary>Moves a voice's play position; at or past the end a loop wraps and a one-shot ends.</summary>
    public void VoiceSought(int id, float seconds)
    {
        for (int i = 0; i < count; i++)
        {
            ref var c = ref cursors[i];
            if (c.id != id) continue;
            int len = c.clip.data.Length;
            double pos = float.IsFinite(seconds) ? Math.Max(0.0, seconds * (double)c.clip.frequency) : 0.0;
            if (pos >= len)
            {
                if (c.loop && len > 0) pos %= len;
                else { Remove(i); return; }
            }
            c.position = pos;
            return;
        }
    }

    public void Update(ReadOnlySpan<AudioVoice> voices)
    {
        for (int i = 0; i < count; i++)
        {
            ref var c = ref cursors[i];
            foreach (ref readonly var v in voices)
            {
                if (v.id != c.id) continue;
                c.targetVolume = Level(v.volume);
                c.pitch = v.pitch;
                c.loop = v.loop;
                c.paused = v.paused;
                break;
            }
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples; the limiter keeps them within ±<see cref="Ceiling"/>.</summary>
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
            // A broken pitch (0/0, ∞) plays at the clip's own pitch rather than poisoning the sum.
            float pitch = float.IsFinite(c.pitch) ? Math.Max(0f, c.pitch) : 1f;
            double step = pitch * c.clip.frequency / (double)SampleRate;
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
                    // A loop shorter than one step wraps more than once.
                    if (c.loop) { pos -= len; if (pos >= len) pos %= len; }
                    else { c.done = true; break; }
                }
            }
            c.position = pos;
            c.volume = c.targetVolume;
        }
        for (int i = count - 1; i >= 0; i--) if (cursors[i].done) Remove(i);
        float peak = 0f, outPeak = 0f, g = limiterGain;
        for (int s = 0; s < n; s++)
        {
            float v = output[s];
            float a = Math.Abs(v);
            if (a > peak) peak = a;
            g += (1f - g) * release;
            if (a * g > Ceiling) g = Ceiling / a;
            v *= g;
            a *= g;
            if (a > outPeak) outPeak = a;
            output[s] = v;
        }
        limiterGain = g;
        LastPeak = peak;
        LastOutputPeak = outPeak;
    }

    // A volume worked out as 0/0 is silence, not NaN in every voice's sum.
    static float Level(float v) => float.IsFinite(v) ? Math.Max(0f, v) : 0f;

    void Remove(int i)
    {
        Array.Copy(cursors, i + 1, cursors, i, count - i - 1);
        cursors[--count] = default;
    }
}
