/*
 * Exercises when a daily mission is drawn, kept or replaced, by starting a real game at a chosen
 * time and reading the manager's state beside the saved record. A mission ends at 23:59:59 local
 * time, so the last second of a day already belongs to the next mission. Tests about restarts open
 * several hosts on one folder, disposing of one before starting the next, so that only the saved
 * records link them. The manager is reached through a static instance, so it is fetched again
 * after each start.
 */
using Kartling.Engine;
using Kartling.Game;
using static Kartling.Game.Tests.MissionFixture;

namespace Kartling.Game.Tests;

public class MissionScheduleTests
{
    [Fact]
    public void FirstStart_GivesANewPlayerTheFifthMission_SavesIt_AndAnnouncesTheNextOne()
    {
        var dir = Folder();
        using (var host = Start(dir, Day.AddHours(10)))
        {
            var m = Missions;
            Assert.Same(m.allDailyMission[4], m.todayMission);
            Assert.Equal(0, m.todayMission!.currentProgress);
            // The record's fields are the prize flag, change time, mission id, progress and goal,
            // each closed by a separator.
            Assert.Equal($"0|12/23/2026 23:59:59|{m.todayMission.missionId}|0|{m.todayMission.maxProgress}|", host.Record("dailymission"));
            var note = Assert.Single(GameRuntime.Current.GetService<INotificationService>()!.Scheduled, n => n.id == 5);
            Assert.Equal(("New event is on.", "Beat it for a prize!", -1), (note.title, note.text, note.badge));
            // The notice fires at the change time itself: midnight after the day, less one second,
            // is 23:59:59.
            Assert.Equal(Day.AddDays(1).AddSeconds(-1), note.fireTimeUtc);
            Assert.Contains(Debug.Recent, l => l.Contains("no saved daily mission record"));
        }
        Directory.Delete(dir, true);
    }

