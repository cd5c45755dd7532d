using System.Globalization;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Makes a hit read at a glance: a short hit-stop on a critical hit and on a knock-out (game time stops, so
/// units, physics and every match timer freeze together and pick up exactly where they were), a camera kick
/// scaled to the hit (none with reduced motion), and a big "+N" rising where the victim fell. The player's own
/// knock-outs stop a little longer and have their own sound. Runs as a system too: the kick is added after
/// everything has moved and taken off again before the next frame, so the camera's own logic never sees it.
/// </summary>
public sealed class KnockoutJuice : Component, IEngineSystem
{
    public static KnockoutJuice? instance => GameRuntime.HasCurrent ? GameRuntime.Current.GetInstance<KnockoutJuice>() : null;

    public const float CriticalStop = 0.05f, KnockOutStop = 0.08f, OwnKnockOutStop = 0.12f;
    /// <summary>Kick size in screen pixels for one point; bigger victims kick harder, up to <see cref="MaxKickPixels"/>.</summary>
    public const float KickPixelsPerPoint = 3f, MaxKickPixels = 14f, KickSeconds = 0.3f;
    public const float ScoreRiseSeconds = 1.1f;

    public Camera? matchCamera;
    /// <summary>The layer the "+N" labels rise on (the match screen).</summary>
    public RectTransform? scoreLayer;
    readonly List<ScoreLabel> labels = new();

    float stopLeft, scaleBefore = 1f;
    bool stopping;
    float kickLeft, kickPixels;
    Vector2 kickDirection;
    Vector3 appliedKick;
    int kickSeed;

    /// <summary>What the last knock-out showed, for the eye and for tests.</summary>
    public int knockOutsShown { get; private set; }
    public bool IsStopping => stopping;
    public Vector2 CurrentKickPixels { get; private set; }

    sealed class ScoreLabel
    {
        public RectTransform rt = null!;
        public Text text = null!;
        public float age = -1f;
        public Vector2 at;
    }

    protected override void Awake()
    {
        gameObject.runtime.SetInstance(this);
        gameObject.runtime.AddSystem(this);
    }

    protected override void OnDestroy()
    {
        if (gameObject.runtime.GetInstance<KnockoutJuice>() == this) gameObject.runtime.SetInstance<KnockoutJuice>(null);
    }

    static bool ReducedMotion => GameRuntime.Current.GetService<DisplaySettings>()?.reducedMotion ?? false;

    /// <summary>A critical hit: a short stop, and a small kick when the player's cat is in it.</summary>
    public void OnCriticalHit(bool playerInvolved)
    {
        HitStop(CriticalStop);
        if (playerInvolved) Kick(KickPixelsPerPoint * 1.5f);
    }

    /// <summary>A knock-out: stop, kick and "+N" where the victim fell; the player's own have their sound.</summary>
    public void OnKnockOut(Vector3 fellAt, Kartling? scorer, int points)
    {
        bool own = scorer != null && scorer.isMainCharacter;
        HitStop(own ? OwnKnockOutStop : KnockOutStop);
        Kick(MathF.Min(MaxKickPixels, KickPixelsPerPoint * (1 + Math.Max(0, points)) * (own ? 1.5f : 1f)));
        if (points > 0) ShowScore(fellAt, points, own);
        if (own) AudioManager.instance?.PlayKnockOutSFX();
        knockOutsShown++;
    }

    public void HitStop(float seconds)
    {
        if (!GameManager.HasInstance || !GameManager.instance.matchStarted || GameManager.instance.matchEnded) return;
        if (!stopping)
        {
            if (Time.timeScale <= 0f) return; // paused already: nothing to stop
            scaleBefore = Time.timeScale;
            Time.timeScale = 0f;
            stopping = true;
        }
        stopLeft = MathF.Max(stopLeft, seconds);
    }

    public void Kick(float pixels)
    {
        if (ReducedMotion || pixels <= 0f) return;
        kickSeed++;
        // A fixed fan of directions: the kick looks alike every time and needs no random numbers.
        float a = kickSeed * 2.39996f;
        kickDirection = new Vector2(MathF.Cos(a), MathF.Sin(a));
        kickPixels = MathF.Max(kickPixels * (kickLeft / KickSeconds), pixels);
        kickLeft = KickSeconds;
    }

    static bool Paused => GameObject.Find(GameScene.PauseCanvasName)?.GetComponent<MatchPause>() is { IsPaused: true };

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (stopping && !Paused)
        {
            stopLeft -= dt;
            bool over = stopLeft <= 0f || !GameManager.HasInstance || GameManager.instance.matchEnded;
            if (over)
            {
                stopping = false;
                stopLeft = 0f;
                if (Time.timeScale <= 0f) Time.timeScale = scaleBefore;
            }
        }
        if (kickLeft > 0f) kickLeft = MathF.Max(0f, kickLeft - dt);
        // Once the match is decided the result screen is up: no "+N" rises over it.
        if (MatchDecided) HideScores();
        foreach (var l in labels) if (l.age >= 0f) Animate(l, dt);
    }

    // ---- the camera kick, outside the camera's own update ----

    public void PreUpdate()
    {
        if (matchCamera != null && appliedKick != Vector3.Zero && !matchCamera.IsDestroyed) matchCamera.transform.position -= appliedKick;
        appliedKick = Vector3.Zero;
    }

    public void PostFrame()
    {
        CurrentKickPixels = Vector2.Zero;
        if (kickLeft <= 0f || matchCamera == null || matchCamera.IsDestroyed || ReducedMotion) return;
        float k = kickLeft / KickSeconds;
        // A quick shake that dies away: two swings over the kick's life.
        float swing = MathF.Cos((1f - k) * MathF.PI * 4f) * k * k;
        CurrentKickPixels = kickDirection * kickPixels * swing;
        var t = matchCamera.transform;
        float unitsPerPixel = matchCamera.UnitsPerPixelAt(10f);
        appliedKick = (t.right * CurrentKickPixels.X + t.up * CurrentKickPixels.Y) * unitsPerPixel;
        t.position += appliedKick;
    }

    // ---- "+N" where the victim fell ----

    static bool MatchDecided => GameManager.HasInstance && GameManager.instance.matchEnded;

    void HideScores()
    {
        foreach (var l in labels)
            if (l.age >= 0f) { l.age = -1f; l.rt.gameObject.SetActive(false); }
    }

    void ShowScore(Vector3 fellAt, int points, bool own)
    {
        if (scoreLayer == null || matchCamera == null || MatchDecided) return;
        var canvas = scoreLayer.GetComponentInParent<Canvas>();
        float scale = canvas?.scaleFactor ?? 1f;
        var p = matchCamera.WorldToScreenPoint(fellAt + new Vector3(0, 1.5f, 0));
        var screen = new Vector2(p.X, p.Y);
        if (p.Z <= 0f) screen = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        var label = Take();
        label.text.text = ScoreText(points);
        label.text.color = own ? UiKit.Sun : Color.white;
        label.text.fontSize = own ? 150 : 110;
        // Kept in view: the label never starts where it could leave the screen while it rises.
        var size = label.rt.sizeDelta * scale;
        screen.X = Math.Clamp(screen.X, size.X * 0.5f, Math.Max(size.X * 0.5f, Screen.width - size.X * 0.5f));
        screen.Y = Math.Clamp(screen.Y, size.Y * 0.5f, Math.Max(size.Y * 0.5f, Screen.height - size.Y * 0.5f - 200f * scale));
        label.at = screen / scale;
        label.age = 0f;
        label.rt.gameObject.SetActive(true);
        label.rt.transform.SetAsLastSibling();
        Animate(label, 0f);
    }

    // "+N" for the points a knock-out usually scores, made once.
    static readonly string[] scoreTexts = Enumerable.Range(0, 64).Select(n => "+" + n.ToString(CultureInfo.InvariantCulture)).ToArray();

    internal static string ScoreText(int points)
        => points >= 0 && points < scoreTexts.Length ? scoreTexts[points] : "+" + points.ToString(CultureInfo.InvariantCulture);

    ScoreLabel Take()
    {
        foreach (var l in labels) if (l.age < 0f) return l;
        var rt = UiKit.Rect(scoreLayer!, "Score", Vector2.Zero, Vector2.Zero, new Vector2(420, 200));
        rt.pivot = new Vector2(0.5f, 0.5f);
        var text = UiKit.Label(rt, "+1", 110, Color.white, TextAnchor.MiddleCenter, 10f);
        text.wordWrap = false;
        var label = new ScoreLabel { rt = rt, text = text };
        labels.Add(label);
        return label;
    }

    static void Animate(ScoreLabel l, float dt)
    {
        l.age += dt;
        float t = l.age / ScoreRiseSeconds;
        if (t >= 1f) { l.age = -1f; l.rt.gameObject.SetActive(false); return; }
        // Pops big, settles, rises and fades at the end.
        float pop = t < 0.15f ? Mathf.Lerp(0.4f, 1.3f, t / 0.15f) : t < 0.3f ? Mathf.Lerp(1.3f, 1f, (t - 0.15f) / 0.15f) : 1f;
        l.rt.transform.localScale = new Vector3(pop, pop, 1f);
        l.rt.anchoredPosition = l.at + new Vector2(0, 200f * (1f - (1f - t) * (1f - t)));
        var c = l.text.color;
        l.text.color = c.WithAlpha(t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f);
    }

    /// <summary>Clears what a match left: labels, kick and any stop still running.</summary>
    public void ResetForMenu()
    {
        HideScores();
        kickLeft = 0f;
        if (stopping && Time.timeScale <= 0f && !Paused) Time.timeScale = scaleBefore;
        stopping = false;
    }
}
