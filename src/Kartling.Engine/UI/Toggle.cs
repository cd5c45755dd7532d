/*
 * Keeps an on/off state that clicks and code change through isOn, which updates the check graphic
 * before listeners hear of it and ignores an unchanged value.
 */
namespace Kartling.Engine;

/// <summary>An on/off control: a click flips <see cref="isOn"/>; the check graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] bool on = true;
    public Graphic? graphic;
    public GameEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => on;
        set { if (on == value) return; SetIsOnWithoutNotify(value); onValueChanged.Invoke(value); }
    }

    public void SetIsOnWithoutNotify(bool value) { on = value; ShowGraphic(); }

    /// <summary>
    /// Catches up a graphic assigned after the last state change.
    /// </summary>
    protected internal override void Start() => ShowGraphic();

    void ShowGraphic() { if (graphic != null) graphic.enabled = on; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !isOn;
    }
}
