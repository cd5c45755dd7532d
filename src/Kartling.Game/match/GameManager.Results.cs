using System.Collections;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The result screen, the double reward, and the clean-up back to the main menu.
public sealed partial class GameManager
{
    public MatchReward[] matchRewardRank = Array.Empty<MatchReward>();
    /// <summary>The decided match's places and reward; the fields below forward to it.</summary>
    public readonly ResultFlow result = new();
    public List<Kartling> arrangedResultKartling { get => result.arrangedResultKartling; set => result.arrangedResultKartling = value; }
    public int resultRank { get => result.resultRank; set => result.resultRank = value; }
    public int finalCoinReward { get => result.finalCoinReward; set => result.finalCoinReward = value; }
    public float finalEXPReward { get => result.finalEXPReward; set => result.finalEXPReward = value; }
    public Transform? mainCharacterSpawnPoint;
    public Vector3 mainCharacterCamDefaultPos;
    public GameObject? particleCam;
    public GameObject? menuCamera;

    /// <summary>The result panel; the names below forward to it.</summary>
    public readonly ResultScreen resultScreen = new();
    public Sprite[] resultRankingSprite { get => resultScreen.rankingSprites; set => resultScreen.rankingSprites = value; }
    public string[] resultRankingNameString { get => resultScreen.rankingNames; set => resultScreen.rankingNames = value; }
    public GameObject? resultPanel { get => resultScreen.panel; set => resultScreen.panel = value; }
    public GameObject? resultPanelBlackBG { get => resultScreen.blackBG; set => resultScreen.blackBG = value; }
    public GameObject? winHeader { get => resultScreen.winHeader; set => resultScreen.winHeader = value; }
    public GameObject? victoryBG { get => resultScreen.victoryBG; set => resultScreen.victoryBG = value; }
    public GameObject? victoryFX { get => resultScreen.victoryFX; set => resultScreen.victoryFX = value; }
    public Text? loseHeader { get => resultScreen.loseHeader; set => resultScreen.loseHeader = value; }
    public GameObject? rankingBG { get => resultScreen.rankingBG; set => resultScreen.rankingBG = value; }
    public GameObject? totalKilledBG { get => resultScreen.totalKilledBG; set => resultScreen.totalKilledBG = value; }
    public GameObject? expGetBG { get => resultScreen.expGetBG; set => resultScreen.expGetBG = value; }
    public GameObject? coinGetBG { get => resultScreen.coinGetBG; set => resultScreen.coinGetBG = value; }
    public Image? rankingImage { get => resultScreen.rankingImage; set => resultScreen.rankingImage = value; }
    public Text? rankingText { get => resultScreen.rankingText; set => resultScreen.rankingText = value; }
    public Text? totalKillText { get => resultScreen.totalKillText; set => resultScreen.totalKillText = value; }
    public Text? expGetText { get => resultScreen.expGetText; set => resultScreen.expGetText = value; }
    public Text? coinGetText { get => resultScreen.coinGetText; set => resultScreen.coinGetText = value; }
    public Animator? expGetTextAnim { get => resultScreen.expGetTextAnim; set => resultScreen.expGetTextAnim = value; }
    public Animator? coinGetTextAnim { get => resultScreen.coinGetTextAnim; set => resultScreen.coinGetTextAnim = value; }
    public string[] expAndCoinTextAnimName { get => resultScreen.rewardAnimNames; set => resultScreen.rewardAnimNames = value; }
    public float[] expAndCoinAnimClip { get => resultScreen.rewardAnimClips; set => resultScreen.rewardAnimClips = value; }
    public GameObject? doubleRewardContainer { get => resultScreen.doubleRewardContainer; set => resultScreen.doubleRewardContainer = value; }
    public GameObject? resultEndContainer { get => resultScreen.endContainer; set => resultScreen.endContainer = value; }
    public Button? doubleRewardButton { get => resultScreen.doubleRewardButton; set => resultScreen.doubleRewardButton = value; }
    public Button? quitMatchButton { get => resultScreen.quitMatchButton; set => resultScreen.quitMatchButton = value; }

    static DailyMissionManager? Mission => DailyMissionManager.instance;

    public void EndMatchArrangeScoreboard() => result.Arrange(match);

