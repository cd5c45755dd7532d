namespace Kartling.Engine;

/// <summary>A voice as the mixer hands it to the device: final volume (source, one-shot scale, mute, listener) and pitch.</summary>
public readonly record struct AudioVoice(int id, AudioClip clip, string sourceName, float volume, float pitch, bool loop, float time, bool paused, float startTime);

/// <summary>
/// Where voices become sound. The mixer tells it when a voice starts and stops, and once a frame hands it every
/// live voice. Calls come on the main thread.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when nothing is heard (no sound card, or a silent device).</summary>
    bool IsAvailable { get; }
    void VoiceStarted(in AudioVoice voice);
    void VoiceStopped(int id);
    void Update(ReadOnlySpan<AudioVoice> voices);
    /// <summary>A playing voice was moved to <paramref name="seconds"/> into its clip; devices that keep their own play position follow it.</summary>
    void VoiceSought(int id, float seconds) { }
}

/// <summary>Silence: the game runs as if sounds played.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public void VoiceStarted(in AudioVoice voice) { }
    public void VoiceStopped(int id) { }
    public void Update(ReadOnlySpan<AudioVoice> voices) { }
    public void Dispose() { }
}
