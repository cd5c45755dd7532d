using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The first-match help's looping clip: a finger drags the stick, the player's cat turns after it, catches a
/// rival from behind and throws it far off the island. The clip is a small stage of its own, seen by its own
/// camera into the texture the card shows; the stage and its camera are awake only while the card is, so a
/// closed card costs nothing. With reduced motion the clip holds one still frame: the moment of the bump.
/// Everything is posed from the clip's time alone, so a frame at a given time always looks the same.
/// </summary>
public sealed class HelpClip : Component
{
    public const float Length = 4.8f;
    /// <summary>When the player's cat meets the rival's back.</summary>
    public const float ImpactTime = 2.7f;
    /// <summary>The frame shown with reduced motion: just after the bump, the rival on its way off the island.</summary>
    public const float StillTime = ImpactTime + 0.22f;
    public const float IslandRadius = 2.6f;
    public const float WaterLevel = -2.2f;

    const float Step = 1f / 120f;
    const float Cruise = 1.9f, RivalSpeed = 0.7f, Contact = 1.15f;
    static readonly Vector3 HeroStart = new(-1.6f, 0f, -0.6f);

    public VideoPlayer? player;
    public GameObject? stage;
    public Transform? hero, rival, weakSpot, burst, splash;
    public BlobShadow? rivalShadow;
    public SpriteRenderer? burstSprite;
    public Material? splashMaterial;
    public RectTransform? stickRing, stickKnob, finger;
    public Graphic? fingerGraphic, fade;
    public Camera? stageCamera;
    public RawImage? screen;
    /// <summary>Most pixels across the clip's picture is drawn with, however big the card is shown.</summary>
    public int maxTextureWidth = 1024;
    /// <summary>Pictures per second the clip is drawn at, as a video is: the stage is drawn on those frames only.</summary>
    public float picturesPerSecond = 30f;

    float sinceDrawn;
    int stillDraws;

    static bool ReducedMotion => GameRuntime.HasCurrent && GameRuntime.Current.GetService<DisplaySettings>() is { reducedMotion: true };

    public bool showingStill { get; private set; }

    protected override void OnEnable()
    {
        FitTexture();
        stage?.SetActive(true);
        showingStill = false;
        player?.Stop();
        Hold();
        sinceDrawn = float.MaxValue;
        Pace();
    }

    protected override void OnDisable()
    {
        player?.Stop();
        stage?.SetActive(false);
        // A closed card keeps no picture on the GPU either.
        stageCamera?.targetTexture?.Release();
    }

    protected override void Update()
    {
        if (FitTexture()) sinceDrawn = float.MaxValue;
        Hold();
        Pace();
    }

    /// <summary>
    /// Lets the stage's camera draw only when a picture is due: at the clip's own rate while it plays, and a couple
    /// of times for a still (a fresh texture needs one), so the card costs less than a second scene every frame.
    /// </summary>
    void Pace()
    {
        if (stageCamera == null) return;
        bool draw;
        if (showingStill) draw = stillDraws++ < 2;
        else
        {
            stillDraws = 0;
            sinceDrawn = sinceDrawn == float.MaxValue ? float.MaxValue : sinceDrawn + Time.unscaledDeltaTime;
            draw = sinceDrawn >= 1f / Math.Max(1f, picturesPerSecond) - 1e-4f;
            if (draw) sinceDrawn = 0f;
        }
        stageCamera.enabled = draw;
    }

    /// <summary>The clip is drawn at the size it is shown, pixel for pixel: sharp on a big screen, cheap on a small one.</summary>
    bool FitTexture()
    {
        if (stageCamera == null || screen == null) return false;
        var size = screen.rectTransform.rect.size * (screen.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f);
        int w = Math.Clamp((int)MathF.Ceiling(size.X), 16, maxTextureWidth);
        int h = Math.Clamp((int)MathF.Ceiling(w * size.Y / Math.Max(1f, size.X)), 16, maxTextureWidth);
        if (stageCamera.targetTexture is { IsReleased: false } old && old.width == w && old.height == h) return false;
        stageCamera.targetTexture?.Release();
        var rt = new RenderTexture(w, h, 24) { name = "help-clip" };
        stageCamera.targetTexture = rt;
        screen.texture = rt;
        stillDraws = 0;
        return true;
    }

