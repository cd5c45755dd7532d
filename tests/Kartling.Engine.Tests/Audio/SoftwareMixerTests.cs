using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class SoftwareMixerTests
{
    static AudioVoice V(int id, AudioClip c, float volume = 1f, float pitch = 1f, bool loop = false)
        => new(id, c, "s", volume, pitch, loop, 0f, false, 0f);

    [Fact]
    public void Mix_SumsVoicesByVolume_LimitsAPileUp_AndDropsEndedClips()
    {
        var ones = new AudioClip("ones", Enumerable.Repeat(0.6f, 100).ToArray());
        var m = new SoftwareMixer(44100);
        m.VoiceStarted(V(1, ones, 0.5f));
        m.VoiceStarted(V(2, ones, 1f));
        var buf = new float[60];
        m.Mix(buf);
        // Under the ceiling the sum passes untouched.
        Assert.All(buf, s => Assert.Equal(0.9f, s, 4));
        m.VoiceStarted(V(3, ones, 1f));
        m.Mix(buf);
        // 1.5 would clip: the limiter holds it at the ceiling instead, and says how loud the sum was.
        Assert.All(buf[..40], s => Assert.Equal(SoftwareMixer.Ceiling, s, 4));
        Assert.Equal(1.5f, m.LastPeak, 4);
        Assert.Equal(SoftwareMixer.Ceiling, m.LastOutputPeak, 4);
        // The first two ended after 100 samples; the third plays on, its level coming back smoothly.
        Assert.All(buf[41..], s => Assert.InRange(s, 0.36f, 0.6f));
        for (int i = 41; i < 59; i++) Assert.True(buf[i + 1] >= buf[i]);
        m.Mix(buf);
        Assert.Equal(0, m.ActiveCount);
    }

    [Theory]
    [InlineData(2, 0.5f)]
    [InlineData(8, 0.9f)]
    [InlineData(40, 0.98f)]
    public void Mix_NeverSendsOutMoreThanTheCeiling_AndRecoversAfterThePileUp(int voices, float level)
    {
        var square = new AudioClip("square", Enumerable.Range(0, 4410).Select(i => (i / 50) % 2 == 0 ? level : -level).ToArray());
        var m = new SoftwareMixer(44100);
        for (int i = 0; i < voices; i++) m.VoiceStarted(V(i + 1, square, 1f));
        var buf = new float[441];
        for (int b = 0; b < 10; b++)
        {
            m.Mix(buf);
            Assert.All(buf, s => Assert.InRange(s, -SoftwareMixer.Ceiling - 1e-5f, SoftwareMixer.Ceiling + 1e-5f));
        }
        // A second later one quiet voice plays at its own level again.
        var quiet = new AudioClip("quiet", Enumerable.Repeat(0.3f, 44100).ToArray());
        m.VoiceStarted(V(999, quiet, 1f));
        for (int b = 0; b < 100; b++) m.Mix(buf);
        Assert.Equal(0.3f, buf[^1], 2);
    }

    /// <summary>
    /// The plain sample-by-sample mix the mixer's faster loops must match: each voice read with linear
    /// interpolation and its volume ramped over the buffer, summed in voice order, then the limiter's gain
    /// coming back towards 1 and dropping at once to fit a loud sample.
    /// </summary>
    sealed class ReferenceMix(int rate)
    {
        sealed class Voice { public AudioClip clip = null!; public double pos; public float vol, target, pitch; public bool loop; }
        readonly List<Voice> voices = new();
        readonly float release = 1f - MathF.Exp(-1f / (0.15f * rate));
        float gain = 1f;
        public float peak;

        public void Start(AudioClip clip, float volume, float pitch, bool loop) => voices.Add(new Voice { clip = clip, vol = volume, target = volume, pitch = pitch, loop = loop });
        public void SetVolume(int index, float volume) => voices[index].target = volume;

        public void Mix(float[] output)
        {
            Array.Clear(output);
            int n = output.Length;
            foreach (var v in voices.ToArray())
            {
                var data = v.clip.data;
                int len = data.Length;
                double step = v.pitch * v.clip.frequency / (double)rate;
                float vol = v.vol, dv = (v.target - v.vol) / n;
                for (int s = 0; s < n; s++)
                {
                    int i0 = (int)v.pos;
                    int i1 = i0 + 1 < len ? i0 + 1 : (v.loop ? 0 : i0);
                    output[s] += (data[i0] + (data[i1] - data[i0]) * (float)(v.pos - i0)) * vol;
                    vol += dv;
                    v.pos += step;
                    if (v.pos >= len)
                    {
                        if (v.loop) { v.pos -= len; if (v.pos >= len) v.pos %= len; }
                        else { voices.Remove(v); break; }
                    }
                }
                v.vol = v.target;
            }
            peak = 0f;
            for (int s = 0; s < n; s++)
            {
                float a = Math.Abs(output[s]);
                peak = Math.Max(peak, a);
                gain += (1f - gain) * release;
                if (a * gain > SoftwareMixer.Ceiling) gain = SoftwareMixer.Ceiling / a;
                output[s] *= gain;
            }
        }
    }

    [Fact]
    public void Mix_MatchesThePlainSampleBySampleMix_ThroughAPileUpAndTheLongRecoveryAfter()
    {
        var rng = new Random(7);
        AudioClip Noise(string name, int samples, float level) => new(name, Enumerable.Range(0, samples).Select(_ => (float)(rng.NextDouble() * 2 - 1) * level).ToArray());
        var music = Noise("music", 5000, 0.3f);
        var blip = Noise("blip", 3000, 0.5f);
        var tick = Noise("tick", 3, 0.2f);
        var crash = Noise("crash", 735 * 6, 0.9f);
        var m = new SoftwareMixer(44100);
        var r = new ReferenceMix(44100);
        void Start(int id, AudioClip c, float volume, float pitch, bool loop)
        {
            m.VoiceStarted(V(id, c, volume, pitch, loop));
            r.Start(c, volume, pitch, loop);
        }
        Start(1, music, 0.8f, 1.37f, true);
        Start(2, blip, 0.6f, 0.8f, false);
        Start(3, tick, 0.5f, 7f, true);
        // At the clip's own rate: every read on a whole sample.
        Start(6, tick, 0.4f, 1f, true);
        var got = new float[735];
        var want = new float[735];
        bool limited = false;
        // About 3.3 s: a pile-up at 0.1 s, then the limiter's gain creeping back until it settles.
        for (int b = 0; b < 200; b++)
        {
            if (b == 5)
            {
                Start(4, crash, 1f, 1f, false);
                Start(5, crash, 1f, 1.01f, false);
            }
            float musicLevel = 0.5f + 0.3f * MathF.Sin(b * 0.3f);
            m.Update(new[] { V(1, music, musicLevel, 1.37f, true), V(3, tick, 0.5f, 7f, true), V(6, tick, 0.4f, 1f, true) });
            r.SetVolume(0, musicLevel);
            m.Mix(got);
            r.Mix(want);
            for (int s = 0; s < got.Length; s++)
                if (got[s] != want[s]) Assert.Fail($"buffer {b}, sample {s}: {got[s]:R} against {want[s]:R}");
            Assert.Equal(r.peak, m.LastPeak);
            Assert.All(got, v => Assert.InRange(v, -SoftwareMixer.Ceiling - 1e-5f, SoftwareMixer.Ceiling + 1e-5f));
            limited |= m.LastPeak > SoftwareMixer.Ceiling;
        }
        Assert.True(limited, "the pile-up went over the ceiling and was held under it");
    }

    [Fact]
    public void Mix_LoopsWrap_AndStoppedVoicesFallSilent()
    {
        var ramp = new AudioClip("ramp", new[] { 0f, 0.25f, 0.5f, 0.75f });
        var m = new SoftwareMixer(44100);
        m.VoiceStarted(V(1, ramp, loop: true));
        var buf = new float[10];
        m.Mix(buf);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f }, buf);
        m.VoiceStopped(1);
        m.Mix(buf);
        Assert.All(buf, s => Assert.Equal(0f, s));
    }
    // A loop shorter than one step at high pitch (a blip of two samples at 3x) must wrap as often as it needs;
    // one read past its end would throw on the sound thread and silence every voice from then on.
    [Theory]
    [InlineData(2, 3f, 44100)]
    [InlineData(1, 3f, 44100)]
    [InlineData(3, 2.5f, 96000)]
    public void Mix_TinyLoopsAtHighPitch_KeepPlaying(int samples, float pitch, int clipRate)
    {
        var blip = new AudioClip("blip", Enumerable.Repeat(0.25f, samples).ToArray(), clipRate);
        var m = new SoftwareMixer(44100);
        m.VoiceStarted(V(1, blip, 1f, pitch, loop: true));
        var buf = new float[256];
        for (int b = 0; b < 4; b++)
        {
            m.Mix(buf);
            Assert.All(buf, s => Assert.Equal(0.25f, s, 4));
        }
        Assert.Equal(1, m.ActiveCount);
    }

    // A pitch worked out as 0/0 must not fill the output with NaN (which the limiter cannot hold) for every voice.
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Mix_ABrokenPitch_LeavesTheOtherVoicesAudible(float pitch)
    {
        var tone = new AudioClip("tone", Enumerable.Repeat(0.3f, 4410).ToArray());
        var m = new SoftwareMixer(44100);
        m.VoiceStarted(V(1, tone, 1f));
        m.VoiceStarted(V(2, tone, 1f, pitch, loop: true));
        var buf = new float[128];
        m.Mix(buf);
        Assert.All(buf, s => Assert.True(float.IsFinite(s) && s >= 0.3f - 1e-4f, $"sample {s}"));
    }

    // Likewise a broken volume, at the start or in a later update: that voice is silent, the others play on.
    [Theory]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(float.NaN, true)]
    public void Mix_ABrokenVolume_IsSilence(float volume, bool later)
    {
        var tone = new AudioClip("tone", Enumerable.Repeat(0.3f, 4410).ToArray());
        var m = new SoftwareMixer(44100);
        m.VoiceStarted(V(1, tone, 1f));
        m.VoiceStarted(V(2, tone, later ? 1f : volume));
        if (later) m.Update(new[] { V(1, tone, 1f), V(2, tone, volume) });
        var buf = new float[128];
        for (int b = 0; b < 3; b++) m.Mix(buf);
        Assert.All(buf, s => Assert.Equal(0.3f, s, 4));
    }
}
