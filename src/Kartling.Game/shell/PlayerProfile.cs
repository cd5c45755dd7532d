using System.Globalization;

namespace Kartling.Game;

/// <summary>
/// The player's profile: name, coins, rank, experience, lifetime counters, the days-played clock and the
/// rate-us flag. Plain state with its rules; <see cref="GameManager"/> owns one and saves it with the map
/// progress as the "player" record.
/// </summary>
public sealed class PlayerProfile
{
    public const string DefaultName = "Player";
    // One fixed, culture-independent form: whole seconds, no record separator.
    public const string PlayTimeFormat = "yyyy-MM-dd HH:mm:ss";

    public string currentName = DefaultName;
    public int coin;
    public int currentLevel;
    public float exp;
    public int totalGamesWon;
    public int totalElimCount;
    public int totalDaysPlayed;
    public string playTimeString = "";
    /// <summary>The moment (UTC) from which the next day counts; rebuilt from <see cref="playTimeString"/>.</summary>
    public DateTime playTime;
    public int matchPlayed;
    public int rated;
    public int matchPlayedSinceLastWin;

    /// <summary>Takes the profile's fields from a read record; the play time is parsed by the days-played rule.</summary>
    public void Load(PlayerRecord r)
    {
        currentName = r.currentName;
        coin = r.coin;
        currentLevel = r.currentLevel;
        exp = r.exp;
        totalGamesWon = r.totalGamesWon;
        totalElimCount = r.totalElimCount;
        totalDaysPlayed = r.totalDaysPlayed;
        playTimeString = r.playTimeString;
        matchPlayed = r.matchPlayed;
        rated = r.rated;
        matchPlayedSinceLastWin = r.matchPlayedSinceLastWin;
    }

    /// <summary>Writes the profile's fields into a record; the map fields are the map progression's.</summary>
    public void Store(PlayerRecord r)
    {
        r.currentName = currentName;
        r.coin = coin;
        r.currentLevel = currentLevel;
        r.exp = exp;
        r.totalGamesWon = totalGamesWon;
        r.totalElimCount = totalElimCount;
        r.totalDaysPlayed = totalDaysPlayed;
        r.playTimeString = playTimeString;
        r.matchPlayed = matchPlayed;
        r.rated = rated;
        r.matchPlayedSinceLastWin = matchPlayedSinceLastWin;
    }

    /// <summary>
    /// The days-played rule: a day counts on the first check, and then the first time a check runs 24 hours
    /// or more after the last counted day; at most one day per check. Returns false when the stored play time
    /// did not parse (it reads as the earliest date, so a day counts).
    /// </summary>
    public bool CheckForDaysPlayed(DateTime utcNow)
    {
        bool readable = true;
        if (string.IsNullOrEmpty(playTimeString)) CountDay(utcNow);
        else readable = TryParsePlayTime(playTimeString, out playTime);
        if (utcNow >= playTime) CountDay(utcNow);
        return readable;
    }

    void CountDay(DateTime utcNow)
    {
        totalDaysPlayed = Saturating.Increment(totalDaysPlayed);
        playTimeString = FormatPlayTime(utcNow.AddDays(1));
        // Read back from the text, so the clock holds whole seconds as the record does.
        playTime = TryParsePlayTime(playTimeString, out var t) ? t : DateTime.MinValue;
    }

    /// <summary>Seconds from now until the next day counts, cut toward zero; negative once it has passed.</summary>
    public int SecondsUntilNextDay(DateTime utcNow) => (int)(playTime - utcNow).TotalSeconds;

    public static string FormatPlayTime(DateTime utc) => utc.ToString(PlayTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The stored text back to a UTC moment; text that does not parse gives the earliest date.</summary>
    public static bool TryParsePlayTime(string text, out DateTime utc)
    {
        if (DateTime.TryParseExact(text, PlayTimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc))
            return true;
        utc = DateTime.MinValue;
        return false;
    }
}
