using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Today's mission: which one, how far along, whether its prize is collected and when it changes. It changes at a
/// fixed local time of day; a new one is then drawn, announced with a local notification and saved. The match
/// advances it; the daily button and screen show it (the other part of this class).
/// </summary>
public sealed partial class DailyMissionManager : Manager<DailyMissionManager>
{
    public const int NotificationId = 5;
    public const string NotificationTitle = "New event is on.";
    public const string NotificationText = "Beat it for a prize!";
    /// <summary>A player who has never played a match is given this row first.</summary>
    public const int NewPlayerMissionIndex = 4;

    public List<DailyMission> allDailyMission = new();
    /// <summary>The change time, written to follow a date directly (" 23:59:59").</summary>
    public string timeCheckerString = " 23:59:59";
    public DailyMission? todayMission;
    public int rewardCollected;
    public DateTime expireTime;
    /// <summary>Empty while no mission is scheduled; the per-frame check is idle then.</summary>
    public string expireTimeString = "";
    public List<string> catUsedId = new();

    static IClock Clock => GameRuntime.Current.Clock;
    static DateTime Now => Clock.Now;

    public void Initialize()
    {
        LoadData();
        LoadCatUsed();
        RefreshTimer();
    }

    public DailyMission? GetTodayMission() => todayMission;

    public DailyMission? GetDailyMissionWithId(string id)
    {
        foreach (var m in allDailyMission) if (m.missionId == id) return m;
        return null;
    }

    /// <summary>A uniformly random row of the catalogue.</summary>
    public DailyMission? GetRandomDailyMission() => GetRandomDailyMission(null);

    /// <summary>A uniformly random row other than <paramref name="except"/>, when the catalogue has another.</summary>
    public DailyMission? GetRandomDailyMission(DailyMission? except)
    {
        int count = allDailyMission.Count;
        if (count == 0) return null;
        int skip = except == null ? -1 : allDailyMission.IndexOf(except);
        if (skip < 0 || count == 1) return allDailyMission[GameRandom.Range(0, count)];
        int i = GameRandom.Range(0, count - 1);
        return allDailyMission[i >= skip ? i + 1 : i];
    }

    public bool CheckTodayMissionType(MISSIONTYPE type) => todayMission != null && todayMission.missionType == type;

    public bool GetIsTodayMissionCompleted() => todayMission != null && todayMission.IsComplete;

    /// <summary>Adds progress while the mission is not yet complete; progress never runs past the target.</summary>
    public void UpdateTodayMission(int value)
    {
        var m = todayMission;
        if (m == null || m.IsComplete || value <= 0) return;
        m.currentProgress = Math.Min(m.maxProgress, m.currentProgress + value);
        SaveData();
    }

    public void ResetTodayMissionProgress()
    {
        if (todayMission != null) todayMission.currentProgress = 0;
        SaveData();
    }

    /// <summary>True when the cat is new in today's list of used cats.</summary>
    public bool UpdateCatUsed(string id)
    {
        bool isNew = !catUsedId.Contains(id, StringComparer.Ordinal);
        if (isNew) catUsedId.Add(id);
        SaveCatUsed();
        return isNew;
    }

    public int GetCatUsed() => catUsedId.Count;

    /// <summary>The next moment the mission changes, seen from <paramref name="now"/>.</summary>
    public DateTime NextChangeTime(DateTime now)
    {
        var today = now.Date + ChangeTimeOfDay;
        return now < today ? today : today.AddDays(1);
    }

    TimeSpan ChangeTimeOfDay => MissionContent.TryReadChangeTime(timeCheckerString, out var t) ? t : new TimeSpan(23, 59, 59);

