namespace Kartling.Engine;

/// <summary>
/// A sprite, or without one a procedural rounded rectangle (corner radius, outline, vertical gradient).
/// Filled images show only a part: a horizontal or vertical bar, or a clock-like radial sweep.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    /// <summary>fillOrigin values for horizontal fills.</summary>
    public enum OriginHorizontal { Left, Right }
    /// <summary>fillOrigin values for vertical fills.</summary>
    public enum OriginVertical { Bottom, Top }
    /// <summary>fillOrigin values for radial fills: where the sweep starts.</summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    [SerializeField] Sprite? spriteValue;
    public Sprite? sprite { get => spriteValue; set { if (spriteValue != value) { spriteValue = value; UiChanges.Layout(gameObject); } } }
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    float fill = 1f;
    public bool preserveAspect;

    /// <summary>Corner radius of a sprite-less image, in rect units; 0 draws a plain rectangle.</summary>
    public float cornerRadius;
    public Color? outlineColor;
    public float outlineWidth;
    /// <summary>When set, the colour at the bottom edge; <see cref="Graphic.color"/> is the top.</summary>
    public Color? gradientColor;

    public float fillAmount { get => fill; set => fill = Mathf.Clamp01(value); }

    /// <summary>Sets the rect size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.sizeDelta = sprite.rect.size;
    }
}
