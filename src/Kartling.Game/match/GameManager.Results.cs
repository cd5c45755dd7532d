using System.Collections;
using System.Globalization;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The result screen, the double reward, and the clean-up back to the main menu.
public sealed partial class GameManager
{
    public MatchReward[] matchRewardRank = Array.Empty<MatchReward>();
    public Sprite[] resultRankingSprite = Array.Empty<Sprite>();
    public string[] resultRankingNameString = Array.Empty<string>();
    /// <summary>The decided match's places and reward; the fields below forward to it.</summary>
    public readonly ResultFlow result = new();
    public List<Kartling> arrangedResultKartling { get => result.arrangedResultKartling; set => result.arrangedResultKartling = value; }
    public int resultRank { get => result.resultRank; set => result.resultRank = value; }
    public int finalCoinReward { get => result.finalCoinReward; set => result.finalCoinReward = value; }
    public float finalEXPReward { get => result.finalEXPReward; set => result.finalEXPReward = value; }
    public Transform? mainCharacterSpawnPoint;
    public Vector3 mainCharacterCamDefaultPos;
    public GameObject? resultPanel, resultPanelBlackBG, winHeader, victoryBG, victoryFX;
    public Text? loseHeader;
    public GameObject? rankingBG, totalKilledBG, expGetBG, coinGetBG;
    public Image? rankingImage;
    public Text? rankingText, totalKillText, expGetText, coinGetText;
    public Animator? expGetTextAnim, coinGetTextAnim;
    public string[] expAndCoinTextAnimName = { "RewardIdle", "RewardDouble" };
    public float[] expAndCoinAnimClip = { 0.3f, 0.8f };
    public GameObject? doubleRewardContainer, resultEndContainer;
    public Button? doubleRewardButton, quitMatchButton;
    public GameObject? particleCam;
    public GameObject? menuCamera;

    static DailyMissionManager? Mission => DailyMissionManager.instance;
    static string Plus(float v) => "+" + v.ToString(CultureInfo.InvariantCulture);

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
            loseHeader?.gameObject.SetActive(true);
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
        if (quitMatchButton != null)
        {
            quitMatchButton.interactable = true;
            quitMatchButton.gameObject.SetActive(true);
        }
        yield return Wait.Seconds(0.25f);

        Reveal(win, audio, resultEndContainer);
        var mission = Mission;
        if (mission != null && mission.CheckTodayMissionType(MISSIONTYPE.MATCHCOUNT)) mission.UpdateTodayMission(1);
        // The last thing the result moves: the match is kept from here, whole.
        EndResultCounters();
    }

    /// <summary>The place, its picture, the kills and the reward, with every header hidden and the panel up.</summary>
    void ShowPlaceAndReward()
    {
        if (rankingImage != null && resultRank < resultRankingSprite.Length) rankingImage.sprite = resultRankingSprite[resultRank];
        if (rankingText != null)
            rankingText.text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", resultRank + 1, resultRank < resultRankingNameString.Length ? resultRankingNameString[resultRank] : "");
        if (totalKillText != null) totalKillText.text = (mainCharacterKartlingRef?.kill ?? 0).ToString(CultureInfo.InvariantCulture);
        if (expGetText != null) expGetText.text = Plus(finalEXPReward);
        if (coinGetText != null) coinGetText.text = Plus(finalCoinReward);
        winHeader?.SetActive(false);
        victoryBG?.SetActive(false);
        victoryFX?.SetActive(false);
        loseHeader?.gameObject.SetActive(false);
        resultPanel?.SetActive(true);
    }

    void ShowWinHeader(AudioManager? audio)
    {
        winHeader?.SetActive(true);
        victoryBG?.SetActive(true);
        victoryFX?.SetActive(true);
        audio?.ChangeBgmWithFade(audio.noBGM, 1f);
        audio?.PlayWinStinger();
    }

    void SetLoseHeaderText()
    {
        var player = mainCharacterKartlingRef;
        var hitter = player == null ? null : FindLastHitPlayerWithNumber(player.GetLastHitByPlayerId());
        if (loseHeader == null) return;
        if (hitter == null) loseHeader.text = "<color=#FF7A9C>Oopsy</color>";
        // The last bump counts for 3 s, so the cat credited can have fallen before the player did: said so, not
        // shown as if it were still driving.
        else if (hitter.isEliminated)
            loseHeader.text = string.Format(CultureInfo.InvariantCulture, "<color=#FF7A9C>Bumped off by</color>\n<color=#9ED8FF>{0}</color><color=#FF7A9C>, already out</color>", RichText.Escape(hitter.playerName));
        else
            loseHeader.text = string.Format(CultureInfo.InvariantCulture, "<color=#FF7A9C>Bumped off by</color>\n<color=#9ED8FF>{0}</color>", RichText.Escape(hitter.playerName));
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

    /// <summary>One part of the result screen appears, with a pop on a win.</summary>
    static void Reveal(bool win, AudioManager? audio, GameObject? part)
    {
        part?.SetActive(true);
        if (win) audio?.PlayUIPopSFX();
    }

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
        expGetTextAnim?.Play(expAndCoinTextAnimName[1]);
        coinGetTextAnim?.Play(expAndCoinTextAnimName[1]);
        yield return Wait.Seconds(expAndCoinAnimClip[1] / 2f);

        result.DoubleReward();
        if (expGetText != null) expGetText.text = Plus(finalEXPReward);
        if (coinGetText != null) coinGetText.text = Plus(finalCoinReward);
    }

    public void OnQuitMatchButton()
    {
        if (quitMatchButton != null) quitMatchButton.interactable = false;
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
        victoryBG?.SetActive(false);
        victoryFX?.SetActive(false);
        match.Close();
        ToggleAllInMatchKartling(false);
        mainCharacterCam?.gameObject.SetActive(false);
        menuCamera?.SetActive(true);
        if (matchPlayed >= adGrowthShowAfterMatch) adGrowthButton?.gameObject.SetActive(true);
        yield return Wait.Seconds(0.1f);

        matchCanvas?.SetActive(false);
        mainMenuCanvas?.SetActive(true);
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
