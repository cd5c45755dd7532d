using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The running match's scoring, targets and quiet spell, on a runner built alone.</summary>
public class MatchRunnerTests
{
    [Theory]
    // Who scores -> the profile's knock-out total and the kill counter; -1 is nobody.
    [InlineData(0, 1, "1")]
    [InlineData(2, 0, "")]
    [InlineData(-1, 0, "")]
    public void ACredit_GrowsOnlyTheScorer_AndOnlyThePlayersCountsForTheProfile(int number, int elims, string counter)
    {
        using var game = new BareGame();
        var gm = game.gm;
        var units = game.Match(3);
        gm.killCountText = new GameObject("kills").AddComponent<Text>();
        var runner = new MatchRunner(gm);

        runner.GivePointToKartlingWithNumber(number, 4);

        foreach (var u in units)
        {
            bool scorer = u.playerNumber == number;
            Assert.Equal((scorer ? 4 : 0, scorer ? 1 : 0), (u.point, u.kill));
        }
        Assert.Equal(elims, gm.totalElimCount);
        Assert.Equal(counter, gm.killCountText.text);
        // The knock-out's splash that follows is told who scored, once.
        var score = runner.TakePendingScore();
        Assert.Equal(number < 0 ? null : units[number], score?.unit);
        Assert.Null(runner.TakePendingScore());
    }

    [Theory]
    // Asking enemy is cat1. Player out, cat2 off the surface, cat2 out, cat3 out -> the only possible target.
    [InlineData(true, true, false, false, "cat3")]
    [InlineData(true, false, false, true, "cat2")]
    [InlineData(false, false, true, true, "you")]
    [InlineData(true, true, false, true, null)]
    [InlineData(true, false, true, true, null)]
    public void TheTarget_IsNeverTheAsker_NorAnEnemyOffTheSurfaceOrOut(bool playerOut, bool cat2Off, bool cat2Out, bool cat3Out, string? expected)
    {
        using var game = new BareGame();
        var units = game.Match(3);
        units[0].isEliminated = playerOut;
        // The player stays a target while it is off the surface.
        units[0].landingFailed = true;
        units[2].landingFailed = cat2Off;
        units[2].isEliminated = cat2Out;
        units[3].isEliminated = cat3Out;
        var runner = new MatchRunner(game.gm);

        for (int tick = 0; tick < 20; tick++)
        {
            ((ManualClock)game.runtime.Clock).TickCount = tick;
            Assert.Equal(expected, runner.GetTargetForEnemyKartling(units[1])?.playerName);
        }
    }

    [Theory]
    // The last enemy's points -> the player's push after two refreshes (it starts at 5).
    [InlineData(3, 7f)]
    [InlineData(2, 5f)]
    public void AnEvenFinalDuel_AddsPushToThePlayer_OnEveryRefresh(int enemyPoints, float push)
    {
        using var game = new BareGame();
        var units = game.Match(2);
        units[0].point = 3;
        units[0].collisionPower = 5f;
        units[1].point = enemyPoints;
        units[1].agent = units[1].gameObject.AddComponent<NavMeshAgent>();
        units[1].agent!.enabled = true;
        units[2].isEliminated = true;
        var runner = new MatchRunner(game.gm);

        runner.RefreshAllActiveInMatchEnemyTarget();
        runner.RefreshAllActiveInMatchEnemyTarget();

        Assert.Equal(push, units[0].collisionPower);
        Assert.Equal(units[0], units[1].target);
    }

    [Theory]
    // Started, decided, seconds since the last knock-out -> pushes are scaled up.
    [InlineData(true, false, 0f, false)]
    [InlineData(true, false, 1000f, true)]
    [InlineData(true, true, 1000f, false)]
    [InlineData(false, false, 1000f, false)]
    public void SuddenDeath_ComesOnlyAfterALongQuietSpell_OfAMatchInPlay(bool started, bool ended, float quiet, bool sudden)
    {
        using var game = new BareGame();
        var gm = game.gm;
        var runner = new MatchRunner(gm);
        runner.RestartQuietSpell();
        gm.match.quietSince -= quiet;
        (gm.matchStarted, gm.matchEnded) = (started, ended);

        Assert.Equal(sudden, runner.InSuddenDeath);
        Assert.Equal(sudden, runner.PushScale > 1f);
    }
}
