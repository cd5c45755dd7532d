namespace Kartling.Engine;

/// <summary>
/// Tells the event system what a change under a canvas spoils, so it lays out, sorts and raycasts again only
/// when something those read has changed. Setters call it only when a value really changes: layout writes
/// the same fields it reads, and a pass that writes nothing new leaves its canvas settled.
/// </summary>
internal static class UiChanges
{
    /// <summary>Something layout reads changed on this object: every canvas above it (nested ones too) lays out again.</summary>
    public static void Layout(GameObject? go)
    {
        if (go == null) return;
        // A rect only moves the rects under it, so hits change only if something under it can be hit.
        bool hits = Hittable(go);
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c) { c.layoutDirty = true; c.hitDirty |= hits; }
        }
    }

    /// <summary>
    /// Which layout components take part may have changed (a component came, went or was toggled, or an object
    /// was shown or hidden): a canvas that had none to apply must look again.
    /// </summary>
    public static void Shape(GameObject? go)
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c) { c.layoutDirty = true; c.shapeDirty = true; c.hitDirty = true; }
        }
    }

    /// <summary>Something only pointer hits read changed (scale, spin, raycast target, canvas group).</summary>
    public static void Hit(GameObject? go, bool always = false)
    {
        if (go == null || !(always || Hittable(go))) return;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c) c.hitDirty = true;
        }
    }

    /// <summary>True when an active graphic on this object or under it takes raycasts (what a hover can find).</summary>
    public static bool Hittable(GameObject go)
    {
        if (!go.ActiveInHierarchy) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.enabled && g.raycastTarget) return true;
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i].gameObject;
            if (c.transform.rectLink != null && Hittable(c)) return true;
        }
        return false;
    }

    /// <summary>The tree changed shape around a UI object: every canvas lays out, sorts and raycasts again.</summary>
    public static void All(GameObject? go) => go?.runtime.GetSystem<EventSystem>()?.MarkAllChanged();

    /// <summary>A canvas's sorting order changed.</summary>
    public static void Sorting(GameObject? go) => go?.runtime.GetSystem<EventSystem>()?.MarkSortChanged();

    /// <summary>A component was enabled or disabled.</summary>
    public static void Toggled(Component c)
    {
        switch (c)
        {
            case Canvas: All(c.gameObject); break;
            case RectTransform or Graphic or LayoutElement or ContentSizeFitter or HorizontalOrVerticalLayoutGroup or CanvasGroup or RectMask:
                Shape(c.gameObject);
                break;
        }
    }

    /// <summary>True when the transform or an ancestor carries a rect (so it sits in a UI tree).</summary>
    public static bool InUi(Transform? t)
    {
        for (; t != null; t = t.parent)
            if (t.rectLink != null) return true;
        return false;
    }
}
