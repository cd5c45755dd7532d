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
        for (var t = go?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c) { c.layoutDirty = true; c.hitDirty = true; }
        }
    }

    /// <summary>Something only pointer hits read changed (scale, spin, raycast target, canvas group).</summary>
    public static void Hit(GameObject? go)
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c) c.hitDirty = true;
        }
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
                Layout(c.gameObject);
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
