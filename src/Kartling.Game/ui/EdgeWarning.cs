using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// A red band on the island's rim where the player's cat would drive off: shown while the cat heads for the
/// edge and the edge is near on that line, stronger the nearer it is. The cat always drives forward and keeps its
/// heading when the key or finger lets go, so the water can come quickly; the band says where and how soon.
/// </summary>
public sealed class EdgeWarning : Component
{
    public Image? band;
    /// <summary>How far ahead of the cat, along its heading, an edge shows the band.</summary>
    public float within = 2.4f;
    /// <summary>How much of the rim the band covers, world units either side of the point ahead.</summary>
    public float halfLength = 1.8f;
    /// <summary>How far past the rim the band lies: on the water's side, clear of a cat standing at the edge and of its "YOU" mark.</summary>
    public float outset = 1.1f;
    public Color colour = new(1f, 0.12f, 0.08f, 1f);

    float clock;

    /// <summary>Where the band marks the rim, or null while it is hidden.</summary>
    public Vector3? MarkedAt { get; private set; }

    static bool ReducedMotion => GameRuntime.Current.GetService<DisplaySettings>()?.reducedMotion ?? false;

    protected override void LateUpdate()
    {
        MarkedAt = Ahead(out var rim);
        bool show = band != null && MarkedAt is { } at && Place(rim!, at);
        if (band != null && band.gameObject.ActiveSelf != show) band.gameObject.SetActive(show);
    }

    /// <summary>The rim point the cat is heading for, when it is near: the cat in play, driving, on the island.</summary>
    Vector3? Ahead(out IslandRim? rim)
    {
        rim = null;
        var gm = GameManager.HasInstance ? GameManager.instance : null;
        if (gm is not { matchStarted: true, matchEnded: false, mainCharacterKartlingRef: { } cat } || gm.mainCharacterCam == null) return null;
        if (cat.isEliminated || cat.landingFailed || cat.isPushingCat) return null;
        rim = IslandRim.Current(gm);
        return rim?.EdgeAhead(cat.transform.position, cat.transform.forward, within);
    }

    bool Place(IslandRim rim, Vector3 at)
    {
        var gm = GameManager.instance;
        var cam = gm.mainCharacterCam!;
        var area = GetComponent<RectTransform>();
        if (area == null || band == null) return false;
        var screen = area.GetScreenRect();
        if (screen.width <= 0f || screen.height <= 0f) return false;
        var outward = rim.Outward(at);
        at += outward * outset;
        var along = new Vector3(outward.Z, 0f, -outward.X) * halfLength;
        var a = cam.WorldToScreenPoint(at - along);
        var b = cam.WorldToScreenPoint(at + along);
        if (a.Z <= cam.nearClipPlane || b.Z <= cam.nearClipPlane) return false;
        var line = new Vector2(b.X - a.X, b.Y - a.Y);
        if (line.LengthSquared() < 1f) return false;
        float perUnit = screen.height / MathF.Max(area.rect.height, 1f);
        var rt = band.rectTransform;
        var centre = new Vector2(a.X + b.X, a.Y + b.Y) * 0.5f;
        rt.anchoredPosition = (centre - screen.min) / perUnit;
        rt.sizeDelta = new Vector2(line.Length() / perUnit, rt.sizeDelta.Y);
        rt.transform.localEulerAngles = new Vector3(0f, 0f, MathF.Atan2(line.Y, line.X) * Mathf.Rad2Deg);

        var cat = gm.mainCharacterKartlingRef!;
        float near = 1f - Math.Clamp(VecMath.Flat(at - cat.transform.position).Length() / within, 0f, 1f);
        clock += Time.unscaledDeltaTime;
        float pulse = ReducedMotion ? 1f : 0.8f + 0.2f * MathF.Sin(clock * MathF.Tau * (1.5f + 2f * near));
        float alpha = (0.65f + 0.35f * near) * pulse;
        band.color = colour.WithAlpha(alpha);
        if (band.outlineColor is { } rimColour) band.outlineColor = rimColour.WithAlpha(alpha);
        return true;
    }
}
