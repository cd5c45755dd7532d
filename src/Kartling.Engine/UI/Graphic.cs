namespace Kartling.Engine;

/// <summary>Something drawn on a canvas: a colour, and whether pointers can hit it.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    [SerializeField] bool raycastTargetValue = true;
    public bool raycastTarget { get => raycastTargetValue; set { if (raycastTargetValue != value) { raycastTargetValue = value; UiChanges.Hit(gameObject, always: true); } } }

    /// <summary>Colour multiplier set by controls for hover, press and disabled states.</summary>
    internal Color tint = Color.white;
    RectTransform? rt;

    public RectTransform rectTransform
    {
        get
        {
            if (rt == null || rt.IsDestroyed) rt = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return rt;
        }
    }

    /// <summary>The root canvas this graphic draws on, if any.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>The colour as drawn this frame, including the control tint.</summary>
    public Color drawColor => color * tint;

    protected internal override void Awake() { _ = rectTransform; }
}
