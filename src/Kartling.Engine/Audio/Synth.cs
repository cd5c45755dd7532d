using System.Collections.Concurrent;
using static System.FormattableString;

namespace Kartling.Engine;

public enum Wave { SINE, SQUARE, TRIANGLE, SAW, NOISE }

/// <summary>Attack, decay and release in seconds; sustain is a level 0..1.</summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    public static Envelope Pluck => new(0.004f, 0.10f, 0.35f, 0.08f);
    public static Envelope Soft => new(0.03f, 0.10f, 0.8f, 0.12f);
    public static Envelope Percussive => new(0.002f, 0.06f, 0.0f, 0.02f);
    public static Envelope Pad => new(0.15f, 0.2f, 0.7f, 0.3f);

    /// <summary>Gain at <paramref name="t"/> seconds into a note lasting <paramref name="duration"/> (release included).</summary>
    public float Gain(float t, float duration)
    {
        if (t < 0 || t >= duration) return 0f;
        float relStart = Math.Max(0f, duration - release);
        float u = Math.Min(t, relStart), level;
        if (u < attack) level = u / attack;
        else if (u < attack + decay) level = 1f - (1f - sustain) * (u - attack) / decay;
        else level = sustain;
        if (t > relStart && release > 0) level *= (duration - t) / release;
        return level;
    }
}

/// <summary>A few bars of music as text, one token a step: a note ("C4", "F#3", "Bb5"), "-" to hold, "." to rest.
/// Drum tokens: "k" kick, "s" snare, "h" hat, "." rest. Shorter rows repeat to the longest.</summary>
public sealed class LoopPattern
{
    public float bpm = 112f;
    public int stepsPerBeat = 2;
    public string lead = "", bass = "", drums = "";
    public Wave leadWave = Wave.TRIANGLE, bassWave = Wave.SQUARE;
    public float leadVolume = 0.22f, bassVolume = 0.16f, drumVolume = 0.35f;
}

/// <summary>
/// Sounds made in code. Every clip is mono at 44100 Hz, peaks at most 0.98 and is the same for the same arguments
/// (noise comes from a seeded generator).
/// </summary>
public static class Synth
{
    public const int Rate = AudioClip.DefaultFrequency;
    const float Peak = 0.98f;

    // Clips depend only on their arguments and never change, so each is made once per process and shared by
    // every runtime. The key spells out every argument.
    static readonly ConcurrentDictionary<string, Lazy<AudioClip>> made = new();

    static AudioClip Memo(string key, Func<AudioClip> make) => made.GetOrAdd(key, _ => new Lazy<AudioClip>(make)).Value;

    static string E(Envelope? e) => e is { } v ? Invariant($"{v.attack},{v.decay},{v.sustain},{v.release}") : "default";

    /// <summary>How many distinct clips have been made so far in the process.</summary>
    public static int MadeCount => made.Count;

