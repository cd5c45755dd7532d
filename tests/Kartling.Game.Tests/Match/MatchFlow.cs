using System.Numerics;
using Kartling.Engine;
using Kartling.Game;
using Kartling.Platform;

namespace Kartling.Game.Tests;

/// <summary>Drives whole matches through the real game: start, eliminate units by dropping them into the zone, results, clean-up.</summary>
public static class MatchFlow
{
    /// <summary>A loaded game whose player has played before, so no help panel stops the set-up.</summary>
    public static GameHost Veteran(string? dataDir = null, AdMode ads = AdMode.HOUSE)
    {
        var host = new GameHost(dataDir, ads: ads);
        host.Run(1f);
        host.Game.matchPlayed = Math.Max(host.Game.matchPlayed, 3);
        // Enemies on the base tuning, not the difficulty curve, so the rules are checked with their own values.
        host.Game.difficulty = new MatchDifficulty();
        return host;
    }

    public static void StartMatch(GameHost host)
    {
        host.Tap(host.Game.startButton!);
        Assert.True(host.RunUntil(() => host.Game.matchStarted, 8f), "the match never started");
    }

    /// <summary>Lowers a unit onto the elimination zone under the arena; it is out on the next physics step.</summary>
    public static void Drop(GameHost host, Kartling unit, int hitBy = -1)
    {
        var arena = host.Game.mapMidPoint!.position;
        if (hitBy >= 0) unit.RegisterHitByPlayer(hitBy);
        if (hitBy >= 0) unit.lastHitTimer = 0.5f;
        // Off the surface, as after a push over the edge: the agent lets go of it.
        if (unit.agent != null) unit.agent.enabled = false;
        unit.landingFailed = true;
        unit.ToggleConstraints(false);
        unit.transform.position = new Vector3(arena.X + 12f + 3f * unit.playerNumber, arena.Y - 3.49f, arena.Z);
        Assert.True(host.RunUntil(() => unit.isEliminated, 1f), $"{unit.playerName} was not eliminated");
    }

    public static void Quit(GameHost host)
    {
        Assert.True(host.RunUntil(() => host.Game.quitMatchButton!.gameObject.ActiveInHierarchy, 6f), "no quit button");
        host.Tap(host.Game.quitMatchButton!);
        Assert.True(host.RunUntil(() => host.Game.currentScene == "MAINMENU", 3f), "clean-up never ended");
        host.Run(1.2f);
    }

    /// <summary>
    /// One short match from the main menu and back: won by dropping every enemy, or lost by dropping the player's
    /// unit; then the quit button, and a rank-up screen or the rate-us offer closed as a player would.
    /// </summary>
    public static void PlayShort(GameHost host, bool win)
    {
        var gm = host.Game;
        StartMatch(host);
        var enemies = gm.inMatchKartling.Skip(1).ToList();
        if (win) foreach (var e in enemies) Drop(host, e, hitBy: 0);
        else Drop(host, gm.inMatchKartling[0], hitBy: enemies[0].playerNumber);
        Quit(host);
        CloseRankUp(host);
        SayLaterToRateUs(host);
        Assert.Equal("MAINMENU", gm.currentScene);
    }

    /// <summary>After a match's reward: a rank-up shows its screen; closes it as a player would.</summary>
    public static void CloseRankUp(GameHost host)
    {
        var gm = host.Game;
        host.RunUntil(() => gm.levelUpSequenceUIPanel!.ActiveSelf || !gm.genericBlockerPanel!.ActiveSelf, 3f);
        if (!gm.levelUpSequenceUIPanel!.ActiveSelf) return;
        host.RunUntil(() => !gm.genericBlockerPanel!.ActiveSelf, 3f);
        gm.CloseLevelUpSequenceUI();
        host.Run(0.6f);
    }

    /// <summary>After some matches the rate-us offer comes up; this player says later. True when it was offered.</summary>
    public static bool SayLaterToRateUs(GameHost host)
    {
        var gm = host.Game;
        if (!gm.rateUsPanel!.ActiveSelf) return false;
        host.Tap(gm.rateUsPanel.transform.Find("Card/Later")!.GetComponent<Button>()!);
        host.Run(0.3f);
        return true;
    }
}
