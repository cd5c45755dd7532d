namespace Kartling.Engine;

/// <summary>A short animation drawn in code, played like a video: the clip paints each frame for a time.</summary>
public sealed class VideoClip
{
    public string name = "";
    public float length = 1f;
    /// <summary>Paints the picture for a time in seconds from the start.</summary>
    public Action<float>? paint;
}

/// <summary>Plays a <see cref="VideoClip"/>: prepare, play, loop, stop.</summary>
public sealed class VideoPlayer : Component
{
    public VideoClip? clip;
    public bool isLooping = true;
    public bool playOnPrepared;
    public double time { get; private set; }
    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }
    public event Action<VideoPlayer>? prepareCompleted;

    public void Prepare()
    {
        if (clip == null) { Debug.LogWarning("VideoPlayer: no clip to prepare"); return; }
        isPrepared = true;
        prepareCompleted?.Invoke(this);
        if (playOnPrepared) Play();
    }

    public void Play()
    {
        if (clip == null) return;
        isPrepared = true;
        isPlaying = true;
    }

    public void Stop() { isPlaying = false; time = 0; }
    public void Pause() => isPlaying = false;

    protected internal override void Update()
    {
        if (!isPlaying || clip == null) return;
        time += Time.unscaledDeltaTime;
        if (time >= clip.length)
        {
            if (isLooping) time %= Math.Max(1e-3, clip.length);
            else { time = clip.length; isPlaying = false; }
        }
        clip.paint?.Invoke((float)time);
    }
}
