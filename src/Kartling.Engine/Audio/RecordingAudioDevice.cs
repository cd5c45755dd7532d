namespace Kartling.Engine;

/// <summary>A sound as the recording device saw it; <c>time</c> is the unscaled game time when it started.</summary>
public readonly record struct PlayedSound(string clipName, float volume, float pitch, bool loop, float time, string sourceName);

/// <summary>Keeps what was played and what still plays, so tests can check the game's sounds.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    readonly List<PlayedSound> played = new();
    readonly List<(int id, PlayedSound sound)> playing = new();

    public bool IsAvailable => false;
    /// <summary>Every sound started, in order, with its volume and pitch at the start.</summary>
    public IReadOnlyList<PlayedSound> Played => played;
    /// <summary>Sounds playing now (paused ones included), with their current volume and pitch.</summary>
    public IReadOnlyList<PlayedSound> Playing => playing.ConvertAll(p => p.sound);

    public int CountPlayed(string clipName) => played.Count(p => p.clipName == clipName);
    public bool IsPlaying(string clipName) => playing.Exists(p => p.sound.clipName == clipName);
    public void Clear() => played.Clear();

    public void VoiceStarted(in AudioVoice voice)
    {
        var s = ToSound(voice);
        played.Add(s);
        playing.Add((voice.id, s));
    }

    public void VoiceStopped(int id)
    {
        // A plain loop: a predicate would capture the id, a new closure for every sound that ends.
        for (int i = playing.Count - 1; i >= 0; i--) if (playing[i].id == id) playing.RemoveAt(i);
    }

    public void Update(ReadOnlySpan<AudioVoice> voices)
    {
        playing.Clear();
        foreach (var v in voices) playing.Add((v.id, ToSound(v)));
    }

    static PlayedSound ToSound(in AudioVoice v) => new(v.clip.name, v.volume, v.pitch, v.loop, v.startTime, v.sourceName);

    public void Dispose() { }
}
