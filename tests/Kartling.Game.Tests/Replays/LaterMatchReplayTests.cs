using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>A match is decided by its own set-up and inputs alone: what earlier matches of the session left behind plays no part.</summary>
public class LaterMatchReplayTests
{
    /// <summary>Plays <paramref name="count"/> matches in one game and keeps each one's replay, in the order played.</summary>
    internal static List<ReplayRecord> PlaySession(int count, int seed, AUTOBOT bot, Action<GameManager, ReplayRecorder>? beforeFrame = null)
    {
        using var host = new GameHost();
        using var scope = host.Enter();
        GameRandom.Seed(seed);
        var player = new AutoPlayer(host.Runtime, count, bot: bot, seed: seed);
        host.Runtime.AddSystem(player);
        var recorder = host.Runtime.GetSystem<ReplayRecorder>()!;
        var kept = new List<ReplayRecord>();
        for (int i = 0; i < 60 * 400 * count && !player.Done; i++)
        {
            beforeFrame?.Invoke(host.Game, recorder);
            host.Frame();
            if (recorder.LastKept is { } r && (kept.Count == 0 || kept[^1] != r)) kept.Add(r);
        }
        Assert.Equal(count, kept.Count);
        return kept;
    }

    /// <summary>Matches 1 to 12 and a later one of a session, each re-simulated in a game that played nothing before it.</summary>
    [Theory]
    [InlineData(3, AUTOBOT.STANDARD, 25)]
    [InlineData(5, AUTOBOT.NEWCOMER, 12)]
    public void EveryMatchOfASession_ReSimulatesBitForBit_InAFreshGame(int seed, AUTOBOT bot, int count)
    {
        var kept = PlaySession(count, seed, bot);
        var failed = new List<string>();
        for (int i = 0; i < kept.Count; i++)
        {
            if (i >= 12 && i < count - 1) continue;
            var (playback, _) = KeptMatchTests.Replay(kept[i]);
            if (!playback.Faithful) failed.Add($"match {i + 1}: {playback.Divergence}");
        }
        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }

    [Fact]
    public void ALaterMatch_ReSimulatedByTheGameInAFreshProcess_PrintsTheSameMatchLine()
    {
        var kept = PlaySession(6, 7, AUTOBOT.STANDARD)[^1];
        var file = Path.Combine(Path.GetTempPath(), $"kartling-later-{Guid.NewGuid():N}.replay");
        File.WriteAllBytes(file, ReplayCodec.Format(kept));
        try
        {
            using var app = AppProcess.Start(["--headless", "--replay", file]);
            var output = app.process.StandardOutput.ReadToEnd();
            Assert.Equal(0, app.WaitForExit());
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(kept.MatchLine, lines[0]);
            Assert.Contains($"end fingerprint {kept.endFingerprint:x16}", output);
            Assert.Contains("replay: it ended as it was played", lines);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// The last match's units still stand in the arena while the next one is set up, and a bump then (the new map's
    /// mushrooms come up under them) leaves a unit mid-push with its blow still to land. A fresh game has no such unit:
    /// the units that enter the match must not bring the blow along.
    /// </summary>
    [Fact]
    public void ABumpDuringTheNextSetUp_DoesNotCarryIntoThatMatch()
    {
        bool bumped = false;
        var kept = PlaySession(2, 3, AUTOBOT.STANDARD, (gm, recorder) =>
        {
            if (bumped || recorder.LastKept == null || !recorder.Recording) return;
            bumped = true;
            foreach (var unit in gm.inMatchKartling) unit.PushCat(Vector3.UnitX, 600f);
        });
        Assert.True(bumped);
        var (playback, _) = KeptMatchTests.Replay(kept[1]);
        Assert.True(playback.Faithful, playback.Divergence);
    }

    /// <summary>What each unit of a match brings into its countdown: a path, a walking speed, gravity.</summary>
    static string[] Countdown(GameManager gm) => gm.inMatchKartling
        .Select(k => $"{k.playerNumber}: path {k.agent?.hasPath ?? false}, walking {k.agent?.velocity ?? default}, gravity {k.bodyRef?.useGravity}")
        .ToArray();

    [Fact]
    public void TheUnitsOfALaterMatch_EnterItsCountdownAsThoseOfAFirstMatchDo()
    {
        using var host = new GameHost();
        using var scope = host.Enter();
        GameRandom.Seed(3);
        var player = new AutoPlayer(host.Runtime, 3, bot: AUTOBOT.STANDARD, seed: 3);
        host.Runtime.AddSystem(player);
        var seen = new List<string[]>();
        bool was = false;
        for (int i = 0; i < 60 * 400 * 3 && seen.Count < 3; i++)
        {
            host.Frame();
            bool countdown = host.Game.countdownPanel is { ActiveSelf: true };
            if (countdown && !was) seen.Add(Countdown(host.Game));
            was = countdown;
        }
        Assert.Equal(3, seen.Count);
        Assert.All(seen[0], line => Assert.EndsWith("path False, walking <0, 0, 0>, gravity True", line));
        Assert.Equal(seen[0], seen[1]);
        Assert.Equal(seen[0], seen[2]);
    }
}
