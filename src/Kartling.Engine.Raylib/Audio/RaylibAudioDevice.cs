using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kartling.Engine.Raylib;

/// <summary>
/// Plays the mixer's voices through one raylib audio stream (mono, float samples). The sound device's own thread
/// asks for samples through a callback, so a long frame on the main thread cannot starve it; the main thread only
/// passes voice starts, stops and volumes, under a lock the callback holds while it mixes (mixing allocates nothing).
/// If no sound device opens (as on a build server), the game stays silent and says so once in the log.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // Size of each half of raylib's stream buffer. The callback is asked for whatever the device needs.
    const int BufferFrames = 1024;

    // raylib's stream callback carries no user pointer, so it reaches the one open device through this field.
    static RaylibAudioDevice? open;

    readonly SoftwareMixer mixer = new(AudioClip.DefaultFrequency);
    readonly object gate = new();
    AudioStream stream;
    bool isOpen, ownsDevice;

    public RaylibAudioDevice()
    {
        try
        {
            if (!Raylib_cs.Raylib.IsAudioDeviceReady()) { Raylib_cs.Raylib.InitAudioDevice(); ownsDevice = Raylib_cs.Raylib.IsAudioDeviceReady(); }
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Debug.LogWarning("No sound device could be opened; the game runs silent");
                return;
            }
            if (open != null)
            {
                Debug.LogWarning("A sound stream is already open; this one stays silent");
                return;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib_cs.Raylib.LoadAudioStream((uint)AudioClip.DefaultFrequency, 32, 1);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Debug.LogWarning("The sound stream could not be created; the game runs silent");
                Close();
                return;
            }
            open = this;
            isOpen = true;
            Raylib_cs.Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib_cs.Raylib.PlayAudioStream(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning($"Sound is unavailable ({e.Message}); the game runs silent");
            Close();
        }
    }

    public bool IsAvailable => isOpen;

    public void VoiceStarted(in AudioVoice voice)
    {
        if (!isOpen) return;
        lock (gate) mixer.VoiceStarted(voice);
    }

    public void VoiceStopped(int id)
    {
        if (!isOpen) return;
        lock (gate) mixer.VoiceStopped(id);
    }

    public void VoiceSought(int id, float seconds)
    {
        if (!isOpen) return;
        lock (gate) mixer.VoiceSought(id, seconds);
    }

    public void Update(ReadOnlySpan<AudioVoice> voices)
    {
        if (!isOpen) return;
        lock (gate) mixer.Update(voices);
    }

    // Runs on the sound device's thread: fill the stream with the next samples. Never throws into native code.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var device = open;
        if (device == null) { output.Clear(); return; }
        try
        {
            lock (device.gate) device.mixer.Mix(output);
        }
        catch (Exception)
        {
            output.Clear();
        }
    }

    public void Dispose() => Close();

    void Close()
    {
        if (isOpen)
        {
            Raylib_cs.Raylib.StopAudioStream(stream);
            // The callback may be running: take the lock so it has finished before the stream goes.
            lock (gate)
            {
                if (open == this) open = null;
            }
            Raylib_cs.Raylib.UnloadAudioStream(stream);
            isOpen = false;
        }
        if (ownsDevice) { Raylib_cs.Raylib.CloseAudioDevice(); ownsDevice = false; }
    }
}
