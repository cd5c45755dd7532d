using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The pause of a match: Escape, a gamepad's Start or the window losing focus stop game time (units, timers,
/// sequences, physics, fades all run on it) and show the pause overlay; Resume goes on from the same state and
/// Leave match ends it as a loss through the usual result screen. Outside a running match it does nothing.
/// </summary>
public sealed class MatchPause : Component
{
    public GameObject? overlay;
    public Button? resumeButton, leaveButton;

    float scaleBefore = 1f;

    public bool IsPaused { get; private set; }

    static bool InMatch => GameManager.HasInstance && GameManager.instance is { matchStarted: true, matchEnded: false };

    protected override void Update()
    {
        if (!InMatch)
        {
            if (IsPaused) Resume();
            return;
        }
        bool toggle = Input.GetKeyUp(Key.Escape) || Input.GetKeyUp(Key.PadStart);
        if (IsPaused && Input.GetKeyUp(Key.PadB)) toggle = true;
        if (!toggle) return;
        if (IsPaused) Resume();
        else Pause();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Coming back does not resume by itself: the player may not be looking yet.
        if (paused && InMatch && !IsPaused) Pause();
    }

    public void Pause()
    {
        if (IsPaused || !InMatch) return;
        IsPaused = true;
        scaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        overlay?.SetActive(true);
        EventSystem.current?.focus.Focus(resumeButton);
        Debug.Log("Match paused");
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.timeScale = scaleBefore;
        overlay?.SetActive(false);
        Debug.Log("Match resumed");
    }

    /// <summary>Leaves the running match: the player is out, as after a fall, and the result screen follows.</summary>
    public void LeaveMatch()
    {
        Resume();
        if (!InMatch) return;
        GameManager.instance.mainCharacterKartlingRef?.Forfeit();
    }
}
