/*
 * Checks the clips that Synth builds from code: that they are repeatable, audible and in range,
 * that they are cached by their arguments, and that pitch and length come out right. Synth returns
 * the cached clip when the same arguments come again, so a test that needs two real builds must
 * change an argument, such as the name. The sound checks read the raw samples in Data at 44100 a
 * second.
 */
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class SynthTests
{
    /// <summary>
    /// Lead and bass list 16 steps and the drums 8; the length test below expects the loop to last
    /// the 16.
    /// </summary>
    static readonly LoopPattern Pattern = new()
    {
        bpm = 120,
        lead = "C5 E5 G5 - A5 G5 E5 . D5 - F5 A5 G5 - - .",
        bass = "C3 - C3 - A2 - A2 - F2 - F2 - G2 - G2 -",
        drums = "k h s h k k s h",
    };

    // Each maker takes the clip's name: the name is part of the cache key, so two names give two separate builds.
    public static TheoryData<string, Func<string, AudioClip>> Clips => new()
    {
        { "sine", n => Synth.Tone(n, Wave.SINE, 440, 0.3f, 1f) },
        { "square", n => Synth.Tone(n, Wave.SQUARE, 220, 0.3f, 1f, Envelope.Soft) },
        { "triangle", n => Synth.Tone(n, Wave.TRIANGLE, 330, 0.2f) },
        { "saw", n => Synth.Tone(n, Wave.SAW, 110, 0.2f, 1f) },
        { "noise", n => Synth.Tone(n, Wave.NOISE, 8000, 0.2f, 1f, seed: 9) },
        { "sweep", n => Synth.Sweep(n, Wave.SINE, 200, 900, 0.3f, 1f) },
        { "chord", n => Synth.Chord(n, Wave.TRIANGLE, new[] { Synth.Note("C4"), Synth.Note("E4"), Synth.Note("G4") }, 0.5f, 1f) },
        { "jingle", n => Synth.Jingle(n, Wave.SQUARE, "C5 E5 G5 - C6", 0.1f, 1f) },
        { "loop", n => Synth.Loop(n, Pattern) },
        { "boing", n => Synth.Boing(n) },
        { "whoosh", n => Synth.Whoosh(n) },
        { "bump", n => Synth.Bump(n) },
        { "splash", n => Synth.Splash(n) },
        { "coin", n => Synth.Coin(n) },
        { "click", n => Synth.Click(n) },
        { "win", n => Synth.Win(n) },
        { "lose", n => Synth.Lose(n) },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_IsDeterministic_Audible_AndWithinRange(string kind, Func<string, AudioClip> make)
    {
        var a = make(kind + "-first");
        var b = make(kind + "-second");
        // Without this the comparison below could pass by comparing one cached clip with itself.
        Assert.NotSame(a, b);
        Assert.Equal(44100, a.frequency);
        // More than about 23 ms of sound.
        Assert.True(a.samples > 1000, kind);
        Assert.True(a.Data.SequenceEqual(b.Data), $"{kind} differs between two builds");
        float peak = 0f;
        foreach (var s in a.Data)
        {
            // Checked sample by sample so that a failure names the kind of clip.
            Assert.False(float.IsNaN(s), kind);
            peak = Math.Max(peak, Math.Abs(s));
        }
        // The lower bound catches a silent or nearly silent clip, the upper one a clip that leaves
        // full scale.
        Assert.InRange(peak, 0.05f, 1f);
    }

    [Fact]
    public void Clips_AreMadeOncePerArguments_AndAnyChangedArgumentMakesANewOne()
    {
        var pattern = new LoopPattern { bpm = 100, lead = "C5 E5 G5 E5", bass = "C3 - G2 -" };
        var loop = Synth.Loop("cached-loop", pattern);
        Assert.Same(loop, Synth.Loop("cached-loop", pattern));
        Assert.Same(Synth.Tone("cached", Wave.SINE, 440, 0.2f), Synth.Tone("cached", Wave.SINE, 440, 0.2f));
        // An array and a list with the same frequencies must find the same clip, so the key has to
        // rest on the values and not on the collection object.
        Assert.Same(Synth.Chord("cached", Wave.SINE, new[] { 440f, 550f }, 0.2f), Synth.Chord("cached", Wave.SINE, new List<float> { 440f, 550f }, 0.2f));
        Assert.NotSame(Synth.Tone("cached", Wave.SINE, 440, 0.2f), Synth.Tone("cached", Wave.SINE, 441, 0.2f));
        // The name, wave, pitch and length agree here; the envelope alone must be enough to tell
        // the two apart.
        Assert.NotSame(Synth.Tone("cached", Wave.SINE, 440, 0.2f), Synth.Tone("cached", Wave.SINE, 440, 0.2f, envelope: Envelope.Soft));
        Assert.NotSame(Synth.Chord("cached", Wave.SINE, new[] { 440f, 550f }, 0.2f), Synth.Chord("cached", Wave.SINE, new[] { 440f, 660f }, 0.2f));
        // Changing the pattern after use makes a new clip; the cached one keeps the old notes.
        pattern.bpm = 50;
        var slower = Synth.Loop("cached-loop", pattern);
        Assert.NotSame(loop, slower);
        // Half the tempo makes the same steps last twice as long.
        Assert.Equal(2f * loop.length, slower.length, 3);
    }

    [Fact]
    public void Loop_LastsItsBars_AndStartsWhereItEnds()
    {
        var clip = Synth.Loop("music", Pattern);
        // 16 steps of eighth notes at 120 bpm = 4 s.
        Assert.Equal(4f, clip.length, 3);
        // Seamless: the step across the loop point is no bigger than steps inside the clip.
        var d = clip.Data;
        // When the clip repeats, its last sample is followed by its first, so this difference is
        // the step a listener would hear as a click.
        float jump = Math.Abs(d[0] - d[^1]);
        float typical = 0f;
        for (int i = 1; i < d.Length; i++) typical = Math.Max(typical, Math.Abs(d[i] - d[i - 1]));
        Assert.True(jump <= typical, $"jump {jump} at the loop point, max step inside {typical}");
    }

    [Fact]
    public void Loop_NoteRingingPastTheEnd_ContinuesAtTheStart()
    {
        // Four steps of 0.25 s with a note in the last one only. Whatever sounds in the first 200
        // samples, about 4.5 ms, must therefore be that note's tail carried over the loop point.
        var clip = Synth.Loop("tail", new LoopPattern { bpm = 120, lead = ". . . C5" });
        float head = 0f;
        for (int i = 0; i < 200; i++) head = Math.Max(head, Math.Abs(clip.Data[i]));
        Assert.True(head > 0.01f, "the last note's release should wrap into the first samples");
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from A4 = 440 Hz: C4 lies 9 semitones below, 440 *
    /// 2^(-9/12) = 261.626, and Bb3 lies 11 below. The rows also cover sharps, flats and a change
    /// of octave.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#4", 277.183f)]
    [InlineData("Bb3", 233.082f)]
    public void Note_GivesEqualTemperedPitch(string name, float hz) => Assert.Equal(hz, Synth.Note(name), 2);

    [Fact]
    public void Sweep_RisesInPitch()
    {
        var clip = Synth.Sweep("s", Wave.SINE, 200, 800, 1f, 1f, new Envelope(0, 0, 1, 0));
        // Counts upward zero crossings, one for each cycle of a sine, so the count over 4410
        // samples (0.1 s) times ten is the mean frequency there.
        int CrossingsIn(int from, int to)
        {
            int n = 0;
            for (int i = from + 1; i < to; i++) if (clip.Data[i - 1] < 0 && clip.Data[i] >= 0) n++;
            return n;
        }
        int early = CrossingsIn(0, 4410), late = CrossingsIn(clip.samples - 4410, clip.samples);
        Assert.InRange(early, 19, 23);   // about 200 Hz over 0.1 s
        Assert.InRange(late, 74, 81);    // about 780 Hz
    }

    [Fact]
    public void DifferentSeeds_GiveDifferentNoise()
    {
        // Both calls use the default name, so this also needs the seed to be part of the cache
        // key; otherwise the second call would return the first clip.
        Assert.False(Synth.Whoosh(seed: 1).Data.SequenceEqual(Synth.Whoosh(seed: 2).Data));
    }
}
