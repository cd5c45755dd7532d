using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class SoftwareMixerTests
{
    static AudioVoice V(int id, AudioClip c, float volume = 1f, float pitch = 1f, bool loop = false)
        => new(id, c, "s", volume, pitch, loop, 0f, false, 0f);

    [Fact]
    public void Mix_SumsVoicesByVolume_ClampsAndDropsEndedClips()
    {
        var ones = new AudioClip("ones", Enumerable.Repeat(0.6f, 100).ToArray());
        var m = new SoftwareMixer(44100);
        m.VoiceStarted(V(1, ones, 0.5f));
        m.VoiceStarted(V(2, ones, 1f));
        var buf = new float[60];
        m.Mix(buf);
        Assert.All(buf, s => Assert.Equal(0.9f, s, 4));
        m.VoiceStarted(V(3, ones, 1f));
        m.Mix(buf);
        Assert.All(buf[..40], s => Assert.Equal(1f, s)); // 1.5 clamped
        Assert.All(buf[41..], s => Assert.Equal(0.6f, s, 4)); // the first two ended after 100 samples
        m.Mix(buf);
        Assert.Equal(0, m.ActiveCount);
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
}
