using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

// The daily screen's names, handed to the DailyScreen, and the prize: paid once, saved before it is counted up.
public sealed partial class DailyMissionManager
{
    public const string DailyPlacement = AdsManager.RewardedPlacement;
    /// <summary>Flying coin icons the prize sends to the counter.</summary>
    public const int PrizeIconCount = 10;
    /// <summary>Seconds from spawning the prize's coins until they reach the counter.</summary>
    public const float PrizeFlightSeconds = 0.75f;

    public int coinRewardAmount = 250;

    /// <summary>The daily button and the daily screen; the names below forward to it.</summary>
    public readonly DailyScreen dailyScreen;
    public GameObject? alertGO { get => dailyScreen.alert; set => dailyScreen.alert = value; }
    public GameObject? inactiveButtonOverlay { get => dailyScreen.collectedOverlay; set => dailyScreen.collectedOverlay = value; }
    public Text? mainMenuTimerText { get => dailyScreen.menuTimeLeft; set => dailyScreen.menuTimeLeft = value; }
    public Animator? openDailyUIButtonAnim { get => dailyScreen.buttonAnim; set => dailyScreen.buttonAnim = value; }
    public string[] openDailyUIAnimName { get => dailyScreen.buttonAnimNames; set => dailyScreen.buttonAnimNames = value; }
    public GameObject? dailyMissionCanvas { get => dailyScreen.canvas; set => dailyScreen.canvas = value; }
    public Sprite? coinButtonSprite { get => dailyScreen.coinButtonSprite; set => dailyScreen.coinButtonSprite = value; }
    public GameObject? dailyMissionUI { get => dailyScreen.panel; set => dailyScreen.panel = value; }
    public GameObject? dailyMissionRewardUI { get => dailyScreen.rewardPanel; set => dailyScreen.rewardPanel = value; }
    public GameObject? dailyMissionDescriptionObj { get => dailyScreen.description; set => dailyScreen.description = value; }
    public GameObject? dailyMissionPrizeObj { get => dailyScreen.prize; set => dailyScreen.prize = value; }
    public GameObject? glowObj { get => dailyScreen.glow; set => dailyScreen.glow = value; }
    public GameObject? dailyMissionTimerObj { get => dailyScreen.timeLeftGroup; set => dailyScreen.timeLeftGroup = value; }
    public GameObject? dailyMissionCompletedObj { get => dailyScreen.completedGroup; set => dailyScreen.completedGroup = value; }
    public GameObject? dailyMissionIncompleteObj { get => dailyScreen.incompleteGroup; set => dailyScreen.incompleteGroup = value; }
    public GameObject? closeDailyButtonContainer { get => dailyScreen.closeContainer; set => dailyScreen.closeContainer = value; }
    public Text? dailyMissionDescriptionText { get => dailyScreen.descriptionText; set => dailyScreen.descriptionText = value; }
    public Text? dailyMissionProgressText { get => dailyScreen.progressText; set => dailyScreen.progressText = value; }
    public Text? dailyMissionTimerText { get => dailyScreen.timeLeftText; set => dailyScreen.timeLeftText = value; }
    public Text? dailyMissionRewardAmountText { get => dailyScreen.rewardAmountText; set => dailyScreen.rewardAmountText = value; }
    public Image? dailyMissionProgressbar { get => dailyScreen.progressBar; set => dailyScreen.progressBar = value; }
    public Button? closeDailyMissionUIButton { get => dailyScreen.closeButton; set => dailyScreen.closeButton = value; }
    public Button? openRewardButton { get => dailyScreen.openPrizeButton; set => dailyScreen.openPrizeButton = value; }
    public Button? refreshMissionCompleteButton { get => dailyScreen.newMissionButton; set => dailyScreen.newMissionButton = value; }
    public Button? closeRewardButton { get => dailyScreen.closePrizeButton; set => dailyScreen.closePrizeButton = value; }
    public Animator? prizeBoxAnim { get => dailyScreen.boxAnim; set => dailyScreen.boxAnim = value; }
    public string[] prizeBoxAnimName { get => dailyScreen.boxAnimNames; set => dailyScreen.boxAnimNames = value; }

    /// <summary>True from the press of the open-prize button until the close control is back.</summary>
    public bool prizeSequenceRunning { get; private set; }

    /// <summary>
    /// Sends the prize's coin icons to the counter and runs the credit when they land. Until the flying icons exist
    /// the credit simply waits for the flight time.
    /// </summary>
    internal Action<int, Action>? spawnCoinFlight;

    public DailyMissionManager() => dailyScreen = new DailyScreen(this);

    bool IsScreenOpen => dailyScreen.IsOpen;

