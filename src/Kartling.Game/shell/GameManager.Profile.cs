/*
 * Gives the rest of the game one place to reach the player's progress, name, coins and ranks,
 * while the state itself lives in helper objects. The store, the name editor and the economy are
 * built in the constructor around the same PlayerProfile, so a change made through one is seen by
 * the others. Setting a property here does not call SaveData, so a change made that way reaches
 * the record only with a later save. Experience and coins normally come in through the count-up
 * coroutines, which the economy runs and which use the save hook it was given.
 */
using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

// The profile, its "player" record and the name on the menu; coins, experience and ranks.
public sealed partial class GameManager
{
    /// <summary>
    /// Taken from PlayerRecord, like the limit below, so code using these names cannot drift from
    /// what the record itself uses.
    /// </summary>
    public const string PlayerRecordKey = PlayerRecord.Key;
    public const int NameCharacterLimit = PlayerRecord.NameLimit;

    /// <summary>The profile's state; the fields below forward to it.</summary>
    public readonly PlayerProfile profile = new();
    /// <summary>
    /// Assigned in the constructor, like the two below, because their hooks refer to this manager;
    /// an initializer here could not do that.
    /// </summary>
    public readonly ProfileStore store;
    public readonly NameEditor names;
    public readonly PlayerEconomy economy;

    /// <summary>
    /// The setter stores the text as given. A name the player typed goes through
    /// OnConfirmNameChange instead, where the name editor has the save hook.
    /// </summary>
    public string currentName { get => profile.currentName; set => profile.currentName = value; }
    public int coin { get => profile.coin; set => profile.coin = value; }
    public int currentLevel { get => profile.currentLevel; set => profile.currentLevel = value; }
    /// <summary>
    /// Setting this does not move currentLevel, which is stored separately; CheckCurrentLevel
    /// brings the rank into line.
    /// </summary>
    public float exp { get => profile.exp; set => profile.exp = value; }
    public int totalGamesWon { get => profile.totalGamesWon; set => profile.totalGamesWon = value; }
    public int totalElimCount { get => profile.totalElimCount; set => profile.totalElimCount = value; }
    public int totalDaysPlayed { get => profile.totalDaysPlayed; set => profile.totalDaysPlayed = value; }
    public string playTimeString { get => profile.playTimeString; set => profile.playTimeString = value; }
    public DateTime playTime { get => profile.playTime; set => profile.playTime = value; }
    public int matchPlayed { get => profile.matchPlayed; set => profile.matchPlayed = value; }
    /// <summary>
    /// A number used as a flag: 0 while the player has not rated, 1 once they have. The rate offer
    /// gets it with the whole profile.
    /// </summary>
    public int rated { get => profile.rated; set => profile.rated = value; }
    /// <summary>
    /// This and the count below live with the maps, not in the profile, which is why the store is
    /// handed both objects.
    /// </summary>
    public int mapProgress { get => maps.mapProgress; set => maps.mapProgress = value; }
    public int grandPrixCompletedCount { get => maps.grandPrixCompletedCount; set => maps.grandPrixCompletedCount = value; }
    public int matchPlayedSinceLastWin { get => profile.matchPlayedSinceLastWin; set => profile.matchPlayedSinceLastWin = value; }
    /// <summary>The pieces of the last read "player" record.</summary>
    public string?[] saveDataModel { get => store.saveDataModel; set => store.saveDataModel = value; }
    public InputField? nameInputField { get => names.nameInputField; set => names.nameInputField = value; }
    public Text? mainMenuName { get => names.mainMenuName; set => names.mainMenuName = value; }
    public GameObject? nameInputFieldEmptyIcon { get => names.nameInputFieldEmptyIcon; set => names.nameInputFieldEmptyIcon = value; }
    public Color playerNameColorDefault { get => names.playerNameColorDefault; set => names.playerNameColorDefault = value; }
    public Color playerNameColorChanged { get => names.playerNameColorChanged; set => names.playerNameColorChanged = value; }

