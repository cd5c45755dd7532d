using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
            if (data.Length == 0) { c.done = true; continue; }
            // A broken pitch (0/0, ∞) plays at the clip's own pitch rather than poisoning the sum.
            float pitch = float.IsFinite(c.pitch) ? Math.Max(0f, c.pitch) : 1f;
            double step = pitch * c.clip.frequency / (double)SampleRate;
            c.done = AddVoice(output, data, ref c.position, c.volume, (c.targetVolume - c.volume) / n, step, c.loop);
            c.volume = c.targetVolume;
        }
        for (int i = count - 1; i >= 0; i--) if (cursors[i].done) Remove(i);
        Limit(output);
    }

    /// <summary>
    /// Adds one voice into <paramref name="output"/>, reading its clip with linear interpolation from
    /// <paramref name="position"/> on; true when a one-shot reached its end. The hot loop of the mixer: the
    /// clip is read without bounds checks, as the position is kept inside it.
    /// </summary>
    static bool AddVoice(Span<float> output, float[] data, ref double position, float vol, float dv, double step, bool loop)
    {
        int len = data.Length, last = len - 1;
        double pos = position;
        // A position from outside (a seek, a start time) that is not inside the clip starts it from the top.
        if (!(pos >= 0.0 && pos < len)) pos = 0.0;
        ref float clip = ref MemoryMarshal.GetArrayDataReference(data);
        bool ended = false;
        // At the clip's own rate from a whole sample (most voices: clips are made at the output rate and start
        // at their top) every read lands on a sample, so there is nothing to interpolate.
        if (step == 1.0 && pos == Math.Floor(pos))
        {
            int at = (int)pos;
            for (int s = 0; s < output.Length; s++)
            {
                output[s] += Unsafe.Add(ref clip, at) * vol;
                vol += dv;
                if (++at == len)
                {
                    if (loop) at = 0;
                    else { ended = true; break; }
                }
            }
            position = at;
            return ended;
        }
        for (int s = 0; s < output.Length; s++)
        {
            int i0 = (int)pos;
            float a = Unsafe.Add(ref clip, i0);
            float b = i0 < last ? Unsafe.Add(ref clip, i0 + 1) : (loop ? clip : a);
            float frac = (float)(pos - i0);
            output[s] += (a + (b - a) * frac) * vol;
            vol += dv;
            pos += step;
            if (pos >= len)
            {
                // A loop shorter than one step wraps more than once.
                if (loop) { pos -= len; if (pos >= len) pos %= len; }
                else { ended = true; break; }
            }
        }
        position = pos;
        return ended;
    }

    /// <summary>
    /// The limiter: each sample's gain comes back towards 1 and drops at once to fit a loud one. While the
    /// gain has come back as far as it can (it settles a step under 1, or at 1) and no sample needs less,
    /// every sample gets that gain: the buffer is scaled in one pass, the same as sample by sample.
    /// </summary>
    void Limit(Span<float> output)
    {
        float peak = PeakOf(output), g = limiterGain;
        if (g + (1f - g) * release == g && peak * g <= Ceiling)
        {
            if (g != 1f) Scale(output, g);
            LastPeak = peak;
            LastOutputPeak = peak * g;
            return;
        }
        float outPeak = 0f;
        for (int s = 0; s < output.Length; s++)
        {
            float v = output[s];
            float a = Math.Abs(v);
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

    static float PeakOf(ReadOnlySpan<float> samples)
    {
        int s = 0;
        float peak = 0f;
        if (Vector.IsHardwareAccelerated && samples.Length >= Vector<float>.Count)
        {
            var max = Vector<float>.Zero;
            var lanes = MemoryMarshal.Cast<float, Vector<float>>(samples);
            foreach (var v in lanes) max = Vector.Max(max, Vector.Abs(v));
            for (int k = 0; k < Vector<float>.Count; k++) peak = Math.Max(peak, max[k]);
            s = lanes.Length * Vector<float>.Count;
        }
        for (; s < samples.Length; s++) peak = Math.Max(peak, Math.Abs(samples[s]));
        return peak;
    }

    static void Scale(Span<float> samples, float g)
    {
        int s = 0;
        if (Vector.IsHardwareAccelerated && samples.Length >= Vector<float>.Count)
        {
            var lanes = MemoryMarshal.Cast<float, Vector<float>>(samples);
            for (int k = 0; k < lanes.Length; k++) lanes[k] *= g;
            s = lanes.Length * Vector<float>.Count;
        }
        for (; s < samples.Length; s++) samples[s] *= g;
    }

    // A volume worked out as 0/0 is silence, not NaN in every voice's sum.
    static float Level(float v) => float.IsFinite(v) ? Math.Max(0f, v) : 0f;

    void Remove(int i)
    {
        Array.Copy(cursors, i + 1, cursors, i, count - i - 1);
        cursors[--count] = default;
    }
}
