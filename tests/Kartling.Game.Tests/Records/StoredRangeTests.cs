/*
 * Drives GameHost with values at or beyond their limits and checks them at three points: after
 * reading, after growth and after a restart. One test seeds a damaged save and plays a won match
 * on it; another sets one counter at a time through the Growth table; the last confirms typed
 * names. The restart tests use a second host on the same folder, opened after the first is
 * disposed, with a clock one hour later.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>
/// A save whose values are out of their ranges, read and played by the real game: what is read is in range,
/// what grows in play stops at its limit, and what is written reads back the same.
/// </summary>
public class StoredRangeTests
{
    static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
    const int Max = int.MaxValue;

    [Fact]
    public void AnOutOfRangeSave_IsReadInRange_AWonMatchStopsEveryCounterAtItsLimit_AndARestartReadsTheSame()
    {
        // The tag takes 11 of the 16 characters kept, which leaves room for five of the million
        // x's.
        var name = "<color=red>" + new string('x', 1_000_000);
        // Coins and the growing counts start at Max, the rank at -3, experience at 1e30, rated at
        // 5 and map progress at -4. The play time is empty, so a day falls due at the first check.
        var dir = TempFolder.Create(
            ("player", $"{name}|{Max}|-3|1e30|{Max}|{Max}|{Max}||{Max}|5|-4|{Max}|{Max}|"),
            ("cats", "NONE_0,-5,0|BOX_0,3,0|TAN_0,0,7|"),
            ("lastcat", "BOX_0"));
        try
        {
            string written;
            using (var host = new GameHost(dir, Now))
            {
                host.Run(1f);
                var gm = host.Game;
                var cats = CatManager.instance!;
                Assert.Equal("<color=red>xxxxx", gm.currentName);
                Assert.Equal(gm.currentName, gm.mainMenuName!.text);
                // With rich text off, the label shows the tag as typed instead of applying it as a
                // colour.
                Assert.False(gm.mainMenuName.richText);
                Assert.Equal((1, 0), (gm.rated, gm.mapProgress));
                // The stored -3 was read as 0, and the capped experience has already carried the
                // rank to the last entry of rankDb.
                Assert.Equal(gm.rankDb.Length - 1, gm.currentLevel);
                Assert.Equal(Saturating.MaxExp, gm.exp);
                // No cat was owned but the third: the first is owned again; the unowned saved cat is not played.
                Assert.Equal((0, 1), cats.State("NONE_0"));
                // An owned value of 7 reads as 1, just as rated 5 does.
                Assert.Equal((0, 1), cats.State("TAN_0"));
                Assert.Equal("NONE_0", cats.GetMainMenuCat()!.id);
                // The saved choice is rewritten too, so the unowned cat does not come back at the
                // next start.
                Assert.Equal("NONE_0", host.Record("lastcat"));

                // The rank read as 0 is moved up by the rank check: its level-up screen is closed as a player would.
                Assert.True(host.RunUntil(() => gm.levelUpSequenceUIPanel!.ActiveSelf, 3f), "no level-up screen");
                host.Run(1.5f);
                gm.CloseLevelUpSequenceUI();
                host.Run(0.5f);
                MatchFlow.StartMatch(host);
                foreach (var e in gm.inMatchKartling.Skip(1).ToList()) MatchFlow.Drop(host, e, hitBy: 0);
                MatchFlow.Quit(host);
                Assert.True(gm.coin == Max, $"coins {gm.coin}");
                // The win, the eliminations, the match and the day each tried to add to a count
                // already at Max; an unchecked sum would have turned negative.
                Assert.Equal((Max, Max, Max, Max), (gm.matchPlayed, gm.totalGamesWon, gm.totalElimCount, gm.totalDaysPlayed));
                // The win resets the matches since the last win from Max to 0, and map progress
                // moves from the repaired 0 to 1.
                Assert.Equal((0, 1), (gm.matchPlayedSinceLastWin, gm.mapProgress));
                Assert.Equal(Saturating.MaxExp, gm.exp);
                written = host.Record("player")!;
                // Experience is stored in general form, 2.1474836E+09, and that text must read
                // back to the same float.
                Assert.StartsWith($"<color=red>xxxxx|{Max}|{gm.rankDb.Length - 1}|2.1474836E+09|{Max}|{Max}|{Max}|", written);
            }

            using (var again = new GameHost(dir, Now.AddHours(1)))
            {
                again.Run(1f);
                Assert.Equal(written, again.Record("player"));
            }
        }
        finally { TempFolder.Remove(dir); }
    }

    /// <summary>Each counter that grows in play, set at its limit, then grown once the way play grows it.</summary>
    static readonly Dictionary<string, (Action<GameManager> atLimit, Action<GameHost> grow, Func<GameManager, double> read, double limit)> Growth = new()
    {
        ["matches"] = (gm => gm.matchPlayed = Max, h => h.Game.IncreaseMatchPlayed(), gm => gm.matchPlayed, Max),
        ["since last win"] = (gm => gm.matchPlayedSinceLastWin = Max, h => h.Game.IncreaseMatchPlayedSinceLastWin(), gm => gm.matchPlayedSinceLastWin, Max),
        ["wins"] = (gm => gm.totalGamesWon = Max, h => h.Game.IncreaseTotalGamesWon(), gm => gm.totalGamesWon, Max),
        ["eliminations"] = (gm => gm.totalElimCount = Max, h => h.Game.IncreaseElimCount(), gm => gm.totalElimCount, Max),
        ["grand prix"] = (gm => gm.grandPrixCompletedCount = Max, h => h.Game.IncreaseGrandPrixCompletedCount(), gm => gm.grandPrixCompletedCount, Max),
        ["sequence completed"] = (gm => { gm.grandPrixCompletedCount = Max; gm.mapProgress = gm.mapSequence.Length - 1; }, h => h.Game.maps.Advance(), gm => gm.grandPrixCompletedCount, Max),
        ["days"] = (gm => { gm.totalDaysPlayed = Max; gm.playTimeString = ""; }, h => h.Game.CheckForDaysPlayed(), gm => gm.totalDaysPlayed, Max),
        ["coins earned"] = (gm => gm.coin = Max - 10, h => { h.Game.EarnCoin(500); h.Run(1f); }, gm => gm.coin, Max),
        ["coins spent"] = (gm => gm.coin = int.MinValue + 10, h => h.Game.UseCoin(500), gm => gm.coin, int.MinValue),
        ["experience"] = (gm => gm.exp = Saturating.MaxExp, h => { h.Game.EarnExp(500); h.Run(1f); }, gm => gm.exp, Saturating.MaxExp),
    };

    /// <summary>
    /// Passes the names alone; the test looks up the delegates, so an entry added to Growth is run
    /// without further change.
    /// </summary>
    public static TheoryData<string> Counters => new(Growth.Keys);

    [Theory]
    [MemberData(nameof(Counters))]
    public void ACounterAtItsLimit_StaysThereWhenPlayGrowsIt_AndIsSavedSo(string counter)
    {
        var (atLimit, grow, read, limit) = Growth[counter];
        var dir = TempFolder.Create();
        try
        {
            using (var host = new GameHost(dir, Now))
            {
                host.Run(1f);
                // Set after start-up, because loading the profile would replace the value. Entries
                // that need more than the counter prepare it here as well, such as the empty play
                // time that makes a day due.
                atLimit(host.Game);
                grow(host);
                // Max - 10 plus 500 must stop at Max, and int.MinValue + 10 less 500 at
                // int.MinValue, where plain int sums would wrap to the other sign.
                Assert.Equal(limit, read(host.Game));
                // Saves explicitly, so the restart check does not rely on each way of growing to
                // write the record itself.
                host.Game.SaveData();
            }
            using var again = new GameHost(dir, Now.AddHours(1));
            again.Run(1f);
            Assert.Equal(limit, read(again.Game));
        }
        finally { TempFolder.Remove(dir); }
    }

    [Theory]
    [InlineData("Mochi", "Mochi")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOP")]
    [InlineData("Ki\nt\u0007", "Kit")]
    public void AConfirmedName_KeepsTheLimitOfANameReadFromTheSave(string typed, string kept)
    {
        using var host = new GameHost(utcNow: Now);
        host.Run(1f);
        host.Game.OnConfirmNameChange(typed);
        Assert.Equal(kept, host.Game.currentName);
        // The record is read without a SaveData call in between, so confirming the name must store
        // it.
        Assert.StartsWith(kept + "|", host.Record("player"));
    }
}
