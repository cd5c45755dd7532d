using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Matches played by the autoplay bot through the game host, at the frame rates the game allows.</summary>
public class AutoplayTests
{
    /// <summary>
    /// A few minutes of play at each rate: every unit still in play (not eliminated, not off the map) stays on top
    /// of the surface. Longer measured runs go through the headless runner's --fps option.
    /// </summary>
    [Theory]
    [InlineData(60, 11)]
    [InlineData(20, 12)]
    [InlineData(12, 13)]
    public void AtAnyFrameRate_NoUnitInPlayIsEverUnderTheSurface(int fps, int seed)
    {
        using var host = new GameHost { FrameTime = 1f / fps };
        GameRandom.Seed(seed);
        var bot = new AutoPlayer(host.Runtime, 1000);
        host.Runtime.AddSystem(bot);
        var sunk = new List<string>();
        var watch = new SurfaceWatch();
        int matchFrames = 0;
        // At least four minutes of play, and on until a match has been decided: a match between the last two or
        // three units can run long, and how long depends on the draws, so a fixed span alone would sometimes decide nothing.
        for (int frame = 0; frame < 240 * fps || (bot.results.Count == 0 && frame < 900 * fps); frame++)
        {
            host.Frame();
            if (host.Game.matchStarted && !host.Game.matchEnded) matchFrames++;
            foreach (var k in watch.Step(host.Game))
                if (sunk.Count < 5) sunk.Add($"match {bot.results.Count + 1}, unit {k.playerNumber} at {k.transform.position - host.Game.mapMidPoint!.position}");
        }
        Assert.True(bot.results.Count >= 1, "no match finished: " + Where(host));
        Assert.True(matchFrames > 100 * fps, $"only {matchFrames / fps} s of fighting");
        Assert.Empty(sunk);
    }

    /// <summary>
    /// A windowed autoplay run has no loop of its own to stop: the bot told to quits once its matches are played and the
    /// last reward has settled on the menu, as the headless run does; one not told to (the tests' bots) plays on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABotToldToQuitWhenDone_QuitsOnTheMenuOnceItsLastRewardHasSettled(bool quitWhenDone)
    {
        using var host = new GameHost();
        GameRandom.Seed(21);
        var bot = new AutoPlayer(host.Runtime, 1) { quitWhenDone = quitWhenDone };
        host.Runtime.AddSystem(bot);
        Assert.True(host.RunUntil(() => bot.Done, 900f), "the match never finished: " + Where(host));
        Assert.False(host.Runtime.QuitRequested);
        bool quit = host.RunUntil(() => host.Runtime.QuitRequested, HeadlessRunner.SettleSeconds + 1f);
        Assert.Equal(quitWhenDone, quit);
        Assert.Single(bot.results);
        Assert.Equal(GameManager.MAINMENU, host.Game.currentScene);
        Assert.Equal(0, host.Game.coinsOnTheWay);
    }

    /// <summary>
    /// Maps built and torn down, units and pieces switched off and on, match after match: no error, and every body in
    /// the Jitter world is one of the game's or parked for the next one, so their number does not climb.
    /// </summary>
    [Fact]
    public void MatchAfterMatch_TheJitterWorldHoldsOnlyTheGamesBodies()
    {
        using var host = new GameHost();
        GameRandom.Seed(7);
        var bot = new AutoPlayer(host.Runtime, 6);
        host.Runtime.AddSystem(bot);
        int peak = 0;
        string? unaccounted = null;
        for (int frame = 0; frame < 900 * 60 && !bot.Done; frame++)
        {
            host.Frame();
            var w = host.Runtime.GetSystem<PhysicsWorld>()!;
            peak = Math.Max(peak, w.BodyCount);
            if (unaccounted == null && w.JitterBodyCount != w.BodyCount + w.ParkedBodyCount)
                unaccounted = $"match {bot.results.Count + 1}: {w.JitterBodyCount} Jitter bodies for {w.BodyCount} of ours and {w.ParkedBodyCount} parked";
            // Parked bodies are ones the game held before, so the world never holds more than the most it needed at once.
            if (unaccounted == null && w.JitterBodyCount > peak) unaccounted = $"match {bot.results.Count + 1}: {w.JitterBodyCount} Jitter bodies, at most {peak} needed";
        }
        Assert.True(bot.Done, "the matches did not finish: " + Where(host));
        Assert.Null(unaccounted);
        Assert.DoesNotContain(host.Log, l => l.Contains(" ERROR "));
    }

    /// <summary>Where a run that finished no match stands: its screen, its panels, each unit and the last log lines.</summary>
    static string Where(GameHost host)
    {
        var g = host.Game;
        var units = string.Join("; ", g.inMatchKartling.Select(k => $"{k.playerNumber} main {k.isMainCharacter} eliminated {k.isEliminated} " +
            $"landing failed {k.landingFailed} active {k.gameObject.ActiveInHierarchy} at {k.transform.position - (g.mapMidPoint?.position ?? default)}"));
        return $"scene {g.currentScene}, map {g.chosenMapIndex}, loaded {g.gameLoaded}, started {g.matchStarted}, ended {g.matchEnded}, " +
            $"coin reward {g.finalCoinReward}, start {g.startButton?.interactable}/{g.startButton?.gameObject.ActiveInHierarchy}, " +
            $"blocker {g.genericBlockerPanel?.ActiveInHierarchy}, newbie {g.newbiePanel?.ActiveInHierarchy}, rate {g.rateUsPanel?.ActiveInHierarchy}, " +
            $"level up {g.levelUpSequenceUIPanel?.ActiveInHierarchy}, quit {g.quitMatchButton?.interactable}/{g.quitMatchButton?.gameObject.ActiveInHierarchy}, " +
            $"left {g.GetRemainingInMatchKartlingCount()}, units {units}\n" + string.Join("\n", host.Runtime.Log.Lines.TakeLast(10));
    }
}
