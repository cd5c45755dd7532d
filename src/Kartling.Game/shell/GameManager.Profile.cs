using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

// The player profile: its fields, the "player" record and the days-played rule.
public sealed partial class GameManager
{
    public const string PlayerRecordKey = "player";
    const int PlayerRecordFields = 13;
    // One fixed, culture-independent form: whole seconds, no record separator.
    const string PlayTimeFormat = "yyyy-MM-dd HH:mm:ss";

    public string currentName = "Player";
    public int coin;
    public int currentLevel;
    public float exp;
    public int totalGamesWon;
    public int totalElimCount;
    public int totalDaysPlayed;
    public string playTimeString = "";
    public DateTime playTime;
    public int matchPlayed;
    public int rated;
    public int mapProgress;
    public int grandPrixCompletedCount;
    public int matchPlayedSinceLastWin;
    public string[] saveDataModel = new string[PlayerRecordFields];

    public InputField? nameInputField;
    public Text? mainMenuName;
    public GameObject? nameInputFieldEmptyIcon;
    public Color playerNameColorDefault = Color.white;
    public Color playerNameColorChanged = Color.Hex("#FFE45C");

    static IClock Clock => GameRuntime.Current.Clock;

    public void LoadData()
    {
        saveDataModel = new string[PlayerRecordFields];
        var record = Prefs.GetString(PlayerRecordKey, "");
        if (string.IsNullOrEmpty(record))
        {
            Debug.Log("No saved player record found");
            return;
        }
        // Empty pieces stay in place so every field keeps its position.
        var pieces = record.Split(spliter_stroke);
        for (int i = 0; i < PlayerRecordFields; i++) saveDataModel[i] = i < pieces.Length ? pieces[i] : null!;
        if (pieces.Length - 1 < PlayerRecordFields) Debug.LogWarning($"Player record is short: {pieces.Length - 1} of {PlayerRecordFields} fields");

        currentName = saveDataModel[0] ?? "";
        coin = ParseInt(1);
        currentLevel = ParseInt(2);
        exp = ParseFloat(3);
        totalGamesWon = ParseInt(4);
        totalElimCount = ParseInt(5);
        totalDaysPlayed = ParseInt(6);
        playTimeString = saveDataModel[7] ?? "";
        matchPlayed = ParseInt(8);
        rated = ParseInt(9);
        mapProgress = ParseInt(10);
        grandPrixCompletedCount = ParseInt(11);
        matchPlayedSinceLastWin = ParseInt(12);

        var notifications = Notifications;
        notifications?.HideShown();
        notifications?.SetBadge(0);
    }

    int ParseInt(int index)
    {
        var s = saveDataModel[index];
        if (s != null && int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        if (s != null) Debug.LogWarning($"Player record field {index + 1} is not a number: '{s}'");
        return 0;
    }

    float ParseFloat(int index)
    {
        var s = saveDataModel[index];
        if (s != null && float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        if (s != null) Debug.LogWarning($"Player record field {index + 1} is not a number: '{s}'");
        return 0;
    }

    public void SaveData()
    {
        var inv = CultureInfo.InvariantCulture;
        var fields = new[]
        {
            currentName,
            coin.ToString(inv),
            currentLevel.ToString(inv),
            exp.ToString("G", inv),
            totalGamesWon.ToString(inv),
            totalElimCount.ToString(inv),
            totalDaysPlayed.ToString(inv),
            playTimeString,
            matchPlayed.ToString(inv),
            rated.ToString(inv),
            mapProgress.ToString(inv),
            grandPrixCompletedCount.ToString(inv),
            matchPlayedSinceLastWin.ToString(inv),
        };
        var sb = new System.Text.StringBuilder();
        foreach (var f in fields) sb.Append(f).Append(spliter_stroke);
        Prefs.SetString(PlayerRecordKey, sb.ToString());
    }

    public void CheckForDaysPlayed()
    {
        if (string.IsNullOrEmpty(playTimeString))
        {
            CountDay();
        }
        else
        {
            playTime = ParsePlayTime(playTimeString);
        }
        if (Clock.UtcNow >= playTime) CountDay();
        SaveData();
    }

    void CountDay()
    {
        totalDaysPlayed++;
        playTimeString = FormatPlayTime(Clock.UtcNow.AddDays(1));
        playTime = ParsePlayTime(playTimeString);
    }

    public static string FormatPlayTime(DateTime utc) => utc.ToString(PlayTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The stored text back to a UTC moment; text that does not parse gives the earliest date.</summary>
    public static DateTime ParsePlayTime(string text)
    {
        if (DateTime.TryParseExact(text, PlayTimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t))
            return t;
        Debug.LogWarning($"Play time '{text}' does not parse");
        return DateTime.MinValue;
    }

    public int GetNextPlayTime()
    {
        int seconds = (int)(playTime - Clock.UtcNow).TotalSeconds;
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
        mainMenuName.text = currentName;
        bool hasName = !string.IsNullOrEmpty(mainMenuName.text);
        mainMenuName.gameObject.SetActive(hasName);
        nameInputFieldEmptyIcon?.SetActive(!hasName);
        mainMenuName.color = string.Compare(currentName, "Player", Clock.Culture, CompareOptions.None) == 0
            ? playerNameColorDefault : playerNameColorChanged;
    }

    /// <summary>Keeps the record separator and control characters out of names as they are typed.</summary>
    public static bool IsAllowedNameChar(char c) => c != spliter_stroke && !char.IsControl(c);
    public const int NameCharacterLimit = 16;

    public int GetMatchPlayed() => matchPlayed;
    public void IncreaseMatchPlayed() => matchPlayed++;
    public void IncreaseMatchPlayedSinceLastWin() => matchPlayedSinceLastWin++;
    public int GetTotalGamesWon() => totalGamesWon;
    public void IncreaseTotalGamesWon() => totalGamesWon++;
    public int GetTotalElimCount() => totalElimCount;
    public void IncreaseElimCount() { totalElimCount++; SaveData(); }
    public int GetCurrentLevel() => currentLevel;
    public int GetDaysPlayed() => totalDaysPlayed;
}
