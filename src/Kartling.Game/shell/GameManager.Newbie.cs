using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

// The first-match help, and the name field's handlers.
public sealed partial class GameManager
{
    public readonly HelpDialog helpDialog;
    public GameObject? newbiePanel { get => helpDialog.panel; set => helpDialog.panel = value; }
    public Animator? newbieAnim { get => helpDialog.anim; set => helpDialog.anim = value; }
    public string[] newbieAnimName { get => helpDialog.animNames; set => helpDialog.animNames = value; }
    /// <summary>True once the player has dismissed the help in this run; not saved.</summary>
    public bool newbieKnows;

    public void ToggleNewbiePanel(bool state)
    {
        if (state) helpDialog.Open();
        else helpDialog.Close();
    }

    public IEnumerator CloseNewbiePanelCorou() => helpDialog.CloseSequence();

    /// <summary>The help's close button.</summary>
    public void OnNewbieOkButton() => ToggleNewbiePanel(false);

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
        currentName = PlayerRecord.CleanName(name ?? "");
        SaveData();
    }
}
