using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The quit dialog over the main menu; the back key is ignored while it shows.</summary>
public sealed class QuitDialog : Dialog
{
    /// <summary>Tells the notification service the player left: no badge, nothing left shown.</summary>
    public Action? clearNotifications;
    public Action quit = Application.Quit;

    public QuitDialog(Component owner) : base(owner, 0.5f) => animNames = new[] { "QuitOpen", "QuitClose" };

    public override void Back() { }

    public void Confirm()
    {
        clearNotifications?.Invoke();
        Close();
        // On the desktop, quitting ends the run cleanly once the dialog has closed.
        Owner.StartCoroutine(QuitAfter(0.5f));
    }

    IEnumerator QuitAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        quit();
    }
}
