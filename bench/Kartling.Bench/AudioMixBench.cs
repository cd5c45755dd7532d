using System.Diagnostics;
using Kartling.Engine;

namespace Kartling.Bench;

/// <summary>Allocation and time of the audio path: the per-frame voice mixer and the sample mixer behind a streaming device.</summary>
public sealed class AudioMixBench : IBenchmark, IFigures
{
    public string Name => "audio-mix";

    public IEnumerable<Figure> Figures(TextWriter output)
    {
        var (frame, mix) = Timed(output);
        yield return new("16-voice mix, µs per 60 fps frame (median, min–max)", "≤ 25 µs", $"{frame.Spread("F1")} µs; the sample mixer alone {mix.Spread("F1")} µs");
    }

    /// <summary>
    /// Seven interleaved samples of the 16-voice frame (the voice mixer and the sample mixer behind a streaming
    /// device) and of the sample mixer alone filling one 60 fps frame's worth of samples, after the JIT has settled.
    /// </summary>
    static (Samples frame, Samples mix) Timed(TextWriter output)
    {
        const int Frames = 3000;
        var clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var runtime = new GameRuntime(clock, Path.GetTempPath());
        var soft = new SoftwareMixer();
        var device = new StreamingProbe(soft) { started = new() };
        runtime.AddSystem(new AudioMixer(device));
        var sources = SixteenLoops();
        using var scope = runtime.Enter();
        int f = 0;
        double FrameOnce()
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++, f++)
            {
                sources[f % sources.Count].volume = 0.05f + (f % 10) * 0.01f;
                runtime.Frame(1f / 60f);
            }
            return sw.Elapsed.TotalMilliseconds * 1000 / Frames;
        }
        // The same sixteen voices in a mixer of their own, each call one frame's samples (735 at 44.1 kHz).
        var alone = new SoftwareMixer();
        runtime.Frame(1f / 60f);
        var voices = device.started;
        foreach (var v in voices!) alone.VoiceStarted(v);
        var buffer = new float[AudioClip.DefaultFrequency / 60];
        double MixOnce()
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++) alone.Mix(buffer);
            return sw.Elapsed.TotalMilliseconds * 1000 / Frames;
        }
        int rounds = Warm.UntilSettled(() => { FrameOnce(); MixOnce(); }, minRounds: 3, quietRounds: 2, maxRounds: 30);
        var frame = new Samples();
        var mix = new Samples();
        for (int i = 0; i < 7; i++)
        {
            frame.Add(FrameOnce());
            mix.Add(MixOnce());
        }
        output.WriteLine($"audio: {rounds} warm-up rounds; {voices.Count} voices, frame {frame.Spread("F1")} µs, sample mixer alone {mix.Spread("F1")} µs, output peak {alone.LastOutputPeak:F3} (sum {alone.LastPeak:F3})");
        return (frame, mix);
    }

    static List<AudioSource> SixteenLoops()
    {
        var music = Synth.Loop("music", new LoopPattern { lead = "C5 E5 G5 - A5 G5 E5 .", bass = "C3 - A2 - F2 - G2 -", drums = "k h s h" });
        var sources = new List<AudioSource>();
        for (int i = 0; i < 16; i++)
        {
            var s = new GameObject("src" + i).AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.clip = music;
            s.loop = true;
            s.volume = 0.1f;
            sources.Add(s);
            s.Play();
        }
        return sources;
    }

    public void Run(TextWriter output)
    {
        Allocations(output);
        foreach (var f in Figures(output)) output.WriteLine($"{f.name}: {f.value} (goal {f.goal})");
    }

    /// <summary>Bytes per frame of the audio path with a full voice list, and with one-shots starting and ending.</summary>
    static void Allocations(TextWriter output)
    {
        var clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var runtime = new GameRuntime(clock, Path.GetTempPath());
        var soft = new SoftwareMixer();
        var device = new StreamingProbe(soft);
        runtime.AddSystem(new AudioMixer(device));
        var blip = Synth.Coin();
        var sources = SixteenLoops();
        for (int i = 0; i < 60; i++) runtime.Frame(1f / 60f);

        const int frames = 3000;
        // The runtime's own cost per frame with one system, to tell apart from the audio path's.
        var bare = new GameRuntime(clock, Path.GetTempPath());
        bare.AddSystem(new AudioMixer(new NullAudioDevice()));
        for (int i = 0; i < 60; i++) bare.Frame(1f / 60f);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) bare.Frame(1f / 60f);
        long bareBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        output.WriteLine($"runtime with an idle mixer: {bareBytes / (double)frames:F1} B/frame");
        using var scope = runtime.Enter();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // Volume changes every frame; the voice list stays full.
            sources[i % sources.Count].volume = 0.05f + (i % 10) * 0.01f;
            runtime.Frame(1f / 60f);
        }
        sw.Stop();
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"voices={runtime.GetSystem<AudioMixer>()!.VoiceCount} frames={frames} allocated={frameBytes} B ({frameBytes / (double)frames:F1} B/frame) time/frame (from the first frames on, code not yet fully compiled)={sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us (incl. {device.buffersMixed} buffers of 2048 samples)");

        // One-shots starting and ending each frame allocate nothing either.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sources[i % sources.Count].PlayOneShot(blip, 0.5f);
            runtime.Frame(1f / 60f);
        }
        long shotBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"with a one-shot per frame: allocated={shotBytes} B ({shotBytes / (double)frames:F1} B/frame)");
    }

    /// <summary>Mixes as a streaming device would: one 2048-sample buffer per 2048 samples of frame time.</summary>
    sealed class StreamingProbe(SoftwareMixer mixer) : IAudioDevice
    {
        readonly float[] buffer = new float[2048];
        double owed;
        public int buffersMixed;
        // The voices started, when asked for (kept, so it allocates).
        public List<AudioVoice>? started;
        public bool IsAvailable => true;
        public void VoiceStarted(in AudioVoice voice)
        {
            started?.Add(voice);
            mixer.VoiceStarted(voice);
        }
        public void VoiceStopped(int id) => mixer.VoiceStopped(id);

        public void Update(ReadOnlySpan<AudioVoice> voices)
        {
            mixer.Update(voices);
            owed += 44100.0 / 60.0;
            while (owed >= buffer.Length) { mixer.Mix(buffer); owed -= buffer.Length; buffersMixed++; }
        }

        public void Dispose() { }
    }
}
