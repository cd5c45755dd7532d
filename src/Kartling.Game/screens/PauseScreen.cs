using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The pause overlay over a running match: opening it stops game time (units, timers, sequences, physics and
/// fades all run on it), closing it goes on from the same state. It lies over the match, which stays the
/// screen the router reports. The back key and the pause key resume, except while the settings panel opened
/// from here is still on screen: the keys are the panel's until it is gone.
/// </summary>
public sealed class PauseScreen : GameScreen
{
    public GameObject? overlay;
    public Button? resumeButton, settingsButton, leaveButton;

    float scaleBefore = 1f;

    public bool IsPaused { get; private set; }

    internal static bool InMatch => GameManager.HasInstance && GameManager.instance is { matchStarted: true, matchEnded: false };

    static bool SettingsShown => AudioManager.instance?.IsSettingsShown ?? false;

    /// <summary>Pauses a running match; outside one it does nothing.</summary>
    public override void Open()
    {
        if (IsPaused || !InMatch) return;
        IsPaused = true;
        scaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        overlay?.SetActive(true);
        Router?.Lay(this);
        EventSystem.current?.focus.Focus(resumeButton);
        Debug.Log("Match paused");
    }

    public override void Close()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.timeScale = scaleBefore;
        overlay?.SetActive(false);
        Router?.Lift(this);
        Debug.Log("Match resumed");
    }

    public override void Back()
    {
        if (!SettingsShown) Close();
    }

    public override void PauseKey() => Back();

    /// <summary>Opens the settings panel over the paused match; the match stays paused when it closes.</summary>
    public bool OpenSettings()
    {
        if (!IsPaused) return false;
        var audio = AudioManager.instance;
        if (audio == null) return false;
        audio.PlayButtonSFX();
        Router?.Open(GameManager.SETTINGS);
        return true;
    }

    /// <summary>Leaves the running match: the player is out, as after a fall, and the result screen follows.</summary>
    public void LeaveMatch()
    {
        Close();
        if (!InMatch) return;
        GameManager.instance.mainCharacterKartlingRef?.Forfeit();
    }
}
