namespace Kartling.Engine;

/// <summary>A control that fires <see cref="onClick"/> when a press is released on it; shrinks a little while held.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public GameEvent onClick = new();
    /// <summary>Drawn scale while pressed; 1 turns the feedback off. Pointer hits ignore it.</summary>
    public float pressScale = 0.94f;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    protected internal override void Update()
    {
        UpdateTint();
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        float target = isPressed ? pressScale : 1f;
        rt.visualScale = Mathf.MoveTowards(rt.visualScale, target, Time.unscaledDeltaTime * 2.5f);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.visualScale = 1f;
    }
}