    /// <summary>Until the first match, every draw gives the fifth row: the change time passing in play, a start
    /// after it, and a refresh.</summary>
    [Fact]
    public void ANewPlayer_GetsTheFifthMission_AtEveryDraw()
    {
        var dir = Folder();
        try
        {
            // Start plays one second, so play stands at 23:59:51 and the 12 seconds run below end
            // at about 00:00:03, past the change.
            using (var host = Start(dir, Day.AddHours(23).AddMinutes(59).AddSeconds(50)))
            {
                var m = Missions;
                var fifth = m.allDailyMission[4];
                Assert.Same(fifth, m.todayMission);
                // The new draw gives the same row object, so only progress put on it beforehand
                // can show that the draw resets it.
                m.UpdateTodayMission(1);
                host.Run(12f);
                Assert.Equal("12/24/2026 23:59:59", m.expireTimeString);
                Assert.Same(fifth, m.todayMission);
                Assert.Equal(0, fifth.currentProgress);
                // A random draw could hit the fifth row once by luck; five in a row makes that
                // unlikely.
                for (int i = 0; i < 5; i++)
                {
                    m.SetTodayMission();
                    Assert.Same(fifth, m.todayMission);
                }
            }
            // 09:00 on the 25th lies after the saved change time of the 24th, so this start has to
            // draw again.
            using (var host = Start(dir, Day.AddDays(2).AddHours(9)))
            {
                Assert.Equal(0, host.Game.matchPlayed);
                Assert.Same(Missions.allDailyMission[4], Missions.todayMission);
                Assert.Equal("12/25/2026 23:59:59", Missions.expireTimeString);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The cases surround the change: 23:59:58 still gets today's, 23:59:59.5 is past it and gets
    /// tomorrow's, and midnight gets that of the day just begun.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, 0, "12/23/2026 23:59:59")]
    [InlineData(23, 59, 58, 0, "12/23/2026 23:59:59")]
    [InlineData(23, 59, 59, 500, "12/24/2026 23:59:59")]
    [InlineData(0, 0, 0, 0, "12/23/2026 23:59:59")]
    public void Expiry_IsTheNextChangeTime(int h, int min, int s, int ms, string expected)
    {
        // Start-up reaches the mission about 0.2 s after launch.
        var launch = Day.AddHours(h).AddMinutes(min).AddSeconds(s).AddMilliseconds(ms).AddSeconds(-0.25);
        using var host = new GameHost(utcNow: launch);
        // Stops as soon as the mission exists, so the expiry is computed close to the time the
        // case names.
        Assert.True(host.RunUntil(() => DailyMissionManager.instance?.todayMission != null, 1f));
        Assert.Equal(expected, Missions.expireTimeString);
        Assert.Equal(expected, Record(host)[1]);
    }

    [Theory]
    [InlineData(2 * 3600 + 5 * 60 + 40, "2h : 5m")]
    [InlineData(40, "0h : 0m")]
    [InlineData(23 * 3600 + 59 * 60 + 59, "23h : 59m")]
    public void TimeLeft_ShowsHoursAndMinutes_DroppingSeconds(int secondsLeftAfterStart, string expected)
    {
        var change = Day.AddDays(1).AddSeconds(-1);
        // The extra second is the one Start plays, which leaves exactly the named time on the
        // clock: 7540 seconds read as 2h : 5m, with 40 dropped.
        using var host = Start(Folder(), change.AddSeconds(-secondsLeftAfterStart - 1));
        var m = Missions;
        Assert.Equal(expected, m.mainMenuTimerText!.text);
        Assert.Equal(expected, m.dailyMissionTimerText!.text);
    }

    [Fact]
    public void Restart_BeforeTheChange_KeepsEverything_AfterIt_DrawsAFreshMissionAndDropsThePrize()
    {
        var dir = Folder(("player", VeteranPlayer));
        string id;
        using (var host = Start(dir, Day.AddHours(9)))
        {
            var m = Missions;
            var row = m.todayMission!;
            id = row.missionId;
            m.UpdateTodayMission(row.maxProgress);
            // The flag is set directly on the manager, so it reaches the record only through the
            // SaveData call that follows.
            m.rewardCollected = 1;
            m.SaveData();
            m.UpdateCatUsed("cat_a");
        }
        using (var host = Start(dir, Day.AddHours(20)))
        {
            var m = Missions;
            Assert.Equal(id, m.todayMission!.missionId);
            Assert.True(m.GetIsTodayMissionCompleted());
            Assert.Equal(1, m.rewardCollected);
            Assert.Equal(new[] { "cat_a" }, m.catUsedId);
            Assert.True(m.inactiveButtonOverlay!.ActiveSelf);
        }
        using (var host = Start(dir, Day.AddDays(1).AddHours(8)))
        {
            var m = Missions;
            // Holds for any random draw, because the mission just ended is not drawn again
            // straight away.
            Assert.NotEqual(id, m.todayMission!.missionId);
            Assert.Equal(0, m.todayMission.currentProgress);
            Assert.Equal(0, m.rewardCollected);
            Assert.Empty(m.catUsedId);
            // The stored list must be emptied too, or the next start would load yesterday's cats
            // as already used.
            Assert.Equal("", host.Record("catused"));
            Assert.Equal("12/24/2026 23:59:59", Record(host)[1]);
            Assert.Equal("0", Record(host)[0]);
            Assert.False(m.inactiveButtonOverlay!.ActiveSelf);
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The cases are a record cut off after its date, a date written day first, and a well-formed
    /// record whose mission id matches no row.
    /// </summary>
    [Theory]
    [InlineData("0|12/23/2026 23:59:59|", "cannot be read")]
    [InlineData("0|23.12.2026 23:59:59|m3|2|3|", "cannot be read")]
    [InlineData("1|12/23/2026 23:59:59|gone|2|3|", "not in the catalogue")]
    public void UnreadableRecord_DrawsANewMission_LogsIt_AndLosesNothingElse(string record, string logged)
    {
        var dir = Folder(("player", VeteranPlayer), ("dailymission", record), ("catused", "cat_a|"), ("lastcat", "cat_0"));
        using (var host = Start(dir, Day.AddHours(10)))
        {
            var m = Missions;
            Assert.NotNull(m.todayMission);
            Assert.Equal(0, m.todayMission!.currentProgress);
            Assert.Equal(0, m.rewardCollected);
            Assert.Equal(m.todayMission.missionId, Record(host)[2]);
            Assert.Contains(Debug.Recent, l => l.Contains("Daily mission") && l.Contains(logged));
            // Coins and matches come from the player record, which a bad mission record must leave
            // untouched.
            Assert.Equal(500, host.Game.coin);
            Assert.Equal(12, host.Game.matchPlayed);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void ChangeTimePassingWhilePlaying_DrawsOnce_NeverTheSameMissionTwiceInARow()
    {
        using var host = Start(Folder(("player", VeteranPlayer)), Day.AddHours(23).AddMinutes(59).AddSeconds(50));
        var m = Missions;
        var seen = new List<DailyMission> { m.todayMission! };
        for (int day = 0; day < 12; day++)
        {
            var before = m.expireTime;
            // Half a second before the change, so the one-second run crosses it once and ends half
            // a second after. Relabelling the time as UTC shifts nothing, since local time equals
            // UTC here.
            host.Clock.UtcNow = DateTime.SpecifyKind(before.AddSeconds(-0.5), DateTimeKind.Utc);
            host.Run(1f);
            Assert.Equal(before.AddDays(1), m.expireTime);
            Assert.NotSame(seen[^1], m.todayMission);
            seen.Add(m.todayMission!);
        }
        // Swapping between two missions would pass the check above, so more than two distinct ones
        // are required.
        Assert.True(seen.Distinct().Count() > 2, "the draw never varied");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void ACatsMission_IsOnlyDrawn_WhenThePlayerOwnsEnoughCats(int owned, bool canAppear)
    {
        using var host = Start(Folder(("player", VeteranPlayer)), Day.AddHours(12));
        var m = Missions;
        var cats = CatManager.instance!.allKartlingsDummy;
        // Sets every cat, not just the owned ones, so the count does not depend on what a new game
        // starts with.
        for (int i = 0; i < cats.Length; i++) cats[i].owned = i < owned ? 1 : 0;
        var drawn = new List<MISSIONTYPE>();
        for (int i = 0; i < 60; i++)
        {
            m.SetTodayMission();
            drawn.Add(m.todayMission!.missionType);
        }
        Assert.Equal(canAppear, drawn.Contains(MISSIONTYPE.CATUSED));
        // Guards the case where no cats mission may appear: a draw stuck on one other type would
        // pass that check too.
        Assert.True(drawn.Distinct().Count() >= 4, "the draw never varied");
    }

    /// <summary>
    /// Starting from noon on the 23rd, three days forward passes the saved change time and forces a
    /// draw. Two days back keeps the mission and its progress but pulls the change time back to the
    /// end of the 21st.
    /// </summary>
    [Theory]
    [InlineData(3, "12/26/2026 23:59:59", true)]      // days skipped while the game slept
    [InlineData(-2, "12/21/2026 23:59:59", false)]    // clock set back two days
    [InlineData(0, "12/23/2026 23:59:59", false)]     // nothing changed
    public void ClockMovedWhilePaused_EndsWithOneValidMissionForToday(int days, string expiry, bool fresh)
    {
        using var host = Start(Folder(("player", VeteranPlayer)), Day.AddHours(12));
        var m = Missions;
        var before = m.todayMission;
        m.UpdateTodayMission(1);
        host.Pause();
        host.Clock.UtcNow = host.Clock.UtcNow.AddDays(days);
        host.Resume();
        host.Frame();
        Assert.Equal(expiry, m.expireTimeString);
        Assert.Equal(expiry, Record(host)[1]);
        Assert.Equal(fresh, !ReferenceEquals(before, m.todayMission));
        // A kept mission still has the step added before the pause, capped at its goal in case the
        // drawn mission needs only one.
        Assert.Equal(fresh ? 0 : Math.Min(1, before!.maxProgress), m.todayMission!.currentProgress);
        var notes = GameRuntime.Current.GetService<INotificationService>()!.Scheduled.Where(n => n.id == 5).ToList();
        // A single notice with this id must remain, moved to the new change time, not a second one
        // beside the old.
        Assert.Equal(DateTime.SpecifyKind(m.expireTime, DateTimeKind.Utc), Assert.Single(notes).fireTimeUtc);
        Assert.True(m.expireTime > host.Clock.Now && m.expireTime <= host.Clock.Now.AddDays(1));
    }

    [Fact]
    public void ChangeTimePassedWhileClosed_DrawsAtStartUp_AndThePrizeOfTheOldOneIsLost()
    {
        // A finished mission, 3 of 3, with its prize uncollected and its change time an hour and a
        // second before the start.
        var dir = Folder(("player", VeteranPlayer), ("dailymission", "0|12/22/2026 23:59:59|m2|3|3|"));
        using (var host = Start(dir, Day.AddHours(1)))
        {
            var m = Missions;
            Assert.NotEqual("m2", m.todayMission!.missionId);
            Assert.False(m.GetIsTodayMissionCompleted());
            Assert.False(m.alertGO!.ActiveSelf);
            Assert.Equal("12/23/2026 23:59:59", m.expireTimeString);
        }
        Directory.Delete(dir, true);
    }
}
