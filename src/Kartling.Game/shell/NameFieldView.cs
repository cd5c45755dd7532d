using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Shows the typed text and caret while the name field is being edited, the name label otherwise.</summary>
public sealed class NameFieldView : Component
{
    public InputField? field;
    public Text? label;
    public GameObject? emptyIcon;
    bool wasFocused;

    public void Bind(InputField f, Text l, GameObject icon) { field = f; label = l; emptyIcon = icon; }

    protected override void Update()
    {
        if (field == null || label == null) return;
        bool focused = field.isFocused;
        if (field.textComponent != null)
        {
            field.textComponent.enabled = focused;
            // A name the first key will replace shows faded, as a hint.
            var c = field.textComponent.color;
            field.textComponent.color = c.WithAlpha(field.replacePending ? 0.45f : 1f);
        }
        if (focused)
        {
            label.enabled = false;
            // While typing, the pencil follows the text through the field's change handler.
            if (!wasFocused) emptyIcon?.SetActive(string.IsNullOrEmpty(field.text));
        }
        else if (wasFocused || !label.enabled)
        {
            label.enabled = true;
            emptyIcon?.SetActive(string.IsNullOrEmpty(label.text));
        }
        wasFocused = focused;
    }
}
