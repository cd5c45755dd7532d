using Kartling.Game;
using static Kartling.Game.Tests.MissionFixture;

namespace Kartling.Game.Tests;

/// <summary>Whole matches played through the real game move today's mission, and only the events of its kind do.</summary>
public class MissionProgressTests
{
    /// <summary>One match: the player bumps <paramref name="kills"/> enemies off, then wins or falls.</summary>
    static void Play(GameHost host, int kills, bool win)
    {
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        // Index 0 is the player's own unit, so skipping it leaves the enemies. ToList takes a
        // snapshot, so the indexes stay put while units fall.
        var enemies = gm.inMatchKartling.Skip(1).ToList();
        for (int i = 0; i < kills; i++) MatchFlow.Drop(host, enemies[i], hitBy: 0);
        // Every other fall is credited to an enemy, so a stray bump by the player's unit never counts as a kill.
        int Other(Kartling e) => (e == enemies[^1] ? enemies[^2] : enemies[^1]).playerNumber;
        if (win) foreach (var e in enemies.Skip(kills)) MatchFlow.Drop(host, e, hitBy: Other(e));
        else
        {
            // An enemy scores too: it must never count for the player's mission.
            MatchFlow.Drop(host, enemies[kills], hitBy: Other(enemies[kills]));
            // The enemy's score has to come before this fall, while the player is still in the
            // match. A losing match needs more enemies than kills, or enemies[kills] is out of
            // range.
            MatchFlow.Drop(host, gm.inMatchKartling[0]);
        }
        MatchFlow.Quit(host);
    }

    // Each row: mission type, its progress before, then matches as "kills:W" or "kills:L", and the progress after each.
    [Theory]
    [InlineData(MISSIONTYPE.KILLCOUNT, 0, "2:L 1:W", "2 3")]
    [InlineData(MISSIONTYPE.MATCHCOUNT, 0, "0:L 1:W", "1 2")]
    [InlineData(MISSIONTYPE.MATCHWIN, 0, "2:L 0:W", "0 1")]
    [InlineData(MISSIONTYPE.WINROW, 0, "0:W 0:L", "1 0")]
    [InlineData(MISSIONTYPE.WINROW, 1, "0:W 0:W", "2 2")]
    [InlineData(MISSIONTYPE.KILLPERMATCH, 0, "2:L 1:W", "2 2")]
    [InlineData(MISSIONTYPE.CATUSED, 0, "0:L 0:W", "1 1")]
    public void Matches_AdvanceTheMission_OnlyByItsOwnEvents(MISSIONTYPE type, int start, string matches, string after)
    {
        using var host = MatchFlow.Veteran();
        var mission = Give(type, start);
        var expected = after.Split(' ').Select(int.Parse).ToArray();
        var played = matches.Split(' ');
        for (int i = 0; i < played.Length; i++)
        {
            var parts = played[i].Split(':');
            Play(host, int.Parse(parts[0]), parts[1] == "W");
            // The maximum comes from the catalogue, so the expected value is capped the same way:
            // with a maxProgress of 2, "2 3" is checked as 2 and 2.
            int want = Math.Min(expected[i], mission.maxProgress);
            Assert.Equal(want, mission.currentProgress);
            // Piece 3 of the record split on '|' is the progress, after the reward flag, the
            // expiry and the mission id.
            Assert.Equal(want.ToString(), Record(host)[3]);
        }
    }

