/*
 * Checks the game manager's single-instance rule, its start-up, the back key and the day count.
 * The constructor enters the runtime's scope before a test creates objects, and Dispose leaves
 * that scope before the folder is deleted. Two kinds of time are moved separately: Frames steps
 * the runtime and its waits, while clock.Advance moves the date that the day count looks at.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The app shell over a bare game manager: a runtime with no scene, no peers and no services, frames stepped by hand.</summary>
public sealed class AppShellTests : IDisposable
{
    static readonly DateTime Now = new(2026, 5, 4, 9, 0, 0, DateTimeKind.Utc);
    readonly TempFolder dir = new();
    readonly ManualClock clock = new(Now);
    readonly GameRuntime runtime;
    readonly GameRuntime.Scope scope;

    public AppShellTests()
    {
        runtime = new GameRuntime(clock, dir.Path);
        scope = runtime.Enter();
    }

    public void Dispose()
    {
        scope.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Runs as many frames as fit into the time: 0.05 gives one, 0.75 gives fifteen. The small
    /// margin keeps rounding in the summed t from adding a frame. BeginFrame follows Frame, so a
    /// key set before the call is still there for the first frame.
    /// </summary>
    void Frames(float seconds, float dt = 0.05f)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += dt)
        {
            runtime.Frame(dt);
            runtime.input.BeginFrame();
        }
    }

    /// <summary>
    /// The release gets its own frame, so the next call is a new press and not a key still held.
    /// </summary>
    void Back()
    {
        runtime.input.SetKey(Key.Escape, true);
        Frames(0.05f);
        runtime.input.SetKey(Key.Escape, false);
        Frames(0.05f);
    }

    [Fact]
    public void TheFirstManagerIsTheRuntimesOwn_ASecondRemovesItself_AndTheFirstLetsGoWhenDestroyed()
    {
        var first = new GameObject("gm").AddComponent<GameManager>();
        var second = new GameObject("gm copy").AddComponent<GameManager>();
        Frames(0.05f);
        Assert.Same(first, GameManager.instance);
        Assert.False(Component.Alive(second));
        Assert.True(first.gameObject.persistent);

        EngineObject.Destroy(first.gameObject);
        Frames(0.05f);
        // Both ways to the manager must come up empty, or later code would reach a destroyed
        // object.
        Assert.False(GameManager.HasInstance);
        Assert.Null(runtime.GetInstance<GameManager>());
    }

    [Fact]
    public void StartUp_RunsItsStepsInOrder_AndTheMenuIsUpAfterItsWaits()
    {
        Prefs.SetString(PlayerRecord.Key, "Kit|120|0|0|0|0|0||25|0|0|0|0|");
        var gm = new GameObject("gm").AddComponent<GameManager>();
        gm.loadingPanel = new GameObject("loading");
        // The waits must end between 0.75 and 0.9 seconds: fifteen frames leave the panel up,
        // three more finish the job.
        Frames(0.75f);
        Assert.False(gm.gameLoaded);
        Assert.True(gm.loadingPanel.ActiveSelf);
        Assert.Equal(("Kit", 1), (gm.currentName, gm.totalDaysPlayed));
        Frames(0.15f);
        Assert.True(gm.gameLoaded);
        Assert.False(gm.loadingPanel.ActiveSelf);
        Assert.Equal(GameManager.MAINMENU, gm.currentScene);
        // The whole list is compared, so a step added, dropped or moved fails here.
        Assert.Equal(new[] { "aspect, loading panel, reward pool, notifications", "profile", "rank and days", "managers and social", "menu", "loaded" },
            gm.startupLog);
    }

    [Fact]
    public void TheBackKey_ClosesTheSaveDialogFirst_ThenAsksToQuit_AndIsIgnoredWhileTheQuestionShows()
    {
        var gm = new GameObject("gm").AddComponent<GameManager>();
        gm.quitGamePanel = new GameObject("quit");
        gm.quitGamePanel.SetActive(false);
        // A new object starts active, so this dialog is already open when the first press comes.
        gm.saveProblemPanel = new GameObject("save problem");
        Frames(1f);
        Assert.Equal(GameManager.MAINMENU, gm.currentScene);

        Back();
        Assert.Equal((false, false), (gm.saveProblemPanel.ActiveSelf, gm.quitGamePanel.ActiveSelf));
        Back();
        Assert.True(gm.quitGamePanel.ActiveSelf);
        Back();
        Frames(1f);
        Assert.True(gm.quitGamePanel.ActiveSelf);
    }

    [Fact]
    public void ComingBack_CountsADayOnceADayHasPassed_ButNotBeforeStartUpIsOver()
    {
        var gm = new GameObject("gm").AddComponent<GameManager>();
        Frames(0.05f);
        clock.Advance(TimeSpan.FromDays(2));
        // Start-up is still waiting after one frame, so this return adds nothing although two days
        // have gone by. Start-up then counts a single day, not two.
        gm.shell.OnApplicationPause(false);
        Assert.Equal(0, gm.totalDaysPlayed);

        Frames(1f);
        Assert.Equal(1, gm.totalDaysPlayed);
        gm.shell.OnApplicationPause(true);
        gm.shell.OnApplicationPause(false);
        Assert.Equal(1, gm.totalDaysPlayed);
        // Exactly 24 hours is enough for a new day, and it is counted on the return, not on going
        // away.
        clock.Advance(TimeSpan.FromHours(24));
        gm.shell.OnApplicationPause(true);
        Assert.Equal(1, gm.totalDaysPlayed);
        gm.shell.OnApplicationPause(false);
        Assert.Equal(2, gm.totalDaysPlayed);
        Assert.Contains("|2|", Prefs.GetString(PlayerRecord.Key, ""));
    }
}
