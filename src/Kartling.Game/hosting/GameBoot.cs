using Kartling.Engine;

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
    }

    /// <param name="developer">The game scene gets the developer panel (the launch option --dev).</param>
    public static void Install(GameRuntime runtime, ISettingsStore store, IAudioDevice audioDevice, bool headless, Action? minimizeWindow = null, bool developer = false)
    {
        using var scope = runtime.Enter();
        var dataDir = runtime.DataPath;
        runtime.SetService(store);
        runtime.SetService<INotificationService>(new LocalNotificationService(dataDir, runtime.Clock));
        runtime.SetService<IAnalyticsService>(new LocalAnalyticsService(dataDir, runtime.Clock));
        runtime.SetService<ISocialSdk>(new LocalSocialSdk());
        runtime.SetService<IAdService>(new NoAdService());
        runtime.SetService<IAppPlatform>(new LocalAppPlatform(minimizeWindow));
        runtime.AddSystem(new AudioMixer(audioDevice));
        SceneManager.Register(SplashSceneName, () => SplashScene.Build(headless));
        SceneManager.Register(GameSceneName, () => GameScene.Build(headless, developer));
        SceneManager.Register(UnitShowcaseSceneName, UnitShowcase.Build);
    }
}