    // Plays, or holds the still frame while reduced motion is on; the setting may change while the card shows.
    void Hold()
    {
        if (player == null) return;
        if (ReducedMotion)
        {
            if (showingStill) return;
            player.Pause();
            showingStill = true;
            stillDraws = 0;
            Paint(StillTime);
            return;
        }
        if (showingStill || !player.isPlaying)
        {
            showingStill = false;
            player.Play();
            Paint((float)player.time);
        }
    }

    /// <summary>The stick's way at a time: up at first, then swung to the right. Degrees about the vertical.</summary>
    public static float StickYaw(float t) => 90f * Mathf.SmoothStep(0f, 1f, Mathf.Clamp01((t - 0.9f) / 0.45f));

    /// <summary>Whether the finger holds the stick at a time.</summary>
    public static bool Pressed(float t) => t >= 0.45f && t < 2.45f;

    // The player's cat drives once the stick is held and turns after it, a little late, as a cat does.
    static (Vector3 pos, float yaw) HeroAt(float t)
    {
        var pos = HeroStart;
        float yaw = 0f, speed = 0f;
        float end = Math.Min(t, ImpactTime);
        for (float s = 0f; s < end; s += Step)
        {
            float dt = Math.Min(Step, end - s);
            float want = s < 0.55f ? 0f : Cruise;
            speed += (want - speed) * Math.Min(1f, 6f * dt);
            yaw += (StickYaw(s) - yaw) * Math.Min(1f, 5f * dt);
            pos += Forward(yaw) * speed * dt;
        }
        if (t > ImpactTime)
        {
            // The bump takes the speed out of the hitter.
            float after = t - ImpactTime;
            pos += Forward(yaw) * 0.5f * (1f - MathF.Exp(-3f * after));
        }
        return (pos, yaw);
    }

    static Vector3 Forward(float yaw) => new(MathF.Sin(yaw * Mathf.Deg2Rad), 0f, MathF.Cos(yaw * Mathf.Deg2Rad));

    static readonly (Vector3 pos, float yaw) heroAtImpact = HeroAt(ImpactTime);

    /// <summary>The rival: rolls slowly ahead with its back to the player's cat, then flies off the island and falls.</summary>
    static (Vector3 pos, float yaw, bool shown) RivalAt(float t)
    {
        var (hp, hy) = heroAtImpact;
        var dir = Forward(hy);
        var meet = hp + dir * Contact;
        if (t <= ImpactTime) return (meet - dir * RivalSpeed * (ImpactTime - t), hy, true);
        float a = t - ImpactTime;
        var flat = meet + dir * 3.6f * (1f - MathF.Exp(-1.8f * a));
        float y = 3.2f * a - 6.5f * a * a;
        // On the island it lands and slides; past the rim it keeps falling.
        if (new Vector2(flat.X, flat.Z).Length() < IslandRadius - 0.2f) y = Math.Max(0f, y);
        return (new Vector3(flat.X, y, flat.Z), hy + 720f * (1f - MathF.Exp(-2f * a)), y > WaterLevel);
    }

    /// <summary>When and where the rival meets the water.</summary>
    static readonly (float time, Vector3 pos) fall = FindFall();

    static (float, Vector3) FindFall()
    {
        for (float t = ImpactTime; t < Length; t += Step)
        {
            var r = RivalAt(t);
            if (!r.shown) return (t, new Vector3(r.pos.X, WaterLevel + 0.02f, r.pos.Z));
        }
        return (Length, Vector3.Zero);
    }

