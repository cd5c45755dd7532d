using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The quit dialog over the main menu. It has no screen name of its own: the menu stays on top, and the
/// back key is ignored while the dialog shows.
/// </summary>
public sealed class QuitDialog
{
    readonly Component owner;

    public GameObject? panel;
    public Animator? anim;
    public string[] animNames = { "QuitOpen", "QuitClose" };
    /// <summary>Tells the notification service the player left: no badge, nothing left shown.</summary>
    public Action? clearNotifications;
    public Action quit = Application.Quit;

    public QuitDialog(Component owner) => this.owner = owner;

    public bool IsShown => panel?.ActiveSelf ?? false;

    public void Open() => panel?.SetActive(true);

    public void Close() => owner.StartCoroutine(CloseSequence());

    public IEnumerator CloseSequence()
    {
        if (anim != null && animNames.Length > 1) anim.Play(animNames[1]);
        yield return Wait.Seconds(0.5f);
        panel?.SetActive(false);
    }

    public void Confirm()
    {
        clearNotifications?.Invoke();
        Close();
        // On the desktop, quitting ends the run cleanly once the dialog has closed.
        owner.StartCoroutine(QuitAfter(0.5f));
    }

    IEnumerator QuitAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        quit();
    }
}