    /// <summary>The result sequence: places and reward, the win or loss, the profile's counters, then the screen's parts one by one.</summary>
    public IEnumerator ShowResultUI(bool win)
    {
        AdsManager.instance?.Initialize();
        particleCam?.SetActive(true);
        BeginResultCounters();
        EndMatchArrangeScoreboard();
        result.FixReward(matchRewardRank);
        ShowPlaceAndReward();
        var audio = AudioManager.instance;

        if (win)
        {
            ShowWinHeader(audio);
            IncreaseTotalGamesWon();
            if (resultRank == 0)
            {
                yield return Wait.Seconds(1f);
                IncreaseMapProgress();
                UpdateMainMenuBG();
            }
            CatManager.instance?.UpdateDummyCatProgress(UNLOCKTYPE.WIN);
            AdvanceWinMission();
            yield return Wait.Seconds(2f);
        }
        else
        {
            SetLoseHeaderText();
            audio?.ChangeBgmWithFade(audio.noBGM, 1f);
            yield return Wait.Seconds(1f);
            resultScreen.ShowLoseHeader();
            audio?.PlayLoseStinger();
            BreakWinRowMission();
        }

        CountMatchPlayed(win);
        CatManager.instance?.UpdateDummyCatProgress(UNLOCKTYPE.PLAY);
        AdvanceMatchMission(mainCharacterKartlingRef);
        resultPanelBlackBG?.SetActive(true);
        yield return Wait.Seconds(0.25f);

        StartCoroutine(ShowStandbyNotification());
        Reveal(win, audio, rankingBG);
        yield return Wait.Seconds(0.25f);

        Reveal(win, audio, totalKilledBG);
        yield return Wait.Seconds(0.25f);

        expGetBG?.SetActive(true);
        Reveal(win, audio, coinGetBG);
        if (doubleRewardAdWatched) doubleRewardContainer?.SetActive(false);
        else Reveal(win, audio, doubleRewardContainer);
        resultScreen.ShowQuitButton();
        yield return Wait.Seconds(0.25f);

        Reveal(win, audio, resultEndContainer);
        var mission = Mission;
        if (mission != null && mission.CheckTodayMissionType(MISSIONTYPE.MATCHCOUNT)) mission.UpdateTodayMission(1);
        // The last thing the result moves: the match is kept from here, whole.
        EndResultCounters();
    }

    void ShowPlaceAndReward() =>
        resultScreen.ShowPlaceAndReward(resultRank, mainCharacterKartlingRef?.kill ?? 0, finalEXPReward, finalCoinReward);

    void ShowWinHeader(AudioManager? audio)
    {
        resultScreen.ShowWinHeader();
        audio?.ChangeBgmWithFade(audio.noBGM, 1f);
        audio?.PlayWinStinger();
    }

    void SetLoseHeaderText()
    {
        var player = mainCharacterKartlingRef;
        resultScreen.SetLoseHeader(player == null ? null : FindLastHitPlayerWithNumber(player.GetLastHitByPlayerId()));
    }

    /// <summary>Matches played, and since the last win; the map funnel opens on the very first match.</summary>
    void CountMatchPlayed(bool win)
    {
        var analytics = AnalyticsManager.instance;
        if (GetGrandPrixCompletedCount() == 0 && mapProgress == 0) analytics?.StartMapProgressionFunnel();
        IncreaseMatchPlayed();
        IncreaseMatchPlayedSinceLastWin();
        if (win)
        {
            analytics?.TimesPlayedToPassMap(chosenMapIndex, matchPlayedSinceLastWin);
            matchPlayedSinceLastWin = 0;
        }
    }

    static void Reveal(bool win, AudioManager? audio, GameObject? part) => ResultScreen.Reveal(win, audio, part);

    void AdvanceWinMission()
    {
        var m = Mission;
        if (m == null) return;
        if (m.CheckTodayMissionType(MISSIONTYPE.MATCHWIN)) m.UpdateTodayMission(1);
        else if (m.CheckTodayMissionType(MISSIONTYPE.WINROW)) m.UpdateTodayMission(1);
    }

    void BreakWinRowMission()
    {
        var m = Mission;
        if (m != null && m.CheckTodayMissionType(MISSIONTYPE.WINROW) && !m.GetIsTodayMissionCompleted()) m.ResetTodayMissionProgress();
    }

    void AdvanceMatchMission(Kartling? player)
    {
        var m = Mission;
        if (m == null || player == null) return;
        if (m.CheckTodayMissionType(MISSIONTYPE.KILLPERMATCH) && !m.GetIsTodayMissionCompleted())
        {
            var today = m.GetTodayMission()!;
            int p = today.currentProgress, max = today.maxProgress, k = player.kill;
            if (k >= max) m.UpdateTodayMission(max);
            else if (p < k) m.UpdateTodayMission(k - p);
        }
        else if (m.CheckTodayMissionType(MISSIONTYPE.CATUSED) && m.UpdateCatUsed(player.id)) m.UpdateTodayMission(1);
    }