    /// <summary>Where the rival is at a time, in the stage's space (for tests: it must leave the island).</summary>
    public static Vector3 RivalPosition(float t) => RivalAt(t).pos;

    public void Paint(float t)
    {
        var (hp, hy) = HeroAt(t);
        if (hero != null)
        {
            hero.localPosition = hp;
            hero.localRotation = VecMath.Euler(0, hy, 0);
            // A small squash at the bump.
            float k = t > ImpactTime ? MathF.Exp(-8f * (t - ImpactTime)) : 0f;
            hero.localScale = new Vector3(1f + 0.15f * k, 1f - 0.15f * k, 1f + 0.15f * k);
        }
        var (rp, ry, shown) = RivalAt(t);
        if (rival != null)
        {
            rival.gameObject.SetActive(shown);
            rival.localPosition = rp;
            rival.localRotation = VecMath.Euler(0, ry, 0);
        }
        // No shadow once it has left the island for the water.
        if (rivalShadow != null) rivalShadow.enabled = new Vector2(rp.X, rp.Z).Length() < IslandRadius;
        if (weakSpot != null)
        {
            // The weak spot glows on the rival's back until it is hit.
            bool lit = t < ImpactTime;
            weakSpot.gameObject.SetActive(lit);
            float pulse = 1f + 0.18f * MathF.Sin(t * 9f);
            weakSpot.localScale = new Vector3(pulse, pulse, 1f);
        }
        if (burst != null && burstSprite != null)
        {
            float a = t - ImpactTime;
            bool on = a >= 0f && a < 0.45f;
            burst.gameObject.SetActive(on);
            if (on)
            {
                var (mp, my) = heroAtImpact;
                burst.localPosition = mp + Forward(my) * (Contact * 0.5f) + new Vector3(0, 0.55f, -0.3f);
                float s = 0.6f + 1.4f * Mathf.Clamp01(a / 0.12f);
                burst.localScale = new Vector3(s, s, s);
                burstSprite.color = Color.white.WithAlpha(1f - Mathf.Clamp01((a - 0.25f) / 0.2f));
            }
        }
        if (splash != null && splashMaterial != null)
        {
            float a = t - fall.time;
            bool on = a >= 0f && a < 0.8f;
            splash.gameObject.SetActive(on);
            if (on)
            {
                splash.localPosition = fall.pos;
                float s = 0.4f + 1.8f * (a / 0.8f);
                splash.localScale = new Vector3(s, 1f, s);
                splashMaterial.color = Color.white.WithAlpha(0.9f * (1f - a / 0.8f));
            }
        }
        PaintStick(t);
        if (fade != null)
        {
            // Dips to the card's colour at the seam, so the loop starts again cleanly.
            float f = Math.Max(1f - t / 0.25f, (t - (Length - 0.3f)) / 0.3f);
            fade.color = fade.color.WithAlpha(Mathf.Clamp01(f));
        }
    }

    void PaintStick(float t)
    {
        bool pressed = Pressed(t);
        if (stickRing != null) stickRing.gameObject.SetActive(pressed);
        // The finger comes in, presses, drags and lets go.
        float show = Mathf.Clamp01((t - 0.2f) / 0.2f) * (1f - Mathf.Clamp01((t - 2.45f) / 0.25f));
        if (finger != null) finger.gameObject.SetActive(show > 0f);
        if (fingerGraphic != null) fingerGraphic.color = fingerGraphic.color.WithAlpha(show);
        float yaw = StickYaw(t) * Mathf.Deg2Rad;
        var knob = pressed ? new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)) * 48f * Mathf.Clamp01((t - 0.45f) / 0.15f) : Vector2.Zero;
        if (stickKnob != null) stickKnob.anchoredPosition = knob;
        if (finger != null) finger.anchoredPosition = (stickRing?.anchoredPosition ?? Vector2.Zero) + knob + new Vector2(18, -30) + (pressed ? Vector2.Zero : new Vector2(10, -14));
    }
}
