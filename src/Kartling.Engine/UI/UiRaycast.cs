using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Finds the graphics under a screen point. Canvases on top first (screen-space by sorting order over
/// world-space ones), and inside a canvas later siblings over earlier ones and children over parents.
/// Only active graphics with raycastTarget whose rect holds the point, inside any RectMask, and whose
/// canvas groups let raycasts through, count.
/// </summary>
public static class UiRaycast
{
    /// <summary>The top-most graphic under the point, or null.</summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        var es = GameRuntime.Current.GetSystem<EventSystem>();
        if (es == null) return null;
        var order = es.SortedCanvases();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            Graphic? top = null;
            var c = order[i];
            if (!c.IsVisible) continue;
            var rt = c.rectTransform;
            Visit(rt, rt.rect, c.RootMatrix(rt), true, Rect.FromMinMax(new(-1e9f), new(1e9f)), screen, ref top, null);
            if (top != null) return top;
        }
        return null;
    }

    /// <summary>Every graphic under the point, top-most first.</summary>
    public static void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        results.Clear();
        var es = GameRuntime.Current.GetSystem<EventSystem>();
        if (es == null) return;
        var order = es.SortedCanvases();
        var scratch = new List<Graphic>();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var c = order[i];
            if (!c.IsVisible) continue;
            scratch.Clear();
            Graphic? top = null;
            var rt = c.rectTransform;
            Visit(rt, rt.rect, c.RootMatrix(rt), true, Rect.FromMinMax(new(-1e9f), new(1e9f)), screen, ref top, scratch);
            for (int k = scratch.Count - 1; k >= 0; k--) results.Add(scratch[k]);
        }
    }

    static void Visit(RectTransform rt, Rect rect, Matrix3x2 m, bool blocks, Rect clip, Vector2 p, ref Graphic? top, List<Graphic>? all)
    {
        var go = rt.gameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled:
                    blocks &= g.blocksRaycasts;
                    break;
                case RectMask mask when mask.enabled:
                    clip = UiMath.Intersect(clip, UiMath.Bounds(rect, m));
                    break;
            }
        }
        if (blocks && clip.Contains(p))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic gr && gr.enabled && gr.raycastTarget && UiMath.Contains(rect, m, p))
                {
                    top = gr;
                    all?.Add(gr);
                    break;
                }
            }
        }
        var children = rt.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject.GetComponent<RectTransform>();
            if (child == null || !child.gameObject.ActiveInHierarchy) continue;
            var cr = child.Resolve(rect, out var pivot);
            Visit(child, cr, child.LocalMatrix(pivot, false) * m, blocks, clip, p, ref top, all);
        }
    }
}
