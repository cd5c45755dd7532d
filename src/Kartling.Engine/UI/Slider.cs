/*
 * Maps a pointer position to a value between two limits and shows it by moving the anchors of the
 * fill and handle. Pointer down and drag both go through SetFromPointer, then normalizedValue,
 * then value, which cleans the number, redraws and raises the event. Writing minValue, maxValue or
 * wholeNumbers alone neither cleans nor redraws the current value.
 */
using System.Numerics;

namespace Kartling.Engine;

/// <summary>A left-to-right value control: press or drag along it to set <see cref="value"/>.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    public float minValue, maxValue = 1f;
    public bool wholeNumbers;
    [SerializeField] float current;
    /// <summary>Stretched from the left to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;
    public GameEvent<float> onValueChanged = new();

    public float value
    {
        get => current;
        // Cleaned before the comparison, so a drag that rounds to the same whole number raises no
        // event; visuals are updated before listeners run.
        set { var v = Clean(value); if (v == current) return; current = v; UpdateVisuals(); onValueChanged.Invoke(v); }
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (current - minValue) / (maxValue - minValue);
        set => this.value = Mathf.LerpUnclamped(minValue, maxValue, Mathf.Clamp01(value));
    }

    public void SetValueWithoutNotify(float v) { current = Clean(v); UpdateVisuals(); }

    float Clean(float v)
    {
        // Ordering the limits here lets minValue exceed maxValue, which makes the slider run
        // backwards.
        v = Mathf.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    protected internal override void Start() => UpdateVisuals();

    void UpdateVisuals()
    {
        float n = Mathf.Clamp01(normalizedValue);
        if (fillRect != null) { fillRect.anchorMin = new Vector2(0, fillRect.anchorMin.Y); fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y); }
        if (handleRect != null) { handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y); handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y); }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.position);

    void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        // The fill's parent is the track; without a fill, this control's own rect.
        var track = fillRect?.ParentRectTransform() ?? rectTransform;
        var r = track.rect;
        // A matrix that cannot be inverted or an empty track gives no usable position, so the
        // value stays.
        if (!Matrix3x2.Invert(track.LocalToScreen(false), out var inv) || r.width <= 0) return;
        var local = Vector2.Transform(screen, inv);
        // On a track starting at -100 with width 200, local X 50 gives 0.75; the setter clamps
        // drags past the ends.
        normalizedValue = (local.X - r.xMin) / r.width;
    }
}
