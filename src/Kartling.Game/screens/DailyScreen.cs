namespace Kartling.Game;

/// <summary>The daily missions and their prize. Only its close control leaves it: the prize may be paying out.</summary>
public sealed class DailyScreen : GameScreen
{
    readonly DailyMissionManager daily;

    public DailyScreen(DailyMissionManager daily) : base(GameManager.DAILY) => this.daily = daily;

    public override void Open() => daily.OpenDailyMissionUI();

    public override void Close() => daily.CloseDailyMissionUI();

    public override void Back() { }
}
