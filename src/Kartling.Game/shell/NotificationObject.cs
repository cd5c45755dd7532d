using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// One in-game notice banner: a picture and two lines of text. Once shown it slides in from the side,
/// holds, slides out and hides itself, which frees it for the next notice.
/// </summary>
public sealed class NotificationObject : Component
{
    public Text? notiText;
    public Image? notiImage;

    public float slideInSeconds = 0.25f;
    public float holdSeconds = 1.85f;
    public float slideOutSeconds = 0.3f;

    /// <summary>Seconds since it was shown.</summary>
    public float shownFor;
    /// <summary>Its place in the stack of banners on screen at once; 0 is nearest the base line.</summary>
    public int slot = -1;
    /// <summary>Where it rests is fixed when it is shown, so a screen change does not make it jump.</summary>
    bool lower;

    public float DisplaySeconds => slideInSeconds + holdSeconds + slideOutSeconds;

    RectTransform? Rect => GetComponent<RectTransform>();

    protected override void OnEnable()
    {
        shownFor = 0f;
        slot = FreeSlot();
        lower = transform.parent?.gameObject.GetComponent<NoticeLayout>()?.IsLower() ?? false;
        Place();
    }

    protected override void OnDisable() => slot = -1;

    protected override void Update()
    {
        shownFor += Time.unscaledDeltaTime;
        if (shownFor >= DisplaySeconds)
        {
            gameObject.SetActive(false);
            return;
        }
        Place();
    }

    /// <summary>The lowest slot no other showing banner of the same parent holds, so two never overlap.</summary>
    int FreeSlot()
    {
        var taken = new HashSet<int>();
        var parent = transform.parent;
        if (parent != null)
        {
            foreach (var child in parent.Children)
            {
                var other = child.gameObject.GetComponent<NotificationObject>();
                if (other != null && other != this && child.gameObject.ActiveSelf && other.slot >= 0) taken.Add(other.slot);
            }
        }
        int s = 0;
        while (taken.Contains(s)) s++;
        return s;
    }

    void Place()
    {
        var rt = Rect;
        if (rt == null) return;
        var layout = transform.parent?.gameObject.GetComponent<NoticeLayout>();
        float scale = layout?.Scale(lower) ?? 1f;
        transform.localScale = new Vector3(scale, scale, 1f);
        var rest = layout?.SlotPosition(Math.Max(0, slot), rt.sizeDelta.Y * scale, lower) ?? Vector2.Zero;
        float width = rt.sizeDelta.X;
        float parentWidth = rt.ParentWidth();
        // Off-screen to the right, by the parent's half width plus the banner's.
        float away = parentWidth * 0.5f + width * 0.5f + 40f;
        float x;
        if (shownFor < slideInSeconds) x = away * (1f - Ease01(shownFor / slideInSeconds));
        else if (shownFor < slideInSeconds + holdSeconds) x = 0f;
        else x = -away * EaseIn01((shownFor - slideInSeconds - holdSeconds) / slideOutSeconds);
        rt.anchoredPosition = new Vector2(rest.X + x, rest.Y);
    }

    static float Ease01(float t) { t = Mathf.Clamp01(t); float u = 1f - t; return 1f - u * u * u; }
    static float EaseIn01(float t) { t = Mathf.Clamp01(t); return t * t; }
}

/// <summary>
/// Where banners rest: below the top counters, stacking downward; while <see cref="lowerBase"/> says so
/// (the result screen, whose header and boxes fill the rest), a little smaller along the bottom edge, stacking upward.
/// </summary>
public sealed class NoticeLayout : Component
{
    public float topBase = -330f;
    public float bottomBase = 90f;
    public float lowerScale = 0.75f;
    public float gap = 16f;
    public Func<bool>? lowerBase;

    public bool IsLower() => lowerBase?.Invoke() ?? false;
    public float Scale(bool lower) => lower ? lowerScale : 1f;

    /// <summary>The anchored position of a banner's centre for a slot; banners are anchored at the top centre of the parent.</summary>
    public Vector2 SlotPosition(int slot, float height, bool lower)
    {
        var rt = GetComponent<RectTransform>();
        float parentHeight = rt?.rect.height ?? 1920f;
        if (lower)
            return new Vector2(0, -(parentHeight - bottomBase) + slot * (height + gap));
        return new Vector2(0, topBase - slot * (height + gap));
    }
}

static class RectWidth
{
    public static float ParentWidth(this RectTransform rt)
    {
        var parent = rt.transform.parent?.gameObject.GetComponent<RectTransform>();
        return parent?.rect.width ?? 1080f;
    }
}
