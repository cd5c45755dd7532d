/*
 * Builds the game's helper objects, connects them and passes calls on to them, so other code can
 * work through this one component. The constructor does the wiring: helpers receive the manager,
 * the shared profile or small callbacks, and the screens are registered with the router. After
 * that, engine events go to the shell, scene names and the back key go to the router, and dialogs,
 * notices and flying rewards go to their own objects. Helpers reach back through their callbacks,
 * for example to save, block input or play a sound. New behaviour therefore belongs in the helper,
 * with only its name forwarded here.
 */
using System.Collections;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The game's face: every operation and field other code knows by name, each handed to the object that owns it
/// (the app shell, the screen fit, the menu backdrop, the dialogs and the notices here; the profile and economy in
/// the profile part; maps, the match and its results in the match parts).
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>The current runtime's game manager (kept by the runtime, so two hosts never share one).</summary>
    public static GameManager instance => (GameRuntime.HasCurrent ? GameRuntime.Current.GetInstance<GameManager>() : null)!;
    /// <summary>
    /// Stricter than instance, which may hand back null in spite of its type, or a manager that is
    /// no longer alive. HasCurrent is tested first so that Current is read only when there is a
    /// runtime.
    /// </summary>
    public static bool HasInstance => GameRuntime.HasCurrent && Alive(GameRuntime.Current.GetInstance<GameManager>());

    /// <summary>
    /// The stroke parts the pieces of the player record, so IsAllowedNameChar refuses it in names:
    /// a name holding one would shift the pieces after it.
    /// </summary>
    public const char spliter_stroke = '|', spliter_coma = ',';
    /// <summary>
    /// The names given to the router. They are compared as text, so use these constants rather than
    /// typing a name again.
    /// </summary>
    public const string MAINMENU = "MAINMENU", MATCH = "MATCH", SKINSHOP = "SKINSHOP", COINSHOP = "COINSHOP",
        DAILY = "DAILY", SETTINGS = "SETTINGS", RATE = "RATE", LEVEL = "LEVEL";
    /// <summary>The build of this release, shown beside the version on the settings panel.</summary>
    public const int buildNumber = 1;

    /// <summary>
    /// Needs the manager itself, as the screen fit does, so both are created in the constructor
    /// rather than by an initializer.
    /// </summary>
    public readonly AppShell shell;
    public readonly ScreenFit fit;
    public readonly MenuBackdrop backdrop = new();
    /// <summary>Which screen is on top; the back key goes to it.</summary>
    public readonly ScreenRouter screens = new();
    public readonly MainMenuScreen mainMenu;
    /// <summary>
    /// Setting this is the same as calling SetCurrentScene: both end in screens.Show, and the
    /// router alone holds the current name.
    /// </summary>
    public string? currentScene { get => screens.Current; set => screens.Show(value); }
    /// <summary>
    /// The economy reads this through its loaded hook, so a rank-up can wait until the menu is
    /// there.
    /// </summary>
    public bool gameLoaded;

    /// <summary>
    /// These may be null; ToggleGenericBlocker, for one, does nothing when its panel is missing.
    /// </summary>
    public GameObject? loadingPanel, genericBlockerPanel, mainMenuPanel;
    public readonly QuitDialog quitDialog;
    public GameObject? quitGamePanel { get => quitDialog.panel; set => quitDialog.panel = value; }
    public Animator? quitAnim { get => quitDialog.anim; set => quitDialog.anim = value; }
    public string[] quitAnimName { get => quitDialog.animNames; set => quitDialog.animNames = value; }
    public Camera? mainCharacterCam { get => fit.mainCharacterCam; set => fit.mainCharacterCam = value; }
    public Camera[] cameras { get => fit.cameras; set => fit.cameras = value; }
    public RawImage[] rawImages { get => fit.rawImages; set => fit.rawImages = value; }
    public RenderTexture[] rTs { get => fit.rTs; set => fit.rTs = value; }
    public CanvasScaler[] canvases { get => fit.canvases; set => fit.canvases = value; }
    public RectTransform[] elementsForIPhoneSpecialTreatment { get => fit.elementsForIPhoneSpecialTreatment; set => fit.elementsForIPhoneSpecialTreatment = value; }
    public Vector3 iPhoneSpecialTreatmentPos { get => fit.iPhoneSpecialTreatmentPos; set => fit.iPhoneSpecialTreatmentPos = value; }
    public float currentAspectRatio { get => fit.currentAspectRatio; set => fit.currentAspectRatio = value; }
    public VideoPlayer? videoPlayer;
    public Button? adGrowthButton, startButton;
    public int adGrowthShowAfterMatch = 1;
    public SpriteRenderer? skyRenderer { get => backdrop.skyRenderer; set => backdrop.skyRenderer = value; }
    public SpriteRenderer? bgRenderer { get => backdrop.bgRenderer; set => backdrop.bgRenderer = value; }
    public MeshRenderer? cloudMR { get => backdrop.cloudMR; set => backdrop.cloudMR = value; }
    public MeshRenderer? waveMR { get => backdrop.waveMR; set => backdrop.waveMR = value; }
    public List<string> startupLog => shell.startupLog;

    /// <summary>
    /// Field initializers have already run, so the router, the notice board and the profile exist
    /// when this body uses them. Several callbacks reach helpers assigned further down (SaveData
    /// needs store, for one), so nothing may trigger them until the constructor has ended.
    /// </summary>
    public GameManager()
    {
        shell = new AppShell(this);
        fit = new ScreenFit(this);
        // The economy knows the rest of the game only through these hooks and its owner. The
        // lambdas read their fields when called, so gameLoaded is the value of that moment and not
        // of construction. The two moving hooks add a signed amount: 50 puts fifty on the way, and
        // -50 takes them off again once they have landed.
        economy = new PlayerEconomy(this, profile)
        {
            save = SaveData,
            blocker = ToggleGenericBlocker,
            loaded = () => gameLoaded,
            rateDue = () => CanShowRateApp(false),
            offerRate = ToggleRateUsUi,
            rankShown = level => levelShown = level,
            coinsMoving = a => coinsOnTheWay += a,
            expMoving = a => expOnTheWay += a,
            coinSound = () => AudioManager.instance?.PlayCoinEndSFX(),
        };
        // The counters hook replaces the record's coins, experience and rank with the Saved
        // values, which include amounts still counting up. The read hook marks the loaded rank as
        // shown before it tells the shell, so code run by ProfileRead already finds levelShown
        // set.
        store = new ProfileStore(profile, maps)
        {
            holding = () => resultAdvancing,
            counters = r => (r.coin, r.exp, r.currentLevel) = (SavedCoin, SavedExp, SavedLevel),
            read = () => { levelShown = currentLevel; AppShell.ProfileRead(); },
        };
        // Works on the same profile object as the store, so a confirmed name is in the profile
        // when the save hook runs.
        names = new NameEditor(profile) { save = SaveData };
        mainMenu = new MainMenuScreen(this);
        // The router can pass the back key only to screens it has been given; a new screen needs
        // its own Register call here.
        screens.Register(mainMenu);
        screens.Register(matchScreen);
        rateScreen = new RateUsScreen(this);
        screens.Register(rateScreen);
        // The economy and this screen need each other, so the economy is built first and receives
        // the screen afterwards. Creating the screen earlier would leave no economy to take the
        // two callbacks from.
        economy.levelScreen = new LevelUpScreen(this) { shown = economy.LevelUpShown, closed = economy.LevelUpClosed };
        screens.Register(economy.levelScreen);
        quitDialog = new QuitDialog(this) { clearNotifications = AppShell.ClearNotifications };
        // The flag is set by the dialog's closed callback and not by the button handler, so
        // closing through ToggleNewbiePanel counts as well.
        helpDialog = new HelpDialog(this) { closed = () => newbieKnows = true };
        noVideoDialog = new Dialog(this, 0f);
        // Passes true for showInstantly, so news about the save does not wait for the result
        // screen. Going through AddNotification also means a save follows the notice.
        saveReport = new SaveReport(new Dialog(this, 0f)) { notice = (header, info, sprite) => AddNotification(true, header, info, sprite) };
        // A lambda and not a copied value, here and in the next two lines, so a later change to
        // expandPool still reaches the pools.
        notices.expandPool = () => expandPool;
        splashes.expandPool = () => expandPool;
        // The pool size follows maxEnemyCount, so changing the enemy limit also changes how many
        // flying icons are pooled.
        rewards = new FlyingRewardLauncher(this) { expandPool = () => expandPool, poolSize = () => maxEnemyCount, coinSound = () => AudioManager.instance?.PlayCoinSpawnSFX() };
        // Without an AudioManager the sound is skipped and the notice still shows.
        notices.shownSound = () => AudioManager.instance?.PlayNotiSFX();
    }

    /// <summary>
    /// Claim and Release belong together: what the shell takes as the component wakes it gives back
    /// in OnDestroy, so keep both calls when changing either.
    /// </summary>
    protected override void Awake() => shell.Claim();
    protected override void OnDestroy() => shell.Release();
    protected override void Start() => shell.Start();
    protected override void Update() => shell.Update();
    protected override void OnApplicationPause(bool paused) => shell.OnApplicationPause(paused);

    public IEnumerator LoadGameDataSequence() => shell.LoadGameDataSequence();
    static void Guarded(string what, Action call) => AppShell.Guarded(what, call);
    public void SocialInitCallback() => AppShell.SocialInitCallback();
    public void SetCurrentScene(string sceneName) => screens.Show(sceneName);
    /// <summary>Closes the quit dialog, or hands the back key to the screen on top ("MATCH", "DAILY" and names with no screen ignore it).</summary>
    public void ToggleQuitGameUI(bool state) { if (state) screens.Back(); else quitDialog.Close(); }
    /// <summary>
    /// Returns the closing steps without running them; they need StartCoroutine, whereas
    /// ToggleQuitGameUI(false) closes the dialog directly.
    /// </summary>
    public IEnumerator CloseQuitGameUICorou() => quitDialog.CloseSequence();
    public void ConfirmQuitGame() => quitDialog.Confirm();
    /// <summary>
    /// One on/off state without a count: if two callers switch the blocker on, the first to switch
    /// it off unblocks input for both.
    /// </summary>
    public void ToggleGenericBlocker(bool state) => genericBlockerPanel?.SetActive(state);
    public void SetCurrentAspectRatio() => fit.SetCurrentAspectRatio();
    /// <summary>
    /// The value last stored, not a fresh measurement; SetCurrentAspectRatio comes first when the
    /// window may have changed.
    /// </summary>
    public float GetCurrentAspectRatio() => fit.currentAspectRatio;
    public void AspectRatioHandling() => fit.AspectRatioHandling();
    public void FollowScreenSize() => fit.FollowScreenSize();
    /// <summary>
    /// MenuStep is handed over as it stands at the call, so call this again after map progress
    /// changes.
    /// </summary>
    public void UpdateMainMenuBG() => backdrop.Show(mapsAvailable, mapSequence, maps.MenuStep);
    public IEnumerator DelayedAction(float delay, Action action) => AppShell.DelayedAction(delay, action);
    public Camera? GetGameCamera() => fit.mainCharacterCam;

    // In-game notices and flying rewards.
    public const float StandbyNoticeSpacing = NoticeBoard.StandbyNoticeSpacing;
    /// <summary>
    /// Has no need of the manager, so it is created here and gets its two hooks in the constructor.
    /// </summary>
    public readonly NoticeBoard notices = new();
    public Template? notificationTemplate { get => notices.template; set => notices.template = value; }
    public RectTransform? notificationPocket { get => notices.pocket; set => notices.pocket = value; }
    public List<NotificationObject> notificationObjPool { get => notices.pool; set => notices.pool = value; }
    public List<NotificationObject> standByNotification { get => notices.standby; set => notices.standby = value; }
    public List<NoticeBoard.Notice> shownNotices => notices.shown;
    public IReadOnlyList<NoticeBoard.Notice> standbyNotices => notices.StandbyNotices;
    /// <summary>
    /// Saves after each notice, also one that is kept for later. A caller that changed the profile
    /// before announcing it needs no save of its own.
    /// </summary>
    public void AddNotification(bool showInstantly, string header, string info, Sprite? sprite) { notices.Add(showInstantly, header, info, sprite); SaveData(); }
    public NotificationObject? GetPooledNotificationObject() => notices.FreeBanner();
    public void NotificationObjectPooling() => notices.Refill();
    /// <summary>
    /// Nothing is shown until the returned sequence is run as a coroutine, since the banners come
    /// with pauses between them.
    /// </summary>
    public IEnumerator ShowStandbyNotification() => notices.ShowStandby();
    /// <summary>
    /// The values for the rewardType argument of SpawnRewardUi.
    /// </summary>
    public const int RewardCoin = FlyingRewardLauncher.RewardCoin, RewardExp = FlyingRewardLauncher.RewardExp;
    public const float RewardFlightSeconds = FlyingRewardLauncher.RewardFlightSeconds;
    public readonly FlyingRewardLauncher rewards;
    public Template? flyingRewardTemplate { get => rewards.template; set => rewards.template = value; }
    public RectTransform? flyingRewardPocket { get => rewards.pocket; set => rewards.pocket = value; }
    public List<FlyingRewards> flyingRewardPool { get => rewards.pool; set => rewards.pool = value; }
    public RectTransform? coinDestination { get => rewards.coinDestination; set => rewards.coinDestination = value; }
    public RectTransform? coinBGRT { get => rewards.coinBGRT; set => rewards.coinBGRT = value; }
    public RectTransform? expDestination { get => rewards.expDestination; set => rewards.expDestination = value; }
    public RectTransform? expBGRT { get => rewards.expBGRT; set => rewards.expBGRT = value; }
    public Sprite?[] rewardTypeSprite { get => rewards.rewardTypeSprite; set => rewards.rewardTypeSprite = value; }
    /// <summary>
    /// The amount counts icons, not coins or experience; the balance itself is raised through
    /// EarnCoin or EarnExp. Both callbacks may be null.
    /// </summary>
    public void SpawnRewardUi(int rewardType, int amount, Action? ReachedTarget, Action? AllReachedTarget) => rewards.Spawn(rewardType, amount, ReachedTarget, AllReachedTarget);
    public void PoolFlyingReward() => rewards.Refill();
    public FlyingRewards? GetPooledFlyingReward() => rewards.Pooled();
    public static Vector2 SwitchToRect(RectTransform? from, RectTransform? to) => FlyingRewardLauncher.SwitchToRect(from, to);

    // The rate-us, first-match help and save dialogs.
    public const string StorePageUrlKey = StorePage.UrlKey, DefaultStorePageUrl = StorePage.DefaultUrl;
    public readonly RateOffer rateOffer = new();
    readonly RateUsScreen rateScreen;
    public GameObject? rateUsPanel { get => rateScreen.panel; set => rateScreen.panel = value; }
    public Animator? rateAnim { get => rateScreen.anim; set => rateScreen.anim = value; }
    public string[] rateAnimName { get => rateScreen.animNames; set => rateScreen.animNames = value; }
    public int[] matchPlayedToShowRateApp { get => rateOffer.matchPlayedToShowRateApp; set => rateOffer.matchPlayedToShowRateApp = value; }
    /// <summary>
    /// Judged on the live profile, so the answer can change as soon as a match is counted or the
    /// player rates; ask again rather than keeping the result.
    /// </summary>
    public bool CanShowRateApp(bool @override) => rateOffer.Due(profile, @override);
    /// <summary>
    /// Makes no check of whether the offer is due; callers ask CanShowRateApp first.
    /// </summary>
    public void ToggleRateUsUi(bool state) { if (state) rateScreen.Open(); else rateScreen.Close(); }
    public IEnumerator CloseRateUsCorou() => rateScreen.CloseSequence();
    public void ConfirmRate() => rateScreen.Confirm();
    /// <summary>
    /// Returns what StorePage reports, so a caller can tell whether the page was opened.
    /// </summary>
    public bool OpenStorePage() => StorePage.Open(GameRuntime.Current.GetService<IAppPlatform>());
    public static bool IsStorePageUrl(string? url) => StorePage.IsPlainAddress(url);
    public readonly HelpDialog helpDialog;
    public GameObject? newbiePanel { get => helpDialog.panel; set => helpDialog.panel = value; }
    public Animator? newbieAnim { get => helpDialog.anim; set => helpDialog.anim = value; }
    public string[] newbieAnimName { get => helpDialog.animNames; set => helpDialog.animNames = value; }
    /// <summary>True once the player has dismissed the help in this run; not saved.</summary>
    public bool newbieKnows;
    /// <summary>
    /// Closing leads to the closed callback set in the constructor, which marks the help as known
    /// for this run.
    /// </summary>
    public void ToggleNewbiePanel(bool state) { if (state) helpDialog.Open(); else helpDialog.Close(); }
    public IEnumerator CloseNewbiePanelCorou() => helpDialog.CloseSequence();
    public void OnNewbieOkButton() => ToggleNewbiePanel(false);
    /// <summary>
    /// Forwarded from SaveReport, like the texts below, so the wording is changed there and not
    /// here.
    /// </summary>
    public const string RestoredNoticeHeader = SaveReport.RestoredNoticeHeader, RestoredNoticeInfo = SaveReport.RestoredNoticeInfo;
    public const string LostNoticeHeader = SaveReport.LostNoticeHeader, LostNoticeInfo = SaveReport.LostNoticeInfo;
    public const string SaveProblemText = SaveReport.SaveProblemText;
    public readonly SaveReport saveReport;
    /// <summary>
    /// Created inside the constructor's SaveReport call and held by the report alone, so saveReport
    /// must exist before this or the panel below is used.
    /// </summary>
    public Dialog saveProblemDialog => saveReport.saveProblemDialog;
    public GameObject? saveProblemPanel { get => saveProblemDialog.panel; set => saveProblemDialog.panel = value; }
    public Text? saveProblemDetail { get => saveReport.saveProblemDetail; set => saveReport.saveProblemDetail = value; }
    /// <summary>
    /// Shows or hides the dialog and nothing more; whether the save file may be written is not
    /// decided here.
    /// </summary>
    public void ToggleSaveProblem(bool state) => saveProblemDialog.Toggle(state);
}
