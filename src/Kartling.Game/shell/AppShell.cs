using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The app around the game: the one game manager of a runtime, the start-up sequence, the back key, and what
/// happens when the app goes to the background and comes back.
/// </summary>
public sealed class AppShell
{
    readonly GameManager game;

    /// <summary>Start-up steps as they ran, for the log and for tests.</summary>
    public readonly List<string> startupLog = new();

    static INotificationService? Notifications => GameRuntime.Current.GetService<INotificationService>();
    static ISocialSdk? Social => GameRuntime.Current.GetService<ISocialSdk>();
    static FileSettingsStore? SaveFile => GameRuntime.Current.GetService<ISettingsStore>() as FileSettingsStore;

    public AppShell(GameManager game) => this.game = game;

    /// <summary>The first manager of a runtime becomes its instance and outlives scene loads; a second copy removes itself.</summary>
    public void Claim()
    {
        var runtime = game.gameObject.runtime;
        var held = runtime.GetInstance<GameManager>();
        if (EngineObject.Alive(held) && held != game)
        {
            EngineObject.Destroy(game.gameObject);
            return;
        }
        runtime.SetInstance(game);
        EngineObject.DontDestroyOnLoad(game.gameObject);
    }

    public void Release()
    {
        var runtime = game.gameObject.runtime;
        if (runtime.GetInstance<GameManager>() == game) runtime.SetInstance<GameManager>(null);
    }

    public void Start()
    {
        if (GameManager.instance != game) return;
        Application.targetFrameRate = 60;
        game.StartCoroutine(game.LoadGameDataSequence());
    }

    void Step(string name)
    {
        startupLog.Add(name);
        Debug.Log("Start-up: " + name);
    }

    public IEnumerator LoadGameDataSequence()
    {
        game.FollowScreenSize();
        game.loadingPanel?.SetActive(true);
        game.PoolFlyingReward();
        Notifications?.Initialize();
        Step("aspect, loading panel, reward pool, notifications");
        yield return Wait.Seconds(0.1f);

        game.LoadData();
        Step("profile");
        yield return Wait.Seconds(0.1f);

        game.CheckCurrentLevel();
        game.CheckForDaysPlayed();
        Step("rank and days");
        // The peers start in this order; a manager that fails to start leaves the others to theirs.
        Guarded("manager initialise", () => AdsManager.instance?.Initialize());
        Guarded("manager initialise", () => CatManager.instance?.Initialize());
        Guarded("manager initialise", () => ShopManager.instance?.Initialize());
        Guarded("manager initialise", () => DailyMissionManager.instance?.Initialize());
        Guarded("manager initialise", () => AudioManager.instance?.Initialize());
        Guarded("manager initialise", () => PushNotificationManager.instance?.Initialize());
        Social?.Init(game.SocialInitCallback);
        Step("managers and social");
        yield return Wait.Seconds(0.1f);

        game.UpdateMainMenuBG();
        game.RefreshUI();
        game.UpdateNameUI();
        if (game.matchPlayed < game.adGrowthShowAfterMatch) game.adGrowthButton?.gameObject.SetActive(false);
        Step("menu");
        yield return Wait.Seconds(0.5f);

        game.loadingPanel?.SetActive(false);
        game.gameLoaded = true;
        game.SetCurrentScene(GameManager.MAINMENU);
        if (game.matchPlayed <= 0) game.videoPlayer?.Prepare();
        game.saveReport.Tell(SaveFile);
        Step("loaded");
    }

    /// <summary>Runs <paramref name="call"/>; what it throws is logged under <paramref name="what"/> and goes no further.</summary>
    public static void Guarded(string what, Action call)
    {
        try { call(); } catch (Exception e) { Debug.LogException(e, what); }
    }

    public static void SocialInitCallback()
    {
        var social = Social;
        if (social != null && social.IsInitialized) social.ActivateApp();
    }

    /// <summary>The back key: the save dialog sits over the menu and closes first; otherwise the screen on top answers.</summary>
    public void Update()
    {
        game.FollowScreenSize();
        bool back = Input.GetKeyUp(Key.Escape) || Input.GetKeyUp(Key.PadB);
        if (back && (game.saveProblemPanel?.ActiveSelf ?? false)) game.ToggleSaveProblem(false);
        else if (back && !game.quitDialog.IsShown && !Cheat.HandlesBackKey) game.ToggleQuitGameUI(true);
    }

    /// <summary>Tells the notification service the player left: no badge, nothing left shown.</summary>
    public static void ClearNotifications()
    {
        var n = Notifications;
        n?.Initialize();
        n?.SetBadge(0);
        n?.HideShown();
    }

    /// <summary>A loaded profile's notifications: nothing the last run showed stays up, no badge.</summary>
    public static void ProfileRead()
    {
        var notifications = Notifications;
        notifications?.HideShown();
        notifications?.SetBadge(0);
    }

    /// <summary>To the background: shown notifications are hidden. Back: a day may count, day unlocks run, the daily timer catches up.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!game.gameLoaded) return;
        if (paused)
        {
            var n = Notifications;
            n?.Initialize();
            n?.HideShown();
            return;
        }
        game.CheckForDaysPlayed();
        Debug.Log("UNPAUSED");
        Guarded("resume", () => CatManager.instance?.UpdateDummyCatProgress(UNLOCKTYPE.DAY));
        Guarded("resume", () => DailyMissionManager.instance?.RefreshTimer());
        var social = Social;
        if (social != null && social.IsInitialized) social.ActivateApp();
    }

    public static IEnumerator DelayedAction(float delay, Action action)
    {
        yield return Wait.Seconds(delay);
        action();
    }
}
