/*
 * Runs the end of a match as coroutines on the GameManager, which also holds the state they share:
 * the result, the panel, the reward safety and the profile counters. ShowResultUI settles the
 * reward, advances counters and missions, then reveals the panel in timed steps. DoubleRewardCorou
 * may double the unpaid reward while the panel is up. OnQuitMatchButton starts CleanUpMatch, which
 * rebuilds the menu and sends off the reward icons, and GiveOutReward is the callback that finally
 * pays. The fixed waits keep these stages in order, so changing one can affect another.
 */
using System.Collections;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The result screen's sequence, the double reward, and the clean-up back to the main menu with the
/// payout. The places and the reward are the <see cref="ResultFlow"/>; the panel is the <see cref="ResultScreen"/>.
/// </summary>
public sealed class ResultSequence
{
    readonly GameManager gm;

    public ResultSequence(GameManager owner) => gm = owner;

    /// <summary>
    /// Indexed by place, 0 for first. The empty default pays nothing for any place.
    /// </summary>
    public MatchReward[] matchRewardRank = Array.Empty<MatchReward>();
    /// <summary>
    /// While this is null, CleanUpMatch neither moves the player's cat nor resets it.
    /// </summary>
    public Transform? mainCharacterSpawnPoint;
    public Vector3 mainCharacterCamDefaultPos;
    public GameObject? particleCam;
    public GameObject? menuCamera;

    static DailyMissionManager? Mission => DailyMissionManager.instance;
    ResultScreen Panel => gm.resultScreen;
    ResultFlow Result => gm.result;

