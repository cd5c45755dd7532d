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
    public List<Kartling> arrangedResultKartling = new();
    public int resultRank;
    public int finalCoinReward;
    public float finalEXPReward;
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

    public void EndMatchArrangeScoreboard()
    {
        AssignDeathNumberToAliveCat();
        // OrderByDescending is a stable sort: the player, first in the list, wins every tie.
        arrangedResultKartling = inMatchKartling.OrderByDescending(k => k.deathOrder).ToList();
        var player = mainCharacterKartlingRef ?? inMatchKartling.FirstOrDefault(k => k.isMainCharacter);
        resultRank = Math.Max(0, arrangedResultKartling.IndexOf(player!));
    }

    public IEnumerator ShowResultUI(bool win)
    {
        AdsManager.instance?.Initialize();
        particleCam?.SetActive(true);
        EndMatchArrangeScoreboard();
        var reward = resultRank < matchRewardRank.Length ? matchRewardRank[resultRank] : new MatchReward(0, 0);
        finalEXPReward = reward.expAmount;
        finalCoinReward = reward.coinAmount;
        if (rankingImage != null && resultRank < resultRankingSprite.Length) rankingImage.sprite = resultRankingSprite[resultRank];
        if (rankingText != null)
            rankingText.text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", resultRank + 1, resultRank < resultRankingNameString.Length ? resultRankingNameString[resultRank] : "");
        var player = mainCharacterKartlingRef;
        if (totalKillText != null) totalKillText.text = (player?.kill ?? 0).ToString(CultureInfo.InvariantCulture);
        if (expGetText != null) expGetText.text = Plus(finalEXPReward);
        if (coinGetText != null) coinGetText.text = Plus(finalCoinReward);
        winHeader?.SetActive(false);
        victoryBG?.SetActive(false);
        victoryFX?.SetActive(false);
        loseHeader?.gameObject.SetActive(false);
        resultPanel?.SetActive(true);
        var audio = AudioManager.instance;

        if (win)
        {
            winHeader?.SetActive(true);
            victoryBG?.SetActive(true);
            victoryFX?.SetActive(true);
            audio?.ChangeBgmWithFade(audio.noBGM, 1f);
            audio?.PlayWinStinger();
            IncreaseTotalGamesWon();
            if (resultRank == 0)
            {
                yield return Wait.Seconds(1f);
                IncreaseMapProgress();
                UpdateMainMenuBG();
            }
            CatManager.instance?.UpdateDummyCatProgress(UNLOCKTYPE.WIN);
            var m = Mission;
            if (m != null)
            {
                if (m.CheckTodayMissionType(MISSIONTYPE.MATCHWIN)) m.UpdateTodayMission(1);
                else if (m.CheckTodayMissionType(MISSIONTYPE.WINROW)) m.UpdateTodayMission(1);
            }
            yield return Wait.Seconds(2f);
        }
        else
        {
            var hitter = player == null ? null : FindLastHitPlayerWithNumber(player.GetLastHitByPlayerId());
            if (loseHeader != null)
                loseHeader.text = hitter != null
                    ? string.Format(CultureInfo.InvariantCulture, "<color=red>Bumped off by</color>\n<color=blue>{0}</color>", hitter.playerName)
                    : "<color=red>Oopsy</color>";
            audio?.ChangeBgmWithFade(audio.noBGM, 1f);
            yield return Wait.Seconds(1f);
            loseHeader?.gameObject.SetActive(true);
            audio?.PlayLoseStinger();
            var m = Mission;
            if (m != null && m.CheckTodayMissionType(MISSIONTYPE.WINROW) && !m.GetIsTodayMissionCompleted()) m.ResetTodayMissionProgress();
        }

        var analytics = AnalyticsManager.instance;
        if (GetGrandPrixCompletedCount() == 0 && mapProgress == 0) analytics?.StartMapProgressionFunnel();
        IncreaseMatchPlayed();
        IncreaseMatchPlayedSinceLastWin();
        if (win)
        {
            analytics?.TimesPlayedToPassMap(chosenMapIndex, matchPlayedSinceLastWin);
            matchPlayedSinceLastWin = 0;
        }
        CatManager.instance?.UpdateDummyCatProgress(UNLOCKTYPE.PLAY);
        AdvanceMatchMission(player);
        resultPanelBlackBG?.SetActive(true);
        yield return Wait.Seconds(0.25f);

        ShowStandbyNotification();
        rankingBG?.SetActive(true);
        if (win) audio?.PlayUIPopSFX();
        yield return Wait.Seconds(0.25f);

        totalKilledBG?.SetActive(true);
        if (win) audio?.PlayUIPopSFX();
        yield return Wait.Seconds(0.25f);

        expGetBG?.SetActive(true);
        coinGetBG?.SetActive(true);
        if (win) audio?.PlayUIPopSFX();
        if (doubleRewardAdWatched) doubleRewardContainer?.SetActive(false);
        else
        {
            doubleRewardContainer?.SetActive(true);
            if (win) audio?.PlayUIPopSFX();
        }
        if (quitMatchButton != null)
        {
            quitMatchButton.interactable = true;
            quitMatchButton.gameObject.SetActive(true);
        }
        yield return Wait.Seconds(0.25f);

        resultEndContainer?.SetActive(true);
        if (win) audio?.PlayUIPopSFX();
        var mission = Mission;
        if (mission != null && mission.CheckTodayMissionType(MISSIONTYPE.MATCHCOUNT)) mission.UpdateTodayMission(1);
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

        finalEXPReward *= 2f;
        finalCoinReward *= 2;
        if (expGetText != null) expGetText.text = Plus(finalEXPReward);
        if (coinGetText != null) coinGetText.text = Plus(finalCoinReward);
    }

    public void OnQuitMatchButton()
    {
        if (quitMatchButton != null) quitMatchButton.interactable = false;
        ToggleGenericBlocker(true);
        StartCoroutine(CleanUpMatch());
    }

    public IEnumerator CleanUpMatch()
    {
        yield return Wait.Seconds(0.1f);

        FutureSight(finalEXPReward);
        if (startButton != null) startButton.interactable = true;
        var audio = AudioManager.instance;
        if (audio != null && audio.GetMusicToggle())
        {
            audio.PlayGameBGM();
            audio.OverrideMusicVolume(audio.GetMusicMaxVol());
        }
        particleCam?.SetActive(false);
        victoryBG?.SetActive(false);
        victoryFX?.SetActive(false);
        matchStarted = false;
        matchEnded = true;
        growthAdWatched = false;
        doubleRewardAdWatched = false;
        ToggleAllInMatchKartling(false);
        mainCharacterCam?.gameObject.SetActive(false);
        menuCamera?.SetActive(true);
        if (matchPlayed >= adGrowthShowAfterMatch) adGrowthButton?.gameObject.SetActive(true);
        yield return Wait.Seconds(0.1f);

        matchCanvas?.SetActive(false);
        mainMenuCanvas?.SetActive(true);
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

        // The reward lands when the flying experience icons would arrive.
        StartCoroutine(DelayedAction(0.75f, GiveOutReward));
        if (grandPrixCompleted) GiveOutGrandPrixReward();
        SetCurrentScene(MAINMENU);
    }

    public void GiveOutReward()
    {
        StartCoroutine(EarnCoinCorou(finalCoinReward));
        StartCoroutine(EarnEXPCorou((int)finalEXPReward));
        finalCoinReward = 0;
        finalEXPReward = 0f;
        if (futurePredicted)
        {
            CheckCurrentLevel();
            futurePredicted = false;
        }
        CheckForDaysPlayed();
        RefreshUI();
        SaveData();
    }

    /// <summary>Shows the notices that waited for the result screen.</summary>
    public void ShowStandbyNotification()
    {
        foreach (var n in standbyNotices)
        {
            shownNotices.Add(n);
            Debug.Log($"Notice: {n.header} - {n.info}");
        }
        standbyNotices.Clear();
    }
}
