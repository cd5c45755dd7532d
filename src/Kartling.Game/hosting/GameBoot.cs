using Kartling.Engine;
using Kartling.Platform;

namespace Kartling.Game;

/// <summary>Puts the game's services and scenes into a runtime; shared by the window app, the headless host and tests.</summary>
public static class GameBoot
{
    public const string SplashSceneName = SceneNames.Splash;
    public const string GameSceneName = SceneNames.Game;
    public const string UnitShowcaseSceneName = SceneNames.UnitShowcase;

    /// <summary>
    /// The game's systems in the order they run each frame. The step smoothing puts what it drew back before anything
    /// else looks at the units, and draws them after all else has moved them; scripted players come next so the UI's
    /// events see their input in the same frame; ads and the mixer are stepped before the UI as they always were; a
    /// replay being played acts before the UI as a player's input would, and the match's recorder reads after it; the
    /// match's history reads each physics step once it is done; the knockout kick takes its camera offset back before
    /// Update and puts it on after LateUpdate; due reminders are handed on last.
    /// </summary>
    public static readonly FrameOrder FrameOrder = new(
        typeof(StepSmoothing), typeof(ScreenTour), typeof(AutoPlayer),
        typeof(HouseAdService), typeof(AudioMixer),
        typeof(ReplayPlayback),
        typeof(EventSystem), typeof(ReplayRecorder), typeof(TweenSystem), typeof(PhysicsWorld), typeof(MatchHistory),
        typeof(KnockoutJuice), typeof(LocalNotificationService));

    /// <summary>Reads and checks every content file; a fault stops start-up before any window opens.</summary>
    public static ContentSet LoadContent(string? folder = null) => ContentSet.Load(folder);

    /// <summary>The house-ad service with its timing and cool-downs from content.</summary>
    public static HouseAdService MakeAdService(AdMode mode, AdContent ads)
    {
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
    /// <param name="content">The content this runtime plays by, read once by the host.</param>
    public static void Install(GameRuntime runtime, ContentSet content, ISettingsStore store, IAudioDevice audioDevice, bool headless, Action? minimizeWindow = null,
        AdMode ads = AdMode.HOUSE, bool developer = false, IDesktopNotifier? desktop = null, IReminderScheduler? reminders = null, bool analytics = true,
        IAppPlatform? platform = null)
    {
        using var scope = runtime.Enter();
        var dataDir = runtime.DataPath;
        runtime.SetService(content);
        runtime.SetService(store);
        // The window app reads the display record before the window opens; a headless run reads it here.
        if (runtime.GetService<DisplaySettings>() == null) runtime.SetService(DisplaySettings.Load(store));
        runtime.SetService<INotificationService>(new LocalNotificationService(dataDir, runtime.Clock, desktop, reminders));
        runtime.SetService<IAnalyticsService>(new LocalAnalyticsService(dataDir, runtime.Clock, analytics));
        runtime.SetService<ISocialSdk>(new LocalSocialSdk());
        var adService = MakeAdService(ads, content.ads);
        runtime.SetService<IAdService>(adService);
        runtime.AddSystem(adService);
        runtime.SetService<IAppPlatform>(platform ?? new LocalAppPlatform(minimizeWindow));
        runtime.AddSystem(new AudioMixer(audioDevice));
        runtime.AddSystem(new ReplayRecorder(runtime, new ReplayStore(dataDir)));
        SceneManager.Register(SplashSceneName, () => SplashScene.Build(headless));
        SceneManager.Register(GameSceneName, () => GameScene.Build(headless, developer));
        SceneManager.Register(UnitShowcaseSceneName, UnitShowcase.Build);
    }
}
