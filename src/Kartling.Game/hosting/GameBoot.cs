using Kartling.Engine;
using Kartling.Platform;

namespace Kartling.Game;

/// <summary>Puts the game's services and scenes into a runtime; shared by the window app, the headless host and tests.</summary>
public static class GameBoot
{
    public const string SplashSceneName = SceneNames.Splash;
    public const string GameSceneName = SceneNames.Game;
    public const string UnitShowcaseSceneName = SceneNames.UnitShowcase;

    /// <summary>Reads and checks every content file; a fault stops start-up before any window opens.</summary>
    public static void LoadContent(string? folder = null)
    {
        var content = GameContent.Load(folder);
        MatchContent.Load(folder);
        MissionContent.Load(folder);
        RewardContent.Load(content.maps.maxEnemyCount + 1, folder);
        ShopContent.Load(folder);
        AdContent.Load(folder);
    }

    /// <summary>The house-ad service with its timing and cool-downs from content.</summary>
    public static HouseAdService MakeAdService(AdMode mode)
    {
        var ads = AdContent.Load();
        var service = new HouseAdService(mode) { showSeconds = ads.showSeconds, skipAfterSeconds = ads.skipAfterSeconds };
        foreach (var (placement, seconds) in ads.cooldownSeconds) service.cooldownSeconds[placement] = seconds;
        return service;
    }

    /// <summary>
    /// What every host does as the game closes: the display choices and the profile saved where they changed,
    /// analytics written. Nothing unchanged is written, so records the developer panel wiped stay wiped.
    /// </summary>
    public static void Close(GameRuntime runtime, FileSettingsStore store)
    {
        using var scope = runtime.Enter();
        runtime.GetService<DisplaySettings>()?.SaveIfChanged(store);
        if (GameManager.HasInstance && GameManager.instance.gameLoaded) GameManager.instance.SaveData();
        AnalyticsManager.instance?.Flush();
        store.Save();
    }

    /// <param name="developer">The game scene gets the developer panel (the launch option --dev).</param>
    public static void Install(GameRuntime runtime, ISettingsStore store, IAudioDevice audioDevice, bool headless, Action? minimizeWindow = null,
        AdMode ads = AdMode.HOUSE, bool developer = false, IDesktopNotifier? desktop = null, IReminderScheduler? reminders = null, bool analytics = true,
        IAppPlatform? platform = null)
    {
        using var scope = runtime.Enter();
        var dataDir = runtime.DataPath;
        runtime.SetService(store);
        // The window app reads the display record before the window opens; a headless run reads it here.
        if (runtime.GetService<DisplaySettings>() == null) runtime.SetService(DisplaySettings.Load(store));
        runtime.SetService<INotificationService>(new LocalNotificationService(dataDir, runtime.Clock, desktop, reminders));
        runtime.SetService<IAnalyticsService>(new LocalAnalyticsService(dataDir, runtime.Clock, analytics));
        runtime.SetService<ISocialSdk>(new LocalSocialSdk());
        var adService = MakeAdService(ads);
        runtime.SetService<IAdService>(adService);
        runtime.AddSystem(adService);
        runtime.SetService<IAppPlatform>(platform ?? new LocalAppPlatform(minimizeWindow));
        runtime.AddSystem(new AudioMixer(audioDevice));
        SceneManager.Register(SplashSceneName, () => SplashScene.Build(headless));
        SceneManager.Register(GameSceneName, () => GameScene.Build(headless, developer));
        SceneManager.Register(UnitShowcaseSceneName, UnitShowcase.Build);
    }
}
