using System.Collections;
using System.Globalization;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// The running match: scoring, the kill feed, who is left, and the end.
public sealed partial class GameManager
{
    /// <summary>The match being played; the fields below forward to it.</summary>
    public readonly MatchState match = new();
    public List<Kartling> inMatchKartling { get => match.inMatchKartling; set => match.inMatchKartling = value; }
    public List<Transform> inMatchSpawnPoint { get => match.inMatchSpawnPoint; set => match.inMatchSpawnPoint = value; }
    public int maxEnemyCount { get => match.maxEnemyCount; set => match.maxEnemyCount = value; }
    public bool matchStarted { get => match.matchStarted; set => match.matchStarted = value; }
    public bool matchEnded { get => match.matchEnded; set => match.matchEnded = value; }
    public bool growthAdWatched { get => match.growthAdWatched; set => match.growthAdWatched = value; }
    public bool doubleRewardAdWatched { get => match.doubleRewardAdWatched; set => match.doubleRewardAdWatched = value; }
    public int chosenMapIndex { get => match.chosenMapIndex; set => match.chosenMapIndex = value; }
    public Kartling? mainCharacterKartlingRef { get => match.mainCharacterKartlingRef; set => match.mainCharacterKartlingRef = value; }
    public float adGrowthSize;
    public readonly MatchScreen matchScreen = new();
    public GameObject? killCountObj { get => matchScreen.killCountObj; set => matchScreen.killCountObj = value; }
    public Text? killCountText { get => matchScreen.killCountText; set => matchScreen.killCountText = value; }
    public Text? killFeedText { get => matchScreen.killFeedText; set => matchScreen.killFeedText = value; }
    public GameObject? matchHud { get => matchScreen.hud; set => matchScreen.hud = value; }
    public CameraFollow? cameraFollow;
    /// <summary>How hard the enemies are along the player's progress.</summary>
    public MatchDifficulty difficulty = new();
    /// <summary>The phase that ends a long spell without a knock-out.</summary>
    public SuddenDeath suddenDeath = new();

    /// <summary>The factor on every push now: above 1 in sudden death.</summary>
    public float PushScale => matchStarted && !matchEnded ? suddenDeath.PushScale(Time.fixedTime - match.quietSince) : 1f;
    public bool InSuddenDeath => matchStarted && !matchEnded && suddenDeath.Active(Time.fixedTime - match.quietSince);

    /// <summary>The release or a knock-out: the quiet spell starts again.</summary>
    public void RestartQuietSpell() => match.quietSince = Time.fixedTime;

    /// <summary>The match's shared generator, re-seeded from the millisecond tick for every choice.</summary>
    public TickRandom rnd = new();

    public void GivePointToKartlingWithNumber(int number, int point)
    {
        var unit = match.UnitWithNumber(number);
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
        matchScreen.ShowKills(unit.kill);
        IncreaseElimCount();
        Guarded("elimination handler", () => CatManager.instance?.UpdateDummyCatProgress(UNLOCKTYPE.ELIM));
        Guarded("elimination handler", () =>
        {
            var missions = DailyMissionManager.instance;
            if (missions != null && missions.CheckTodayMissionType(MISSIONTYPE.KILLCOUNT)) missions.UpdateTodayMission(1);
        });
        AudioManager.instance?.PlayGrowSFX();
    }

    public Kartling? FindLastHitPlayerWithNumber(int number) => match.LastUnitWithNumber(number);

    (Kartling unit, int points)? pendingScore;

    public void UpdateKillFeed(string text) => matchScreen.ShowKillFeed(text);

    public int GetRemainingInMatchKartlingCount() => match.RemainingCount();

    public void AssignDeathNumberToAliveCat() => match.AssignDeathNumberToAliveCat();

    public void EndMatch(bool win)
    {
        if (!match.Decide()) return;
        Debug.Log(win ? "Match won" : "Match lost");
        StartCoroutine(ShowResultUI(win));
    }

    public IEnumerator MatchInProgressCountdown()
    {
        // One wait for the whole match: it re-arms each time it is yielded.
        var second = Wait.Seconds(1f);
        while (matchStarted)
        {
            if (GetRemainingInMatchKartlingCount() <= 1) EndMatch(true);
            yield return second;
        }
    }

    public bool GetIsMatchStarted() => matchStarted;
    public bool GetIsMatchEnded() => matchEnded;

    public void LerpMainCatCameraPos() => cameraFollow?.LerpMainCatCameraPos();

    // ---- enemy targets ----

    readonly List<Kartling> targetCandidates = new();

    public Kartling? GetTargetForEnemyKartling(Kartling asking)
    {
        targetCandidates.Clear();
        foreach (var k in inMatchKartling)
        {
            if (k.isMainCharacter) { if (!k.isEliminated) targetCandidates.Add(k); }
            else if (k.isEnemy) { if (k.playerNumber != asking.playerNumber && !k.landingFailed && !k.isEliminated) targetCandidates.Add(k); }
        }
        if (targetCandidates.Count == 0) return null;
        rnd.ReseedFromTick();
        var chosen = targetCandidates[rnd.Next(0, targetCandidates.Count)];
        if (string.Equals(chosen.playerName, asking.playerName, StringComparison.CurrentCulture))
            Debug.LogError("Target shares the asking unit's name: " + chosen.playerNumber);
        return chosen;
    }

    public void GetRandomIdleTargetForEnemyKartling(Kartling asking)
    {
        if (inMatchSpawnPoint.Count == 0) return;
        rnd.ReseedFromTick();
        asking.idleTarget = inMatchSpawnPoint[rnd.Next(0, inMatchSpawnPoint.Count)];
    }

    public void RefreshAllActiveInMatchEnemyTarget()
    {
        foreach (var k in inMatchKartling)
        {
            if (k.isEnemy && !k.isEliminated && k.agent != null && k.agent.enabled)
            {
                k.target = GetTargetForEnemyKartling(k);
            }
            else if (k.isMainCharacter && !k.isEliminated && GetRemainingInMatchKartlingCount() == 2)
            {
                foreach (var e in inMatchKartling)
                    if (e.isEnemy && !e.isEliminated && e.agent != null && e.agent.enabled && e.point == k.point)
                        k.collisionPower += 1f;
            }
        }
    }
}
