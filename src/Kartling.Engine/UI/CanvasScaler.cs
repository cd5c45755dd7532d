using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Scales a screen-space canvas with the window: the canvas is laid out at <see cref="referenceResolution"/>
/// and scaled by a blend, in log space, of the width ratio and the height ratio.
/// </summary>
public sealed class CanvasScaler : Component
{
    [SerializeField] Vector2 referenceResolutionValue = new(1080, 1920);
    public Vector2 referenceResolution { get => referenceResolutionValue; set { if (referenceResolutionValue != value) { referenceResolutionValue = value; UiChanges.Layout(gameObject); } } }
    [SerializeField] float matchWidthOrHeightValue;
    /// <summary>0 scales by width, 1 by height, in between blends.</summary>
    public float matchWidthOrHeight { get => matchWidthOrHeightValue; set { if (matchWidthOrHeightValue != value) { matchWidthOrHeightValue = value; UiChanges.Layout(gameObject); } } }

    public float scaleFactor => Compute(new Vector2(Screen.width, Screen.height), referenceResolution, matchWidthOrHeight);

    public static float Compute(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, Mathf.Lerp(lw, lh, match));
    }
}
