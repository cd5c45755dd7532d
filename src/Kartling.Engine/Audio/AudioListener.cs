namespace Kartling.Engine;

/// <summary>The ears of the scene (on the main camera). Its static volume and pause apply to every sound.</summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume, 0..1.</summary>
    public static float volume
    {
        get => AudioMixer.Current.listenerVolume;
        set => AudioMixer.Current.listenerVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While true, every sound holds its place and is silent.</summary>
    public static bool pause
    {
        get => AudioMixer.Current.listenerPaused;
        set => AudioMixer.Current.listenerPaused = value;
    }
}
