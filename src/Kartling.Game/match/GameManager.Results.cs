/*
 * Lets callers read and drive a match's result through the manager while the data itself stays in
 * four helper objects. ResultFlow and ResultScreen are created together with the manager;
 * ResultSequence and RewardSafety are built on first use because they need the manager passed in.
 * The properties read and write straight through, so there is no second copy here to keep in step.
 * Arranging the scoreboard goes to ResultFlow; showing the result, doubling, quitting, cleaning up
 * and giving out the reward go to ResultSequence. The two payout methods lead back to the
 * manager's own earning coroutines.
 */
using System.Collections;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The result's names, each handed to the object that owns it: the sequence and clean-up, the places and reward, the panel, and what is still on its way.
public sealed partial class GameManager
{
    /// <summary>
    /// A field initializer cannot pass "this", so the object is made on the first read and kept in
    /// the property's backing field. Later reads return that same object, which is what lets the
    /// properties forwarding to it keep their values between calls.
    /// </summary>
    public ResultSequence resultSequence => field ??= new(this);
    /// <summary>
    /// Even a plain read such as SavedCoin creates this object if nothing has touched it yet.
    /// </summary>
    public RewardSafety rewardSafety => field ??= new(this);
    /// <summary>The decided match's places and reward.</summary>
    public readonly ResultFlow result = new();
    /// <summary>The result panel.</summary>
    public readonly ResultScreen resultScreen = new();

    public MatchReward[] matchRewardRank { get => resultSequence.matchRewardRank; set => resultSequence.matchRewardRank = value; }
    public List<Kartling> arrangedResultKartling { get => result.arrangedResultKartling; set => result.arrangedResultKartling = value; }
    public int resultRank { get => result.resultRank; set => result.resultRank = value; }
    public int finalCoinReward { get => result.finalCoinReward; set => result.finalCoinReward = value; }
    /// <summary>
    /// Held as a float although PayoutEXPCorou takes an int, so a caller paying out this value has
    /// to convert it first; a plain cast turns 12.5 into 12.
    /// </summary>
    public float finalEXPReward { get => result.finalEXPReward; set => result.finalEXPReward = value; }
    public Transform? mainCharacterSpawnPoint { get => resultSequence.mainCharacterSpawnPoint; set => resultSequence.mainCharacterSpawnPoint = value; }
    public Vector3 mainCharacterCamDefaultPos { get => resultSequence.mainCharacterCamDefaultPos; set => resultSequence.mainCharacterCamDefaultPos = value; }
    public GameObject? particleCam { get => resultSequence.particleCam; set => resultSequence.particleCam = value; }
    public GameObject? menuCamera { get => resultSequence.menuCamera; set => resultSequence.menuCamera = value; }

    /// <summary>
    /// From here to quitMatchButton the values live on resultScreen, several under other names:
    /// expAndCoinTextAnimName is rewardAnimNames there, and resultEndContainer is endContainer.
    /// Search for both names before changing one.
    /// </summary>
    public Sprite[] resultRankingSprite { get => resultScreen.rankingSprites; set => resultScreen.rankingSprites = value; }
    public string[] resultRankingNameString { get => resultScreen.rankingNames; set => resultScreen.rankingNames = value; }
    public GameObject? resultPanel { get => resultScreen.panel; set => resultScreen.panel = value; }
    public GameObject? resultPanelBlackBG { get => resultScreen.blackBG; set => resultScreen.blackBG = value; }
    public GameObject? winHeader { get => resultScreen.winHeader; set => resultScreen.winHeader = value; }
    public GameObject? victoryBG { get => resultScreen.victoryBG; set => resultScreen.victoryBG = value; }
    public GameObject? victoryFX { get => resultScreen.victoryFX; set => resultScreen.victoryFX = value; }
    public Text? loseHeader { get => resultScreen.loseHeader; set => resultScreen.loseHeader = value; }
    public GameObject? rankingBG { get => resultScreen.rankingBG; set => resultScreen.rankingBG = value; }
    public GameObject? totalKilledBG { get => resultScreen.totalKilledBG; set => resultScreen.totalKilledBG = value; }
    public GameObject? expGetBG { get => resultScreen.expGetBG; set => resultScreen.expGetBG = value; }
    public GameObject? coinGetBG { get => resultScreen.coinGetBG; set => resultScreen.coinGetBG = value; }
    public Image? rankingImage { get => resultScreen.rankingImage; set => resultScreen.rankingImage = value; }
    public Text? rankingText { get => resultScreen.rankingText; set => resultScreen.rankingText = value; }
    public Text? totalKillText { get => resultScreen.totalKillText; set => resultScreen.totalKillText = value; }
    public Text? expGetText { get => resultScreen.expGetText; set => resultScreen.expGetText = value; }
    public Text? coinGetText { get => resultScreen.coinGetText; set => resultScreen.coinGetText = value; }
    public Animator? expGetTextAnim { get => resultScreen.expGetTextAnim; set => resultScreen.expGetTextAnim = value; }
    public Animator? coinGetTextAnim { get => resultScreen.coinGetTextAnim; set => resultScreen.coinGetTextAnim = value; }
    public string[] expAndCoinTextAnimName { get => resultScreen.rewardAnimNames; set => resultScreen.rewardAnimNames = value; }
    public float[] expAndCoinAnimClip { get => resultScreen.rewardAnimClips; set => resultScreen.rewardAnimClips = value; }
    public GameObject? doubleRewardContainer { get => resultScreen.doubleRewardContainer; set => resultScreen.doubleRewardContainer = value; }
    public GameObject? resultEndContainer { get => resultScreen.endContainer; set => resultScreen.endContainer = value; }
    public Button? doubleRewardButton { get => resultScreen.doubleRewardButton; set => resultScreen.doubleRewardButton = value; }
    public Button? quitMatchButton { get => resultScreen.quitMatchButton; set => resultScreen.quitMatchButton = value; }

