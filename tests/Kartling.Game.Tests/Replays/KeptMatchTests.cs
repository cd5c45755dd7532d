/*
 * Plays whole bot matches in a GameHost, takes the replay its recorder kept, and plays that replay
 * again, either in a second host or in a separate headless process, to show that both end alike.
 * PlayOne gives the kept file, the record and the end positions; Replay drives a record through a
 * new host and gives the positions to set against them. The refusal test instead spoils a kept
 * file and expects the process to turn it down. Each test makes its own hosts.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>A match played through the game is kept as a replay; the replay played into a fresh game ends exactly as the match did.</summary>
public class KeptMatchTests
{
    /// <summary>A match played by a bot; the kept file's path and every unit's position in the frame it was decided.</summary>
    internal static (string file, ReplayRecord kept, Vector3[] end, AutoMatchResult result) PlayOne(GameHost host, int seed, AUTOBOT bot, bool keep = true)
    {
        using var scope = host.Enter();
        // Seeded before the player is made and before the loop's first frame, so that two calls
        // with the same seed and bot can be compared.
        GameRandom.Seed(seed);
        var player = new AutoPlayer(host.Runtime, 1, bot: bot, seed: seed);
        host.Runtime.AddSystem(player);
        var recorder = host.Runtime.GetSystem<ReplayRecorder>()!;
        recorder.enabled = keep;
        Vector3[]? end = null;
        // At most 24,000 frames (60 * 400): a match that does not finish fails at the
        // Assert.Single below instead of hanging the run.
        for (int i = 0; i < 60 * 400 && player.results.Count < 1; i++)
        {
            host.Frame();
            // Only the first frame seen as decided counts; the loop may run on until the bot
            // reports its result, and units can still move by then.
            if (end == null && host.Game is { matchStarted: true, matchEnded: true } gm) end = gm.inMatchKartling.Select(k => k.transform.position).ToArray();
        }
        Assert.Single(player.results);
        var files = new ReplayStore(host.DataDir).List();
        // Counts everything in the host's data folder, so a host can go through here with keep
        // only once.
        Assert.Equal(keep ? 1 : 0, files.Count);
        if (keep) Assert.Equal(files[0].id, recorder.LastKeptId);
        // With keep false the path is empty and the record may be null despite its type; use just
        // end and result then.
        return (keep ? files[0].path : "", recorder.LastKept!, end!, player.results[0]);
    }

    /// <summary>
    /// Returns after the host is disposed, so callers read only the outcome from the playback.
    /// LaterMatchReplayTests uses it too.
    /// </summary>
    internal static (ReplayPlayback playback, Vector3[] end) Replay(ReplayRecord replay)
    {
        using var host = new GameHost();
        var playback = new ReplayPlayback(host.Runtime, replay);
        host.Runtime.AddSystem(playback);
        // The recorded frame times, not the host's: the clock moves by each one and the frame runs with it.
        Assert.True(ReplayRunner.Drive(playback, dt => host.Clock.Advance(TimeSpan.FromSeconds(dt)), dt =>
        {
            host.Runtime.Frame(dt);
            host.Runtime.input.BeginFrame();
        }));
        using var scope = host.Enter();
        return (playback, host.Game.inMatchKartling.Select(k => k.transform.position).ToArray());
    }

    /// <summary>
    /// Raw bits, because float equality takes 0f and -0f as equal. Each position gives three
    /// entries, so a differing number of units shows as well.
    /// </summary>
    static uint[] Bits(Vector3[] v) => v.SelectMany(p => new[] { p.X, p.Y, p.Z }).Select(f => (uint)BitConverter.SingleToInt32Bits(f)).ToArray();

    [Theory]
    [InlineData(3, AUTOBOT.STANDARD)]
    [InlineData(5, AUTOBOT.NEWCOMER)]
    public void APlayedMatch_ReadBackFromItsFile_EndsBitForBitTheSame_InAFreshGame(int seed, AUTOBOT bot)
    {
        using var played = new GameHost();
        var (file, kept, end, result) = PlayOne(played, seed, bot);
        var replay = ReplayStore.LoadFile(file, out var fault);
        Assert.True(replay != null, fault);
        var (playback, replayedEnd) = Replay(replay);
        Assert.True(playback.Faithful, playback.Divergence);
        Assert.Equal(kept.MatchLine, playback.Line);
        Assert.Equal(kept.endFingerprint, playback.EndFingerprint);
        Assert.Equal(Bits(end), Bits(replayedEnd));
        // The line is the autoplay's, but for the length: that is timed to the decision, the bot's to the frame it looked.
        Assert.Equal((result.mapIndex, result.place, result.kills), (kept.chosenMapIndex, kept.place, kept.kills));
        // The bot's time may be later but not earlier: against 44.25 kept, 44.28 passes and 44.24
        // fails.
        Assert.InRange(result.seconds - kept.seconds, 0f, 0.05f);
    }

    [Fact]
    public void KeepingAMatch_PlaysItExactlyAsOneNotKept()
    {
        using var kept = new GameHost();
        using var notKept = new GameHost();
        var a = PlayOne(kept, 3, AUTOBOT.STANDARD, keep: true);
        // The recorder stays in the runtime, only disabled, so a difference would come from
        // recording itself.
        var b = PlayOne(notKept, 3, AUTOBOT.STANDARD, keep: false);
        Assert.Equal(b.result.ToString(), a.result.ToString());
        Assert.Equal(Bits(b.end), Bits(a.end));
    }

    [Fact]
    public void AReplay_ReSimulatedByTheGameInAFreshProcess_PrintsTheSameMatchLine()
    {
        using var played = new GameHost();
        var (file, kept, _, _) = PlayOne(played, 3, AUTOBOT.STANDARD);
        using var app = AppProcess.Start(["--headless", "--replay", file]);
        // Read to the end before waiting for the exit; a process blocked on a full output pipe
        // would not exit.
        var output = app.process.StandardOutput.ReadToEnd();
        Assert.Equal(0, app.WaitForExit());
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(kept.MatchLine, lines[0]);
        // x16 pads to sixteen hex digits: 0xff is looked for as 00000000000000ff.
        Assert.Contains($"end fingerprint {kept.endFingerprint:x16}", output);
        Assert.Contains("replay: it ended as it was played", lines);
    }

    [Theory]
    [InlineData("version", "it was made by version 0.0.1-other of the game")]
    [InlineData("content", "it was made with other game content")]
    [InlineData("damage", "it is damaged")]
    [InlineData("foreign", "it is not a replay file")]
    public void AReplayThisGameCannotPlay_IsRefusedWithOneLine(string what, string said)
    {
        using var played = new GameHost();
        var (file, kept, _, _) = PlayOne(played, 3, AUTOBOT.STANDARD);
        var bytes = File.ReadAllBytes(file);
        // The first two cases change the record and format it anew, so the file is well made and
        // only its version or content can get it refused.
        switch (what)
        {
            case "version": kept.gameVersion = "0.0.1-other"; bytes = ReplayCodec.Format(kept); break;
            case "content": kept.contentFingerprint = "0123456789abcdef0123456789abcdef"; bytes = ReplayCodec.Format(kept); break;
            // Flips one bit in the middle of the file, which lies in the packed body, past the
            // 19-byte header.
            case "damage": bytes[bytes.Length / 2] ^= 0x10; break;
            case "foreign": bytes = "{\"player\": 1}"u8.ToArray(); break;
        }
        var bad = Path.Combine(played.DataDir, "bad.replay");
        File.WriteAllBytes(bad, bytes);
        using var app = AppProcess.Start(["--headless", "--replay", bad]);
        var output = app.process.StandardOutput.ReadToEnd();
        Assert.Equal(1, app.WaitForExit());
        Assert.Equal("", output);
        var line = Assert.Single(app.Errors);
        Assert.Contains($"the replay '{bad}' is refused: {said}", line);
    }
}
