/*
 * Plays matches on a running GameHost and checks the place, reward, header text, mission progress
 * and profile that come out. MatchFlow starts the match and drops units one at a time, and the
 * order of the drops decides the player's place, counted from zero. To reach a later stage a test
 * runs the host until a flag or object shows that it has come, within a time limit. Coins and
 * experience wait in the result figures until the player quits, so a test of the profile has to go
 * on that far.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class ResultTests
{
    [Fact]
    public void PlayerOutSecond_TakesPlaceFive_WithItsReward()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var enemies = gm.inMatchKartling.Skip(1).ToList();
        // One enemy falls before the player, so four of the six units outlast the player and the
        // zero-based place is 4, which the screen shows as 5.
        MatchFlow.Drop(host, enemies[0]);
        MatchFlow.Drop(host, gm.inMatchKartling[0]);
        Assert.Equal(4, gm.resultRank);
        Assert.Equal(gm.matchRewardRank[4].coinAmount, gm.finalCoinReward);
        Assert.Equal(gm.matchRewardRank[4].expAmount, gm.finalEXPReward);
        Assert.Equal("5" + gm.resultRankingNameString[4], gm.rankingText!.text);
        Assert.Same(gm.resultRankingSprite[4], gm.rankingImage!.sprite);
    }

    [Fact]
    public void AFirstPlaceWin_AdvancesTheMap_AndTheScreenIsUpFourSecondsLater()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        int progress = gm.mapProgress, wins = gm.totalGamesWon;
        MatchFlow.StartMatch(host);
        var enemies = gm.inMatchKartling.Skip(1).ToList();
        // Zero is the player's own number, so these falls count as the player's kills and the
        // total on the screen must equal the number of enemies.
        foreach (var e in enemies.Take(enemies.Count - 1)) MatchFlow.Drop(host, e, hitBy: 0);
        MatchFlow.Drop(host, enemies[^1], hitBy: 0);
        // The once-a-second check, or the last enemy's own driving, ends the match within a second.
        Assert.True(host.RunUntil(() => gm.matchEnded, 1.05f));
        float ended = Time.time;
        Assert.True(host.RunUntil(() => gm.resultEndContainer!.ActiveSelf, 5f));
        Assert.InRange(Time.time - ended, 3.95f, 4.1f);
        Assert.Equal(0, gm.resultRank);
        Assert.Equal(progress + 1, gm.mapProgress);
        Assert.Equal(wins + 1, gm.totalGamesWon);
        Assert.True(gm.winHeader!.ActiveSelf);
        Assert.Equal(enemies.Count.ToString(), gm.totalKillText!.text);
    }

    /// <summary>
    /// A win counts the same in every place, but only first place moves the map on (and holds the screen a second
    /// longer). Second place is made by hand: the player's unit is taken out just before the last enemy would be,
    /// and the match is then decided as a win.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4f)]
    [InlineData(1, 0, 3f)]
    public void AWin_AdvancesTheMap_OnlyInFirstPlace(int place, int advance, float screenUpAfter)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        int progress = gm.mapProgress, wins = gm.totalGamesWon;
        MatchFlow.StartMatch(host);
        var enemies = gm.inMatchKartling.Skip(1).ToList();
        foreach (var e in enemies.Take(enemies.Count - 1)) MatchFlow.Drop(host, e, hitBy: 0);
        if (place == 1)
        {
            // Places come from the order of going out. Four enemies are out before the player, so
            // order 4 among six units leaves one unit ahead: 6 - 1 - 4 = place 1.
            var player = gm.inMatchKartling[0];
            player.isEliminated = true;
            player.deathOrder = gm.maxEnemyCount - 1;
        }
        // Ending the match directly lets the time be read before another frame runs, so no wait
        // for the once-a-second check enters the measured delay.
        gm.EndMatch(true);
        float ended = Time.time;
        Assert.True(host.RunUntil(() => gm.resultEndContainer!.ActiveSelf, 5f));
        Assert.InRange(Time.time - ended, screenUpAfter - 0.05f, screenUpAfter + 0.1f);
        Assert.Equal(place, gm.resultRank);
        Assert.True(gm.winHeader!.ActiveSelf);
        Assert.Equal((progress + advance, wins + 1), (gm.mapProgress, gm.totalGamesWon));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoseHeader_NamesTheLastHitter_OrSaysOopsy(bool hit)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var bully = gm.inMatchKartling[2];
        // The number -1 means nobody hit the player and gives the plain text; otherwise the fall
        // is put down to unit 2, whose name must appear.
        MatchFlow.Drop(host, gm.inMatchKartling[0], hitBy: hit ? bully.playerNumber : -1);
        Assert.True(host.RunUntil(() => gm.loseHeader!.gameObject.ActiveSelf, 3f));
        Assert.Equal(hit ? $"<color=#FF7A9C>Bumped off by</color>\n<color=#9ED8FF>{bully.playerName}</color>" : "<color=#FF7A9C>Oopsy</color>", gm.loseHeader!.text);
        Assert.False(gm.winHeader!.ActiveSelf);
    }

    /// <summary>
    /// KILLPERMATCH goes from 2 to 3 after three kills, so the kills of a match are not added to
    /// the old figure, which would give 5. WINROW drops from 2 to 0 on a loss, while MATCHCOUNT
    /// still rises from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(MISSIONTYPE.KILLPERMATCH, 2, 5, 3, true, 3)]
    [InlineData(MISSIONTYPE.KILLPERMATCH, 2, 5, 5, true, 5)]
    [InlineData(MISSIONTYPE.WINROW, 2, 3, 0, false, 0)]
    [InlineData(MISSIONTYPE.MATCHWIN, 0, 3, 5, true, 1)]
    [InlineData(MISSIONTYPE.MATCHCOUNT, 1, 3, 0, false, 2)]
    [InlineData(MISSIONTYPE.CATUSED, 0, 3, 0, false, 1)]
    public void Results_AdvanceTodaysMission(MISSIONTYPE type, int start, int max, int kills, bool win, int expected)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        // The mission is swapped before the match starts, so progress made from the start button
        // on counts towards it.
        DailyMissionManager.instance!.todayMission = new DailyMission(type, start, max);
        MatchFlow.StartMatch(host);
        var enemies = gm.inMatchKartling.Skip(1).ToList();
        for (int i = 0; i < kills; i++) MatchFlow.Drop(host, enemies[i], hitBy: 0);
        // The remaining enemies fall with no hitter named, which ends the match without adding
        // kills: in the first row two such falls leave the count at 3.
        if (win) foreach (var e in enemies.Skip(kills)) MatchFlow.Drop(host, e);
        else MatchFlow.Drop(host, gm.inMatchKartling[0]);
        Assert.True(host.RunUntil(() => gm.resultEndContainer!.ActiveSelf, 6f));
        Assert.Equal(expected, DailyMissionManager.instance.todayMission!.currentProgress);
    }

    [Fact]
    public void Rewards_ReachTheProfileOnlyAtCleanUp_AndAreSaved()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        int coins = gm.coin, played = gm.matchPlayed;
        float exp = gm.exp;
        MatchFlow.StartMatch(host);
        foreach (var e in gm.inMatchKartling.Skip(1).ToList()) MatchFlow.Drop(host, e);
        Assert.True(host.RunUntil(() => gm.quitMatchButton!.gameObject.ActiveInHierarchy, 6f));
        // Both figures are kept here because paying the reward out sets them back to zero.
        int reward = gm.finalCoinReward;
        float rewardExp = gm.finalEXPReward;
        Assert.True(reward > 0);
        Assert.Equal(coins, gm.coin);
        MatchFlow.Quit(host);
        Assert.Equal(coins + reward, gm.coin);
        // Experience is paid in whole points: a reward of 12.5 would add 12.
        Assert.Equal(exp + (int)rewardExp, gm.exp);
        // Field 1 of the saved record holds the coins, 8 the matches played and 10 the map
        // progress, so a change in the field order breaks these checks.
        var record = host.Record("player")!.Split('|');
        Assert.Equal((coins + reward).ToString(), record[1]);
        Assert.Equal((played + 1).ToString(), record[8]);
        Assert.Equal(gm.mapProgress.ToString(), record[10]);
        Assert.Equal("MAINMENU", gm.currentScene);
        Assert.True(gm.mainMenuCanvas!.activeSelfOrTrue());
    }
}

static class TestExtensions
{
    /// <summary>
    /// Passes ActiveSelf on as it is, so an inactive canvas gives false whatever the name suggests.
    /// </summary>
    public static bool activeSelfOrTrue(this GameObject go) => go.ActiveSelf;
}
