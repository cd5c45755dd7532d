namespace Kartling.Game;

/// <summary>
/// One row of the mission catalogue. Today's mission is the row itself, so <see cref="currentProgress"/> is the day's
/// progress; the other fields come from the content file and do not change.
/// </summary>
public sealed class DailyMission
{
    public string missionId = "";
    public string missionDescription = "";
    public MISSIONTYPE missionType;
    public int currentProgress;
    public int maxProgress;
    // Kept with the row; the prize paid is the manager's coinRewardAmount.
    public int rewardType;
    public int rewardAmount;

    public DailyMission() { }

    public DailyMission(MISSIONTYPE missionType, int currentProgress, int maxProgress)
    {
        this.missionType = missionType;
        this.currentProgress = currentProgress;
        this.maxProgress = maxProgress;
    }

    public bool IsComplete => currentProgress >= maxProgress;
}