    /// <summary>
    /// Passes on whatever match holds at the moment of the call, so match must still be the one to
    /// be ranked.
    /// </summary>
    public void EndMatchArrangeScoreboard() => result.Arrange(match);
    /// <summary>
    /// Only hands back the enumerator; the caller has to run it with StartCoroutine or yield it
    /// from another coroutine. The same goes for DoubleRewardCorou and CleanUpMatch.
    /// </summary>
    public IEnumerator ShowResultUI(bool win) => resultSequence.ShowResultUI(win);
    /// <summary>
    /// Starts the coroutine itself and returns nothing, which suits a button press; code that must
    /// wait for the doubling to end yields DoubleRewardCorou instead.
    /// </summary>
    public void WatchAdDoubleReward() => StartCoroutine(DoubleRewardCorou());
    public IEnumerator DoubleRewardCorou() => resultSequence.DoubleRewardCorou();
    public void OnQuitMatchButton() => resultSequence.OnQuitMatchButton();
    public IEnumerator CleanUpMatch() => resultSequence.CleanUpMatch();
    public void GiveOutReward() => resultSequence.GiveOutReward();
    /// <summary>
    /// Opens the manager's coin earning to the helper objects, which hold only a reference to the
    /// manager; the ended callback is passed along unchanged.
    /// </summary>
    internal IEnumerator PayoutCoinCorou(int amount, Action ended) => EarnCoinCorou(amount, ended);
    internal IEnumerator PayoutEXPCorou(int amount, Action ended) => EarnEXPCorou(amount, ended);

    // ---- what the match has earned and the counters have not taken in yet ----
    internal int coinsOnTheWay { get => rewardSafety.coinsOnTheWay; set => rewardSafety.coinsOnTheWay = value; }
    internal float expOnTheWay { get => rewardSafety.expOnTheWay; set => rewardSafety.expOnTheWay = value; }
    /// <summary>
    /// Setting this to true also turns on HoldsResultRecords. That static check asks HasInstance
    /// first, so it answers false when there is no manager instead of reaching for one.
    /// </summary>
    internal bool resultAdvancing { get => rewardSafety.resultAdvancing; set => rewardSafety.resultAdvancing = value; }
    internal bool matchRewardPending { get => rewardSafety.matchRewardPending; set => rewardSafety.matchRewardPending = value; }
    internal bool matchPayoutRunning { get => rewardSafety.matchPayoutRunning; set => rewardSafety.matchPayoutRunning = value; }
    internal int levelShown { get => rewardSafety.levelShown; set => rewardSafety.levelShown = value; }
    /// <summary>
    /// Read-only here: the figure comes from RewardSafety, so change what it is based on there and
    /// not through the manager.
    /// </summary>
    internal int SavedCoin => rewardSafety.SavedCoin;
    internal float SavedExp => rewardSafety.SavedExp;
    /// <summary>
    /// Unlike SavedCoin and SavedExp, this has no property of its own on RewardSafety: it is
    /// levelShown itself, so setting levelShown to 7 makes SavedLevel 7 at once.
    /// </summary>
    internal int SavedLevel => levelShown;
    /// <summary>True while a result advances its counters: the other records it touches wait for the profile too.</summary>
    internal static bool HoldsResultRecords => HasInstance && instance.resultAdvancing;
}
