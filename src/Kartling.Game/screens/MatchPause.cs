using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Watches the match for its pause: the small pause button shows while the match runs, the window losing focus
/// pauses, a match that ends while paused takes the pause with it, and back from the settings panel the focus
/// waits where the player left the overlay. The overlay itself, and the keys, are the <see cref="PauseScreen"/>'s:
/// the names here hand over to it.
/// </summary>
public sealed class MatchPause : Component
{
    public readonly PauseScreen screen = new();

    public GameObject? overlay { get => screen.overlay; set => screen.overlay = value; }
    public Button? resumeButton { get => screen.resumeButton; set => screen.resumeButton = value; }
    public Button? settingsButton { get => screen.settingsButton; set => screen.settingsButton = value; }
    public Button? leaveButton { get => screen.leaveButton; set => screen.leaveButton = value; }
    /// <summary>The on-screen pause button of a running match.</summary>
    public Button? pauseButton;

    public bool IsPaused => screen.IsPaused;

    bool settingsShown;

    // While the match runs, the arrows, the d-pad and the stick steer the cat: they are not the menus' keys then,
    // or the result screen would open with a ring the player never asked for.
    protected override void Awake() => EventSystem.Ensure().focus.ClaimDirections(this, () => PauseScreen.InMatch && !IsPaused);

    protected override void Update()
    {
        bool inMatch = PauseScreen.InMatch;
        if (pauseButton != null && pauseButton.gameObject.ActiveSelf != (inMatch && !IsPaused)) pauseButton.gameObject.SetActive(inMatch && !IsPaused);
        if (!inMatch)
        {
            if (IsPaused) Resume();
            return;
        }
        if (IsPaused) SettingsStep();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Coming back does not resume by itself: the player may not be looking yet.
        if (paused) Pause();
    }

    void SettingsStep()
    {
        bool shown = AudioManager.instance?.IsSettingsShown ?? false;
        bool closed = settingsShown && !shown;
        settingsShown = shown;
        // Back from the panel: the focus waits where the player left the overlay.
        if (closed) EventSystem.current?.focus.Focus(settingsButton);
    }

    public void OpenSettings()
    {
        if (screen.OpenSettings()) settingsShown = true;
    }

    public void Pause() => screen.Open();

    public void Resume() => screen.Close();

    public void LeaveMatch() => screen.LeaveMatch();
}
