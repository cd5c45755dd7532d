using Raylib_cs;

namespace Kartling.Engine.Raylib;

/// <summary>
/// Plays the mixer's voices through one raylib audio stream (mono, float samples). The stream is refilled on the
/// main thread whenever raylib has used a buffer, so no callback thread or lock is involved. If no sound device
/// opens (as on a build server), the game stays silent and says so once in the log.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // Half of raylib's stream buffer: about 46 ms at 44.1 kHz.
    const int BufferFrames = 2048;

    readonly SoftwareMixer mixer = new(AudioClip.DefaultFrequency);
    readonly float[] buffer = new float[BufferFrames];
    AudioStream stream;
    bool open, ownsDevice;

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
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib_cs.Raylib.LoadAudioStream((uint)AudioClip.DefaultFrequency, 32, 1);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Debug.LogWarning("The sound stream could not be created; the game runs silent");
                Close();
                return;
            }
            Raylib_cs.Raylib.PlayAudioStream(stream);
            open = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning($"Sound is unavailable ({e.Message}); the game runs silent");
        }
    }

    public bool IsAvailable => open;

    public void VoiceStarted(in AudioVoice voice) { if (open) mixer.VoiceStarted(voice); }
    public void VoiceStopped(int id) { if (open) mixer.VoiceStopped(id); }

    public void Update(ReadOnlySpan<AudioVoice> voices)
    {
        if (!open) return;
        mixer.Update(voices);
        // At most both halves of the stream buffer are free.
        for (int guard = 0; guard < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            mixer.Mix(buffer);
            fixed (float* p = buffer) Raylib_cs.Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose() => Close();

    void Close()
    {
        if (open)
        {
            Raylib_cs.Raylib.StopAudioStream(stream);
            Raylib_cs.Raylib.UnloadAudioStream(stream);
            open = false;
        }
        if (ownsDevice) { Raylib_cs.Raylib.CloseAudioDevice(); ownsDevice = false; }
    }
}
