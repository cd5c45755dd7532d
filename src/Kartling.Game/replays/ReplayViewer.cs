using System.Globalization;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Watching a replay in the window: the window's frame times pay for recorded frames, which run as their time comes
/// (none while paused, twice as many at 2x), so the match plays exactly as recorded whatever the window's rate. Space,
/// a pad's A or Start pause; F, 2 or a shoulder button switch between 1x and 2x; Escape or a pad's B quit. Those keys
/// are the viewer's own: the game under it never sees them. A small line in the lower left corner says REPLAY, the
/// speed and the match time. After the recorded end the game runs on by itself (the result screen).
/// </summary>
public sealed class ReplayViewer
{
    /// <summary>Recorded frames one window frame may run: a stall does not turn into a burst.</summary>
    const int MaxFramesPerWindowFrame = 8;

    readonly GameRuntime runtime;
    readonly ManualClock clock;
    public readonly ReplayPlayback playback;
    float owed;
    Text? line;
    string shown = "";

    public bool Paused { get; private set; }
    public int Speed { get; private set; } = 1;

    public ReplayViewer(GameRuntime runtime, ManualClock clock, ReplayPlayback playback)
    {
        this.runtime = runtime;
        this.clock = clock;
        this.playback = playback;
    }

    /// <summary>One window frame of <paramref name="dt"/> seconds.</summary>
    public void RunFrames(float dt)
    {
        using var scope = runtime.Enter();
        ReadKeys(runtime.input);
        if (playback.Phase == ReplayPlayback.PHASE.WAITING && playback.Ready)
        {
            playback.Begin();
            MakeLine();
        }
        if (playback.Phase != ReplayPlayback.PHASE.PLAYING)
        {
            clock.Advance(TimeSpan.FromSeconds(dt));
            runtime.Frame(dt);
        }
        else
        {
            if (!Paused) owed = MathF.Min(owed + dt * Speed, 0.25f * Speed);
            for (int ran = 0; ran < MaxFramesPerWindowFrame && playback.HasNextFrame && owed >= playback.NextFrameTime; ran++)
            {
                float step = playback.NextFrameTime;
                owed -= step;
                // A second frame in one window frame must not see the first one's key and click edges again.
                if (ran > 0) runtime.input.BeginFrame();
                clock.Advance(TimeSpan.FromSeconds(step));
                playback.BeforeFrame();
                runtime.Frame(step);
            }
        }
        ShowLine();
    }

    void ReadKeys(InputState input)
    {
        if (Pressed(input, Key.Escape) | Pressed(input, Key.PadB)) Application.Quit();
        if (Pressed(input, Key.Space) | Pressed(input, Key.PadA) | Pressed(input, Key.PadStart)) Paused = !Paused;
        if (Pressed(input, Key.F) | Pressed(input, Key.Two) | Pressed(input, Key.PadRightShoulder) | Pressed(input, Key.PadLeftShoulder)) Speed = Speed == 1 ? 2 : 1;
    }

    static bool Pressed(InputState input, Key key)
    {
        bool down = input.GetKeyDown(key);
        input.SwallowKey(key);
        return down;
    }

    void MakeLine()
    {
        var canvas = UiKit.Canvas("ReplayCanvas", 95);
        // In the lower left corner, small: the match is what is watched.
        var rt = UiKit.Rect(canvas.GetComponent<RectTransform>()!, "ReplayLine", new Vector2(0f, 0f), new Vector2(28f, 24f), new Vector2(420f, 44f));
        line = UiKit.Label(rt, "", 28, UiKit.Cream, TextAnchor.MiddleLeft, outline: 2f);
    }

    /// <summary>The overlay's text: it changes at most once a second, so it is only made then.</summary>
    public string LineText
    {
        get
        {
            if (playback.Phase == ReplayPlayback.PHASE.ENDED) return playback.Faithful ? "REPLAY   END" : "REPLAY   END   (NOT AS PLAYED)";
            int s = (int)playback.MatchSeconds;
            string time = string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
            return Paused ? $"REPLAY   PAUSED   {time}" : $"REPLAY   {Speed}x   {time}";
        }
    }

    void ShowLine()
    {
        if (line == null) return;
        int s = (int)playback.MatchSeconds;
        string key = $"{playback.Phase}{Paused}{Speed}{s}";
        if (key == shown) return;
        shown = key;
        line.text = LineText;
    }
}
