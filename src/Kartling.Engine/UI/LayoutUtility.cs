/*
 * Works out the preferred and flexible sizes of a rect on demand, keeping no state. Overrides are
 * looked up through Element, which hides a disabled LayoutElement. Axis 0 means width and any
 * other value means height. GetPreferred stops at the first source that gives an answer.
 */
namespace Kartling.Engine;

/// <summary>The sizes layout groups and fitters read from a rect: layout element first, then a group's or a label's own.</summary>
public static class LayoutUtility
{
    public static float GetPreferredWidth(RectTransform rt) => GetPreferred(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferred(rt, 1);
    /// <summary>
    /// A missing element yields null, which fails the pattern, so null, negative and zero all give
    /// 0.
    /// </summary>
    public static float GetFlexibleWidth(RectTransform rt) => Element(rt)?.flexibleWidth is > 0 and var f ? f : 0f;
    public static float GetFlexibleHeight(RectTransform rt) => Element(rt)?.flexibleHeight is > 0 and var f ? f : 0f;

    internal static LayoutElement? Element(RectTransform rt)
    {
        var e = rt.GetComponent<LayoutElement>();
        return e != null && e.enabled ? e : null;
    }

    internal static bool Ignored(RectTransform rt) => Element(rt)?.ignoreLayout == true;

    internal static float GetFlexible(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    internal static float GetPreferred(RectTransform rt, int axis)
    {
        var e = Element(rt);
        float min = 0;
        if (e != null)
        {
            float p = axis == 0 ? e.preferredWidth : e.preferredHeight;
            // A set preferred size wins outright, before the minimum is read.
            if (p >= 0) return p;
            min = Math.Max(0, axis == 0 ? e.minWidth : e.minHeight);
        }
        var group = rt.GetComponent<HorizontalOrVerticalLayoutGroup>();
        // The minimum only raises what the content asks for: minimum 80 with a group size of 50
        // gives 80.
        if (group != null && group.enabled) return Math.Max(min, group.PreferredSize(axis));
        var text = rt.GetComponent<Text>();
        if (text != null && text.enabled) return Math.Max(min, axis == 0 ? text.preferredWidth : text.preferredHeight);
        var img = rt.GetComponent<Image>();
        if (img?.sprite != null) return Math.Max(min, axis == 0 ? img.sprite.rect.width : img.sprite.rect.height);
        return min;
    }
}