    /// <summary>
    /// The store's read hook then sets levelShown to the loaded currentLevel, so a rank already in
    /// the record counts as shown.
    /// </summary>
    public void LoadData() => store.LoadData();
    public PlayerRecord ToPlayerRecord() => store.ToPlayerRecord();
    /// <summary>
    /// The record's coins, experience and rank come from SavedCoin, SavedExp and SavedLevel through
    /// the counters hook, not straight from the live fields. With 100 coins held and 50 still
    /// counting up, the record gets 150, so closing the game in the middle loses nothing.
    /// </summary>
    public void SaveData() => store.SaveData();
    /// <summary>
    /// Time comes from the runtime's clock in UTC, as in GetNextPlayTime, so the two agree on the
    /// day and neither depends on the local time zone.
    /// </summary>
    public void CheckForDaysPlayed() => store.CheckForDaysPlayed(GameRuntime.Current.Clock.UtcNow);
    public static string FormatPlayTime(DateTime utc) => PlayerProfile.FormatPlayTime(utc);
    public int GetNextPlayTime() => store.GetNextPlayTime(GameRuntime.Current.Clock.UtcNow);
    public string GetName() => currentName;
    public void SetName() => names.SetName();
    public void UpdateNameUI() => names.UpdateNameUI();
    public void OnNameInputFieldChange() => names.OnNameInputFieldChange();
    public void OnConfirmNameChange(string name) => names.OnConfirmNameChange(name);
    /// <summary>Keeps the record separator and control characters out of names as they are typed.</summary>
    public static bool IsAllowedNameChar(char c) => c != spliter_stroke && !char.IsControl(c);
    public int GetMatchPlayed() => matchPlayed;
    /// <summary>
    /// Makes no SaveData call, and neither do the two win counters below; the caller saves once its
    /// changes are complete.
    /// </summary>
    public void IncreaseMatchPlayed() => matchPlayed = Saturating.Increment(matchPlayed);
    public void IncreaseMatchPlayedSinceLastWin() => matchPlayedSinceLastWin = Saturating.Increment(matchPlayedSinceLastWin);
    public int GetTotalGamesWon() => totalGamesWon;
    public void IncreaseTotalGamesWon() => totalGamesWon = Saturating.Increment(totalGamesWon);
    public int GetTotalElimCount() => totalElimCount;
    /// <summary>
    /// Saves on each call, unlike the other counters, so an elimination is kept even if the match
    /// is never finished.
    /// </summary>
    public void IncreaseElimCount() { totalElimCount = Saturating.Increment(totalElimCount); SaveData(); }
    public int GetCurrentLevel() => currentLevel;
    public int GetDaysPlayed() => totalDaysPlayed;

    /// <summary>
    /// The economy's own table, so the lookups below read the same ranks the economy works with.
    /// </summary>
    public RankTable ranks => economy.ranks;
    public PlayerRank[] rankDb { get => economy.rankDb; set => economy.rankDb = value; }
    public int nextLevel { get => economy.nextLevel; set => economy.nextLevel = value; }
    public bool futurePredicted { get => economy.futurePredicted; set => economy.futurePredicted = value; }
    public Text? coinAmountText { get => economy.coinAmountText; set => economy.coinAmountText = value; }
    public Text? expAmountText { get => economy.expAmountText; set => economy.expAmountText = value; }
    public Image? mainMenuExpBar { get => economy.mainMenuExpBar; set => economy.mainMenuExpBar = value; }
    public Text? rankNameText { get => economy.rankNameText; set => economy.rankNameText = value; }
    public Image? mainMenuRankIcon { get => economy.mainMenuRankIcon; set => economy.mainMenuRankIcon = value; }
    /// <summary>
    /// Null until the constructor has set economy.levelScreen, which it does some steps after
    /// building the economy; the three properties below would throw before that.
    /// </summary>
    LevelUpScreen levelScreen => economy.levelScreen!;
    public GameObject? levelUpSequenceUIPanel { get => levelScreen.panel; set => levelScreen.panel = value; }
    public Image? levelUpSequenceCurrentLevelImage { get => levelScreen.rankImage; set => levelScreen.rankImage = value; }
    public Text? levelUpSequenceCurrentLevelName { get => levelScreen.rankName; set => levelScreen.rankName = value; }
    public Button? getCoinButton { get => economy.getCoinButton; set => economy.getCoinButton = value; }
    public Image? getCoinButtonImage { get => economy.getCoinButtonImage; set => economy.getCoinButtonImage = value; }
    public Sprite? coinButtonSprite { get => economy.coinButtonSprite; set => economy.coinButtonSprite = value; }
    public bool coinButtonAnimState { get => economy.coinButtonAnimState; set => economy.coinButtonAnimState = value; }
    public readonly Dialog noVideoDialog;
    public GameObject? noAdsWarningPanel { get => noVideoDialog.panel; set => noVideoDialog.panel = value; }

