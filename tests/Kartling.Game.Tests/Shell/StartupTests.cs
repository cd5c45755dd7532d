/*
 * Runs the whole game in a GameHost on simulated time and follows it from the splash or the game
 * scene through loading to the menu, the back key, quitting and pausing. Loading takes 0.8 seconds
 * of waits, so tests that need a ready menu run one second first, while the pause test also acts
 * before that point. Timed steps are checked from both sides: once just before the moment they are
 * due and once just after.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class StartupTests
{
    [Fact]
    public void GameScene_LoadsAfterPointEightSecondsOfWaits_InOrder()
    {
        using var host = new GameHost();
        var gm = host.Game;
        Assert.False(gm.gameLoaded);
        Assert.True(gm.loadingPanel!.ActiveSelf);
        // 0.75 seconds is just short of the 0.8 seconds of waits and the further 0.1 passes it, so
        // a wait that is dropped or added shows up here.
        host.Run(0.75f);
        Assert.False(gm.gameLoaded);
        Assert.Null(gm.currentScene);
        host.Run(0.1f);
        Assert.True(gm.gameLoaded);
        Assert.Equal("MAINMENU", gm.currentScene);
        Assert.False(gm.loadingPanel.ActiveSelf);
        // The log is compared as a whole, so a startup step that is moved, repeated or left out
        // fails the test.
        Assert.Equal(new[] { "aspect, loading panel, reward pool, notifications", "profile", "rank and days", "managers and social", "menu", "loaded" }, gm.startupLog);
        Assert.Equal(60, Application.targetFrameRate);
    }

    [Fact]
    public void Splash_WaitsThreeSeconds_ThenLoadsTheGame()
    {
        using var host = new GameHost(startWithSplash: true);
        host.Frame();
        Assert.False(GameManager.HasInstance);
        Assert.Equal(1, host.Audio.CountPlayed("splash-jingle"));
        // One frame and 2.9 seconds stay under the three-second splash; 0.2 more passes it. The
        // GameManager must not exist until then.
        host.Run(2.9f);
        Assert.False(GameManager.HasInstance);
        host.Run(0.2f);
        Assert.True(GameManager.HasInstance);
        Assert.Equal(GameBoot.GameSceneName, SceneManager.activeSceneName);
        host.Run(1f);
        Assert.True(host.Game.gameLoaded);
    }

    [Fact]
    public void FirstStart_WritesAProfileWithDayOneAndTheClockADayAhead()
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        Assert.Equal("Player", gm.currentName);
        Assert.Equal(1, gm.totalDaysPlayed);
        // The clock has moved on since the profile was written, hence the tolerance of two
        // seconds.
        Assert.Equal(host.Clock.UtcNow.AddDays(1), gm.playTime, TimeSpan.FromSeconds(2));
        var record = host.Record("player")!;
        Assert.StartsWith("Player|0|0|0|0|0|1|", record);
        // Each field ends in a bar: seven up to the day count of 1, then the date, then five
        // zeros, so 7 + 1 + 5 = 13.
        Assert.Equal(13, record.Count(c => c == '|'));
        Assert.EndsWith("|0|0|0|0|0|", record);
    }

    /// <summary>
    /// The last row is a screen name made up for the test: an unknown screen must not fall through
    /// to the quit dialog. Only that dialog is checked, not what else the key does.
    /// </summary>
    [Theory]
    [InlineData("MAINMENU", true)]
    [InlineData("MATCH", false)]
    [InlineData("DAILY", false)]
    [InlineData("SOMEWHERE", false)]
    public void BackKey_OnlyTheMainMenuOpensTheQuitDialog(string screen, bool opens)
    {
        using var host = new GameHost();
        host.Run(1f);
        host.Game.SetCurrentScene(screen);
        host.PressKey(Key.Escape);
        Assert.Equal(opens, host.Game.quitGamePanel!.ActiveSelf);
    }

    [Fact]
    public void BackKey_RoutesShopAndSettingsScreensToTheirClosers()
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        var calls = new List<string>();
        foreach (var screen in new[] { "SKINSHOP", "COINSHOP", "SETTINGS" })
            gm.screens.Register(new RecordingScreen(screen, calls));
        foreach (var screen in new[] { "SKINSHOP", "COINSHOP", "SETTINGS" })
        {
            gm.SetCurrentScene(screen);
            host.PressKey(Key.Escape);
        }
        // One shared list records the calls, so this proves each press reached the closer of the
        // current screen only, once and in order.
        Assert.Equal(new[] { "SKINSHOP close", "COINSHOP close", "SETTINGS close" }, calls);
        Assert.False(gm.quitGamePanel!.ActiveSelf);
    }

    [Fact]
    public void BackKey_OnLevelScreen_ClosesItLikeItsButton()
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        // Panel and scene name are set by hand, which gives the level screen without playing up to
        // a new level.
        gm.levelUpSequenceUIPanel!.SetActive(true);
        gm.SetCurrentScene("LEVEL");
        host.PressKey(Key.Escape);
        Assert.False(gm.levelUpSequenceUIPanel.ActiveSelf);
        Assert.Equal("MAINMENU", gm.currentScene);
    }

    [Fact]
    public void QuitDialog_IgnoresTheBackKeyWhileShown_AndClosesHalfASecondAfterStay()
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        host.PressKey(Key.Escape);
        Assert.True(gm.quitGamePanel!.ActiveSelf);
        // The second press must neither close the dialog nor quit; only the player's answer
        // counts.
        host.PressKey(Key.Escape);
        Assert.True(gm.quitGamePanel.ActiveSelf);
        gm.ToggleQuitGameUI(false);
        // The dialog outlives the answer by half a second: still up at 0.4, gone at 0.55.
        host.Run(0.4f);
        Assert.True(gm.quitGamePanel.ActiveSelf);
        host.Run(0.15f);
        Assert.False(gm.quitGamePanel.ActiveSelf);
        Assert.False(host.Runtime.QuitRequested);
    }

    [Fact]
    public void ConfirmQuit_ClearsNotifications_ThenEndsTheRunAfterTheDialogCloses()
    {
        using var host = new GameHost();
        host.Run(1f);
        var notifications = host.Runtime.GetService<INotificationService>()!;
        notifications.SetBadge(3);
        host.Game.ConfirmQuitGame();
        // Checked before any time runs, so the notifications must be cleared within the call
        // itself. The quit request comes later, between 0.4 and 0.6 seconds.
        Assert.Equal(0, notifications.Badge);
        Assert.Empty(notifications.Shown);
        host.Run(0.4f);
        Assert.False(host.Runtime.QuitRequested);
        host.Run(0.2f);
        Assert.True(host.Runtime.QuitRequested);
        Assert.False(host.Game.quitGamePanel!.ActiveSelf);
    }

    [Fact]
    public void PauseAndResume_DoNothingBeforeLoading_AndCountADayAfter()
    {
        using var log = Debug.Collect();
        using var host = new GameHost();
        // One frame is far less than the loading takes, so this pause and resume meet a game that
        // is not ready and must be ignored.
        host.Frame();
        host.Pause();
        host.Resume();
        Assert.DoesNotContain(log.Lines, l => l.Contains("UNPAUSED"));
        host.Run(1f);
        Assert.Equal(1, host.Game.totalDaysPlayed);
        host.Pause();
        // The first start put playTime one day ahead; 25 hours passes that mark, so resuming
        // counts day two and saves it.
        host.Clock.Advance(TimeSpan.FromHours(25));
        host.Resume();
        Assert.Contains(log.Lines, l => l.Contains("UNPAUSED"));
        Assert.Equal(2, host.Game.totalDaysPlayed);
        Assert.Contains("|2|", host.Record("player"));
    }
}
