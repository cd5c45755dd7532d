using System.Diagnostics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Bench;

/// <summary>
/// The sample mixer as the sound device's callback drives it: cost and managed bytes per 10 ms buffer with 16 voices,
/// against the 2048-sample buffers the main loop used to mix; and the peak of the loudest moment of a match on every
/// map (its music at full volume with the effects of a pile-up started together).
/// </summary>
public sealed class MatchMixBench : IBenchmark
{
    public string Name => "audio-match-mix";

    public void Run(TextWriter output)
    {
        using var host = new GameHost();
        host.Run(1f);
        var a = AudioManager.instance!;

        foreach (int frames in new[] { 441, 2048 })
        {
            var (perBuffer, bytes) = Cost(a, frames);
            output.WriteLine($"16 voices, {frames}-sample buffers ({frames * 1000.0 / 44100:F1} ms): median {perBuffer.median:F1} us " +
                $"(min {perBuffer.min:F1}, max {perBuffer.max:F1}) per buffer = {perBuffer.median * 441.0 / frames:F1} us per 10 ms; {bytes:F2} B per buffer");
        }

        float worst = 0f;
        string worstMap = "";
        for (int m = 0; m < a.mapBGM.Length; m++)
        {
            float peak = LoudestMoment(a, a.mapBGM[m]);
            float musicPeak = PeakOf(a.mapBGM[m]);
            output.WriteLine($"{a.mapBGM[m].name}: music alone peaks at {musicPeak:F2}; with a pile-up {peak:F2}{(peak > 1f ? " (over full scale before the limiter)" : "")}");
            if (peak > worst) { worst = peak; worstMap = a.mapBGM[m].name; }
        }
        output.WriteLine($"loudest match moment: the sum peaks at {worst:F2} on {worstMap} (1.00 is full scale); the limiter sends out at most {outWorst:F2}");
        var menu = a.gameBGM!;
        output.WriteLine($"menu music alone peaks at {PeakOf(menu):F2}");
    }

    static AudioVoice Voice(int id, AudioClip clip, float volume, bool loop = false, float time = 0f) => new(id, clip, "", volume, 1f, loop, time, false, 0f);

    static ((double min, double median, double max), double bytes) Cost(AudioManager a, int frames)
    {
        var mixer = new SoftwareMixer();
        var clips = new[] { a.bumpSFX[0], a.critSFX!, a.splashSFX!, a.growSFX!, a.botBumpSFX!, a.mushroomBumpSFX! };
        mixer.VoiceStarted(Voice(1, a.mapBGM[0], 1f, loop: true));
        // Fifteen effects that loop so the voice count stays at 16 however long it runs.
        for (int i = 0; i < 15; i++) mixer.VoiceStarted(Voice(2 + i, clips[i % clips.Length], 0.5f, loop: true));
        var buffer = new float[frames];
        for (int i = 0; i < 2000; i++) mixer.Mix(buffer);
        var times = new List<double>();
        long allocated = 0;
        int buffers = 0;
        for (int r = 0; r < 9; r++)
        {
            const int n = 400;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < n; i++) mixer.Mix(buffer);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            buffers += n;
            times.Add((t1 - t0) * 1e6 / Stopwatch.Frequency / n);
        }
        times.Sort();
        return ((times[0], times[times.Count / 2], times[^1]), allocated / (double)buffers);
    }

    static float outWorst;

    static float LoudestMoment(AudioManager a, AudioClip music)
    {
        var mixer = new SoftwareMixer();
        var buffer = new float[441];
        float worst = 0f;
        // Try the pile-up at several places of the tune: the effects land on a loud beat somewhere.
        for (int at = 0; at < 16; at++)
        {
            mixer = new SoftwareMixer();
            mixer.VoiceStarted(Voice(1, music, a.bgmMaxVol, loop: true, time: music.length * at / 16f));
            int id = 2;
            // The player bumps into a critical hit while an enemy pair bumps next to it and one falls: one sound each.
            foreach (var clip in new[] { a.bumpSFX[0], a.critSFX!, a.botBumpSFX!, a.splashSFX!, a.growSFX!, a.mushroomBumpSFX! })
                mixer.VoiceStarted(Voice(id++, clip, a.sfxMaxVol));
            for (int b = 0; b < 40; b++)
            {
                mixer.Mix(buffer);
                worst = Math.Max(worst, mixer.LastPeak);
                outWorst = Math.Max(outWorst, mixer.LastOutputPeak);
            }
        }
        return worst;
    }

    static float PeakOf(AudioClip c)
    {
        float p = 0f;
        foreach (var s in c.Data) p = Math.Max(p, Math.Abs(s));
        return p;
    }
}
