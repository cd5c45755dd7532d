/*
 * Lays out a parent's children in a single run along one main axis, which the subclass picks
 * through its vertical property. Apply gathers the children, measures them along the main axis,
 * hands out or aligns the spare room, then sizes each across the run and writes its rect.
 * PreferredSize uses the same gathering and measuring to report how much room the group wants,
 * without moving anything. Both refill one shared list first, so neither relies on the other
 * having run. The property setters report a layout change only when the value differs.
 */
using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Lines up the active children in a row or column. With child control on an axis, children get their
/// preferred size there (and share spare room by flexibility, or equally with force-expand); without it
/// they keep their size. <see cref="childAlignment"/> places the run and each child across.
/// Applied every frame before pointer routing and drawing.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Component
{
    [SerializeField] float spacingValue;
    public float spacing { get => spacingValue; set { if (spacingValue != value) { spacingValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] RectOffset paddingValue;
    /// <summary>
    /// Compared side by side, so assigning an equal padding reports no change.
    /// </summary>
    public RectOffset padding { get => paddingValue; set { if (paddingValue.left != value.left || paddingValue.right != value.right || paddingValue.top != value.top || paddingValue.bottom != value.bottom) { paddingValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] TextAnchor childAlignmentValue = TextAnchor.UpperLeft;
    public TextAnchor childAlignment { get => childAlignmentValue; set { if (childAlignmentValue != value) { childAlignmentValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] bool childControlWidthValue = true;
    public bool childControlWidth { get => childControlWidthValue; set { if (childControlWidthValue != value) { childControlWidthValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] bool childControlHeightValue = true;
    public bool childControlHeight { get => childControlHeightValue; set { if (childControlHeightValue != value) { childControlHeightValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] bool childForceExpandWidthValue = true;
    public bool childForceExpandWidth { get => childForceExpandWidthValue; set { if (childForceExpandWidthValue != value) { childForceExpandWidthValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] bool childForceExpandHeightValue = true;
    public bool childForceExpandHeight { get => childForceExpandHeightValue; set { if (childForceExpandHeightValue != value) { childForceExpandHeightValue = value; UiChanges.Layout(gameObject); } } }

    protected abstract bool vertical { get; }

    /// <summary>
    /// Scratch list, valid only until the next Collect; kept as a field so that it is reused
    /// between passes.
    /// </summary>
    readonly List<RectTransform> items = new();

    /// <summary>
    /// Keeps sibling order, which becomes the order of the run. A skipped child takes neither room
    /// nor a gap.
    /// </summary>
    void Collect()
    {
        items.Clear();
        var ch = transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var go = ch[i].gameObject;
            if (!go.ActiveInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt != null && !LayoutUtility.Ignored(rt)) items.Add(rt);
        }
    }

    bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    /// <summary>
    /// Without control the child's current rect is the input, so Apply writes that same size back.
    /// </summary>
    float Size(RectTransform rt, int axis) => Control(axis) ? LayoutUtility.GetPreferred(rt, axis) : (axis == 0 ? rt.rect.width : rt.rect.height);

    /// <summary>Preferred size of the whole group along an axis (0 width, 1 height).</summary>
    internal float PreferredSize(int axis)
    {
        Collect();
        int main = vertical ? 1 : 0;
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        float total = 0;
        for (int i = 0; i < items.Count; i++)
        {
            float s = Size(items[i], axis);
            // Sizes add up along the run; across it the largest child decides.
            total = axis == main ? total + s : Math.Max(total, s);
        }
        // Gaps lie only between children: three of 100 with spacing 10 need 320 before padding.
        if (axis == main && items.Count > 1) total += spacing * (items.Count - 1);
        return total + pad;
    }

    internal void Apply()
    {
        Collect();
        if (items.Count == 0) return;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.rect;
        int main = vertical ? 1 : 0, cross = 1 - main;
        float innerW = r.width - padding.horizontal, innerH = r.height - padding.vertical;
        float innerMain = main == 0 ? innerW : innerH, innerCross = main == 0 ? innerH : innerW;

        // Small groups use the stack; the limit of 64 keeps a large group from taking too much of
        // it.
        Span<float> sizes = items.Count <= 64 ? stackalloc float[items.Count] : new float[items.Count];
        Span<float> flex = items.Count <= 64 ? stackalloc float[items.Count] : new float[items.Count];
        float total = spacing * (items.Count - 1), flexSum = 0;
        for (int i = 0; i < items.Count; i++)
        {
            sizes[i] = Size(items[i], main);
            // Force-expand gives a weight of at least 1, and a larger flexible value still wins.
            // Uncontrolled children weigh 0 so they are never stretched.
            flex[i] = Control(main) ? Math.Max(LayoutUtility.GetFlexible(items[i], main), Expand(main) ? 1f : 0f) : 0f;
            total += sizes[i];
            flexSum += flex[i];
        }
        // When this is negative neither branch below runs: children keep their sizes, start at the
        // padding and run past the far edge.
        float extra = innerMain - total;
        float start = 0;
        if (extra > 0 && flexSum > 0)
        {
            // With 300 inside, sizes 50 and 100, spacing 10 and weights 1 and 3, the spare 140
            // splits into 35 and 105, giving 85 + 10 + 205 = 300.
            for (int i = 0; i < items.Count; i++) sizes[i] += extra * flex[i] / flexSum;
        }
        else if (extra > 0)
        {
            // Vertical alignment is flipped because positions here count down from the top.
            float align = main == 0 ? childAlignment.Horizontal() : 1f - childAlignment.Vertical();
            start = extra * align;
        }
        float crossAlign = cross == 0 ? childAlignment.Horizontal() : 1f - childAlignment.Vertical();
        float pos = start;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            float cs;
            if (Control(cross))
            {
                float pref = LayoutUtility.GetPreferred(c, cross);
                // A stretched child fills the inner size; otherwise its preferred size is capped
                // to it.
                cs = Expand(cross) || LayoutUtility.GetFlexible(c, cross) > 0 ? innerCross : Math.Min(pref, innerCross);
            }
            else cs = cross == 0 ? c.rect.width : c.rect.height;
            float crossPos = (innerCross - cs) * crossAlign;
            float x = main == 0 ? pos : crossPos, y = main == 0 ? crossPos : pos;
            float w = main == 0 ? sizes[i] : cs, h = main == 0 ? cs : sizes[i];
            Place(c, padding.left + x, padding.top + y, w, h);
            pos += sizes[i] + spacing;
        }
    }

    /// <summary>Puts a child at (x, y) from the parent's top-left, y down, with a size.</summary>
    static void Place(RectTransform c, float x, float y, float w, float h)
    {
        // Both anchors on the parent's top-left corner make sizeDelta the child's actual size.
        c.anchorMin = c.anchorMax = new Vector2(0, 1);
        c.sizeDelta = new Vector2(w, h);
        // The position is that of the pivot, with y up: a 100 by 40 child at (10, 20) with a
        // centred pivot gets (60, -40).
        c.anchoredPosition = new Vector2(x + c.pivot.X * w, -(y + (1 - c.pivot.Y) * h));
    }
}