    /// <summary>
    /// Starts the count-up and returns at once, so coin does not hold the new amount yet when this
    /// returns.
    /// </summary>
    public void EarnCoin(int amount) => StartCoroutine(EarnCoinCorou(amount));
    /// <summary>The coin count-up; the amount is part of every save from the call on, and lands in <see cref="coin"/> at its end.</summary>
    public IEnumerator EarnCoinCorou(int amount) => economy.EarnCoinCorou(amount, null);
    /// <summary>
    /// For callers in this class that must know when the count-up is over: ended is handed on to
    /// the economy with the amount.
    /// </summary>
    IEnumerator EarnCoinCorou(int amount, Action? ended) => economy.EarnCoinCorou(amount, ended);
    /// <summary>
    /// No balance check is made here; the caller compares with GetCurrentCoin first.
    /// </summary>
    public void UseCoin(int amount) => economy.UseCoin(amount);
    public int GetCurrentCoin() => coin;
    /// <summary>
    /// The cast drops the fraction, so 12.9 earns 12 and 0.9 earns nothing.
    /// </summary>
    public void EarnExp(float amount) => StartCoroutine(EarnEXPCorou((int)amount));
    public IEnumerator EarnEXPCorou(int amount) => economy.EarnEXPCorou(amount, null);
    IEnumerator EarnEXPCorou(int amount, Action? ended) => economy.EarnEXPCorou(amount, ended);
    public float GetCurrentExp() => exp;
    public float GetRankExpReq(int level) => ranks.ExpReq(level);
    public string GetRankName(int level) => ranks.Name(level);
    public Sprite? GetRankSprite(int level) => ranks.Sprite(level);
    public void CheckCurrentLevel() => economy.CheckCurrentLevel();
    public void FutureSight(float futureEXP) => economy.FutureSight(futureEXP);
    public IEnumerator LevelUpSequence() => economy.LevelUpSequence();
    public void PutRankOnLevelUpScreen(int level) => economy.PutRankOnLevelUpScreen(level);
    /// <summary>
    /// Opens the screen at once, without the waits of LevelUpSequence. It shows the rank last put
    /// on it, so PutRankOnLevelUpScreen has to come first when the rank has changed.
    /// </summary>
    public void ShowLevelUpSequenceUI() => levelScreen.Open();
    public void CloseLevelUpSequenceUI() => levelScreen.Close();
    public void RefreshUI() => economy.RefreshUI();
    public void ChangeCoinButtonSprite(Sprite? sprite) => economy.ChangeCoinButtonSprite(sprite);
    /// <summary>
    /// Only records the flag; whatever animates the button has to read it.
    /// </summary>
    public void ToggleCoinButtonAnim(bool state) => coinButtonAnimState = state;
    /// <summary>
    /// When the router opens no page, the press ends with a log line and no exception.
    /// </summary>
    public void OnCoinButton() { if (!screens.Open(COINSHOP)) Debug.Log("Coin button: no coin page to open"); }
    public void ToggleNoAdsWarning(bool state) => noVideoDialog.Toggle(state);
}
