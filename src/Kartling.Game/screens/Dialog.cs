using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// A dialog over whatever screen is on top: its panel, the animation that closes it, and the wait before
/// it is gone. A dialog has no screen name; the screen under it keeps the back key.
/// </summary>
public class Dialog
{
    readonly Component owner;
    readonly float closeSeconds;

    public GameObject? panel;
    public Animator? anim;
    /// <summary>The panel's animation states; entry 1 closes it.</summary>
    public string[] animNames = Array.Empty<string>();
    /// <summary>Runs once the closing wait is over, just before the panel hides.</summary>
    public Action? closed;

    public Dialog(Component owner, float closeSeconds)
    {
        this.owner = owner;
        this.closeSeconds = closeSeconds;
    }

    protected Component Owner => owner;

    public bool IsShown => panel?.ActiveSelf ?? false;

    public virtual void Open() => panel?.SetActive(true);

    /// <summary>Shows or hides the panel at once, with no animation.</summary>
    public void Toggle(bool state) => panel?.SetActive(state);

    public void Close() => owner.StartCoroutine(CloseSequence());

    public IEnumerator CloseSequence()
    {
        if (anim != null && animNames.Length > 1) anim.Play(animNames[1]);
        yield return Wait.Seconds(closeSeconds);
        closed?.Invoke();
        panel?.SetActive(false);
    }
}
