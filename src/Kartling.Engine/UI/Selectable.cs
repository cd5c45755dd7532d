/*
 * Tracks whether the pointer is inside and down, and turns that into a tint on the target graphic.
 * The pointer handlers only set flags; Update then runs UpdateTint, which asks StateColor for the
 * wanted colour and fades towards it. Interactability is checked when the state is read, not when
 * events arrive, so a control that becomes interactable under a resting pointer highlights without
 * a new enter event. A subclass that overrides Update must still reach UpdateTint to keep the fade
 * running.
 */
namespace Kartling.Engine;

/// <summary>
/// Base of the controls: can be made not interactable (here or by a canvas group above), and tints its
/// target graphic while hovered, pressed or disabled.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    /// <summary>False for a pointer-only shortcut whose keys exist elsewhere: the focus ring passes it by.</summary>
    public bool focusable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    protected bool isPointerInside, isPointerDown;
    Color tintFrom = Color.white, tintTo = Color.white;
    float tintTime = 1f;
    bool tintStarted;

    /// <summary>
    /// Reading this adds a RectTransform when the object has none.
    /// </summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        CanvasGroup.Combine(gameObject, out _, out bool groups, out _);
        return groups;
    }

    public bool isPressed => isPointerDown && isPointerInside && IsInteractable();
    public bool isHighlighted => isPointerInside && IsInteractable();

    protected internal override void Awake() { targetGraphic ??= GetComponent<Graphic>(); }

    protected internal override void OnDisable()
    {
        // Cleared here so that a release or exit missed while disabled cannot leave the control
        // looking pressed on its return.
        isPointerDown = isPointerInside = false;
        if (targetGraphic != null) targetGraphic.tint = Color.white;
        tintStarted = false;
    }

    protected internal override void Update() => UpdateTint();

    protected void UpdateTint()
    {
        if (targetGraphic == null) return;
        var want = StateColor();
        // The first pass, also after a disable, snaps to the state colour instead of fading from
        // white.
        if (!tintStarted) { tintStarted = true; tintFrom = tintTo = want; tintTime = 1f; targetGraphic.tint = want; return; }
        if (want != tintTo)
        {
            // Starting from the tint now shown keeps a change in mid-fade from jumping.
            tintFrom = targetGraphic.tint;
            tintTo = want;
            tintTime = 0f;
        }
        float d = colors.fadeDuration;
        // With a fadeDuration of 0.1, a frame of 0.02 adds 0.2, so the fade takes five frames;
        // zero or less finishes at once and avoids the division.
        tintTime = d <= 0 ? 1f : Math.Min(1f, tintTime + Time.unscaledDeltaTime / d);
        targetGraphic.tint = Color.Lerp(tintFrom, tintTo, tintTime);
    }

    Color StateColor()
    {
        Color c;
        // Order matters: disabled beats pressed, and a press dragged outside falls through to the
        // normal colour.
        if (!IsInteractable()) c = colors.disabledColor;
        else if (isPointerDown && isPointerInside) c = colors.pressedColor;
        else if (isPointerInside) c = colors.highlightedColor;
        else c = colors.normalColor;
        return c * colors.colorMultiplier;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => isPointerDown = true;
    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    /// <summary>Makes this the selected control.</summary>
    public void Select() => EventSystem.Ensure().SetSelectedGameObject(gameObject);

    protected virtual void OnSelect() { }
    protected virtual void OnDeselect() { }
    internal void OnSelectInternal() => OnSelect();
    internal void OnDeselectInternal() => OnDeselect();
}
