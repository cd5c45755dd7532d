using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The daily mission as the match sees it: its type, its progress and the cats used today. The mission's
/// schedule, record and screen arrive with their own work; until then a mission is only set by code.
/// </summary>
public sealed class DailyMissionManager : Manager<DailyMissionManager>
{

    public DailyMission? todayMission;
    public List<string> catUsed = new();

    public bool CheckTodayMissionType(MISSIONTYPE type) => todayMission != null && todayMission.missionType == type;
    public DailyMission? GetTodayMission() => todayMission;
    public bool GetIsTodayMissionCompleted() => todayMission != null && todayMission.currentProgress >= todayMission.maxProgress;

    /// <summary>Adds progress while the mission is not yet complete; progress never runs past the target.</summary>
    public void UpdateTodayMission(int amount)
    {
        if (todayMission == null || todayMission.currentProgress >= todayMission.maxProgress) return;
        todayMission.currentProgress = Math.Min(todayMission.maxProgress, todayMission.currentProgress + amount);
    }

    public void ResetTodayMissionProgress()
    {
        if (todayMission != null) todayMission.currentProgress = 0;
    }

    /// <summary>True when the cat is new in today's list of used cats.</summary>
    public bool UpdateCatUsed(string id)
    {
        if (catUsed.Contains(id, StringComparer.Ordinal)) return false;
        catUsed.Add(id);
        return true;
    }
}
