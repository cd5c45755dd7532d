/*
 * Drives the daily mission screen from the main menu button through the prize and the refresh by
 * video, and checks the widgets, the coins and the saved records together. Each test starts a host
 * on a folder of saved records at a chosen time of Day, then works on the DailyMissionManager that
 * the fixture hands out. A mission has to be completed before its prize can be opened, and
 * rewardCollected keeps that prize from being paid twice. Many steps run over several frames, so
 * the tests advance the host before reading their outcome.
 */
using Kartling.Engine;
using Kartling.Game;
using Kartling.Platform;
using static Kartling.Game.Tests.MissionFixture;

namespace Kartling.Game.Tests;

public class DailyScreenTests
{
    static GameHost Menu(out DailyMissionManager m)
    {
        // Only the player record is put in the folder, so the mission is not read from a saved
        // one. Noon keeps the clock well away from the daily change.
        var host = Start(Folder(("player", VeteranPlayer)), Day.AddHours(12));
        m = Missions;
        return host;
    }

    /// <summary>
    /// Advances by the whole target in one step, so it completes whichever mission was drawn, from
    /// any starting progress.
    /// </summary>
    static void Complete(DailyMissionManager m) => m.UpdateTodayMission(m.todayMission!.maxProgress);

    // The daily button: running, prize waiting, collected.
    [Theory]
    [InlineData(false, false, false, false, "DailyNormal")]
    [InlineData(true, false, true, false, "DailyNormal")]
    [InlineData(true, true, false, true, "DailyCollected")]
    public void DailyButton_ShowsTheMissionState(bool complete, bool collected, bool badge, bool dimmed, string state)
    {
        // The badge needs a mission that is complete and not yet collected, so it shows in the
        // second row only; collecting the prize swaps it for the dimmed overlay.
        using var host = Menu(out var m);
        if (complete) Complete(m);
        m.rewardCollected = collected ? 1 : 0;
        m.UpdateMainMenuDailyUI();
        host.Frame();
        Assert.Equal(badge, m.alertGO!.ActiveSelf);
        Assert.Equal(dimmed, m.inactiveButtonOverlay!.ActiveSelf);
        Assert.Equal(state, m.openDailyUIButtonAnim!.currentState);
    }

