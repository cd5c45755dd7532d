using System.Globalization;
using System.Text;

namespace Kartling.Game;

/// <summary>
/// The "player" record: thirteen fields, each followed by "|". Unlike the other records, empty fields keep
/// their places, so an empty name stays field 1 and every later field keeps its position.
/// </summary>
public sealed class PlayerRecord
{
    public const string Key = "player";
    public const int FieldCount = 13;
    public const char Separator = '|';

    public string currentName = "Player";
    public int coin;
    public int currentLevel;
    public float exp;
    public int totalGamesWon;
    public int totalElimCount;
    public int totalDaysPlayed;
    public string playTimeString = "";
    public int matchPlayed;
    public int rated;
    public int mapProgress;
    public int grandPrixCompletedCount;
    public int matchPlayedSinceLastWin;

    /// <summary>The pieces as read, cut to <see cref="FieldCount"/>; an absent piece is null.</summary>
    public string?[] fields = new string?[FieldCount];

    /// <summary>What the reader found amiss (a short record, a field that is not a number), for the log.</summary>
    public readonly List<string> problems = new();

    /// <summary>Reads a stored record; null when there is none (missing or empty), so the defaults stand.</summary>
    public static PlayerRecord? Parse(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return null;
        var r = new PlayerRecord();
        var pieces = stored.Split(Separator);
        for (int i = 0; i < FieldCount; i++) r.fields[i] = i < pieces.Length ? pieces[i] : null;
        // The piece after the final separator is not a field.
        if (pieces.Length - 1 < FieldCount) r.problems.Add($"Player record is short: {pieces.Length - 1} of {FieldCount} fields");

        r.currentName = r.fields[0] ?? "";
        r.coin = r.Int(1);
        r.currentLevel = r.Int(2);
        r.exp = r.Float(3);
        r.totalGamesWon = r.Int(4);
        r.totalElimCount = r.Int(5);
        r.totalDaysPlayed = r.Int(6);
        r.playTimeString = r.fields[7] ?? "";
        r.matchPlayed = r.Int(8);
        r.rated = r.Int(9);
        r.mapProgress = r.Int(10);
        r.grandPrixCompletedCount = r.Int(11);
        r.matchPlayedSinceLastWin = r.Int(12);
        return r;
    }

    int Int(int index)
    {
        var s = fields[index];
        if (s != null && int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        if (s != null) problems.Add($"Player record field {index + 1} is not a number: '{s}'");
        return 0;
    }

    float Float(int index)
    {
        var s = fields[index];
        if (s != null && float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        if (s != null) problems.Add($"Player record field {index + 1} is not a number: '{s}'");
        return 0;
    }

    /// <summary>Every field, always, in the stored order.</summary>
    public string Format()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        void Field(string s) => sb.Append(s).Append(Separator);
        Field(currentName);
        Field(coin.ToString(inv));
        Field(currentLevel.ToString(inv));
        Field(exp.ToString("G", inv));
        Field(totalGamesWon.ToString(inv));
        Field(totalElimCount.ToString(inv));
        Field(totalDaysPlayed.ToString(inv));
        Field(playTimeString);
        Field(matchPlayed.ToString(inv));
        Field(rated.ToString(inv));
        Field(mapProgress.ToString(inv));
        Field(grandPrixCompletedCount.ToString(inv));
        Field(matchPlayedSinceLastWin.ToString(inv));
        return sb.ToString();
    }
}
