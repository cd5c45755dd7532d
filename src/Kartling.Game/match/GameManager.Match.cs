/*
 * Gives callers one object through which to reach the whole match, while the data and the work sit
 * in smaller owners. Set-up, runner, maps, growth boost and marks are built on first use and
 * receive this manager, so they can reach each other through it; state, screen, map progression
 * and splash pool are built along with it and know nothing of it. Most members below forward a
 * read, a write or a call to one of these owners and keep no copy, so a value changed through the
 * manager or through its owner is the same value.
 */
using System.Collections;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The match's names, each handed to the object that owns it: set-up, the run, the maps, the growth boost and the marks.
public sealed partial class GameManager
{
    /// <summary>
    /// Built at the first read and kept in the property's own backing field, so later reads return
    /// the same object. A field initializer could not do this, because it may not pass on "this".
    /// The next four properties work the same way.
    /// </summary>
    public MatchSetup matchSetup => field ??= new(this);
    public MatchRunner matchRunner => field ??= new(this);
    public MatchMaps matchMaps => field ??= new(this);
    public GrowthBoost growthBoost => field ??= new(this);
    public UnitMarks unitMarks => field ??= new(this);
    /// <summary>
    /// Readonly fixes the object, not its contents: a new match has to reset the values inside it,
    /// as the instance cannot be swapped. Code that holds a reference to it therefore stays in step
    /// with the manager.
    /// </summary>
    public readonly MatchState match = new();
    public readonly MatchScreen matchScreen = new();
    public readonly MapProgression maps = new();
    public readonly SplashPool splashes = new();
    /// <summary>How hard the enemies are along the player's progress.</summary>
    public MatchDifficulty difficulty = new();
    /// <summary>The phase that ends a long spell without a knock-out.</summary>
    public SuddenDeath suddenDeath = new();
    /// <summary>The match's shared generator, re-seeded from the millisecond tick for every choice.</summary>
    public TickRandom rnd = new();
    /// <summary>
    /// May be null; LerpMainCatCameraPos then does nothing.
    /// </summary>
    public CameraFollow? cameraFollow;
    /// <summary>
    /// Stored on the manager itself, unlike the flag growthAdWatched, which lives in the match
    /// state. A change to the boost has to keep both places in mind.
    /// </summary>
    public float adGrowthSize;
    public bool expandPool = true;
    /// <summary>The main menu's camera on the chosen cat; the cat shop hides it while its own camera shows the row.</summary>
    public GameObject? dressingRoomCam;

    // ---- set-up and spawning ----
    public List<string> enemyNames { get => matchSetup.enemyNames; set => matchSetup.enemyNames = value; }
    /// <summary>
    /// Passes on the reference that matchSetup returns, without copying it here. Assigning replaces
    /// the owner's list as a whole, so a caller still holding the earlier list no longer sees what
    /// the match uses.
    /// </summary>
    public List<Color> catColor { get => matchSetup.catColor; set => matchSetup.catColor = value; }
    public List<Sprite> enemyFlag { get => matchSetup.enemyFlag; set => matchSetup.enemyFlag = value; }
    public int americaCount { get => matchSetup.americaCount; set => matchSetup.americaCount = value; }
    public List<string> inMatchName { get => matchSetup.inMatchName; set => matchSetup.inMatchName = value; }
    public List<Color> inMatchColor { get => matchSetup.inMatchColor; set => matchSetup.inMatchColor = value; }
    public List<Sprite> inMatchFlagSprite { get => matchSetup.inMatchFlagSprite; set => matchSetup.inMatchFlagSprite = value; }
    public Transform? mapMidPoint { get => matchSetup.mapMidPoint; set => matchSetup.mapMidPoint = value; }
    public NavSurface? matchSurface { get => matchSetup.matchSurface; set => matchSetup.matchSurface = value; }
    public MovementAnalog? controlRef { get => matchSetup.controlRef; set => matchSetup.controlRef = value; }
    public GameObject? mainMenuCanvas { get => matchSetup.mainMenuCanvas; set => matchSetup.mainMenuCanvas = value; }
    public GameObject? matchCanvas { get => matchSetup.matchCanvas; set => matchSetup.matchCanvas = value; }
    public GameObject? transitionPanel { get => matchSetup.transitionPanel; set => matchSetup.transitionPanel = value; }
    public Animator? transitionAnim { get => matchSetup.transitionAnim; set => matchSetup.transitionAnim = value; }
    public string[] transitionAnimName { get => matchSetup.transitionAnimName; set => matchSetup.transitionAnimName = value; }
    public GameObject? countdownPanel { get => matchSetup.countdownPanel; set => matchSetup.countdownPanel = value; }
    public GameObject? tutorialPanel { get => matchSetup.tutorialPanel; set => matchSetup.tutorialPanel = value; }
    public Animator? tutorialAnim { get => matchSetup.tutorialAnim; set => matchSetup.tutorialAnim = value; }
    public string[] tutorialAnimName { get => matchSetup.tutorialAnimName; set => matchSetup.tutorialAnimName = value; }
    public GameObject[] resultScreenParts { get => matchSetup.resultScreenParts; set => matchSetup.resultScreenParts = value; }
    public void OnStartButton() => matchSetup.OnStartButton();
    /// <summary>
    /// Hands the enumerator back without stepping it. The caller has to run it, as a coroutine for
    /// instance, for the set-up to advance.
    /// </summary>
    public IEnumerator SetupMatch() => matchSetup.SetupMatch();
    public void SpawnEnemyOnPoint() => matchSetup.SpawnEnemyOnPoint();
    /// <summary>
    /// The result may be null, so check it before use; the same goes for the pick by rarity.
    /// </summary>
    public Kartling? GetRandomPooledKartling() => matchSetup.GetRandomPooledKartling();
    public Kartling? GetRandomPooledKartlingByRarity(int rarity) => matchSetup.GetRandomPooledKartlingByRarity(rarity);
    public void ToggleAllInMatchKartling(bool state) => matchSetup.ToggleAllInMatchKartling(state);

