using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The settings panel, over the menu or over a paused match: closing goes back to whichever it was, and
/// saves the sound settings. Its switches stay with the sound they set.
/// </summary>
public sealed class SettingsScreen : GameScreen
{
    readonly AudioManager audio;

    public GameObject? panel;
    public Animator? anim;
    public string[] animNames = { "SettingsOpen", "SettingsClose" };
    Sequence? closing;

    public SettingsScreen(AudioManager audio) : base(GameManager.SETTINGS) => this.audio = audio;

    /// <summary>On screen, opening, open or closing: the panel has the back key until it is gone.</summary>
    public bool IsShown => panel != null && panel.ActiveInHierarchy;

    public bool IsOpen => panel != null && panel.ActiveSelf && closing == null;

    public override void Open()
    {
        if (closing != null) { audio.StopCoroutine(closing); closing = null; }
        GameManager.instance?.screens.Cover(GameManager.SETTINGS);
        panel?.SetActive(true);
        PlayAnim(0);
    }

    public override void Close()
    {
        if (closing != null) return;
        audio.SaveData();
        closing = audio.StartCoroutine(CloseSequence());
    }

    public IEnumerator CloseSequence()
    {
        GameManager.instance?.screens.Uncover();
        PlayAnim(1);
        // Real time: over a paused match game time stands still.
        yield return Wait.SecondsRealtime(0.5f);
        panel?.SetActive(false);
        closing = null;
    }

    void PlayAnim(int i)
    {
        if (anim != null && i < animNames.Length) anim.Play(animNames[i]);
    }
}