    public void WatchAdDoubleReward() => StartCoroutine(DoubleRewardCorou());

    public IEnumerator DoubleRewardCorou()
    {
        var ads = AdsManager.instance;
        if (ads == null || !ads.IsAdsReady(AdsManager.RewardedPlacement))
        {
            ToggleNoAdsWarning(true);
            yield break;
        }
        var audio = AudioManager.instance;
        bool sound = audio?.GetSoundToggle() ?? false;
        if (sound) audio!.OverrideSoundVolume(0f);
        doubleRewardContainer?.SetActive(false);
        ads.ShowAds(AdsManager.RewardedPlacement, () => { }, null, null);
        AnalyticsManager.instance?.AdWatchedFor(2);
        doubleRewardAdWatched = true;
        yield return Wait.Seconds(0.5f);

        if (sound) audio!.OverrideSoundVolume(audio.GetSFXMaxVol());
        audio?.PlayDoubleRewardSFX();
        resultScreen.PlayDoubling();
        yield return Wait.Seconds(resultScreen.DoublingMidpoint);

        result.DoubleReward();
        resultScreen.ShowReward(finalEXPReward, finalCoinReward);
    }

    public void OnQuitMatchButton()
    {
        resultScreen.LockQuitButton();
        matchPayoutRunning = true;
        ToggleGenericBlocker(true);
        StartCoroutine(CleanUpMatch());
    }

    public IEnumerator CleanUpMatch()
    {
        yield return Wait.Seconds(0.1f);

        FutureSight(finalEXPReward);
        KnockoutJuice.instance?.ResetForMenu();
        // A match never starts under a clean-up that is still putting the menu back: a press of PLAY before
        // the reward has been counted in (see GiveOutReward) waits for it.
        var audio = AudioManager.instance;
        if (audio != null && audio.GetMusicToggle())
        {
            audio.PlayGameBGM();
            audio.OverrideMusicVolume(audio.GetMusicMaxVol());
        }
        particleCam?.SetActive(false);
        resultScreen.ClearVictory();
        match.Close();
        ToggleAllInMatchKartling(false);
        mainCharacterCam?.gameObject.SetActive(false);
        menuCamera?.SetActive(true);
        if (matchPlayed >= adGrowthShowAfterMatch) adGrowthButton?.gameObject.SetActive(true);
        yield return Wait.Seconds(0.1f);

        matchScreen.Close();
        // PLAY takes a press from here on; one made before the payout lands is kept (see OnStartButton).
        if (startButton != null) startButton.interactable = true;
        if (getCoinButton != null)
        {
            getCoinButton.gameObject.SetActive(true);
            getCoinButton.interactable = true;
        }
        ChangeCoinButtonSprite(null);
        if (cameraFollow != null) cameraFollow.enabled = false;
        controlRef?.gameObject.SetActive(false);
        var player = mainCharacterKartlingRef;
        if (player != null && mainCharacterSpawnPoint != null)
        {
            player.SetEulerAngleY(mainCharacterSpawnPoint.eulerAngles.Y);
            player.transform.SetPositionAndRotation(mainCharacterSpawnPoint.position, mainCharacterSpawnPoint.rotation);
            player.FactoryReset();
        }
        if (mainCharacterCam != null) mainCharacterCam.transform.position = mainCharacterCamDefaultPos;
        yield return Wait.Seconds(0.1f);

        player?.gameObject.SetActive(true);
        yield return Wait.Seconds(0.4f);

        SpawnRewardUi(RewardCoin, 3, null, null);
        SpawnRewardUi(RewardExp, 3, null, GiveOutReward);
        if (grandPrixCompleted) GiveOutGrandPrixReward();
        SetCurrentScene(MAINMENU);
    }

    public void GiveOutReward()
    {
        var (coins, experience) = result.TakeReward();
        payoutCountUps = 2;
        StartCoroutine(EarnCoinCorou(coins, PayoutCountUpEnded));
        StartCoroutine(EarnEXPCorou(experience, PayoutCountUpEnded));
        matchRewardPending = false;
        if (futurePredicted)
        {
            CheckCurrentLevel();
            futurePredicted = false;
        }
        CheckForDaysPlayed();
        RefreshUI();
        SaveData();
    }
}
