/*
 * Runs PlayerProfile and MapProgression directly, with the clock passed in as an argument, so no
 * frame loop or data folder takes part. The day tests hand CheckForDaysPlayed a time, then read
 * totalDaysPlayed and the play time, which holds the moment the next day falls due. The map tests
 * set a place in a sequence, call Advance once and compare the outcome with the counters it
 * leaves.
 */
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The profile's days-played rule and the map progression as plain objects, without a scene.</summary>
public class ProgressionStateTests
{
    static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    // Minutes after the last counted day -> days gained.
    [InlineData(0, 0)]
    [InlineData(23 * 60 + 59, 0)]
    [InlineData(24 * 60, 1)]
    [InlineData(72 * 60, 1)]
    public void DaysRule_CountsAtMostOneDayPerCheck(int minutesLater, int daysGained)
    {
        var p = new PlayerProfile();
        Assert.True(p.CheckForDaysPlayed(Now));
        // A new profile counts its first day at once and sets the next one due exactly 24 hours
        // later.
        Assert.Equal((1, "2026-12-24 12:00:00"), (p.totalDaysPlayed, p.playTimeString));
        var later = Now.AddMinutes(minutesLater);
        p.CheckForDaysPlayed(later);
        Assert.Equal(1 + daysGained, p.totalDaysPlayed);
        // The due time restarts from the check that counted, not from the old due time: a check 72
        // hours on gains one day and sets Now plus four days.
        Assert.Equal(daysGained == 1 ? later.AddDays(1) : Now.AddDays(1), p.playTime);
    }

    [Fact]
    public void DaysRule_UnreadablePlayTime_CountsADay_AndSaysSo()
    {
        var p = new PlayerProfile { totalDaysPlayed = 4, playTimeString = "not a date" };
        // False reports the unreadable text, yet the day still counts, and a readable due time
        // replaces the text.
        Assert.False(p.CheckForDaysPlayed(Now));
        Assert.Equal((5, PlayerProfile.FormatPlayTime(Now.AddDays(1))), (p.totalDaysPlayed, p.playTimeString));
    }

    [Fact]
    public void DaysRule_PlayTimeIsCutToTheSecond()
    {
        var p = new PlayerProfile();
        p.CheckForDaysPlayed(Now.AddMilliseconds(400));
        Assert.Equal(Now.AddDays(1), p.playTime);
        // The due time has lost its 400 ms, so 86399.6 seconds remain and the fraction is dropped.
        Assert.Equal(86399, p.SecondsUntilNextDay(Now.AddMilliseconds(400)));
    }

    /// <summary>
    /// While the completed count is 0 a step gives NEWMAP, later NEXTMAP; stepping past the last
    /// map returns to 0 and adds one completion.
    /// </summary>
    [Theory]
    // Sequence length, progress, completed count -> outcome, new progress, new count.
    [InlineData(3, 0, 0, MapAdvance.NEWMAP, 1, 0)]
    [InlineData(3, 1, 0, MapAdvance.NEWMAP, 2, 0)]
    [InlineData(3, 2, 0, MapAdvance.COMPLETED, 0, 1)]
    [InlineData(3, 0, 1, MapAdvance.NEXTMAP, 1, 1)]
    [InlineData(3, 2, 4, MapAdvance.COMPLETED, 0, 5)]
    // A damaged place: below zero restarts at the first map, past the end completes the sequence.
    [InlineData(3, -5, 0, MapAdvance.NEWMAP, 0, 0)]
    [InlineData(3, 9, 0, MapAdvance.COMPLETED, 0, 1)]
    [InlineData(1, 0, 0, MapAdvance.COMPLETED, 0, 1)]
    public void Advance_MovesOnAndWrapsAtTheEnd(int length, int progress, int count, MapAdvance outcome, int newProgress, int newCount)
    {
        var maps = new MapProgression { mapSequence = Enumerable.Range(0, length).ToArray(), mapProgress = progress, grandPrixCompletedCount = count };
        Assert.Equal(outcome, maps.Advance());
        Assert.Equal((newProgress, newCount, outcome == MapAdvance.COMPLETED), (maps.mapProgress, maps.grandPrixCompletedCount, maps.grandPrixCompleted));
    }

    [Theory]
    [InlineData(1, 7, false)]
    [InlineData(-1, 5, true)]
    [InlineData(3, 4, true)]
    public void SequenceEntry_OutsideTheSequence_ReadsTheNearestStep(int step, int mapIndex, bool problem)
    {
        var maps = new MapProgression { mapSequence = new[] { 5, 7, 4 } };
        Assert.Equal(mapIndex, maps.SequenceEntry(step, out var said));
        Assert.Equal(problem, said != null);
    }
}