    static GameManager? Game => GameManager.HasInstance ? GameManager.instance : null;

    public void OpenDailyMissionUI() => dailyScreen.Open();

    public void CloseDailyMissionUI() => dailyScreen.Close();

    public void UpdateDailyMissionUI() => dailyScreen.Refresh();

    public void UpdateMainMenuDailyUI() => dailyScreen.RefreshButton();

    public void OnRefreshMissionButton()
    {
        var button = refreshMissionCompleteButton;
        // Disabled before anything else so a second press cannot start another ad; enabled again
        // here when no ad is ready, otherwise by the coroutine.
        if (button != null) button.interactable = false;
        var ads = AdsManager.instance;
        if (ads == null || !ads.IsAdsReady(DailyPlacement))
        {
            Game?.ToggleNoAdsWarning(true);
            if (button != null) button.interactable = true;
            return;
        }
        var audio = AudioManager.instance;
        audio?.OverrideMusicVolume(0f);
        audio?.OverrideSoundVolume(0f);
        // The callbacks carry no logic: the coroutine started below restores the sound and draws
        // the mission on its own timer.
        ads.ShowAds(DailyPlacement, () => { }, null, null);
        AnalyticsManager.instance?.AdWatchedFor(5);
        StartCoroutine(WatchAdRefreshMissionCorou());
    }

    /// <summary>The mission is refreshed whatever the ad's outcome.</summary>
    public IEnumerator WatchAdRefreshMissionCorou()
    {
        yield return Wait.Seconds(0.5f);
        if (refreshMissionCompleteButton != null) refreshMissionCompleteButton.interactable = true;
        var audio = AudioManager.instance;
        if (audio != null)
        {
            // Volume comes back only where the player's toggle is on, so music or sound switched
            // off in the settings stays at zero.
            if (audio.GetMusicToggle()) audio.OverrideMusicVolume(audio.bgmMaxVol);
            if (audio.GetSoundToggle()) audio.OverrideSoundVolume(audio.sfxMaxVol);
        }
        SetTodayMission();
        UpdateDailyMissionUI();
    }

    public void OnOpenRewardButton()
    {
        // One prize per mission: a second press, or a press before the mission is done, does nothing.
        if (prizeSequenceRunning || rewardCollected != 0 || !GetIsTodayMissionCompleted()) return;
        if (openRewardButton != null) openRewardButton.interactable = false;
        StartCoroutine(OpenPrizeCorou());
    }

    /// <summary>
    /// Reset at the start of a sequence and set by the first CreditPrize, so a repeated landing
    /// callback pays nothing more.
    /// </summary>
    bool prizeCredited;
    /// <summary>
    /// The mission whose box is being opened, compared by reference with todayMission to notice a
    /// change during the sequence.
    /// </summary>
    DailyMission? prizeMission;

    public IEnumerator OpenPrizeCorou() => dailyScreen.PrizeSequence();

    /// <summary>The box starts opening: the prize belongs to the mission of this moment.</summary>
    internal void BeginPrize()
    {
        prizeSequenceRunning = true;
        prizeCredited = false;
        prizeMission = todayMission;
    }

    /// <summary>The prize's coins take off; they are credited as they land.</summary>
    internal void SendPrizeCoins()
    {
        int amount = coinRewardAmount;
        if (spawnCoinFlight != null) spawnCoinFlight(amount, () => CreditPrize(amount));
        else StartCoroutine(Game?.DelayedAction(PrizeFlightSeconds, () => CreditPrize(amount)) ?? Empty());
    }

    /// <summary>The close control is back: the prize counts as collected.</summary>
    internal void EndPrize()
    {
        // A mission drawn while the box was opening (the change time passed) keeps its own prize.
        if (todayMission == prizeMission)
        {
            rewardCollected = 1;
            SaveData();
        }
        prizeSequenceRunning = false;
    }

    static IEnumerator Empty() { yield break; }

    /// <summary>
    /// The coins land: the prize is marked collected and saved before the count-up pays it, so a game closed in
    /// the middle of the sequence never pays the same prize twice.
    /// </summary>
    void CreditPrize(int amount)
    {
        if (prizeCredited) return;
        prizeCredited = true;
        // If the mission changed meanwhile, the coins below are still paid, but the new mission's
        // rewardCollected is left alone.
        if (todayMission == prizeMission)
        {
            rewardCollected = 1;
            SaveData();
        }
        var gm = Game;
        if (gm != null) gm.StartCoroutine(gm.EarnCoinCorou(amount));
    }

    public void OnCloseRewardUi() => dailyScreen.ClosePrizePanel();
}
