using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The splash: the game's name over a sunny sky, a paw that pops, a jingle, then the game scene.</summary>
public static class SplashScene
{
    public static SplashSceneManager Build(bool headless)
    {
        var camGo = new GameObject("Splash Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = Color.Hex("#3FA7F5");

        var canvasGo = UiKit.Canvas("SplashCanvas", 0);
        canvasGo.AddComponent<SplashFit>();
        var bg = UiKit.Fill(canvasGo.transform, "Background");
        UiKit.Panel(bg, Color.Hex("#3FA7F5"), 0, null, 0, Color.Hex("#9FDcff"));
        var paw = UiKit.Rect(canvasGo.transform, "Paw", new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(360, 360));
        UiKit.Picture(paw, Icons.Paw(Color.white));
        var pawAnim = paw.gameObject.AddComponent<Animator>();
        UiAnims.AddPopState(pawAnim, "Pop", 0.6f);
        UiKit.Label(canvasGo.transform, "Title", "KARTLING\nARENA", 150, UiKit.Sun, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(1040, 400), TextAnchor.MiddleCenter, 10f);
        UiKit.Label(canvasGo.transform, "Tagline", "Bump them all off!", 64, Color.white, new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(1000, 120));

        var go = new GameObject("Splash");
        var splash = go.AddComponent<SplashSceneManager>();
        splash.audioSource = go.AddComponent<AudioSource>();
        splash.splashClip = Synth.Jingle("splash-jingle", Wave.TRIANGLE, "C5 E5 G5 C6 - -", 0.09f, 0.4f);
        // The splash's own set-up plays its sound with the paw's entrance.
        go.AddComponent<SplashIntro>().Set(splash, pawAnim);
        // With a window, the game scene is rehearsed on a worker while the splash plays, so the switch is quick.
        if (!headless) go.AddComponent<SplashWarmup>().splash = splash;
        return splash;
    }
}

/// <summary>Starts the splash's entrance: the paw pops in with the jingle.</summary>
public sealed class SplashIntro : Component
{
    SplashSceneManager? splash;
    Animator? paw;

    public void Set(SplashSceneManager s, Animator a) { splash = s; paw = a; }

    protected override void Start()
    {
        paw?.Play("Pop");
        splash?.PlaySound();
    }
}

/// <summary>Starts the game scene's warm-up with the splash's first frame and holds the splash until it is done.</summary>
public sealed class SplashWarmup : Component
{
    public SplashSceneManager? splash;
    public SceneWarmup? warmup;

    protected override void Start()
    {
        // Until the warm-up has begun and ended, the splash stays.
        if (splash != null) splash.readyToLeave = () => warmup is { IsDone: true };
    }

    protected override void Update()
    {
        // Begun once the first frame is out, so the two do not compete for the processor.
        if (warmup == null)
        {
            if (Time.frameCount >= 2) warmup = SceneWarmup.StartGame();
            return;
        }
        if (warmup is not { IsDone: true } w) return;
        if (w.Fault != null) Debug.LogWarning($"Game scene warm-up stopped early: {w.Fault.GetType().Name}: {w.Fault.Message}");
        else if (Debug.Verbose) Debug.Log($"start-up: game scene rehearsed in {w.Milliseconds:F0} ms, {w.Queued} pieces of art queued for the GPU");
        enabled = false;
    }
}

/// <summary>Keeps the splash on screen in a wide window too: wide screens fit the reference height, as the game's canvases do.</summary>
public sealed class SplashFit : Component
{
    CanvasScaler? scaler;

    protected override void Awake()
    {
        scaler = GetComponent<CanvasScaler>();
        Fit();
    }

    protected override void Update() => Fit();

    void Fit()
    {
        if (scaler != null) scaler.matchWidthOrHeight = Screen.width / (float)Screen.height >= 0.625f ? 1f : 0f;
    }
}
