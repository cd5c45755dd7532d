using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The pause of a match: Escape, a gamepad's Start or the window losing focus stop game time (units, timers,
/// sequences, physics, fades all run on it) and show the pause overlay; Resume goes on from the same state and
/// Leave match ends it as a loss through the usual result screen; Settings opens the settings panel over the paused
/// match, and while that panel is up the back key is its own (it closes the panel, back to this overlay). The small
/// pause button shows while the match runs. Outside a running match it does nothing.
/// </summary>
public sealed class MatchPause : Component
{
    public GameObject? overlay;
    public Button? resumeButton, settingsButton, leaveButton;
    /// <summary>The on-screen pause button of a running match.</summary>
    public Button? pauseButton;

    float scaleBefore = 1f;

    public bool IsPaused { get; private set; }

    static bool InMatch => GameManager.HasInstance && GameManager.instance is { matchStarted: true, matchEnded: false };

    bool settingsShown;

    // While the match runs, the arrows, the d-pad and the stick steer the cat: they are not the menus' keys then,
    // or the result screen would open with a ring the player never asked for.
    protected override void Awake() => EventSystem.Ensure().focus.ClaimDirections(this, () => InMatch && !IsPaused);

    protected override void Update()
    {
        bool inMatch = InMatch;
        if (pauseButton != null && pauseButton.gameObject.ActiveSelf != (inMatch && !IsPaused)) pauseButton.gameObject.SetActive(inMatch && !IsPaused);
        if (!inMatch)
        {
            if (IsPaused) Resume();
            return;
        }
        if (IsPaused && SettingsStep()) return;
        // While the developer panel is open, or closed this frame, the back keys are its own: one press, one effect.
        bool backKeys = !Cheat.HandlesBackKey;
        bool toggle = (backKeys && Input.GetKeyUp(Key.Escape)) || Input.GetKeyUp(Key.PadStart);
        if (IsPaused && backKeys && Input.GetKeyUp(Key.PadB)) toggle = true;
        if (!toggle) return;
        if (IsPaused) Resume();
        else Pause();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Coming back does not resume by itself: the player may not be looking yet.
        if (paused && InMatch && !IsPaused) Pause();
    }

    /// <summary>True while the settings panel is up over the pause: the keys are the panel's.</summary>
    bool SettingsStep()
    {
        bool shown = AudioManager.instance?.IsSettingsShown ?? false;
        bool closed = settingsShown && !shown;
        settingsShown = shown;
        // Back from the panel: the focus waits where the player left the overlay.
        if (closed) EventSystem.current?.focus.Focus(settingsButton);
        return shown;
    }

    /// <summary>Opens the settings panel over the paused match; the match stays paused when it closes.</summary>
    public void OpenSettings()
    {
        if (!IsPaused) return;
        var audio = AudioManager.instance;
        if (audio == null) return;
        audio.PlayButtonSFX();
        GameManager.instance.screens.Open(GameManager.SETTINGS);
        settingsShown = true;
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