    /// <summary>Draws a new mission for today: progress, prize and used cats start over.</summary>
    public void SetTodayMission()
    {
        var previous = todayMission;
        rewardCollected = 0;
        catUsedId = new List<string>();
        // Written now, not at the next match: a restart must not bring back the cats of an older mission.
        SaveCatUsed();

        var next = ChooseNextMission(previous);
        if (next == null)
        {
            Debug.LogError("Daily mission: the catalogue is empty, no mission today");
            todayMission = null;
            expireTimeString = "";
            return;
        }
        next.currentProgress = 0;
        todayMission = next;

        expireTime = NextChangeTime(Now);
        expireTimeString = DailyMissionRecord.FormatDate(expireTime);
        lastTimerShown = -1;
        Debug.Log($"Daily mission: {next.missionId} until {expireTimeString}");

        if (IsScreenOpen) UpdateDailyMissionUI();
        else UpdateMainMenuDailyUI();
        ScheduleNotification();
        SaveData();
    }

    DailyMission? ChooseNextMission(DailyMission? previous)
    {
        bool newPlayer = !GameManager.HasInstance || GameManager.instance.matchPlayed <= 0;
        // Until the first match every draw gives the new player's mission, even when it is today's already.
        if (newPlayer && allDailyMission.Count > NewPlayerMissionIndex) return allDailyMission[NewPlayerMissionIndex];
        // A mission asking for more different cats than the player owns cannot be done today; it waits for a day
        // the roster allows it, unless nothing else is left.
        var reachable = allDailyMission.Where(IsReachable).ToList();
        if (reachable.Count == 0 || (reachable.Count == 1 && reachable[0] == previous && allDailyMission.Count > 1))
            return GetRandomDailyMission(previous);
        // Never the same mission twice in a row while the catalogue has another.
        int skip = previous == null ? -1 : reachable.IndexOf(previous);
        if (skip < 0 || reachable.Count == 1) return reachable[GameRandom.Range(0, reachable.Count)];
        int i = GameRandom.Range(0, reachable.Count - 1);
        return reachable[i >= skip ? i + 1 : i];
    }

    static bool IsReachable(DailyMission m)
    {
        if (m.missionType != MISSIONTYPE.CATUSED) return true;
        var cats = CatManager.instance;
        if (cats == null || cats.allKartlingsDummy.Length == 0) return true;
        return cats.allKartlingsDummy.Count(k => k != null && k.owned != 0) >= m.maxProgress;
    }

    void ScheduleNotification()
    {
        var service = GameRuntime.Current.GetService<INotificationService>();
        if (service == null) return;
        var clock = Clock;
        var fireUtc = DateTime.SpecifyKind(expireTime - (clock.Now - clock.UtcNow), DateTimeKind.Utc);
        service.Initialize();
        service.Schedule(new LocalNotification(NotificationId, NotificationTitle, NotificationText, fireUtc, -1));
    }

    public void LoadData()
    {
        var text = Prefs.GetString(DailyMissionRecord.Key, "");
        if (string.IsNullOrEmpty(text))
        {
            Debug.Log("Daily mission: no saved daily mission record");
            SetTodayMission();
            return;
        }
        var record = DailyMissionRecord.Parse(text);
        if (!record.IsValid)
        {
            Debug.LogWarning($"Daily mission: the saved record cannot be read ({record.fault}); drawing a new mission");
            SetTodayMission();
            return;
        }
        var saved = GetDailyMissionWithId(record.missionId);
        if (saved == null)
        {
            Debug.LogWarning($"Daily mission: the saved mission '{record.missionId}' is not in the catalogue; drawing a new mission");
            SetTodayMission();
            return;
        }
        if (Now > record.expireTime)
        {
            // Expired while the game was closed: its progress and prize are gone.
            todayMission = saved;
            SetTodayMission();
            return;
        }
        rewardCollected = record.rewardCollected;
        expireTime = record.expireTime;
        todayMission = saved;
        saved.currentProgress = Math.Min(record.currentProgress, saved.maxProgress);
        expireTimeString = DailyMissionRecord.FormatDate(expireTime);
        lastTimerShown = -1;
        dailyScreen.ShowButtonLook(rewardCollected != 0);
    }

