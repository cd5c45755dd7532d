using System.Collections;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The game's shell: start-up, the screen name and the back key, the quit dialog, the input blocker,
/// pause and resume, aspect-ratio adaptation and the menu backdrop. Profile, economy, maps and the
/// match live in the other parts of this class.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>The current runtime's game manager (kept by the runtime, so two hosts never share one).</summary>
    public static GameManager instance => (GameRuntime.HasCurrent ? GameRuntime.Current.GetInstance<GameManager>() : null)!;
    public static bool HasInstance => GameRuntime.HasCurrent && Alive(GameRuntime.Current.GetInstance<GameManager>());

    public const char spliter_stroke = '|';
    public const char spliter_coma = ',';

    public const string MAINMENU = "MAINMENU", MATCH = "MATCH", SKINSHOP = "SKINSHOP", COINSHOP = "COINSHOP",
        DAILY = "DAILY", SETTINGS = "SETTINGS", RATE = "RATE", LEVEL = "LEVEL";

    /// <summary>Which screen is on top; the back key goes to it.</summary>
    public readonly ScreenRouter screens = new();
    public readonly MainMenuScreen mainMenu;

    /// <summary>The name of the screen on top, as the router reports it.</summary>
    public string? currentScene
    {
        get => screens.Current;
        set => screens.Show(value);
    }
    public bool gameLoaded;

    public GameObject? loadingPanel;
    public readonly QuitDialog quitDialog;
    public GameObject? quitGamePanel { get => quitDialog.panel; set => quitDialog.panel = value; }
    public Animator? quitAnim { get => quitDialog.anim; set => quitDialog.anim = value; }
    public string[] quitAnimName { get => quitDialog.animNames; set => quitDialog.animNames = value; }
    public GameObject? genericBlockerPanel;
    public Camera? mainCharacterCam;
    public Camera[] cameras = Array.Empty<Camera>();
    public RawImage[] rawImages = Array.Empty<RawImage>();
    public RenderTexture[] rTs = Array.Empty<RenderTexture>();
    public CanvasScaler[] canvases = Array.Empty<CanvasScaler>();
    public RectTransform[] elementsForIPhoneSpecialTreatment = Array.Empty<RectTransform>();
    public Vector3 iPhoneSpecialTreatmentPos;
    public float currentAspectRatio;
    public VideoPlayer? videoPlayer;
    public Button? adGrowthButton;
    public int adGrowthShowAfterMatch = 1;
    public SpriteRenderer? skyRenderer, bgRenderer;
    public MeshRenderer? cloudMR, waveMR;
    public GameObject? mainMenuPanel;
    public Button? startButton;

    /// <summary>Start-up steps as they ran, for the log and for tests.</summary>
    public readonly List<string> startupLog = new();

    static INotificationService? Notifications => GameRuntime.Current.GetService<INotificationService>();
    static ISocialSdk? Social => GameRuntime.Current.GetService<ISocialSdk>();

    public GameManager()
    {
        mainMenu = new MainMenuScreen(this);
        screens.Register(mainMenu);
        screens.Register(matchScreen);
        rateScreen = new RateUsScreen(this);
        screens.Register(rateScreen);
        levelScreen = new LevelUpScreen(this) { shown = LevelUpShown, closed = LevelUpClosed };
        screens.Register(levelScreen);
        quitDialog = new QuitDialog(this) { clearNotifications = ClearNotifications };
        helpDialog = new HelpDialog(this) { closed = () => newbieKnows = true };
        noVideoDialog = new Dialog(this, 0f);
        saveProblemDialog = new Dialog(this, 0f);
        notices.expandPool = () => expandPool;
        splashes.expandPool = () => expandPool;
        rewards = new FlyingRewardLauncher(this)
        {
            expandPool = () => expandPool,
            poolSize = () => maxEnemyCount,
            coinSound = () => AudioManager.instance?.PlayCoinSpawnSFX(),
        };
        notices.shownSound = () => AudioManager.instance?.PlayNotiSFX();
    }

    protected override void Awake()
    {
        var held = gameObject.runtime.GetInstance<GameManager>();
        if (Alive(held) && held != this)
        {
            Destroy(gameObject);
            return;
        }
        gameObject.runtime.SetInstance(this);
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (gameObject.runtime.GetInstance<GameManager>() == this) gameObject.runtime.SetInstance<GameManager>(null);
    }

    protected override void Start()
    {
        if (instance != this) return;
        Application.targetFrameRate = 60;
        StartCoroutine(LoadGameDataSequence());
    }

    void Step(string name)
    {
        startupLog.Add(name);
        Debug.Log("Start-up: " + name);
    }

    public IEnumerator LoadGameDataSequence()
    {
        FollowScreenSize();
        loadingPanel?.SetActive(true);
        PoolFlyingReward();
        Notifications?.Initialize();
        Step("aspect, loading panel, reward pool, notifications");
        yield return Wait.Seconds(0.1f);

        LoadData();
        Step("profile");
        yield return Wait.Seconds(0.1f);

        CheckCurrentLevel();
        CheckForDaysPlayed();
        Step("rank and days");
        // The peers start in this order; a manager that fails to start leaves the others to theirs.
        Guarded("manager initialise", () => AdsManager.instance?.Initialize());
        Guarded("manager initialise", () => CatManager.instance?.Initialize());
        Guarded("manager initialise", () => ShopManager.instance?.Initialize());
        Guarded("manager initialise", () => DailyMissionManager.instance?.Initialize());
        Guarded("manager initialise", () => AudioManager.instance?.Initialize());
        Guarded("manager initialise", () => PushNotificationManager.instance?.Initialize());
        Social?.Init(SocialInitCallback);
        Step("managers and social");
        yield return Wait.Seconds(0.1f);

        UpdateMainMenuBG();
        RefreshUI();
        UpdateNameUI();
        if (matchPlayed < adGrowthShowAfterMatch) adGrowthButton?.gameObject.SetActive(false);
        Step("menu");
        yield return Wait.Seconds(0.5f);

        loadingPanel?.SetActive(false);
        gameLoaded = true;
        SetCurrentScene(MAINMENU);
        if (matchPlayed <= 0) videoPlayer?.Prepare();
        TellAboutSave();
        Step("loaded");
    }

    static void Guarded(string what, Action call)
    {
        try { call(); } catch (Exception e) { Debug.LogException(e, what); }
    }

    public void SocialInitCallback()
    {
        var social = Social;
        if (social != null && social.IsInitialized) social.ActivateApp();
    }

    public void SetCurrentScene(string sceneName) => screens.Show(sceneName);

    int laidOutWidth, laidOutHeight;

    protected override void Update()
    {
        FollowScreenSize();
        ScreenKeys.Read(screens);
    }

    public void ToggleQuitGameUI(bool state)
    {
        if (!state)
        {
            quitDialog.Close();
            return;
        }
        // The screen on top answers; "MATCH", "DAILY" and names with no screen ignore the key.
        screens.Back();
    }

    public IEnumerator CloseQuitGameUICorou() => quitDialog.CloseSequence();

    public void ConfirmQuitGame() => quitDialog.Confirm();

    static void ClearNotifications()
    {
        var n = Notifications;
        n?.Initialize();
        n?.SetBadge(0);
        n?.HideShown();
    }

    public void ToggleGenericBlocker(bool state) => genericBlockerPanel?.SetActive(state);

    protected override void OnApplicationPause(bool paused)
    {
        if (!gameLoaded) return;
        if (paused)
        {
            var n = Notifications;
            n?.Initialize();
            n?.HideShown();
            return;
        }
        CheckForDaysPlayed();
        Debug.Log("UNPAUSED");
        Guarded("resume", () => CatManager.instance?.UpdateDummyCatProgress(UNLOCKTYPE.DAY));
        Guarded("resume", () => DailyMissionManager.instance?.RefreshTimer());
        var social = Social;
        if (social != null && social.IsInitialized) social.ActivateApp();
    }

    public void SetCurrentAspectRatio()
    {
        if (mainCharacterCam == null) return;
        currentAspectRatio = mainCharacterCam.aspect;
    }

    public float GetCurrentAspectRatio() => currentAspectRatio;

    public void AspectRatioHandling()
    {
        rTs = new RenderTexture[cameras.Length];
        for (int i = 0; i < cameras.Length; i++)
        {
            var cam = cameras[i];
            cam.targetTexture?.Release();
            var rt = new RenderTexture(Screen.width, Screen.height, 24) { name = $"rt{i}" };
            rTs[i] = rt;
            cam.targetTexture = rt;
            if (i < rawImages.Length) rawImages[i].texture = rt;
        }
        // Narrow screens fit the reference width, wider ones its height, so nothing tall runs off the bottom.
        float match = currentAspectRatio >= 0.625f ? 1f : 0f;
        foreach (var c in canvases) c.matchWidthOrHeight = match;
        // Canvases built later by other screens follow the same rule.
        foreach (var go in gameObject.runtime.Objects)
            if (go.GetComponent<CanvasScaler>() is { } scaler) scaler.matchWidthOrHeight = match;
        if (currentAspectRatio < 0.55f && IsTallPhoneResolution(Screen.width, Screen.height))
        {
            Debug.Log("iPhone X type resolution detected!");
            foreach (var e in elementsForIPhoneSpecialTreatment)
                e.anchoredPosition = new Vector2(iPhoneSpecialTreatmentPos.X, iPhoneSpecialTreatmentPos.Y);
        }
    }

    /// <summary>
    /// A resize or a fullscreen toggle lays everything out again at once: the canvases' match, the cameras'
    /// targets and the aspect everyone reads.
    /// </summary>
    public void FollowScreenSize()
    {
        if (Screen.width == laidOutWidth && Screen.height == laidOutHeight) return;
        laidOutWidth = Screen.width;
        laidOutHeight = Screen.height;
        SetCurrentAspectRatio();
        if (mainCharacterCam == null && Screen.height > 0) currentAspectRatio = (float)Screen.width / Screen.height;
        AspectRatioHandling();
    }

    static bool IsTallPhoneResolution(int w, int h) => (w, h) is (1242, 2688) or (1125, 2436) or (828, 1792);

    public void UpdateMainMenuBG()
    {
        foreach (var m in mapsAvailable) m.platform?.SetActive(false);
        if (mapSequence.Length == 0 || mapsAvailable.Count == 0) return;
        int seqIndex = maps.MenuStep();
        int mapIndex = mapSequence[seqIndex];
        if (mapIndex < 0 || mapIndex >= mapsAvailable.Count) { Debug.LogError($"Map sequence entry {seqIndex} names no map"); return; }
        var map = mapsAvailable[mapIndex];
        map.platform?.SetActive(true);
        if (skyRenderer != null) skyRenderer.sprite = map.skySprite;
        if (bgRenderer != null) bgRenderer.sprite = map.bgSprite;
        if (cloudMR != null && map.cloudMat != null) cloudMR.sharedMaterial = map.cloudMat;
        if (waveMR != null && map.waveMat != null) waveMR.sharedMaterial = map.waveMat;
    }

    public IEnumerator DelayedAction(float delay, Action action)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    public Camera? GetGameCamera() => mainCharacterCam;
}
