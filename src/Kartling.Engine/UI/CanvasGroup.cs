namespace Kartling.Engine;

/// <summary>Fades and locks a whole subtree: alpha and the two flags multiply with groups above.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    [SerializeField] bool blocksRaycastsValue = true;
    public bool blocksRaycasts { get => blocksRaycastsValue; set { if (blocksRaycastsValue != value) { blocksRaycastsValue = value; UiChanges.Hit(gameObject, always: true); } } }
    [SerializeField] bool ignoreParentGroupsValue;
    /// <summary>Ignores groups above this one.</summary>
    public bool ignoreParentGroups { get => ignoreParentGroupsValue; set { if (ignoreParentGroupsValue != value) { ignoreParentGroupsValue = value; UiChanges.Hit(gameObject, always: true); } } }

    /// <summary>The combined state of every enabled group from this object up.</summary>
    internal static void Combine(GameObject go, out float alpha, out bool interactable, out bool blocks)
    {
        alpha = 1f; interactable = true; blocks = true;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.enabled) continue;
            alpha *= g.alpha;
            interactable &= g.interactable;
            blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
    }
}