    /// <summary>The result sequence: places and reward, the win or loss, the profile's counters, then the screen's parts one by one.</summary>
    public IEnumerator ShowResultUI(bool win)
    {
        AdsManager.instance?.Initialize();
        particleCam?.SetActive(true);
        // Holds profile writes until EndResultCounters at the end of this coroutine, so a new
        // early exit must still reach that call.
        gm.rewardSafety.BeginResultCounters();
        gm.EndMatchArrangeScoreboard();
        // Looks up the table by resultRank, so the rank must be settled first. With three rows,
        // rank 3 gets 0 coins and 0 experience.
        Result.FixReward(matchRewardRank);
        ShowPlaceAndReward();
        var audio = AudioManager.instance;

        if (win)
        {
            ShowWinHeader(audio);
            gm.IncreaseTotalGamesWon();
            // A win and first place are separate conditions: a win at any other rank counts as a
            // game won but leaves the map progress alone.
            if (Result.resultRank == 0)
            {
                yield return Wait.Seconds(1f);
                gm.IncreaseMapProgress();
                gm.UpdateMainMenuBG();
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
            Panel.ShowLoseHeader();
            audio?.PlayLoseStinger();
            BreakWinRowMission();
        }

        CountMatchPlayed(win);
        CatManager.instance?.UpdateDummyCatProgress(UNLOCKTYPE.PLAY);
        AdvanceMatchMission(gm.mainCharacterKartlingRef);
        Panel.blackBG?.SetActive(true);
        yield return Wait.Seconds(0.25f);

        // Started without being yielded on, so it runs alongside the reveals below.
        gm.StartCoroutine(gm.ShowStandbyNotification());
        ResultScreen.Reveal(win, audio, Panel.rankingBG);
        yield return Wait.Seconds(0.25f);

        ResultScreen.Reveal(win, audio, Panel.totalKilledBG);
        yield return Wait.Seconds(0.25f);

        Panel.expGetBG?.SetActive(true);
        ResultScreen.Reveal(win, audio, Panel.coinGetBG);
        if (gm.doubleRewardAdWatched) Panel.doubleRewardContainer?.SetActive(false);
        else ResultScreen.Reveal(win, audio, Panel.doubleRewardContainer);
        // The button appears 0.25 seconds before EndResultCounters marks the reward as pending.
        // CleanUpMatch waits 0.1 + 0.1 + 0.1 + 0.4 = 0.7 seconds before it launches the paying
        // icons, so GiveOutReward clears that mark after it is set. Keep this margin when changing
        // a wait.
        Panel.ShowQuitButton();
        yield return Wait.Seconds(0.25f);

        ResultScreen.Reveal(win, audio, Panel.endContainer);
        var mission = Mission;
        if (mission != null && mission.CheckTodayMissionType(MISSIONTYPE.MATCHCOUNT)) mission.UpdateTodayMission(1);
        // The last thing the result moves: the match is kept from here, whole.
        gm.rewardSafety.EndResultCounters();
    }

    void ShowPlaceAndReward() =>
        Panel.ShowPlaceAndReward(Result.resultRank, gm.mainCharacterKartlingRef?.kill ?? 0, Result.finalEXPReward, Result.finalCoinReward);

    void ShowWinHeader(AudioManager? audio)
    {
        Panel.ShowWinHeader();
        audio?.ChangeBgmWithFade(audio.noBGM, 1f);
        audio?.PlayWinStinger();
    }

    void SetLoseHeaderText()
    {
        var player = gm.mainCharacterKartlingRef;
        // With no player the header gets null; otherwise it gets whoever the last-hit id resolves
        // to.
        Panel.SetLoseHeader(player == null ? null : gm.FindLastHitPlayerWithNumber(player.GetLastHitByPlayerId()));
    }

    /// <summary>Matches played, and since the last win; the map funnel opens on the very first match.</summary>
    void CountMatchPlayed(bool win)
    {
        var analytics = AnalyticsManager.instance;
        if (gm.GetGrandPrixCompletedCount() == 0 && gm.mapProgress == 0) analytics?.StartMapProgressionFunnel();
        gm.IncreaseMatchPlayed();
        // Raised before it is reported and reset after, so the figure sent for a passed map
        // includes the winning match.
        gm.IncreaseMatchPlayedSinceLastWin();
        if (win)
        {
            analytics?.TimesPlayedToPassMap(gm.chosenMapIndex, gm.matchPlayedSinceLastWin);
            gm.matchPlayedSinceLastWin = 0;
        }
    }

    static void AdvanceWinMission()
    {
        var m = Mission;
        if (m == null) return;
        if (m.CheckTodayMissionType(MISSIONTYPE.MATCHWIN)) m.UpdateTodayMission(1);
        else if (m.CheckTodayMissionType(MISSIONTYPE.WINROW)) m.UpdateTodayMission(1);
    }

    /// <summary>
    /// A loss restarts an unfinished win-row mission, while a completed one keeps its progress.
    /// </summary>
    static void BreakWinRowMission()
    {
        var m = Mission;
        if (m != null && m.CheckTodayMissionType(MISSIONTYPE.WINROW) && !m.GetIsTodayMissionCompleted()) m.ResetTodayMissionProgress();
    }

    static void AdvanceMatchMission(Kartling? player)
    {
        var m = Mission;
        if (m == null || player == null) return;
        if (m.CheckTodayMissionType(MISSIONTYPE.KILLPERMATCH) && !m.GetIsTodayMissionCompleted())
        {
            var today = m.GetTodayMission()!;
            // Progress follows the best single match, not a sum. With max 5 and p 2, a match of 4
            // kills adds 4 - 2 = 2, and one of 2 kills or fewer adds nothing.
            int p = today.currentProgress, max = today.maxProgress, k = player.kill;
            if (k >= max) m.UpdateTodayMission(max);
            else if (p < k) m.UpdateTodayMission(k - p);
        }
        else if (m.CheckTodayMissionType(MISSIONTYPE.CATUSED) && m.UpdateCatUsed(player.id)) m.UpdateTodayMission(1);
    }

    public IEnumerator DoubleRewardCorou()
    {
        var ads = AdsManager.instance;
        if (ads == null || !ads.IsAdsReady(AdsManager.RewardedPlacement))
        {
            gm.ToggleNoAdsWarning(true);
            yield break;
        }
        var audio = AudioManager.instance;
        // Remembered before muting, so the restore below does not turn sound on for a player who
        // has it off.
        bool sound = audio?.GetSoundToggle() ?? false;
        if (sound) audio!.OverrideSoundVolume(0f);
        Panel.doubleRewardContainer?.SetActive(false);
        // The callbacks are empty or null, so what follows is timed by the waits and not by the
        // ad's result.
        ads.ShowAds(AdsManager.RewardedPlacement, () => { }, null, null);
        AnalyticsManager.instance?.AdWatchedFor(2);
        gm.doubleRewardAdWatched = true;
        yield return Wait.Seconds(0.5f);

        if (sound) audio!.OverrideSoundVolume(audio.GetSFXMaxVol());
        audio?.PlayDoubleRewardSFX();
        Panel.PlayDoubling();
        yield return Wait.Seconds(Panel.DoublingMidpoint);

        // Doubled at the animation's midpoint, just before the panel is given the new amounts.
        Result.DoubleReward();
        Panel.ShowReward(Result.finalEXPReward, Result.finalCoinReward);
    }

    public void OnQuitMatchButton()
    {
        Panel.LockQuitButton();
        // Set before the clean-up starts, so KeepStartPress holds a press of PLAY from here until
        // both count-ups have ended.
        gm.rewardSafety.matchPayoutRunning = true;
        gm.ToggleGenericBlocker(true);
        gm.StartCoroutine(CleanUpMatch());
    }

    public IEnumerator CleanUpMatch()
    {
        yield return Wait.Seconds(0.1f);

        // Needs the experience now, because TakeReward sets it to zero in GiveOutReward.
        gm.FutureSight(Result.finalEXPReward);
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
        Panel.ClearVictory();
        gm.match.Close();
        gm.ToggleAllInMatchKartling(false);
        gm.mainCharacterCam?.gameObject.SetActive(false);
        menuCamera?.SetActive(true);
        // matchPlayed already includes the match just finished, since CountMatchPlayed ran before
        // the quit button was shown.
        if (gm.matchPlayed >= gm.adGrowthShowAfterMatch) gm.adGrowthButton?.gameObject.SetActive(true);
        yield return Wait.Seconds(0.1f);

        gm.matchCanvas?.SetActive(false);
        gm.mainMenuCanvas?.SetActive(true);
        // PLAY takes a press from here on; one made before the payout lands is kept (see OnStartButton).
        if (gm.startButton != null) gm.startButton.interactable = true;
        var coinButton = gm.getCoinButton;
        if (coinButton != null)
        {
            coinButton.gameObject.SetActive(true);
            coinButton.interactable = true;
        }
        gm.ChangeCoinButtonSprite(null);
        if (gm.cameraFollow != null) gm.cameraFollow.enabled = false;
        gm.controlRef?.gameObject.SetActive(false);
        var player = gm.mainCharacterKartlingRef;
        if (player != null && mainCharacterSpawnPoint != null)
        {
            player.SetEulerAngleY(mainCharacterSpawnPoint.eulerAngles.Y);
            player.transform.SetPositionAndRotation(mainCharacterSpawnPoint.position, mainCharacterSpawnPoint.rotation);
            player.FactoryReset();
        }
        if (gm.mainCharacterCam != null) gm.mainCharacterCam.transform.position = mainCharacterCamDefaultPos;
        yield return Wait.Seconds(0.1f);

        player?.gameObject.SetActive(true);
        yield return Wait.Seconds(0.4f);

        gm.SpawnRewardUi(GameManager.RewardCoin, 3, null, null);
        // The payout hangs on the experience icons alone. Passing it to the coin icons too would
        // run BeginPayout twice and upset the count of endings.
        gm.SpawnRewardUi(GameManager.RewardExp, 3, null, GiveOutReward);
        if (gm.grandPrixCompleted) gm.GiveOutGrandPrixReward();
        gm.SetCurrentScene(GameManager.MAINMENU);
    }

    public void GiveOutReward()
    {
        // The cast drops any fraction of experience, so 12.9 pays 12, the same rounding SavedExp
        // uses.
        var (coins, experience) = Result.TakeReward();
        var safety = gm.rewardSafety;
        // Sets the count to 2 before either coroutine starts, so one that ends at once is still
        // counted. Another count-up reporting here would need a higher number.
        safety.BeginPayout();
        gm.StartCoroutine(gm.PayoutCoinCorou(coins, safety.PayoutCountUpEnded));
        gm.StartCoroutine(gm.PayoutEXPCorou(experience, safety.PayoutCountUpEnded));
        // From here SavedCoin and SavedExp no longer add the pending reward and rely on the
        // amounts on the way.
        safety.matchRewardPending = false;
        if (gm.futurePredicted)
        {
            gm.CheckCurrentLevel();
            gm.futurePredicted = false;
        }
        gm.CheckForDaysPlayed();
        gm.RefreshUI();
        // Saved last, so the record is written with the pending mark cleared and after the rank
        // and days checks.
        gm.SaveData();
    }
}
