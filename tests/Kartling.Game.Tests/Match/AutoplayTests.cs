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
        host.Runtime.AddSystemFirst(bot);
        var sunk = new List<string>();
        var watch = new SurfaceWatch();
        int matchFrames = 0;
        for (int frame = 0; frame < 240 * fps; frame++)
        {
            host.Frame();
            if (host.Game.matchStarted && !host.Game.matchEnded) matchFrames++;
            foreach (var k in watch.Step(host.Game))
                if (sunk.Count < 5) sunk.Add($"match {bot.results.Count + 1}, unit {k.playerNumber} at {k.transform.position - host.Game.mapMidPoint!.position}");
        }
        Assert.True(bot.results.Count >= 1, "no match finished");
        Assert.True(matchFrames > 100 * fps, $"only {matchFrames / fps} s of fighting");
        Assert.Empty(sunk);
    }
}
