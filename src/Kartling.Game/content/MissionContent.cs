/*
 * Turns missions.json into a checked catalogue of missions, with the change time and the coin
 * prize beside it. Load takes the text from a folder and Parse takes it directly, and both end in
 * Validate, so the same rules hold either way. TryReadChangeTime serves both Validate and
 * ChangeTime, so a string that passes the check also reads later. ToMission then makes a playable
 * mission from a catalogue row.
 */
using System.Globalization;

namespace Kartling.Game;

/// <summary>The mission catalogue, the change time and the prize, from content/missions.json.</summary>
public sealed class MissionContent
{
    public const string File = "missions.json";
    public const int MinMissions = 5;

    public sealed class Row
    {
        public string missionId { get; init; } = "";
        public string missionDescription { get; init; } = "";
        public MISSIONTYPE missionType { get; init; }
        public int maxProgress { get; init; }
        public int rewardType { get; init; }
        public int rewardAmount { get; init; }

        /// <summary>
        /// Builds a new DailyMission on each call, so assigning to one's fields leaves the
        /// catalogue row as it was.
        /// </summary>
        public DailyMission ToMission() => new()
        {
            missionId = missionId,
            missionDescription = missionDescription,
            missionType = missionType,
            maxProgress = maxProgress,
            rewardType = rewardType,
            rewardAmount = rewardAmount,
        };
    }

    public string timeCheckerString { get; init; } = " 23:59:59";
    public int coinRewardAmount { get; init; } = 250;
    public IReadOnlyList<Row> missions { get; init; } = [];

    public static MissionContent Load(string? folder = null)
    {
        var c = ContentFile.Read<MissionContent>(folder ?? GameContent.DefaultFolder, File);
        c.Validate();
        return c;
    }

    public static MissionContent Parse(string text)
    {
        var c = ContentFile.Parse<MissionContent>(File, text);
        c.Validate();
        return c;
    }

    /// <summary>The change time as a time of day; the content check makes sure it reads.</summary>
    public TimeSpan ChangeTime => TryReadChangeTime(timeCheckerString, out var t) ? t : new TimeSpan(23, 59, 59);

    /// <summary>The change time is written to follow a date directly, so it starts with a space.</summary>
    public static bool TryReadChangeTime(string text, out TimeSpan time)
    {
        time = default;
        // Null and empty text stop here, before the first character is read. "23:59:59" fails for
        // want of the space; " 23:59:59" goes on.
        if (string.IsNullOrEmpty(text) || !char.IsWhiteSpace(text[0])) return false;
        // Two digits are needed in each part: " 07:00:00" reads, " 7:00:00" does not. Hours end at
        // 23, so " 24:00:00" fails too.
        if (!TimeSpan.TryParseExact(text.AsSpan().Trim(), @"hh\:mm\:ss", CultureInfo.InvariantCulture, out time)) return false;
        return time >= TimeSpan.Zero && time < TimeSpan.FromDays(1);
    }

    public void Validate()
    {
        if (!TryReadChangeTime(timeCheckerString, out _))
            throw new ContentException(File, "timeCheckerString", $"'{timeCheckerString}' is not a space and a time of day (hh:mm:ss)");
        if (coinRewardAmount <= 0) throw new ContentException(File, "coinRewardAmount", "must be above 0");
        if (missions.Count < MinMissions) throw new ContentException(File, "missions", $"needs at least {MinMissions} missions (has {missions.Count})");
        // Ordinal comparison makes case count: "Win" and "win" are two different ids.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < missions.Count; i++)
        {
            var m = missions[i];
            // The index is in the label so that a row with a blank id can still be found in the
            // file.
            var entry = $"missions[{i}] ({m.missionId})";
            // The blank test comes first, so Contains and Trim never meet a null. Outer spaces are
            // refused, not trimmed away.
            if (string.IsNullOrWhiteSpace(m.missionId) || m.missionId.Contains(GameManager.spliter_stroke) || m.missionId.Trim() != m.missionId)
                throw new ContentException(File, entry, "missionId must be set and hold no '|' or outer spaces");
            if (!ids.Add(m.missionId)) throw new ContentException(File, entry, "missionId is not unique");
            if (string.IsNullOrWhiteSpace(m.missionDescription)) throw new ContentException(File, entry, "missionDescription must be set");
            if (m.maxProgress <= 0) throw new ContentException(File, entry, "maxProgress must be above 0");
            if (m.missionType == MISSIONTYPE.NONE) throw new ContentException(File, entry, "a mission of type NONE can never be completed");
        }
    }
}