    // ---- the running match, its scoring and the enemies' targets ----
    public List<Kartling> inMatchKartling { get => match.inMatchKartling; set => match.inMatchKartling = value; }
    public List<Transform> inMatchSpawnPoint { get => match.inMatchSpawnPoint; set => match.inMatchSpawnPoint = value; }
    public int maxEnemyCount { get => match.maxEnemyCount; set => match.maxEnemyCount = value; }
    /// <summary>
    /// A separate flag from matchEnded: neither setter here touches the other, so code that moves
    /// the match on must set each one itself.
    /// </summary>
    public bool matchStarted { get => match.matchStarted; set => match.matchStarted = value; }
    public bool matchEnded { get => match.matchEnded; set => match.matchEnded = value; }
    public bool growthAdWatched { get => match.growthAdWatched; set => match.growthAdWatched = value; }
    public bool doubleRewardAdWatched { get => match.doubleRewardAdWatched; set => match.doubleRewardAdWatched = value; }
    public int chosenMapIndex { get => match.chosenMapIndex; set => match.chosenMapIndex = value; }
    public Kartling? mainCharacterKartlingRef { get => match.mainCharacterKartlingRef; set => match.mainCharacterKartlingRef = value; }
    /// <summary>
    /// The kill count, the kill feed and the HUD belong to matchScreen, apart from the match state,
    /// so rules code can read the state without touching the display.
    /// </summary>
    public GameObject? killCountObj { get => matchScreen.killCountObj; set => matchScreen.killCountObj = value; }
    public Text? killCountText { get => matchScreen.killCountText; set => matchScreen.killCountText = value; }
    public Text? killFeedText { get => matchScreen.killFeedText; set => matchScreen.killFeedText = value; }
    public GameObject? matchHud { get => matchScreen.hud; set => matchScreen.hud = value; }
    /// <summary>
    /// Asks the runner at each read and has no setter, so the scale cannot be forced from here.
    /// </summary>
    public float PushScale => matchRunner.PushScale;
    public bool InSuddenDeath => matchRunner.InSuddenDeath;
    public void RestartQuietSpell() => matchRunner.RestartQuietSpell();
    public void GivePointToKartlingWithNumber(int number, int point) => matchRunner.GivePointToKartlingWithNumber(number, point);
    /// <summary>
    /// Answered by the match state rather than the runner, under another name there:
    /// LastUnitWithNumber. Null is a possible answer.
    /// </summary>
    public Kartling? FindLastHitPlayerWithNumber(int number) => match.LastUnitWithNumber(number);
    public void UpdateKillFeed(string text) => matchScreen.ShowKillFeed(text);
    public int GetRemainingInMatchKartlingCount() => match.RemainingCount();
    public void AssignDeathNumberToAliveCat() => match.AssignDeathNumberToAliveCat();
    public void EndMatch(bool win) => matchRunner.EndMatch(win);
    /// <summary>
    /// Like SetupMatch, this returns an enumerator that the caller has to step.
    /// </summary>
    public IEnumerator MatchInProgressCountdown() => matchRunner.MatchInProgressCountdown();
    public bool GetIsMatchStarted() => matchStarted;
    public bool GetIsMatchEnded() => matchEnded;
    public void LerpMainCatCameraPos() => cameraFollow?.LerpMainCatCameraPos();
    public Kartling? GetTargetForEnemyKartling(Kartling asking) => matchRunner.GetTargetForEnemyKartling(asking);
    /// <summary>
    /// Returns nothing despite its name: unlike GetTargetForEnemyKartling, the caller gets no
    /// target back and must not expect one from the call.
    /// </summary>
    public void GetRandomIdleTargetForEnemyKartling(Kartling asking) => matchRunner.GetRandomIdleTargetForEnemyKartling(asking);
    public void RefreshAllActiveInMatchEnemyTarget() => matchRunner.RefreshAllActiveInMatchEnemyTarget();

