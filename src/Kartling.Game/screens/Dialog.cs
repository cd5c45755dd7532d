using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// A dialog over whatever screen is on top: its panel, the animation that closes it, and the wait before
/// it is gone. A dialog has no screen name. Registered with the router, it holds the back key while its panel
/// is up, however it came up (by default the key closes it); a dialog left off the router leaves the key to
/// the screen under it.
/// </summary>
public class Dialog : GameScreen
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

    public override bool? OnScreen => IsShown;

    public override void Open() => Toggle(true);

    /// <summary>Shows or hides the panel at once, with no animation.</summary>
    public void Toggle(bool state)
    {
        panel?.SetActive(state);
        Hold(state);
    }

    /// <summary>Closes with the animation and its wait; a dialog with no wait is gone at once.</summary>
    public override void Close()
    {
        if (closeSeconds > 0f) owner.StartCoroutine(CloseSequence());
        else Hide();
    }

    public IEnumerator CloseSequence()
    {
        if (anim != null && animNames.Length > 1) anim.Play(animNames[1]);
        yield return Wait.Seconds(closeSeconds);
        Hide();
    }

    void Hide()
    {
        closed?.Invoke();
        panel?.SetActive(false);
        Hold(false);
    }

    /// <summary>On the router while shown: laid as it shows, lifted once it is gone.</summary>
    protected void Hold(bool shown)
    {
        if (Router == null) return;
        if (shown) Router.Lay(this);
        else Router.Lift(this);
    }
}
