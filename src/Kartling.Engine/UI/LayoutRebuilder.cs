namespace Kartling.Engine;

/// <summary>Applies fitters and layout groups top-down through a tree.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the tree under a rect now, so sizes and positions can be read straight away.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root);

    /// <summary>Lays out the tree; true when it held a fitter or a layout group to apply.</summary>
    internal static bool Rebuild(RectTransform rt)
    {
        var go = rt.gameObject;
        if (!go.ActiveInHierarchy) return false;
        bool found = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.enabled) { f.Apply(); found = true; }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is HorizontalOrVerticalLayoutGroup g && g.enabled) { g.Apply(); found = true; }
        var ch = rt.transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i].gameObject.GetComponent<RectTransform>();
            if (c != null) found |= Rebuild(c);
        }
        return found;
    }
}
