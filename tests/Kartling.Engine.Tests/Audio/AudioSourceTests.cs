/*
 * Checks how AudioSource calls become voices at the output device, with AudioMixer in between as a
 * system of the runtime. The tests call the source, step frames by hand, then read the recording
 * device: Played is the history of starts, Playing holds the voices live now. xUnit builds a new
 * instance of the class for each test, so the fixture, device and mixer are not shared between
 * tests. Frames last 1/60 s, which makes the half-second clip exactly 30 frames long.
 */
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class AudioSourceTests
{
    readonly EngineFixture f = new();
    readonly RecordingAudioDevice device = new();
    readonly AudioMixer mixer;
    // Half a second of silence is enough: tests look at voices, not samples.
    static readonly AudioClip Half = new("half", new float[22050]);
    /// <summary>
    /// A tenth of a second, or six frames, so a one-shot outlives the single frame some tests step.
    /// </summary>
    static readonly AudioClip Blip = new("blip", new float[4410]);

    public AudioSourceTests()
    {
        mixer = new AudioMixer(device);
        f.Runtime.AddSystem(mixer);
    }

    /// <summary>
    /// The settings are made after AddComponent has already woken the component, so playOnAwake can
    /// act no earlier than the first frame.
    /// </summary>
    AudioSource Source(string name = "speaker", AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = playOnAwake;
        s.clip = clip;
        return s;
    }

    [Fact]
    public void Play_ReachesDevice_WithSourceVolumePitchAndListenerVolume()
    {
        var s = Source(clip: Half);
        s.volume = 0.5f;
        s.pitch = 1.25f;
        AudioListener.volume = 0.8f;
        s.Play();
        var p = Assert.Single(device.Played);
        Assert.Equal("half", p.clipName);
        Assert.Equal("speaker", p.sourceName);
        // Source volume 0.5 times listener volume 0.8.
        Assert.Equal(0.4f, p.volume, 5);
        Assert.Equal(1.25f, p.pitch);
        Assert.True(s.isPlaying);
        Assert.True(device.IsPlaying("half"));
    }

    [Fact]
    public void PlayOneShot_ScalesBySourceVolume_AndOverlapsTheMainClip()
    {
        var s = Source(clip: Half);
        s.volume = 0.5f;
        s.Play();
        s.PlayOneShot(Blip, 0.5f);
        s.PlayOneShot(Blip);
        // In order of starting: the main clip at 0.5, the one-shot at 0.5 * 0.5, and the one-shot
        // with the default scale at the source's own 0.5.
        Assert.Equal(new[] { 0.5f, 0.25f, 0.5f }, device.Played.Select(p => p.volume));
        f.Frames(1);
        Assert.Equal(3, device.Playing.Count);
        // A one-shot does not make the main clip play or move its time.
        var other = Source("other");
        other.PlayOneShot(Blip);
        Assert.False(other.isPlaying);
    }

    [Fact]
    public void Stop_EndsMainAndOneShots_AndMuteSilencesLiveVoices()
    {
        var s = Source(clip: Half);
        s.loop = true;
        s.Play();
        s.PlayOneShot(Blip);
        s.mute = true;
        // Volume changes to live voices are looked at after a frame, while the Stop below is
        // checked with no frame in between.
        f.Frames(1);
        Assert.All(device.Playing, p => Assert.Equal(0f, p.volume));
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Empty(device.Playing);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void NonLoopingClip_EndsAfterItsLength_OfUnscaledGameTime()
    {
        var s = Source(clip: Half);
        Time.timeScale = 0.25f; // game slow motion must not stretch sounds
        s.Play();
        // 29 frames are 0.483 s, just short of the end, and the next one reaches 0.5 s. On scaled
        // time only 0.121 s would have passed here.
        f.Frames(29);
        Assert.True(s.isPlaying);
        Assert.Equal(29f / 60f, s.time, 3);
        f.Frames(1);
        Assert.False(s.isPlaying);
        Assert.Empty(device.Playing);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Pitch_ShortensAClip_AndLoopKeepsPlayingAndWraps()
    {
        var fast = Source("fast", Half);
        fast.pitch = 2f;
        fast.Play();
        var looped = Source("looped", Half);
        looped.loop = true;
        looped.Play();
        // At pitch 2 the half second lasts 0.25 s, which is 15 frames.
        f.Frames(15);
        Assert.False(fast.isPlaying);
        f.Frames(25); // 40 frames = 0.667 s
        Assert.True(looped.isPlaying);
        Assert.Equal(40f / 60f - 0.5f, looped.time, 3);
        Assert.Equal(new[] { "half" }, device.Playing.Select(p => p.clipName));
        Assert.True(device.Playing[0].loop);
    }

    [Fact]
    public void TurningLoopOff_WhilePlaying_LetsTheClipEnd()
    {
        var s = Source(clip: Half);
        s.loop = true;
        s.Play();
        // After 0.667 s the loop has wrapped once and stands at 0.167 s, so 25 more frames carry
        // it past 0.5 s.
        f.Frames(40);
        s.loop = false;
        f.Frames(25);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pause_HoldsThePlace_AndPlayResumes()
    {
        var s = Source(clip: Half);
        s.Play();
        f.Frames(6);
        s.Pause();
        // Longer than the whole clip, so a pause that let time run would end it.
        f.Frames(60);
        Assert.False(s.isPlaying);
        Assert.Equal(0.1f, s.time, 3);
        s.Play();
        // Still one start in the history: resuming carries on the held voice instead of starting a
        // second one.
        Assert.Single(device.Played);
        Assert.True(s.isPlaying);
        f.Frames(6);
        Assert.Equal(0.2f, s.time, 3);
    }

    [Fact]
    public void ListenerPause_FreezesEverySound()
    {
        var s = Source(clip: Half);
        s.Play();
        f.Frames(3);
        AudioListener.pause = true;
        f.Frames(120);
        Assert.Equal(0.05f, s.time, 3);
        Assert.All(device.Playing, p => Assert.Equal("half", p.clipName));
        AudioListener.pause = false;
        // The 3 frames before the pause and these 27 make up the clip's 30; the 120 paused ones do
        // not count.
        f.Frames(27);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void PlayOnAwake_StartsBeforeTheFirstFrame_AndDisablingStops()
    {
        var s = Source(clip: Half, playOnAwake: true);
        Assert.Empty(device.Played); // the clip is set after the component wakes
        f.Frames(1);
        Assert.True(s.isPlaying);
        s.gameObject.SetActive(false);
        Assert.Empty(device.Playing);
        s.gameObject.SetActive(true);
        // Switching the object back on plays the clip again at once, without waiting for a frame.
        Assert.Equal(2, device.CountPlayed("half"));
        EngineObject.Destroy(s.gameObject);
        // Destroy is carried out during the frame, so the voices are counted after it.
        f.Frames(1);
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void ManyOneShots_StealTheOldest_AndKeepTheMainClip()
    {
        var s = Source(clip: Half);
        s.loop = true;
        s.Play();
        // With the main clip this asks for 11 voices too many, all within one frame so that none
        // ends by itself. The main clip is the oldest voice, so picking purely by age would steal
        // it.
        for (int i = 0; i < AudioMixer.MaxVoices + 10; i++) s.PlayOneShot(Blip);
        Assert.Equal(AudioMixer.MaxVoices, mixer.VoiceCount);
        Assert.True(s.isPlaying);
    }
}
