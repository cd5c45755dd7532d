using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The running match: scoring, the kill feed, who is left, the quiet spell before sudden death, the
/// enemies' targets, and the one decision that ends the match. The match's state is the <see cref="MatchState"/>.
/// </summary>
public sealed class MatchRunner
{
    readonly GameManager gm;

    public MatchRunner(GameManager owner) => gm = owner;

    MatchState Match => gm.match;

    /// <summary>The factor on every push now: above 1 in sudden death.</summary>
    public float PushScale => Match.matchStarted && !Match.matchEnded ? gm.suddenDeath.PushScale(Time.fixedTime - Match.quietSince) : 1f;
    public bool InSuddenDeath => Match.matchStarted && !Match.matchEnded && gm.suddenDeath.Active(Time.fixedTime - Match.quietSince);

    /// <summary>The release or a knock-out: the quiet spell starts again.</summary>
    public void RestartQuietSpell() => Match.quietSince = Time.fixedTime;

    (Kartling unit, int points)? pendingScore;

    /// <summary>The score of the knock-out whose splash comes now, once.</summary>
    public (Kartling unit, int points)? TakePendingScore()
    {
        var score = pendingScore;
        pendingScore = null;
        return score;
    }

    public void GivePointToKartlingWithNumber(int number, int point)
    {
        var unit = Match.UnitWithNumber(number);
        if (unit == null) return;
        // The knock-out's splash comes next and shows who scored what.
        pendingScore = (unit, point);
        unit.point += point;
        unit.kill += 1;
        unit.UpdateKartlingSize();
        unit.UpdateKartlingCollisionPower();
        unit.UpdateKartlingMass();
        unit.UpdateKartlingSpeed();
        if (number != 0) return;
        gm.matchScreen.ShowKills(unit.kill);
        gm.IncreaseElimCount();
        AppShell.Guarded("elimination handler", () => CatManager.instance?.UpdateDummyCatProgress(UNLOCKTYPE.ELIM));
        AppShell.Guarded("elimination handler", () =>
        {
            var missions = DailyMissionManager.instance;
            if (missions != null && missions.CheckTodayMissionType(MISSIONTYPE.KILLCOUNT)) missions.UpdateTodayMission(1);
        });
        AudioManager.instance?.PlayGrowSFX();
    }

    public void EndMatch(bool win)
    {
        if (!Match.Decide()) return;
        Debug.Log(win ? "Match won" : "Match lost");
        gm.StartCoroutine(gm.ShowResultUI(win));
    }

    public IEnumerator MatchInProgressCountdown()
    {
        // One wait for the whole match: it re-arms each time it is yielded.
        var second = Wait.Seconds(1f);
        while (Match.matchStarted)
        {
            if (Match.RemainingCount() <= 1) EndMatch(true);
            yield return second;
        }
    }

    // ---- enemy targets ----

    readonly List<Kartling> targetCandidates = new();

    public Kartling? GetTargetForEnemyKartling(Kartling asking)
    {
        targetCandidates.Clear();
        foreach (var k in Match.inMatchKartling)
        {
            if (k.isMainCharacter) { if (!k.isEliminated) targetCandidates.Add(k); }
            else if (k.isEnemy) { if (k.playerNumber != asking.playerNumber && !k.landingFailed && !k.isEliminated) targetCandidates.Add(k); }
        }
        if (targetCandidates.Count == 0) return null;
        gm.rnd.ReseedFromTick();
        var chosen = targetCandidates[gm.rnd.Next(0, targetCandidates.Count)];
        if (string.Equals(chosen.playerName, asking.playerName, StringComparison.CurrentCulture))
            Debug.LogError("Target shares the asking unit's name: " + chosen.playerNumber);
        return chosen;
    }

    public void GetRandomIdleTargetForEnemyKartling(Kartling asking)
    {
        var points = Match.inMatchSpawnPoint;
        if (points.Count == 0) return;
        gm.rnd.ReseedFromTick();
        asking.idleTarget = points[gm.rnd.Next(0, points.Count)];
    }

    public void RefreshAllActiveInMatchEnemyTarget()
    {
        foreach (var k in Match.inMatchKartling)
        {
            if (k.isEnemy && !k.isEliminated && k.agent != null && k.agent.enabled)
            {
                k.target = GetTargetForEnemyKartling(k);
            }
            else if (k.isMainCharacter && !k.isEliminated && Match.RemainingCount() == 2)
            {
                foreach (var e in Match.inMatchKartling)
                    if (e.isEnemy && !e.isEliminated && e.agent != null && e.agent.enabled && e.point == k.point)
                        k.collisionPower += 1f;
            }
        }
    }
}