    /// <summary>
    /// The best single match of the day, up to the goal: a match at or over the goal completes the mission at the
    /// goal, so the screen never shows a count past it ("3/3", not the "5/3" a step carried over would give), and
    /// the record holds what the screen shows, before and after a restart.
    /// </summary>
    [Fact]
    public void KillsInOneMatch_KeepTheBestMatch_AndStopAtTheGoal()
    {
        var dir = Folder(("player", VeteranPlayer));
        try
        {
            using (var host = Start(dir, Day.AddHours(10)))
            {
                var mission = Give(MISSIONTYPE.KILLPERMATCH, 1);
                Assert.Equal(3, mission.maxProgress);
                foreach (var (kills, after) in new[] { (2, 2), (1, 2), (4, 3) })
                {
                    Play(host, kills, win: true);
                    Assert.Equal(after, mission.currentProgress);
                    Assert.Equal(after.ToString(), Record(host)[3]);
                }
                Missions.OpenDailyMissionUI();
                Assert.Equal("3/3", Missions.dailyMissionProgressText!.text);
                host.Close();
            }
            using (var again = Start(dir, Day.AddHours(11)))
            {
                Missions.OpenDailyMissionUI();
                Assert.Equal("3/3", Missions.dailyMissionProgressText!.text);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Progress moves forward only (a lost row of wins starts over through its own reset): a negative step changes nothing and writes nothing.</summary>
    [Fact]
    public void ANegativeStep_ChangesNothing()
    {
        const int step = -1;
        using var host = MatchFlow.Veteran();
        var mission = Give(MISSIONTYPE.MATCHCOUNT, 1);
        var saved = host.Record("dailymission");
        int writes = host.Store.WriteCount;
        Missions.UpdateTodayMission(step);
        Assert.Equal(1, mission.currentProgress);
        Assert.Equal((saved, writes), (host.Record("dailymission"), host.Store.WriteCount));
    }

    [Fact]
    public void KillCount_MovesTheMomentThePlayerScores()
    {
        using var host = MatchFlow.Veteran();
        var mission = Give(MISSIONTYPE.KILLCOUNT);
        MatchFlow.StartMatch(host);
        var enemy = host.Game.inMatchKartling[1];
        // The match is still running when the checks follow, so progress and record must both move
        // with the fall itself.
        MatchFlow.Drop(host, enemy, hitBy: 0);
        Assert.Equal(1, mission.currentProgress);
        Assert.Equal("1", Record(host)[3]);
    }

    [Fact]
    public void CompleteMission_NoLongerChanges_AndIsNotRewritten()
    {
        using var host = MatchFlow.Veteran();
        var m = Missions;
        var mission = Give(MISSIONTYPE.WINROW);
        m.UpdateTodayMission(mission.maxProgress + 5);
        Assert.Equal(mission.maxProgress, mission.currentProgress);
        var saved = host.Record("dailymission");
        var file = Path.Combine(host.DataDir, "settings.json");
        // The write time shows a second save that the record alone would hide, since rewriting the
        // same text leaves it equal.
        var stamp = File.GetLastWriteTimeUtc(file);
        m.UpdateTodayMission(1);
        Assert.Equal(mission.maxProgress, mission.currentProgress);
        Assert.Equal(saved, host.Record("dailymission"));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));
        // A lost match sets an unfinished WINROW mission back to 0, so it is the event most likely
        // to disturb a complete one.
        Play(host, 0, win: false);
        Assert.Equal(mission.maxProgress, mission.currentProgress);
        Assert.True(m.alertGO!.ActiveSelf);
    }

    [Fact]
    public void CatsUsed_CountsEachCatOnce_AndTheListSurvivesARestart()
    {
        var dir = Folder(("player", VeteranPlayer));
        using (var host = Start(dir, Day.AddHours(10)))
        {
            var m = Missions;
            var mission = Give(MISSIONTYPE.CATUSED);
            // The result is true for a cat not yet in the list and false for a repeat.
            Assert.True(m.UpdateCatUsed("cat_a"));
            m.UpdateTodayMission(1);
            Assert.False(m.UpdateCatUsed("cat_a"));
            Assert.True(m.UpdateCatUsed("cat_b"));
            m.UpdateTodayMission(1);
            Assert.Equal(2, m.GetCatUsed());
            Assert.Equal("cat_a|cat_b|", host.Record("catused"));
        }
        // One hour later is still before the 23:59:59 change; a start after it would empty the
        // list.
        using (var host = Start(dir, Day.AddHours(11)))
        {
            var m = Missions;
            Assert.Equal(MISSIONTYPE.CATUSED, m.todayMission!.missionType);
            Assert.Equal(new[] { "cat_a", "cat_b" }, m.catUsedId);
            Assert.False(m.UpdateCatUsed("cat_b"));
        }
        Directory.Delete(dir, true);
    }
}
