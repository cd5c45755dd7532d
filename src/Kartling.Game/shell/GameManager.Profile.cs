using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

// The player profile: its fields, the "player" record and the days-played rule.
public sealed partial class GameManager
{
    public const string PlayerRecordKey = PlayerRecord.Key;
    const int PlayerRecordFields = PlayerRecord.FieldCount;

    /// <summary>The profile's state; the fields below forward to it.</summary>
    public readonly PlayerProfile profile = new();

    public string currentName { get => profile.currentName; set => profile.currentName = value; }
    public int coin { get => profile.coin; set => profile.coin = value; }
    public int currentLevel { get => profile.currentLevel; set => profile.currentLevel = value; }
    public float exp { get => profile.exp; set => profile.exp = value; }
    public int totalGamesWon { get => profile.totalGamesWon; set => profile.totalGamesWon = value; }
    public int totalElimCount { get => profile.totalElimCount; set => profile.totalElimCount = value; }
    public int totalDaysPlayed { get => profile.totalDaysPlayed; set => profile.totalDaysPlayed = value; }
    public string playTimeString { get => profile.playTimeString; set => profile.playTimeString = value; }
    public DateTime playTime { get => profile.playTime; set => profile.playTime = value; }
    public int matchPlayed { get => profile.matchPlayed; set => profile.matchPlayed = value; }
    public int rated { get => profile.rated; set => profile.rated = value; }
    public int mapProgress { get => maps.mapProgress; set => maps.mapProgress = value; }
    public int grandPrixCompletedCount { get => maps.grandPrixCompletedCount; set => maps.grandPrixCompletedCount = value; }
    public int matchPlayedSinceLastWin { get => profile.matchPlayedSinceLastWin; set => profile.matchPlayedSinceLastWin = value; }
    /// <summary>The pieces of the last read "player" record.</summary>
    public string?[] saveDataModel = new string?[PlayerRecordFields];

    public InputField? nameInputField;
    public Text? mainMenuName;
    public GameObject? nameInputFieldEmptyIcon;
    public Color playerNameColorDefault = Color.white;
    public Color playerNameColorChanged = Color.Hex("#FFE45C");

    static IClock Clock => GameRuntime.Current.Clock;

    public void LoadData()
    {
        saveDataModel = new string?[PlayerRecordFields];
        var record = PlayerRecord.Parse(Prefs.GetString(PlayerRecord.Key, ""));
        if (record == null)
        {
            Debug.Log("No saved player record found");
            return;
        }
        foreach (var problem in record.problems) Debug.LogWarning(problem);
        saveDataModel = record.fields;
        profile.Load(record);
        levelShown = currentLevel;
        maps.mapProgress = record.mapProgress;
        maps.grandPrixCompletedCount = record.grandPrixCompletedCount;

        var notifications = Notifications;
        notifications?.HideShown();
        notifications?.SetBadge(0);
    }

    /// <summary>The "player" record of the profile and the map progress as they stand.</summary>
    public PlayerRecord ToPlayerRecord()
    {
        var record = new PlayerRecord();
        FillPlayerRecord(record);
        return record;
    }

    void FillPlayerRecord(PlayerRecord record)
    {
        record.mapProgress = maps.mapProgress;
        record.grandPrixCompletedCount = maps.grandPrixCompletedCount;
        profile.Store(record);
        // Coins and experience still arriving (a match reward, a prize, a count-up) are kept with the counters.
        record.coin = SavedCoin;
        record.exp = SavedExp;
        record.currentLevel = SavedLevel;
    }

    // Saved on every knock-out: one record and one buffer serve every save.
    readonly PlayerRecord savingRecord = new();
    readonly RecordText savingText = new();
    // The record as this run last wrote it.
    readonly RecordText writtenText = new();
    bool written;

    /// <summary>
    /// Writes the profile when it changed since this run last wrote it. A save with nothing new (the close of
    /// the window, a count-up of nothing) writes nothing, so a record wiped by the developer panel stays wiped
    /// until the profile really changes.
    /// </summary>
    public void SaveData()
    {
        // Half-way through a result the counters and the reward do not match yet: the record waits for both.
        if (resultAdvancing) return;
        FillPlayerRecord(savingRecord);
        savingRecord.FormatInto(savingText);
        if (written && savingText.Span.SequenceEqual(writtenText.Span)) return;
        Prefs.SetChars(PlayerRecord.Key, savingText.Span);
        writtenText.Clear().Append(savingText.Span);
        written = true;
    }

    public void CheckForDaysPlayed()
    {
        var stored = profile.playTimeString;
        if (!profile.CheckForDaysPlayed(Clock.UtcNow)) Debug.LogWarning($"Play time '{stored}' does not parse");
        SaveData();
    }

    public static string FormatPlayTime(DateTime utc) => PlayerProfile.FormatPlayTime(utc);

    public int GetNextPlayTime()
    {
        int seconds = profile.SecondsUntilNextDay(Clock.UtcNow);
        Debug.Log("Seconds Left: " + seconds);
        return seconds;
    }

    public string GetName() => currentName;

    public void SetName()
    {
        var text = nameInputField?.text ?? "";
        if (string.IsNullOrEmpty(text))
        {
            currentName = "";
            UpdateNameUI();
            return;
        }
        currentName = text;
        UpdateNameUI();
        SaveData();
    }

    public void UpdateNameUI()
    {
        nameInputField?.SetTextWithoutNotify(currentName);
        if (mainMenuName == null) return;
        // The name is the player's own text: shown as typed, never read as colour tags.
        mainMenuName.richText = false;
        mainMenuName.text = currentName;
        bool hasName = !string.IsNullOrEmpty(mainMenuName.text);
        mainMenuName.gameObject.SetActive(hasName);
        nameInputFieldEmptyIcon?.SetActive(!hasName);
        mainMenuName.color = string.Compare(currentName, PlayerProfile.DefaultName, Clock.Culture, CompareOptions.None) == 0
            ? playerNameColorDefault : playerNameColorChanged;
    }

    /// <summary>Keeps the record separator and control characters out of names as they are typed.</summary>
    public static bool IsAllowedNameChar(char c) => c != spliter_stroke && !char.IsControl(c);
    public const int NameCharacterLimit = PlayerRecord.NameLimit;

    public int GetMatchPlayed() => matchPlayed;
    public void IncreaseMatchPlayed() => matchPlayed = Saturating.Increment(matchPlayed);
    public void IncreaseMatchPlayedSinceLastWin() => matchPlayedSinceLastWin = Saturating.Increment(matchPlayedSinceLastWin);
    public int GetTotalGamesWon() => totalGamesWon;
    public void IncreaseTotalGamesWon() => totalGamesWon = Saturating.Increment(totalGamesWon);
    public int GetTotalElimCount() => totalElimCount;
    public void IncreaseElimCount() { totalElimCount = Saturating.Increment(totalElimCount); SaveData(); }
    public int GetCurrentLevel() => currentLevel;
    public int GetDaysPlayed() => totalDaysPlayed;
}
