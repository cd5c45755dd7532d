using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Whole matches played by the autoplay bot through the game host, at the frame rates the game allows.</summary>
public class AutoplayTests
{
    [Theory]
    [InlineData(60, 6)]
    [InlineData(20, 6)]
    [InlineData(12, 6)]
    public void AtAnyFrameRate_NoUnitInPlayIsEverUnderTheSurface(int fps, int matches)
    {
        using var host = new GameHost { FrameTime = 1f / fps };
        GameRandom.Seed(fps * 31 + matches);
        var bot = new AutoPlayer(host.Runtime, matches);
        host.Runtime.AddSystemFirst(bot);
        var sunk = new List<string>();
        int frames = 0, limit = (int)(matches * 400f * fps);
        while (!bot.Done && frames++ < limit)
        {
            host.Frame();
            foreach (var k in AutoPlayer.SunkInPlay(host.Game))
                if (sunk.Count < 5) sunk.Add($"match {bot.results.Count + 1}, {k.playerName} at {k.transform.position - host.Game.mapMidPoint!.position}");
        }
        Assert.True(bot.Done, $"only {bot.results.Count} matches in {frames} frames");
        Assert.Empty(sunk);
    }
}
