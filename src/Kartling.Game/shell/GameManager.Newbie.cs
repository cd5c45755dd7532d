using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

// The first-match help, and the name field's handlers.
public sealed partial class GameManager
{
    public GameObject? newbiePanel;
    public Animator? newbieAnim;
    public string[] newbieAnimName = { "HelpOpen", "HelpClose" };
    /// <summary>True once the player has dismissed the help in this run; not saved.</summary>
    public bool newbieKnows;

    public void ToggleNewbiePanel(bool state)
    {
        if (!state)
        {
            StartCoroutine(CloseNewbiePanelCorou());
            return;
        }
        // Without a panel there is nothing to wait for.
        if (newbiePanel == null) { newbieKnows = true; return; }
        newbiePanel.SetActive(true);
    }

    public IEnumerator CloseNewbiePanelCorou()
    {
        if (newbieAnim != null && newbieAnimName.Length > 1) newbieAnim.Play(newbieAnimName[1]);
        yield return Wait.Seconds(0.5f);
        newbieKnows = true;
        newbiePanel?.SetActive(false);
    }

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
