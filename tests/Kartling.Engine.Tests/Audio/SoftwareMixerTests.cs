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
