using System.Collections;
using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The daily mission's two faces: the daily button on the main menu (time left, a badge while a prize waits,
/// dimmed once it is collected) and the daily screen with its prize box and prize panel, opened over the menu
/// with the coin button lent to it. Only its close control leaves it, and not while the prize is paying out.
/// The mission, its record and the paying of the prize stay with the <see cref="DailyMissionManager"/>.
/// </summary>
public sealed class DailyScreen : GameScreen
{
    readonly DailyMissionManager daily;

    public GameObject? canvas, panel, rewardPanel;
    /// <summary>What the menu's coin button shows while the daily screen borrows it.</summary>
    public Sprite? coinButtonSprite;

    // The daily button on the main menu.
    public GameObject? alert, collectedOverlay;
    public Text? menuTimeLeft;
    public Animator? buttonAnim;
    public string[] buttonAnimNames = { "DailyNormal", "DailyCollected" };

    // The mission panel and the prize panel.
    public GameObject? description, prize, glow, timeLeftGroup, completedGroup, incompleteGroup, closeContainer;
    public Text? descriptionText, progressText, timeLeftText, rewardAmountText;
    public Image? progressBar;
    public Button? closeButton, openPrizeButton, newMissionButton, closePrizeButton;
    public Animator? boxAnim;
    public string[] boxAnimNames = { "BoxIdle", "BoxOpening", "BoxReady", "BoxOpened" };

    public DailyScreen(DailyMissionManager daily) : base(GameManager.DAILY) => this.daily = daily;

    public bool IsOpen => panel != null && panel.ActiveSelf && canvas != null && canvas.ActiveSelf;

    static GameManager? Game => GameManager.HasInstance ? GameManager.instance : null;

    public override void Open()
    {
        var gm = Game;
        if (gm != null)
        {
            gm.mainMenu.LendCoinButton(coinButtonSprite);
            gm.SetCurrentScene(GameManager.DAILY);
        }
        canvas?.SetActive(true);
        panel?.SetActive(true);
        rewardPanel?.SetActive(false);
        Refresh();
    }

    public override void Close()
    {
        // The close control is hidden while the prize runs; a stray call then would leave the coins half paid on screen.
        if (daily.prizeSequenceRunning) return;
        var gm = Game;
        if (gm != null)
        {
            gm.mainMenu.TakeBackCoinButton();
            gm.SetCurrentScene(GameManager.MAINMENU);
        }
        canvas?.SetActive(false);
        panel?.SetActive(false);
        RefreshButton();
    }

    public override void Back() { }

    /// <summary>Fills the mission panel from today's mission, drawing one first when there is none.</summary>
    public void Refresh()
    {
        closeButton?.gameObject.SetActive(true);
        description?.SetActive(true);
        if (daily.todayMission == null) daily.SetTodayMission();
        var m = daily.todayMission;
        if (m == null) return;

        if (descriptionText != null) descriptionText.text = m.missionDescription;
        if (progressBar != null) progressBar.fillAmount = m.maxProgress <= 0 ? 1f : Mathf.Clamp01(m.currentProgress / (float)m.maxProgress);
        if (progressText != null)
            progressText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", m.currentProgress, m.maxProgress);

        timeLeftGroup?.SetActive(true);
        prize?.SetActive(true);
        if (rewardAmountText != null) rewardAmountText.text = daily.coinRewardAmount.ToString(CultureInfo.InvariantCulture);
        PlayBox(0);

        if (!m.IsComplete)
        {
            ShowButtonLook(false);
            glow?.SetActive(true);
            incompleteGroup?.SetActive(true);
            completedGroup?.SetActive(false);
            return;
        }
        incompleteGroup?.SetActive(false);
        completedGroup?.SetActive(true);
        bool collected = daily.rewardCollected != 0;
        PlayBox(collected ? 3 : 2);
        ShowButtonLook(collected);
        glow?.SetActive(!collected);
        if (openPrizeButton != null)
        {
            openPrizeButton.gameObject.SetActive(!collected);
            openPrizeButton.interactable = !collected;
        }
        newMissionButton?.gameObject.SetActive(collected);
    }

    /// <summary>The daily button's look: the badge while a prize waits, dimmed once it is collected.</summary>
    public void RefreshButton()
    {
        bool complete = daily.GetIsTodayMissionCompleted();
        bool collected = daily.rewardCollected != 0;
        alert?.SetActive(complete && !collected);
        ShowButtonLook(complete && collected);
    }

    /// <summary>The time left, on the daily button and on the screen.</summary>
    public void ShowTimeLeft(string text)
    {
        if (menuTimeLeft != null) menuTimeLeft.text = text;
        if (timeLeftText != null) timeLeftText.text = text;
    }

    /// <summary>A prize waits: the badge shows, if it is not showing already.</summary>
    public void ShowPrizeWaiting()
    {
        if (alert != null && !alert.ActiveSelf) alert.SetActive(true);
    }

    /// <summary>The daily button normal, or dimmed once today's prize is collected.</summary>
    public void ShowButtonLook(bool collected)
    {
        if (buttonAnim != null && buttonAnimNames.Length > 1) buttonAnim.Play(buttonAnimNames[collected ? 1 : 0]);
        collectedOverlay?.SetActive(collected);
    }

    void PlayBox(int state)
    {
        if (boxAnim != null && state < boxAnimNames.Length) boxAnim.Play(boxAnimNames[state]);
    }

    /// <summary>
    /// The box opens: the panel clears, the box shakes and opens, the prize panel shows and the coins fly to the
    /// counter (the manager pays them as they land), the music comes back and the close control returns.
    /// </summary>
    public IEnumerator PrizeSequence()
    {
        daily.BeginPrize();
        var audio = AudioManager.instance;
        audio?.ChangeBgmWithFade(audio.noBGM, 1f);
        closeButton?.gameObject.SetActive(false);
        description?.SetActive(false);
        timeLeftGroup?.SetActive(false);
        completedGroup?.SetActive(false);
        incompleteGroup?.SetActive(false);
        closeContainer?.SetActive(false);
        yield return Wait.Seconds(0.7f);

        PlayBox(1);
        audio?.PlayDailyShakeSFX();
        yield return Wait.Seconds(0.3f);
        audio?.PlayDailyTopOpenSFX();
        yield return Wait.Seconds(0.25f);

        prize?.SetActive(false);
        yield return Wait.Seconds(0.25f);

        rewardPanel?.SetActive(true);
        audio?.PlayDailyCollectSFX();
        daily.SendPrizeCoins();
        yield return Wait.Seconds(1f);

        if (audio != null && audio.GetMusicToggle()) audio.ChangeBgmWithFade(audio.gameBGM, 0.5f);
        yield return Wait.Seconds(0.6f);

        closeContainer?.SetActive(true);
        daily.EndPrize();
    }

    /// <summary>Back from the prize panel to the mission panel, in its collected look.</summary>
    public void ClosePrizePanel()
    {
        panel?.SetActive(true);
        rewardPanel?.SetActive(false);
        Game?.SetCurrentScene(GameManager.DAILY);
        Refresh();
    }
}
