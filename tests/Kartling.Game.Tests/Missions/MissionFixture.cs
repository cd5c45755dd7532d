using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Starts the game with given records and a clock set by the test (local time = UTC in the host).</summary>
static class MissionFixture
{
    public static readonly DateTime Day = new(2026, 12, 23, 0, 0, 0, DateTimeKind.Utc);

    public static string Folder(params (string key, string value)[] records) => TempFolder.Create(records);

    /// <summary>A player who has played matches, so missions are drawn at random.</summary>
    public const string VeteranPlayer = "Kit|500|0|0|0|0|1||12|0|0|0|0|";

    public static GameHost Start(string dir, DateTime utcNow)
    {
        var host = new GameHost(dir, utcNow);
        host.Run(1f);
        return host;
    }

    public static DailyMissionManager Missions => DailyMissionManager.instance!;

    public static string[] Record(GameHost host) => (host.Record("dailymission") ?? "").Split('|');

    /// <summary>Makes today's mission one of the given type, as if it had been drawn.</summary>
    public static DailyMission Give(MISSIONTYPE type, int progress = 0)
    {
        var m = Missions;
        var row = m.allDailyMission.First(r => r.missionType == type);
        m.todayMission = row;
        row.currentProgress = progress;
        m.rewardCollected = 0;
        m.catUsedId.Clear();
        m.SaveData();
        m.SaveCatUsed();
        return row;
    }

    /// <summary>An ad service whose video is always ready and reports the given outcome.</summary>
    public sealed class ReadyAds : IAdService
    {
        public int shown;
        public AdResult outcome = AdResult.FINISHED;
        public void Initialize(string appId) { }
        public bool IsReady(string placement) => true;
        public void Show(string placement, Action<AdResult>? onResult) { shown++; onResult?.Invoke(outcome); }
    }
}
