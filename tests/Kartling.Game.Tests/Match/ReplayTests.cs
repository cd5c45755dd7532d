/*
 * Play runs a seeded bot in a host of its own and returns one text line for each second of game
 * time. The test plays one seed alone, plays it again on a thread while four other hosts run on
 * theirs, and compares the two lists line by line. Frame rate, seed and length must match between
 * the two runs.
 */
using System.Globalization;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>A seeded autoplay is the same match every time it is played in one process, whatever other hosts
/// play beside it: nothing a host does reaches another through shared caches, statics or threads.</summary>
public class ReplayTests
{
    static List<string> Play(int fps, int seed, int seconds)
    {
        using var host = new GameHost { FrameTime = 1f / fps };
        GameRandom.Seed(seed);
        var bot = new AutoPlayer(host.Runtime, 1000);
        host.Runtime.AddSystem(bot);
        var lines = new List<string>();
        for (int frame = 0; frame < seconds * fps; frame++)
        {
            host.Frame();
            if (frame % fps != 0) continue;
            var gm = host.Game;
            var line = $"{frame / fps}s scene {gm.currentScene} map {gm.chosenMapIndex} matches {bot.results.Count}";
            // Positions are written to three decimals, so a smaller drift goes unnoticed until it
            // grows.
            if (gm.matchStarted && !gm.matchEnded)
                foreach (var k in gm.inMatchKartling)
                    line += string.Format(CultureInfo.InvariantCulture, " | {0} {1:F3} {2:F3} {3:F3}", k.playerNumber,
                        k.transform.position.X, k.transform.position.Y, k.transform.position.Z);
            lines.Add(line);
        }
        return lines;
    }

    [Fact]
    public void ASeededAutoplay_PlaysTheSameMatch_WhileOtherHostsPlay()
    {
        var alone = Play(20, 12, 90);
        var others = Enumerable.Range(0, 4).Select(i => new Thread(() => Play(60, 20 + i, 30))).ToList();
        List<string>? beside = null;
        var mine = new Thread(() => beside = Play(20, 12, 90));
        foreach (var t in others) t.Start();
        mine.Start();
        mine.Join();
        foreach (var t in others) t.Join();
        // Gives the index of the first line that differs, or -1 when the runs agree.
        int at = Enumerable.Range(0, Math.Min(alone.Count, beside!.Count)).FirstOrDefault(i => alone[i] != beside[i], -1);
        Assert.True(at < 0, at < 0 ? "" : $"first difference at line {at}:\n{alone[at]}\n{beside[at]}");
    }
}
