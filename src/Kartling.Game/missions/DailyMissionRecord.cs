using System.Globalization;
using System.Text;

namespace Kartling.Game;

/// <summary>
/// The "dailymission" record: collected flag, expiry, mission id, progress and goal, each followed by '|'.
/// The expiry is written and read with one fixed culture, so a change of the machine's language or region never
/// makes a saved mission unreadable.
/// </summary>
public sealed class DailyMissionRecord
{
    public const string Key = "dailymission";
    public const string DateFormat = "MM/dd/yyyy HH:mm:ss";
    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    public int rewardCollected;
    public DateTime expireTime;
    public string missionId = "";
    public int currentProgress;
    public int maxProgress;

    /// <summary>Why the text could not be read; null when it was.</summary>
    public string? fault;

    public bool IsValid => fault == null;

    public static DailyMissionRecord Parse(string? text)
    {
        var r = new DailyMissionRecord();
        if (string.IsNullOrEmpty(text)) { r.fault = "empty"; return r; }
        var pieces = text.Split(GameManager.spliter_stroke, StringSplitOptions.RemoveEmptyEntries);
        // The goal (fifth field) is written for reference and never needed to read the record back.
        if (pieces.Length < 4) { r.fault = $"{pieces.Length} fields, needs at least 4"; return r; }
        r.rewardCollected = ParseInt(pieces[0]) != 0 ? 1 : 0;
        if (!TryParseDate(pieces[1], out r.expireTime)) { r.fault = $"expiry '{pieces[1]}' is not a date"; return r; }
        r.missionId = pieces[2];
        r.currentProgress = Math.Max(0, ParseInt(pieces[3]));
        r.maxProgress = pieces.Length > 4 ? ParseInt(pieces[4]) : 0;
        return r;
    }

    public string Format()
    {
        var sb = new StringBuilder();
        void Field(string s) => sb.Append(s).Append(GameManager.spliter_stroke);
        Field(rewardCollected.ToString(Culture));
        Field(FormatDate(expireTime));
        Field(missionId);
        Field(currentProgress.ToString(Culture));
        Field(maxProgress.ToString(Culture));
        return sb.ToString();
    }

    public static string FormatDate(DateTime t) => t.ToString(DateFormat, Culture);

    public static bool TryParseDate(string s, out DateTime t)
        => DateTime.TryParseExact(s, DateFormat, Culture, DateTimeStyles.None, out t);

    /// <summary>A number that does not parse reads as 0.</summary>
    static int ParseInt(string s) => int.TryParse(s, NumberStyles.Integer, Culture, out var v) ? v : 0;
}