    // Changed while a match's result advances; written with the profile when it ends.
    bool missionHeld, catUsedHeld;

    public void SaveData()
    {
        if (GameManager.HoldsResultRecords)
        {
            missionHeld = true;
            return;
        }
        var m = todayMission;
        if (m == null) return;
        var record = new DailyMissionRecord
        {
            rewardCollected = rewardCollected,
            expireTime = expireTime,
            missionId = m.missionId,
            currentProgress = m.currentProgress,
            maxProgress = m.maxProgress,
        };
        Prefs.SetString(DailyMissionRecord.Key, record.Format());
    }

    public void LoadCatUsed()
    {
        catUsedId = new List<string>();
        var text = Prefs.GetString(CatUsedRecord.Key, "");
        if (string.IsNullOrEmpty(text))
        {
            Debug.Log("Daily mission: no saved used-cats record");
            return;
        }
        catUsedId.AddRange(CatUsedRecord.Parse(text).ids);
    }

    public void SaveCatUsed()
    {
        if (GameManager.HoldsResultRecords)
        {
            catUsedHeld = true;
            return;
        }
        var record = new CatUsedRecord();
        record.ids.AddRange(catUsedId);
        Prefs.SetString(CatUsedRecord.Key, record.Format());
    }

    /// <summary>Writes what waited for a match's result.</summary>
    internal void SaveHeldRecords()
    {
        if (missionHeld) SaveData();
        if (catUsedHeld) SaveCatUsed();
        missionHeld = catUsedHeld = false;
    }

    protected override void Update()
    {
        if (!IsTheInstance || string.IsNullOrEmpty(expireTimeString)) return;
        CheckTimer();
    }

    /// <summary>Runs the timer check at once: at start-up, on resume, and after the clock jumped.</summary>
    public void RefreshTimer()
    {
        if (string.IsNullOrEmpty(expireTimeString)) return;
        CheckTimer();
        UpdateMainMenuDailyUI();
    }

    int lastTimerShown = -1;

    void CheckTimer()
    {
        var now = Now;
        var remaining = expireTime - now;
        if (remaining <= TimeSpan.Zero)
        {
            expireTimeString = "";
            SetTodayMission();
            return;
        }
        var next = NextChangeTime(now);
        if (expireTime > next)
        {
            // The clock went back past a change time: today's mission stays, and changes at today's change time.
            Debug.LogWarning($"Daily mission: the clock moved back; the mission now changes at {DailyMissionRecord.FormatDate(next)}");
            expireTime = next;
            expireTimeString = DailyMissionRecord.FormatDate(next);
            remaining = next - now;
            ScheduleNotification();
            SaveData();
        }
        // Whole hours and minutes left; seconds are dropped, not rounded.
        int minutesLeft = (int)remaining.TotalMinutes;
        if (minutesLeft != lastTimerShown)
        {
            lastTimerShown = minutesLeft;
            dailyScreen.ShowTimeLeft(FormatTimeLeft(remaining));
        }
        if (GetIsTodayMissionCompleted() && rewardCollected == 0) dailyScreen.ShowPrizeWaiting();
    }

    // One text per whole minute left, made the first time it shows: the menu's timer changes every minute.
    static readonly string?[] timeLeftTexts = new string?[48 * 60];

    public static string FormatTimeLeft(TimeSpan remaining)
    {
        int hours = (int)remaining.TotalHours, minutes = remaining.Minutes;
        int key = hours * 60 + minutes;
        if (hours < 0 || minutes < 0 || key >= timeLeftTexts.Length)
            return string.Format(CultureInfo.InvariantCulture, "{0:D1}h : {1:D1}m", hours, minutes);
        return timeLeftTexts[key] ??= string.Format(CultureInfo.InvariantCulture, "{0:D1}h : {1:D1}m", hours, minutes);
    }
}