    [Fact]
    public void CompletingAMission_RaisesTheBadge_WithinAFrame()
    {
        using var host = Menu(out var m);
        Assert.False(m.alertGO!.ActiveSelf);
        // No refresh of the menu is called here, unlike in the test above: completing the mission
        // and running one frame must be enough.
        Complete(m);
        host.Frame();
        Assert.True(m.alertGO.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpeningTheScreen_ShowsTheMission(bool complete)
    {
        using var host = Menu(out var m);
        // Progress is set to a known zero first, so the unfinished case stands at exactly one
        // step.
        m.todayMission!.currentProgress = 0;
        if (complete) Complete(m);
        else m.UpdateTodayMission(1);
        // The animator sits on a child of the button, so the button is looked up on its parent.
        var button = m.openDailyUIButtonAnim!.transform.parent!.GetComponent<Button>()!;
        host.Tap(button);
        host.Run(0.5f);
        var mission = m.todayMission!;
        Assert.Equal("DAILY", host.Game.currentScene);
        Assert.True(m.dailyMissionCanvas!.ActiveSelf && m.dailyMissionUI!.ActiveSelf);
        Assert.False(m.dailyMissionRewardUI!.ActiveSelf);
        Assert.Equal(mission.missionDescription, m.dailyMissionDescriptionText!.text);
        Assert.Equal($"{mission.currentProgress}/{mission.maxProgress}", m.dailyMissionProgressText!.text);
        // The cast keeps the division from being done in whole numbers, where 1 of 3 would give 0
        // instead of 0.333.
        Assert.Equal(mission.currentProgress / (float)mission.maxProgress, m.dailyMissionProgressbar!.fillAmount, 3);
        Assert.Equal(m.coinRewardAmount.ToString(), m.dailyMissionRewardAmountText!.text);
        Assert.Equal(complete, m.dailyMissionCompletedObj!.ActiveSelf);
        Assert.Equal(!complete, m.dailyMissionIncompleteObj!.ActiveSelf);
        Assert.True(m.glowObj!.ActiveSelf);
        Assert.Equal(complete ? "BoxReady" : "BoxIdle", m.prizeBoxAnim!.currentState);
        if (complete)
        {
            // A finished mission offers its prize first; the refresh button stays hidden until
            // that prize has been collected.
            Assert.True(m.openRewardButton!.gameObject.ActiveSelf);
            Assert.False(m.refreshMissionCompleteButton!.gameObject.ActiveSelf);
        }
        // A missing coin button passes as well, since null is read as not interactable.
        Assert.False(host.Game.getCoinButton?.interactable ?? false);
        // The back key does nothing here.
        host.PressKey(Key.Escape);
        Assert.Equal("DAILY", host.Game.currentScene);
        Assert.True(m.dailyMissionUI.ActiveSelf);
        host.Tap(m.closeDailyMissionUIButton!);
        Assert.Equal("MAINMENU", host.Game.currentScene);
        Assert.False(m.dailyMissionCanvas.ActiveSelf);
    }

    [Fact]
    public void OpeningThePrize_PaysOnceWhenTheCoinsLand_AndShowsTheCollectedLook()
    {
        using var host = Menu(out var m);
        var gm = host.Game;
        Complete(m);
        m.OpenDailyMissionUI();
        host.Run(0.5f);
        int coins = gm.coin;
        host.Tap(m.openRewardButton!);
        // The box opens, the prize panel comes up, the coins fly: nothing is paid before they land.
        Assert.True(host.RunUntil(() => m.dailyMissionRewardUI!.ActiveSelf, 2f));
        // The flight of the coins is timed from the moment the prize panel appears.
        float panelUp = Time.time;
        Assert.False(m.closeDailyButtonContainer!.ActiveSelf);
        Assert.Equal(DailyMissionManager.PrizeIconCount, gm.flyingRewardPool.Count(i => i.gameObject.ActiveSelf));
        Assert.Equal(1, host.Audio.CountPlayed("daily-collect"));
        Assert.Equal(coins, gm.coin);
        // rewardCollected turns to 1 when the coins land, one PrizeFlightSeconds after the panel
        // came up, and not at the press.
        Assert.True(host.RunUntil(() => m.rewardCollected == 1, 1f));
        Assert.InRange(Time.time - panelUp, DailyMissionManager.PrizeFlightSeconds - 0.05f, DailyMissionManager.PrizeFlightSeconds + 0.05f);
        // The way out of the panel is hidden while the prize plays and comes back at its end.
        Assert.True(host.RunUntil(() => m.closeDailyButtonContainer.ActiveSelf, 2f));
        host.Run(0.5f);
        Assert.Equal(coins + m.coinRewardAmount, gm.coin);
        // Field 0 of the daily record is the collected flag and field 1 of the player record the
        // coins. Both must be on disk, or a restart could pay again or lose the prize.
        Assert.Equal("1", Record(host)[0]);
        Assert.Equal((coins + m.coinRewardAmount).ToString(), host.Record("player")!.Split('|')[1]);

        // A second press pays nothing.
        m.OnOpenRewardButton();
        host.Run(4f);
        Assert.Equal(coins + m.coinRewardAmount, gm.coin);

        // Closing the prize panel leads back to the mission screen and not to the menu, so the
        // screen is closed separately below.
        host.Tap(m.closeRewardButton!);
        Assert.Equal("DAILY", gm.currentScene);
        Assert.True(m.dailyMissionUI!.ActiveSelf);
        Assert.True(m.refreshMissionCompleteButton!.gameObject.ActiveSelf);
        Assert.False(m.glowObj!.ActiveSelf);
        Assert.Equal("BoxOpened", m.prizeBoxAnim!.currentState);
        m.CloseDailyMissionUI();
        Assert.True(m.inactiveButtonOverlay!.ActiveSelf);
        Assert.False(m.alertGO!.ActiveSelf);
    }

    [Fact]
    public void ThePrize_IsNotPaidAgain_AfterARestartInTheMiddleOfTheSequence()
    {
        // Both hosts use this one folder, so the second knows only what the first has saved.
        var dir = Folder(("player", VeteranPlayer));
        int paid;
        using (var host = Start(dir, Day.AddHours(12)))
        {
            var m = Missions;
            Complete(m);
            m.OpenDailyMissionUI();
            m.OnOpenRewardButton();
            // Runs just past the payment and then leaves the host without waiting for the prize
            // sequence to report its end.
            Assert.True(host.RunUntil(() => m.rewardCollected == 1, 3f));
            host.Run(0.5f);
            paid = host.Game.coin;
            // The veteran's record starts with 500 coins.
            Assert.Equal(500 + m.coinRewardAmount, paid);
        }
        // One minute later is still the same mission day, so the collected mission is loaded again
        // and not replaced by a new one.
        using (var host = Start(dir, Day.AddHours(12).AddMinutes(1)))
        {
            var m = Missions;
            Assert.Equal(1, m.rewardCollected);
            m.OpenDailyMissionUI();
            m.OnOpenRewardButton();
            host.Run(4f);
            Assert.Equal(paid, host.Game.coin);
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// A skipped video earns the refresh just as a finished one does.
    /// </summary>
    [Theory]
    [InlineData(AdResult.FINISHED)]
    [InlineData(AdResult.SKIPPED)]
    public void Refresh_AfterAVideo_DrawsADifferentMissionFromScratch(AdResult outcome)
    {
        using var host = Menu(out var m);
        var ads = new ReadyAds { outcome = outcome };
        // The service is replaced after the host has started, so the game has to look it up when
        // the button is pressed.
        host.Runtime.SetService<IAdService>(ads);
        var old = m.todayMission!;
        Complete(m);
        // The prize is marked collected and saved first, so the test can see the refresh clear the
        // flag both in memory and on disk.
        m.rewardCollected = 1;
        m.SaveData();
        m.OpenDailyMissionUI();
        host.Run(0.5f);
        host.Tap(m.refreshMissionCompleteButton!);
        Assert.Equal(1, ads.shown);
        // The button stays locked while the new mission is drawn, for about half a second, so a
        // second press cannot start another video.
        Assert.False(m.refreshMissionCompleteButton!.interactable);
        host.Run(0.55f);
        Assert.True(m.refreshMissionCompleteButton.interactable);
        // Compares the objects, so a mission merely reset to zero progress would fail.
        Assert.NotSame(old, m.todayMission);
        Assert.Equal(0, m.todayMission!.currentProgress);
        Assert.Equal(0, m.rewardCollected);
        Assert.Equal(m.todayMission.missionId, Record(host)[2]);
        Assert.Equal("0", Record(host)[0]);
        Assert.True(m.dailyMissionIncompleteObj!.ActiveSelf);
        Assert.Equal(m.todayMission.missionDescription, m.dailyMissionDescriptionText!.text);
        m.CloseDailyMissionUI();
        Assert.False(m.inactiveButtonOverlay!.ActiveSelf);
    }

    [Fact]
    public void Refresh_WithNoVideo_ShowsTheWarning_AndChangesNothing()
    {
        using var host = Menu(out var m);
        host.Runtime.SetService<IAdService>(new NoAdService());
        var old = m.todayMission!;
        Complete(m);
        m.rewardCollected = 1;
        m.SaveData();
        // The whole record is kept as text, so a change in any of its fields would be noticed.
        var saved = host.Record("dailymission");
        m.OpenDailyMissionUI();
        host.Run(0.5f);
        host.Tap(m.refreshMissionCompleteButton!);
        Assert.True(host.Game.noAdsWarningPanel!.ActiveSelf);
        Assert.True(m.refreshMissionCompleteButton!.interactable);
        // Waits longer than the half second a refresh takes after a video, so that a late change
        // would be caught too.
        host.Run(1f);
        Assert.Same(old, m.todayMission);
        Assert.Equal(saved, host.Record("dailymission"));
    }

    [Fact]
    public void ChangeTimeDuringThePrize_PaysTheOldPrize_AndLeavesTheNewMissionsPrizeWaiting()
    {
        // The mission changes one second before Day plus one day. Starting 2.5 seconds ahead of
        // that puts the change in the middle of the prize sequence.
        var change = Day.AddDays(1).AddSeconds(-1);
        using var host = Start(Folder(("player", VeteranPlayer)), change.AddSeconds(-2.5));
        var m = Missions;
        int coins = host.Game.coin;
        Complete(m);
        m.OpenDailyMissionUI();
        m.OnOpenRewardButton();
        // Kept as a reference so that the loop below can tell when another mission object has
        // taken its place.
        var old = m.todayMission;
        Assert.True(host.RunUntil(() => m.todayMission != old, 2f));
        Assert.True(host.RunUntil(() => !m.prizeSequenceRunning, 4f));
        host.Run(0.5f);
        Assert.Equal(coins + m.coinRewardAmount, host.Game.coin);
        // The payment belongs to the old mission. If it also set the flag now, the new mission
        // would count as collected before it was played.
        Assert.Equal(0, m.rewardCollected);
        Assert.Equal("0", Record(host)[0]);
    }

    [Fact]
    public void OpeningTheScreen_WithNoMission_DrawsOne()
    {
        using var host = Menu(out var m);
        m.todayMission = null;
        // No frame is run after this call, so the mission must be drawn, shown and saved within
        // the call itself.
        m.OpenDailyMissionUI();
        Assert.NotNull(m.todayMission);
        Assert.Equal(m.todayMission!.missionDescription, m.dailyMissionDescriptionText!.text);
        Assert.Equal(m.todayMission.missionId, Record(host)[2]);
    }
}