    // ---- maps, their progression and the splash pool ----
    public const string NewMapNoticeHeader = MatchMaps.NewMapNoticeHeader;
    /// <summary>
    /// The map list sits in matchMaps, whereas the sequence and the grand prix flag just below sit
    /// in the progression object, maps. Look in both when changing how maps advance.
    /// </summary>
    public List<MapObject> mapsAvailable { get => matchMaps.mapsAvailable; set => matchMaps.mapsAvailable = value; }
    public int[] mapSequence { get => maps.mapSequence; set => maps.mapSequence = value; }
    public bool grandPrixCompleted { get => maps.grandPrixCompleted; set => maps.grandPrixCompleted = value; }
    public int grandPrixReward { get => matchMaps.grandPrixReward; set => matchMaps.grandPrixReward = value; }
    public IMapOverrides? mapOverrides { get => matchMaps.mapOverrides; set => matchMaps.mapOverrides = value; }
    public Transform? particlePocket { get => splashes.pocket; set => splashes.pocket = value; }
    public GameObject? splashTemplate { get => splashes.template; set => splashes.template = value; }
    public List<GameObject> splashGOPool { get => splashes.pool; set => splashes.pool = value; }
    /// <summary>
    /// Returns the array itself, so a caller that writes to an element changes the sequence for
    /// everyone.
    /// </summary>
    public int[] GetMapSequence() => mapSequence;
    public int GetMapProgress() => mapProgress;
    public int GetAvailableMapCount() => mapsAvailable.Count;
    /// <summary>
    /// A plain ++ on an int at 2147483647 would wrap to -2147483648 and turn the count negative,
    /// hence the saturating helper. Its result has to be assigned back for the count to change.
    /// </summary>
    public void IncreaseGrandPrixCompletedCount() => grandPrixCompletedCount = Saturating.Increment(grandPrixCompletedCount);
    public int GetGrandPrixCompletedCount() => grandPrixCompletedCount;
    public int ChooseMapForMatch() => matchMaps.ChooseMapForMatch();
    public void IncreaseMapProgress() => matchMaps.IncreaseMapProgress();
    public void GiveOutGrandPrixReward() => matchMaps.GiveOutGrandPrixReward();
    public void ActiveChosenMap(int index) => matchMaps.ActiveChosenMap(index);
    /// <summary>
    /// Filling the pool and spawning from it go through matchMaps, while GetPooledSplash asks the
    /// pool directly.
    /// </summary>
    public void SetAndPoolMapParticle() => matchMaps.SetAndPoolMapParticle();
    public GameObject? GetPooledSplash() => splashes.Pooled();
    public void SpawnSplashAtPos(Vector3 position) => matchMaps.SpawnSplashAtPos(position);
    public Vector3 KeepInView(Vector3 position) => matchMaps.KeepInView(position);
    /// <summary>
    /// The caller's own list is handed over, not a copy, so pass a copy if its contents are still
    /// needed afterwards.
    /// </summary>
    public static List<T> ShuffleList<T>(List<T> input) => MatchMaps.Shuffle(input);

    // ---- the growth boost and the colour-blind marks ----
    public bool GetGrowthAdWatched() => growthAdWatched;
    public float GetAdGrowthSize() => adGrowthSize;
    public void OnAdGrowthButton() => growthBoost.OnAdGrowthButton();
    public IEnumerator ProcessAdGrowth() => growthBoost.ProcessAdGrowth();
    /// <summary>
    /// The first read also creates the UnitMarks object, even when the marks turn out to be off.
    /// </summary>
    public bool UnitMarksOn => unitMarks.On;
    public void ApplyUnitMarks() => unitMarks.Apply();
}
