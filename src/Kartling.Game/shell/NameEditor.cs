using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The player's name on the main menu: the label, the field that edits it and the pencil shown while it is empty.</summary>
public sealed class NameEditor
{
    readonly PlayerProfile profile;

    public InputField? nameInputField;
    public Text? mainMenuName;
    public GameObject? nameInputFieldEmptyIcon;
    public Color playerNameColorDefault = Color.white;
    public Color playerNameColorChanged = Color.Hex("#FFE45C");
    /// <summary>Writes the profile.</summary>
    public Action? save;

    public NameEditor(PlayerProfile profile) => this.profile = profile;

    /// <summary>Takes the field's text as the name; an empty field clears the name without saving it.</summary>
    public void SetName()
    {
        var text = nameInputField?.text ?? "";
        if (string.IsNullOrEmpty(text))
        {
            profile.currentName = "";
            UpdateNameUI();
            return;
        }
        profile.currentName = text;
        UpdateNameUI();
        save?.Invoke();
    }

    public void UpdateNameUI()
    {
        nameInputField?.SetTextWithoutNotify(profile.currentName);
        if (mainMenuName == null) return;
        // The name is the player's own text: shown as typed, never read as colour tags.
        mainMenuName.richText = false;
        mainMenuName.text = profile.currentName;
        bool hasName = !string.IsNullOrEmpty(mainMenuName.text);
        mainMenuName.gameObject.SetActive(hasName);
        nameInputFieldEmptyIcon?.SetActive(!hasName);
        mainMenuName.color = string.Compare(profile.currentName, PlayerProfile.DefaultName, GameRuntime.Current.Clock.Culture, CompareOptions.None) == 0
            ? playerNameColorDefault : playerNameColorChanged;
    }

    /// <summary>The name field's text changed: the label steps aside, the pencil shows exactly while the field is empty.</summary>
    public void OnNameInputFieldChange()
    {
        mainMenuName?.gameObject.SetActive(false);
        nameInputFieldEmptyIcon?.SetActive(string.IsNullOrEmpty(nameInputField?.text));
    }

    /// <summary>The name field's confirm: keeps the name and saves it; the label follows at the next <see cref="UpdateNameUI"/>.</summary>
    public void OnConfirmNameChange(string name)
    {
        // The same limit as a name read from the save, whoever calls this.
        profile.currentName = PlayerRecord.CleanName(name ?? "");
        save?.Invoke();
    }
}