    struct Rng
    {
        uint s;
        public Rng(int seed) { s = (uint)seed * 2654435761u ^ 0x9E3779B9u; if (s == 0) s = 1; }
        public float Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return s / (float)uint.MaxValue * 2f - 1f; }
    }

    // ---- pitches ----

    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Frequency of a note name such as "A4" (440 Hz), "C#5" or "Eb3".</summary>
    public static float Note(string name)
    {
        if (TryMidi(name, out int m)) return Midi(m);
        throw new ArgumentException($"'{name}' is not a note name like C4, F#3 or Bb5", nameof(name));
    }

    /// <summary>True when <paramref name="name"/> is a note name <see cref="Note"/> accepts.</summary>
    public static bool IsNote(string name) => TryMidi(name, out int m) && m >= 12 && m <= 120;

    static bool TryMidi(string name, out int midi)
    {
        midi = 0;
        if (string.IsNullOrEmpty(name)) return false;
        int semis = char.ToUpperInvariant(name[0]) switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1 };
        if (semis < 0) return false;
        int i = 1;
        if (i < name.Length && name[i] == '#') { semis++; i++; }
        else if (i < name.Length && name[i] == 'b') { semis--; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        midi = (octave + 1) * 12 + semis;
        return true;
    }

    // ---- building blocks ----

    /// <summary>A single tone.</summary>
    public static AudioClip Tone(string name, Wave wave, float frequency, float seconds, float volume = 0.5f, Envelope? envelope = null, int seed = 1)
        => Sweep(name, wave, frequency, frequency, seconds, volume, envelope, seed);

    /// <summary>A tone gliding from one pitch to another (exponentially, as the ear hears it).</summary>
    public static AudioClip Sweep(string name, Wave wave, float fromHz, float toHz, float seconds, float volume = 0.5f, Envelope? envelope = null, int seed = 1)
        => Memo(Invariant($"sweep|{name}|{wave}|{fromHz}|{toHz}|{seconds}|{volume}|{E(envelope)}|{seed}"), () => MakeSweep(name, wave, fromHz, toHz, seconds, volume, envelope, seed));

    static AudioClip MakeSweep(string name, Wave wave, float fromHz, float toHz, float seconds, float volume, Envelope? envelope, int seed)
    {
        var buf = new float[Samples(seconds)];
        var rng = new Rng(seed);
        AddNote(buf, 0, wave, fromHz, toHz, seconds, volume, envelope ?? Envelope.Pluck, ref rng, wrap: false);
        return Finish(name, buf);
    }

    /// <summary>Several tones at once.</summary>
    public static AudioClip Chord(string name, Wave wave, IReadOnlyList<float> frequencies, float seconds, float volume = 0.5f, Envelope? envelope = null)
    {
        var tones = frequencies.ToArray();
        return Memo(Invariant($"chord|{name}|{wave}|{string.Join(",", tones.Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture)))}|{seconds}|{volume}|{E(envelope)}"),
            () => MakeChord(name, wave, tones, seconds, volume, envelope));
    }

    static AudioClip MakeChord(string name, Wave wave, float[] frequencies, float seconds, float volume, Envelope? envelope)
    {
        var buf = new float[Samples(seconds)];
        var rng = new Rng(1);
        float each = volume / MathF.Sqrt(Math.Max(1, frequencies.Length));
        foreach (var f in frequencies) AddNote(buf, 0, wave, f, f, seconds, each, envelope ?? Envelope.Soft, ref rng, wrap: false);
        return Finish(name, buf);
    }

    /// <summary>Notes one after another ("C5 E5 G5 - C6", "." rests, "-" holds); each rings a little into the next.</summary>
    public static AudioClip Jingle(string name, Wave wave, string notes, float noteSeconds, float volume = 0.5f, Envelope? envelope = null)
        => Memo(Invariant($"jingle|{name}|{wave}|{notes}|{noteSeconds}|{volume}|{E(envelope)}"), () => MakeJingle(name, wave, notes, noteSeconds, volume, envelope));

    static AudioClip MakeJingle(string name, Wave wave, string notes, float noteSeconds, float volume, Envelope? envelope)
    {
        var steps = Tokens(notes);
        var env = envelope ?? Envelope.Pluck;
        float ring = Math.Max(env.release, noteSeconds * 0.5f);
        var buf = new float[Samples(steps.Length * noteSeconds + ring)];
        var rng = new Rng(1);
        for (int i = 0; i < steps.Length; i++)
        {
            if (!TryMidi(steps[i], out int m)) continue;
            int hold = 1;
            while (i + hold < steps.Length && steps[i + hold] == "-") hold++;
            float f = Midi(m);
            AddNote(buf, Samples(i * noteSeconds), wave, f, f, hold * noteSeconds + ring, volume, env, ref rng, wrap: false);
        }
        return Finish(name, buf);
    }

    /// <summary>A seamless music loop: lead, bass and soft drums from a pattern. Tails wrap to the start.</summary>
    public static AudioClip Loop(string name, LoopPattern p)
    {
        ArgumentNullException.ThrowIfNull(p);
        // The pattern is copied into the key, so changing it later makes a new clip.
        var key = Invariant($"loop|{name}|{p.bpm}|{p.stepsPerBeat}|{p.lead}|{p.bass}|{p.drums}|{p.leadWave}|{p.bassWave}|{p.leadVolume}|{p.bassVolume}|{p.drumVolume}");
        var copy = new LoopPattern
        {
            bpm = p.bpm,
            stepsPerBeat = p.stepsPerBeat,
            lead = p.lead,
            bass = p.bass,
            drums = p.drums,
            leadWave = p.leadWave,
            bassWave = p.bassWave,
            leadVolume = p.leadVolume,
            bassVolume = p.bassVolume,
            drumVolume = p.drumVolume,
        };
        return Memo(key, () => MakeLoop(name, copy));
    }

    static AudioClip MakeLoop(string name, LoopPattern p)
    {
        var lead = Tokens(p.lead);
        var bass = Tokens(p.bass);
        var drums = Tokens(p.drums);
        int steps = Math.Max(lead.Length, Math.Max(bass.Length, drums.Length));
        if (steps == 0) throw new ArgumentException("The pattern has no steps", nameof(p));
        float step = 60f / (p.bpm * Math.Max(1, p.stepsPerBeat));
        var buf = new float[Samples(steps * step)];
        var rng = new Rng(17);
        Voice(buf, lead, steps, step, p.leadWave, p.leadVolume, Envelope.Pluck with { sustain = 0.5f }, ref rng);
        Voice(buf, bass, steps, step, p.bassWave, p.bassVolume, new Envelope(0.005f, 0.08f, 0.6f, 0.05f), ref rng);
        for (int i = 0; i < steps && drums.Length > 0; i++)
        {
            int at = Samples(i * step);
            switch (drums[i % drums.Length])
            {
                case "k": AddNote(buf, at, Wave.SINE, 150f, 45f, 0.16f, p.drumVolume, new Envelope(0.001f, 0.14f, 0f, 0.02f), ref rng, wrap: true); break;
                case "s":
                    AddNote(buf, at, Wave.NOISE, Rate, Rate, 0.12f, p.drumVolume * 0.45f, Envelope.Percussive with { decay = 0.1f }, ref rng, wrap: true);
                    AddNote(buf, at, Wave.TRIANGLE, 190f, 160f, 0.08f, p.drumVolume * 0.4f, Envelope.Percussive, ref rng, wrap: true);
                    break;
                case "h": AddNote(buf, at, Wave.NOISE, Rate, Rate, 0.035f, p.drumVolume * 0.18f, new Envelope(0.001f, 0.03f, 0f, 0.004f), ref rng, wrap: true); break;
            }
        }
        return Finish(name, buf);
    }

    static void Voice(float[] buf, string[] row, int steps, float step, Wave wave, float volume, Envelope env, ref Rng rng)
    {
        if (row.Length == 0) return;
        for (int i = 0; i < steps; i++)
        {
            if (!TryMidi(row[i % row.Length], out int m)) continue;
            int hold = 1;
            while (hold < steps && row[(i + hold) % row.Length] == "-" && i + hold < steps) hold++;
            float f = Midi(m);
            AddNote(buf, Samples(i * step), wave, f, f, hold * step + env.release, volume, env, ref rng, wrap: true);
        }
    }

    // ---- sounds for a casual game ----

    /// <summary>A soft UI click.</summary>
    public static AudioClip Click(string name = "click") => Sweep(name, Wave.SINE, 1400f, 900f, 0.05f, 0.45f, Envelope.Percussive with { decay = 0.04f });

    /// <summary>A bright two-note coin pickup.</summary>
    public static AudioClip Coin(string name = "coin") => Jingle(name, Wave.SQUARE, "B5 E6 - -", 0.06f, 0.22f, new Envelope(0.002f, 0.08f, 0.4f, 0.12f));

    /// <summary>A springy rising wobble.</summary>
    public static AudioClip Boing(string name = "boing", float seconds = 0.45f, float volume = 0.5f)
        => Memo(Invariant($"boing|{name}|{seconds}|{volume}"), () => MakeBoing(name, seconds, volume));

    static AudioClip MakeBoing(string name, float seconds, float volume)
    {
        var buf = new float[Samples(seconds)];
        var env = new Envelope(0.005f, 0.15f, 0.5f, seconds * 0.4f);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate, u = t / seconds;
            // Pitch rises while a vibrato that fades out makes it wobble.
            float f = 140f * MathF.Pow(3.2f, u) * (1f + 0.12f * MathF.Sin(2f * MathF.PI * 18f * t) * (1f - u));
            phase += f / Rate;
            buf[i] = MathF.Sin((float)(2 * Math.PI * (phase - Math.Floor(phase)))) * env.Gain(t, seconds) * volume;
        }
        return Finish(name, buf);
    }

    /// <summary>Air rushing past: noise through a filter that opens and closes.</summary>
    public static AudioClip Whoosh(string name = "whoosh", float seconds = 0.35f, float volume = 0.45f, int seed = 7)
        => Memo(Invariant($"whoosh|{name}|{seconds}|{volume}|{seed}"), () => MakeWhoosh(name, seconds, volume, seed));

    static AudioClip MakeWhoosh(string name, float seconds, float volume, int seed)
    {
        var buf = new float[Samples(seconds)];
        var rng = new Rng(seed);
        float low = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float u = i / (float)buf.Length;
            float swell = MathF.Sin(MathF.PI * u);
            float cutoff = 300f + 3500f * swell;
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
            low += a * (rng.Next() - low);
            buf[i] = low * swell * swell * volume * 2.2f;
        }
        return Finish(name, buf);
    }

    /// <summary>A rubbery bump: a short low thud with a little noise.</summary>
    public static AudioClip Bump(string name = "bump", int seed = 3) => Memo(Invariant($"bump|{name}|{seed}"), () => MakeBump(name, seed));

    static AudioClip MakeBump(string name, int seed)
    {
        var buf = new float[Samples(0.18f)];
        var rng = new Rng(seed);
        AddNote(buf, 0, Wave.SINE, 220f, 70f, 0.18f, 0.6f, new Envelope(0.002f, 0.15f, 0f, 0.03f), ref rng, wrap: false);
        AddNote(buf, 0, Wave.NOISE, 2500f, 800f, 0.05f, 0.2f, Envelope.Percussive, ref rng, wrap: false);
        return Finish(name, buf);
    }

    /// <summary>Something falling into water.</summary>
    public static AudioClip Splash(string name = "splash", int seed = 5) => Memo(Invariant($"splash|{name}|{seed}"), () => MakeSplash(name, seed));

    static AudioClip MakeSplash(string name, int seed)
    {
        var buf = new float[Samples(0.6f)];
        var rng = new Rng(seed);
        AddNote(buf, 0, Wave.NOISE, 6000f, 1200f, 0.6f, 0.35f, new Envelope(0.01f, 0.3f, 0.2f, 0.25f), ref rng, wrap: false);
        AddNote(buf, 0, Wave.SINE, 500f, 1100f, 0.12f, 0.25f, Envelope.Percussive with { decay = 0.1f }, ref rng, wrap: false);
        return Finish(name, buf);
    }

    /// <summary>A short happy fanfare.</summary>
    public static AudioClip Win(string name = "win") => Jingle(name, Wave.TRIANGLE, "C5 E5 G5 C6 - . G5 C6 - -", 0.09f, 0.4f);

    /// <summary>A short falling phrase.</summary>
    public static AudioClip Lose(string name = "lose") => Jingle(name, Wave.TRIANGLE, "G4 - F#4 - F4 - E4 - - -", 0.11f, 0.4f, Envelope.Soft);

    // ---- inner workings ----

    static int Samples(float seconds) => Math.Max(1, (int)MathF.Ceiling(Math.Max(0f, seconds) * Rate));

    static string[] Tokens(string row) => (row ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Adds one enveloped note at <paramref name="start"/>; with <paramref name="wrap"/> its tail continues at the start.</summary>
    static void AddNote(float[] buf, int start, Wave wave, float fromHz, float toHz, float seconds, float volume, Envelope env, ref Rng rng, bool wrap)
    {
        int n = Samples(seconds);
        double phase = 0;
        float held = 0f;
        float ratio = fromHz > 0 && toHz > 0 ? toHz / fromHz : 1f;
        for (int i = 0; i < n; i++)
        {
            int at = start + i;
            if (at >= buf.Length) { if (!wrap) break; at %= buf.Length; }
            float t = i / (float)Rate;
            float f = fromHz * MathF.Pow(ratio, t / seconds);
            double next = phase + f / Rate;
            if (wave == Wave.NOISE && (Math.Floor(next) != Math.Floor(phase) || i == 0)) held = rng.Next();
            phase = next;
            float frac = (float)(phase - Math.Floor(phase));
            float s = wave switch
            {
                Wave.SINE => MathF.Sin(2f * MathF.PI * frac),
                Wave.SQUARE => frac < 0.5f ? 0.6f : -0.6f,
                Wave.TRIANGLE => 4f * MathF.Abs(frac - 0.5f) - 1f,
                Wave.SAW => (2f * frac - 1f) * 0.7f,
                _ => held,
            };
            buf[at] += s * env.Gain(t, seconds) * volume;
        }
    }

    static AudioClip Finish(string name, float[] buf)
    {
        float peak = 0f;
        foreach (var s in buf) peak = Math.Max(peak, MathF.Abs(s));
        if (peak > Peak)
        {
            float k = Peak / peak;
            for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        }
        return new AudioClip(name, buf, Rate);
    }
}
