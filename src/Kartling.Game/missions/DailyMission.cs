namespace Kartling.Game;

/// <summary>Today's mission: what to do, how far along, and how far to go.</summary>
public sealed class DailyMission
{
    public MISSIONTYPE missionType;
    public int currentProgress;
    public int maxProgress;

    public DailyMission(MISSIONTYPE missionType, int currentProgress, int maxProgress)
    {
        this.missionType = missionType;
        this.currentProgress = currentProgress;
        this.maxProgress = maxProgress;
    }
}
