using System.Collections;
using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

// The daily button on the main menu, the daily screen and the prize box.
public sealed partial class DailyMissionManager
{
    public const string DailyPlacement = AdsManager.RewardedPlacement;
    /// <summary>Flying coin icons the prize sends to the counter.</summary>
    public const int PrizeIconCount = 10;
    /// <summary>Seconds from spawning the prize's coins until they reach the counter.</summary>
    public const float PrizeFlightSeconds = 0.75f;

    public int coinRewardAmount = 250;
    public GameObject? alertGO;
    public GameObject? inactiveButtonOverlay;
    public Text? mainMenuTimerText;
    public Animator? openDailyUIButtonAnim;
    public string[] openDailyUIAnimName = { "DailyNormal", "DailyCollected" };
    /// <summary>The daily screen; the names below forward to it.</summary>
    public readonly DailyScreen dailyScreen;
    public GameObject? dailyMissionCanvas { get => dailyScreen.canvas; set => dailyScreen.canvas = value; }
    public Sprite? coinButtonSprite { get => dailyScreen.coinButtonSprite; set => dailyScreen.coinButtonSprite = value; }
    public GameObject? dailyMissionUI { get => dailyScreen.panel; set => dailyScreen.panel = value; }
    public GameObject? dailyMissionRewardUI { get => dailyScreen.rewardPanel; set => dailyScreen.rewardPanel = value; }
    public GameObject? dailyMissionDescriptionObj;
    public GameObject? dailyMissionPrizeObj;
    public GameObject? glowObj;
    public GameObject? dailyMissionTimerObj;
    public GameObject? dailyMissionCompletedObj;
    public GameObject? dailyMissionIncompleteObj;
    public GameObject? closeDailyButtonContainer;
    public Text? dailyMissionDescriptionText;
    public Text? dailyMissionProgressText;
    public Text? dailyMissionTimerText;
    public Text? dailyMissionRewardAmountText;
    public Image? dailyMissionProgressbar;
    public Button? closeDailyMissionUIButton;
    public Button? openRewardButton;
    public Button? refreshMissionCompleteButton;
    public Button? closeRewardButton;
    public Animator? prizeBoxAnim;
    public string[] prizeBoxAnimName = { "BoxIdle", "BoxOpening", "BoxReady", "BoxOpened" };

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

    public void UpdateDailyMissionUI()
    {
        closeDailyMissionUIButton?.gameObject.SetActive(true);
        dailyMissionDescriptionObj?.SetActive(true);
        if (todayMission == null) SetTodayMission();
        var m = todayMission;
        if (m == null) return;

        if (dailyMissionDescriptionText != null) dailyMissionDescriptionText.text = m.missionDescription;
        if (dailyMissionProgressbar != null) dailyMissionProgressbar.fillAmount = m.maxProgress <= 0 ? 1f : Mathf.Clamp01(m.currentProgress / (float)m.maxProgress);
        if (dailyMissionProgressText != null)
            dailyMissionProgressText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", m.currentProgress, m.maxProgress);

        dailyMissionTimerObj?.SetActive(true);
        dailyMissionPrizeObj?.SetActive(true);
        if (dailyMissionRewardAmountText != null) dailyMissionRewardAmountText.text = coinRewardAmount.ToString(CultureInfo.InvariantCulture);
        PlayBox(0);

        if (!m.IsComplete)
        {
            ShowButtonLook(false);
            glowObj?.SetActive(true);
            dailyMissionIncompleteObj?.SetActive(true);
            dailyMissionCompletedObj?.SetActive(false);
            return;
        }
        dailyMissionIncompleteObj?.SetActive(false);
        dailyMissionCompletedObj?.SetActive(true);
        bool collected = rewardCollected != 0;
        PlayBox(collected ? 3 : 2);
        ShowButtonLook(collected);
        glowObj?.SetActive(!collected);
        if (openRewardButton != null)
        {
            openRewardButton.gameObject.SetActive(!collected);
            openRewardButton.interactable = !collected;
        }
        refreshMissionCompleteButton?.gameObject.SetActive(collected);
    }

    public void UpdateMainMenuDailyUI()
    {
        bool complete = GetIsTodayMissionCompleted();
        bool collected = rewardCollected != 0;
        alertGO?.SetActive(complete && !collected);
        ShowButtonLook(complete && collected);
    }

    /// <summary>The daily button's look: normal, or dimmed once today's prize is collected.</summary>
    void ShowButtonLook(bool collected)
    {
        if (openDailyUIButtonAnim != null && openDailyUIAnimName.Length > 1) openDailyUIButtonAnim.Play(openDailyUIAnimName[collected ? 1 : 0]);
        inactiveButtonOverlay?.SetActive(collected);
    }

    void PlayBox(int state)
    {
        if (prizeBoxAnim != null && state < prizeBoxAnimName.Length) prizeBoxAnim.Play(prizeBoxAnimName[state]);
    }

    public void OnRefreshMissionButton()
    {
        var button = refreshMissionCompleteButton;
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

    bool prizeCredited;
    DailyMission? prizeMission;

    public IEnumerator OpenPrizeCorou()
    {
        prizeSequenceRunning = true;
        prizeCredited = false;
        prizeMission = todayMission;
        var audio = AudioManager.instance;
        audio?.ChangeBgmWithFade(audio.noBGM, 1f);
        closeDailyMissionUIButton?.gameObject.SetActive(false);
        dailyMissionDescriptionObj?.SetActive(false);
        dailyMissionTimerObj?.SetActive(false);
        dailyMissionCompletedObj?.SetActive(false);
        dailyMissionIncompleteObj?.SetActive(false);
        closeDailyButtonContainer?.SetActive(false);
        yield return Wait.Seconds(0.7f);

        PlayBox(1);
        audio?.PlayDailyShakeSFX();
        yield return Wait.Seconds(0.3f);
        audio?.PlayDailyTopOpenSFX();
        yield return Wait.Seconds(0.25f);

        dailyMissionPrizeObj?.SetActive(false);
        yield return Wait.Seconds(0.25f);

        dailyMissionRewardUI?.SetActive(true);
        audio?.PlayDailyCollectSFX();
        int amount = coinRewardAmount;
        if (spawnCoinFlight != null) spawnCoinFlight(amount, () => CreditPrize(amount));
        else StartCoroutine(Game?.DelayedAction(PrizeFlightSeconds, () => CreditPrize(amount)) ?? Empty());
        yield return Wait.Seconds(1f);

        if (audio != null && audio.GetMusicToggle()) audio.ChangeBgmWithFade(audio.gameBGM, 0.5f);
        yield return Wait.Seconds(0.6f);

        closeDailyButtonContainer?.SetActive(true);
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
        if (todayMission == prizeMission)
        {
            rewardCollected = 1;
            SaveData();
        }
        var gm = Game;
        if (gm != null) gm.StartCoroutine(gm.EarnCoinCorou(amount));
    }

    public void OnCloseRewardUi()
    {
        dailyMissionUI?.SetActive(true);
        dailyMissionRewardUI?.SetActive(false);
        Game?.SetCurrentScene(GameManager.DAILY);
        UpdateDailyMissionUI();
    }
}
