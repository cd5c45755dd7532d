/*
 * Checks that moving a sound's play position moves what is really mixed, not just the number the
 * source reports. The first test goes all the way from AudioSource through AudioMixer and
 * StreamingDevice to a SoftwareMixer whose output it reads; the second drives a SoftwareMixer
 * alone. Both play Ramp, so a heard sample tells its place in the clip.
 */
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class AudioSeekTests
{
    // A device that streams: it keeps its own play position, like the real sound output.
    sealed class StreamingDevice : IAudioDevice
    {
        public readonly SoftwareMixer mixer = new(1000);
        public bool IsAvailable => true;
        public void VoiceStarted(in AudioVoice voice) => mixer.VoiceStarted(voice);
        public void VoiceStopped(int id) => mixer.VoiceStopped(id);
        public void Update(ReadOnlySpan<AudioVoice> voices) => mixer.Update(voices);
        public void VoiceSought(int id, float seconds) => mixer.VoiceSought(id, seconds);
        public void Dispose() { }
    }

    // One second at 1000 samples a second whose value tells where in the clip it was read.
    static readonly AudioClip Ramp = new("ramp", Enumerable.Range(0, 1000).Select(i => i / 2000f).ToArray(), 1000);

    /// <summary>
    /// At 1000 samples a second, 0.5 s is sample 500, whose value is 500 / 2000 = 0.25; likewise
    /// 0.8 s gives 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0.25f)]
    [InlineData(0.8f, true, 0.4f)]
    public void SettingASourcesTime_MovesWhatIsHeard(float seconds, bool loop, float heard)
    {
        var f = new EngineFixture();
        var device = new StreamingDevice();
        f.Runtime.AddSystem(new AudioMixer(device));
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Ramp;
        source.loop = loop;
        source.Play();
        source.time = seconds;
        Assert.Equal(seconds, source.time, 3);
        var buf = new float[4];
        device.mixer.Mix(buf);
        Assert.Equal(heard, buf[0], 3);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void SeekingToTheEnd_EndsAOneShot_AndWrapsALoop(bool loop, int left)
    {
        var m = new SoftwareMixer(1000);
        m.VoiceStarted(new AudioVoice(1, Ramp, "s", 1f, 1f, loop, 0f, false, 0f));
        // Ramp.length is 1 s, just past the last sample: a loop restarts there and gives 0 to
        // 0.0035 over the eight samples.
        m.VoiceSought(1, Ramp.length);
        var buf = new float[8];
        m.Mix(buf);
        Assert.Equal(left, m.ActiveCount);
        Assert.All(buf, s => Assert.InRange(s, 0f, 0.01f));
        // No assertion follows: the test passes as long as a NaN position does not make the mix
        // throw.
        m.VoiceSought(1, float.NaN);
        m.Mix(buf);
    }
}
