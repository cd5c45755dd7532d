using System.Globalization;
using System.Text;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The "player" record: thirteen fields, each followed by "|". Unlike the other records, empty fields keep
/// their places, so an empty name stays field 1 and every later field keeps its position. Values are kept in
/// their ranges as they are read: the name is cut to <see cref="NameLimit"/>, counters never read below zero, the
/// rated flag reads as 0 or 1 (anything but 0 counts as set), and a damaged file never hands play a value that
/// play itself could not have made.
/// </summary>
public sealed class PlayerRecord
{
    public const string Key = "player";
    public const int FieldCount = 13;
    public const char Separator = '|';
    /// <summary>The longest name, in text elements (what a player sees as one character).</summary>
    public const int NameLimit = 16;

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

    /// <summary>The pieces as read, cut to <see cref="FieldCount"/>; an absent piece is null. The name piece holds
    /// the name as read, so an overlong stored name is not kept alive.</summary>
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

        r.currentName = r.Name(r.fields[0] ?? "");
        if (r.fields[0] != null) r.fields[0] = r.currentName;
        // Coins and experience may fall below zero in play (spending without a check, a negative count-up).
        r.coin = r.Int(1);
        r.currentLevel = r.Count(2);
        r.exp = Math.Clamp(r.Float(3), -Saturating.MaxExp, Saturating.MaxExp);
        r.totalGamesWon = r.Count(4);
        r.totalElimCount = r.Count(5);
        r.totalDaysPlayed = r.Count(6);
        r.playTimeString = r.fields[7] ?? "";
        r.matchPlayed = r.Count(8);
        r.rated = r.Flag(9);
        r.mapProgress = r.Count(10);
        r.grandPrixCompletedCount = r.Count(11);
        r.matchPlayedSinceLastWin = r.Count(12);
        return r;
    }

    /// <summary>A stored name as play may use it: at most <see cref="NameLimit"/> text elements and none of the
    /// control characters that typing keeps out. The cut comes first, so a huge stored name costs no more than a short one.</summary>
    public static string CleanName(string stored)
    {
        var name = TextLimit.Cut(stored, NameLimit);
        return name.Any(char.IsControl) ? string.Concat(name.Where(c => !char.IsControl(c))) : name;
    }

    string Name(string stored)
    {
        var name = CleanName(stored);
        if (!ReferenceEquals(name, stored)) problems.Add($"Player record name {Quote(stored)} is cut to {Quote(name)}");
        return name;
    }

    /// <summary>A count of something: never below zero.</summary>
    int Count(int index)
    {
        int v = Int(index);
        if (v >= 0) return v;
        problems.Add($"Player record field {index + 1} is below zero: {v.ToString(CultureInfo.InvariantCulture)}, read as 0");
        return 0;
    }

    /// <summary>A flag: anything but 0 is set, as every reader of it treats it.</summary>
    int Flag(int index)
    {
        int v = Int(index);
        if (v is 0 or 1) return v;
        problems.Add($"Player record field {index + 1} is not 0 or 1: {v.ToString(CultureInfo.InvariantCulture)}, read as 1");
        return 1;
    }

    /// <summary>A stored text for the log, cut so a huge field costs a short line.</summary>
    static string Quote(string s) => "'" + (s.Length > 40 ? TextLimit.Cut(s, 40) + "…" : s) + "'";

    int Int(int index)
    {
        var s = fields[index];
        if (s != null && int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        if (s != null) problems.Add($"Player record field {index + 1} is not a number: {Quote(s)}");
        return 0;
    }

    float Float(int index)
    {
        var s = fields[index];
        if (s != null && float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        if (s != null) problems.Add($"Player record field {index + 1} is not a number: {Quote(s)}");
        return 0;
    }

    /// <summary>Every field, always, in the stored order.</summary>
    public string Format()
    {
        var text = new RecordText();
        FormatInto(text);
        return text.ToString();
    }

    /// <summary>Writes the record into <paramref name="text"/> (cleared first), the same characters as <see cref="Format"/>.</summary>
    public void FormatInto(RecordText text)
    {
        text.Clear();
        text.Append(currentName).Append(Separator);
        text.Append(coin).Append(Separator);
        text.Append(currentLevel).Append(Separator);
        text.Append(exp, "G").Append(Separator);
        text.Append(totalGamesWon).Append(Separator);
        text.Append(totalElimCount).Append(Separator);
        text.Append(totalDaysPlayed).Append(Separator);
        text.Append(playTimeString).Append(Separator);
        text.Append(matchPlayed).Append(Separator);
        text.Append(rated).Append(Separator);
        text.Append(mapProgress).Append(Separator);
        text.Append(grandPrixCompletedCount).Append(Separator);
        text.Append(matchPlayedSinceLastWin).Append(Separator);
    }
}
