using System.Numerics;
using Kartling.Engine;
using Kartling.Platform;

namespace Kartling.Game;

/// <summary>
/// Runs the real game without a window: a temporary (or given) data folder, a clock the caller sets,
/// a recording audio device, scripted keys and pointer, and frames stepped by hand.
/// </summary>
public sealed class GameHost : IDisposable
{
    public readonly GameRuntime Runtime;
    /// <summary>The content this host's game plays by.</summary>
    public readonly ContentSet Content;
    public readonly ManualClock Clock;
    public readonly string DataDir;
    public readonly RecordingAudioDevice Audio = new();
    /// <summary>The desktop the host's notifications go to; set <c>available</c> false to play one without a notification server.</summary>
    public readonly RecordingDesktopNotifier Desktop = new();
    /// <summary>Programs the game asked the desktop to start (never started for real).</summary>
    public readonly List<System.Diagnostics.ProcessStartInfo> Started = new();
    readonly bool ownsDataDir;
    public readonly FileSettingsStore Store;
    public float FrameTime = 1f / 60f;
    /// <summary>Every sleep the game asked for, in milliseconds, in order.</summary>
    public readonly List<int> Slept = new();
    float sleptSeconds;

    /// <param name="dataDir">Folder for saves; a fresh temporary one when null (deleted on dispose).</param>
    /// <param name="startWithSplash">Begin with the splash scene instead of the game scene.</param>
    /// <param name="content">What the game plays by; the shipped content, read for this host, when null.</param>
    public GameHost(string? dataDir = null, DateTime? utcNow = null, int width = 540, int height = 960, bool startWithSplash = false, int tick = 1000,
        AdMode ads = AdMode.HOUSE, bool developer = false, bool analytics = true,
        ContentSet? content = null)
    {
        ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "kartling-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Clock = new ManualClock(utcNow ?? new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc), tick);
        Runtime = new GameRuntime(Clock, DataDir, GameBoot.FrameOrder);
        Runtime.SetScreenSize(width, height);
        Store = new FileSettingsStore(DataDir, Clock);
        Content = content ?? ContentSet.Load();
        GameBoot.Install(Runtime, Content, Store, Audio, headless: true, ads: ads, developer: developer, desktop: Desktop, analytics: analytics,
            platform: new LocalAppPlatform(startProcess: Started.Add));
        // A sleep moves this host's clock and lengthens the next frame, as a real wait would; nothing blocks.
        Runtime.SetSleeper(ms =>
        {
            Slept.Add(ms);
            Clock.Advance(TimeSpan.FromMilliseconds(ms));
            sleptSeconds += ms / 1000f;
        });
        Runtime.LoadSceneNow(startWithSplash ? GameBoot.SplashSceneName : GameBoot.GameSceneName);
    }

    /// <summary>This host's game manager, whichever runtime is current.</summary>
    public GameManager Game => Runtime.GetInstance<GameManager>() ?? throw new InvalidOperationException("The game scene has no game manager.");
    public InputState Input => Runtime.input;
    /// <summary>The house-ad service this host installed (tests press its skip control or wait out its countdown).</summary>
    public HouseAdService? Ads => Runtime.GetService<IAdService>() as HouseAdService;

    /// <summary>One frame: game time and the clock move together.</summary>
    public void Frame(float? dt = null)
    {
        float step = dt ?? FrameTime;
        Clock.Advance(TimeSpan.FromSeconds(step));
        // The time slept in the previous frame belongs to this frame's measured duration.
        float measured = step + sleptSeconds;
        sleptSeconds = 0f;
        Runtime.Frame(measured);
        Runtime.input.BeginFrame();
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        using var scope = Runtime.Enter();
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void PressKey(Key key)
    {
        Runtime.input.SetKey(key, true);
        Frame();
        Runtime.input.SetKey(key, false);
        Frame();
    }

    /// <summary>A tap of the mouse at a screen point (pixels, bottom-left origin).</summary>
    public void Tap(Vector2 screen)
    {
        Runtime.input.SetMouse(screen, true);
        Frame();
        Runtime.input.SetMouse(screen, false);
        Frame();
    }

    /// <summary>Taps the middle of a control on screen.</summary>
    public void Tap(Component control)
    {
        using var scope = Runtime.Enter();
        var rt = control.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{control} has no rect");
        Tap(rt.GetScreenRect().center);
    }

    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        Runtime.input.SetMouse(from, true);
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            Runtime.input.SetMouse(Vector2.Lerp(from, to, i / (float)frames), true);
            Frame();
        }
    }

    public void Release(Vector2 at)
    {
        Runtime.input.SetMouse(at, false);
        Frame();
    }

    public void Pause() => Runtime.SetPaused(true);
    public void Resume() => Runtime.SetPaused(false);

    public string? Record(string key) => Runtime.GetService<ISettingsStore>()?.GetString(key, null!);

    /// <summary>The lines this host's game logged, oldest first.</summary>
    public IReadOnlyList<string> Log => Runtime.Log.Lines;

    /// <summary>Makes this host's runtime the one static accessors reach until disposed (for a test driving two hosts).</summary>
    public GameRuntime.Scope Enter() => Runtime.Enter();

    /// <summary>Closes the game as closing its window does: saves and writes analytics.</summary>
    public void Close() => GameBoot.Close(Runtime, Store);

    public void Dispose()
    {
        if (!ownsDataDir) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
