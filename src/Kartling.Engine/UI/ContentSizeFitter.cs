/*
 * Overwrites a rect's size with the preferred size LayoutUtility reports; changing a fit mode only
 * notifies UiChanges, and the rect keeps its old size until Apply runs.
 */
namespace Kartling.Engine;

/// <summary>Sizes its own rect to its preferred size (from its layout group or label), per axis.</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, PreferredSize }

    [SerializeField] FitMode horizontalFitValue = FitMode.Unconstrained;
    public FitMode horizontalFit { get => horizontalFitValue; set { if (horizontalFitValue != value) { horizontalFitValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] FitMode verticalFitValue = FitMode.Unconstrained;
    public FitMode verticalFit { get => verticalFitValue; set { if (verticalFitValue != value) { verticalFitValue = value; UiChanges.Layout(gameObject); } } }

    internal void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        // Width is set before height is measured, so a preferred height that depends on the width
        // is taken from the new one; an Unconstrained axis is left untouched.
        if (horizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, LayoutUtility.GetPreferred(rt, 0));
        if (verticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, LayoutUtility.GetPreferred(rt, 1));
    }
}
