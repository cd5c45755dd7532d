using System.Diagnostics;
using Kartling.Engine;
using Kartling.Platform;

namespace Kartling.Game;

/// <summary>
/// Runs the game without a window as fast as the machine allows: frames of 1/60 s of game time, the clock and its
/// millisecond tick driven by game time, the shared random source seeded, and optionally the autoplayer.
/// The same seed and the same starting data give the same run.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;
    /// <summary>Game time spent on the menu after the last match so its reward is banked and saved.</summary>
    public const float SettleSeconds = 3f;

    public sealed class Result
    {
        public readonly List<AutoMatchResult> matches = new();
        public string summary = "";
        public long frames;
        public double realSeconds;
        public long peakWorkingSet;
        /// <summary>Live managed bytes after a full collection at the end of each match: flat means nothing piles up.</summary>
        public readonly List<long> heapAfterMatch = new();
        /// <summary>Units found under the map's surface while still in play, one line each (a unit counts once a match).</summary>
        public readonly List<string> sunkInPlay = new();
        /// <summary>The process's resident memory right after each of those collections.</summary>
        public readonly List<long> rssAfterMatch = new();
        /// <summary>The physics world's bodies at the end of each match: ours, the Jitter world's and the parked ones among them.</summary>
        public readonly List<(int engine, int jitter, int parked)> bodiesAfterMatch = new();
        /// <summary>Why the final save did not reach the disk, or null when it did.</summary>
        public string? saveError;
        /// <summary>Why the run did not start: the save is there but cannot be read, and a run without a window has
        /// no one to tell that its play would not be kept.</summary>
        public string? readFault;
    }

    public static Result Run(string dataDir, int seed, int matches, bool autoplay, float? quitAfter, int width, int height,
        Action<string>? print = null, DateTime? startUtc = null, int fps = 60, Func<bool>? stop = null, AdMode ads = AdMode.INSTANT, bool analytics = true,
        AUTOBOT botKind = AUTOBOT.STANDARD, ContentSet? content = null)
    {
        float frameTime = 1f / Math.Clamp(fps, 10, 240);
        var clock = new ManualClock(startUtc ?? new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc), unchecked(seed * 7919));
        var runtime = new GameRuntime(clock, dataDir, GameBoot.FrameOrder);
        runtime.SetScreenSize(width, height);
        var store = new FileSettingsStore(dataDir, clock);
        var result = new Result();
        if (store.ReadFault != null)
        {
            result.readFault = store.ReadFault;
            return result;
        }
        GameBoot.Install(runtime, content ?? ContentSet.Load(), store, new NullAudioDevice(), headless: true, ads: ads, analytics: analytics);
        GameRandom.Seed(seed);
        AutoPlayer? bot = null;
        if (autoplay)
        {
            bot = new AutoPlayer(runtime, matches, r =>
            {
                result.matches.Add(r);
                result.heapAfterMatch.Add(GC.GetTotalMemory(forceFullCollection: true));
                result.rssAfterMatch.Add(Environment.WorkingSet);
                var physics = runtime.GetSystem<PhysicsWorld>();
                result.bodiesAfterMatch.Add(physics == null ? default : (physics.BodyCount, physics.JitterBodyCount, physics.ParkedBodyCount));
                print?.Invoke(r.ToString());
            }, botKind, seed);
            runtime.AddSystem(bot);
        }
        runtime.LoadSceneNow(GameBoot.SplashSceneName);
        float limit = quitAfter ?? (bot != null ? matches * 600f : 10f);
        var watch = new SurfaceWatch();
        var stopwatch = Stopwatch.StartNew();
        while (Time.time < limit && !runtime.QuitRequested && !(bot?.Done ?? false) && !(stop?.Invoke() ?? false))
        {
            clock.Advance(TimeSpan.FromSeconds(frameTime));
            runtime.Frame(frameTime);
            runtime.input.BeginFrame();
            result.frames++;
            if (bot != null && GameManager.HasInstance) ReportSunkUnits(GameManager.instance, bot.results.Count + 1, watch, result, print);
            if ((result.frames & 1023) == 0) result.peakWorkingSet = Math.Max(result.peakWorkingSet, Environment.WorkingSet);
        }
        // The last reward is still counting up on the menu when the bot is done; let it land as a player
        // waiting on the menu would, so the final match is paid in the saves like every other.
        if (bot?.Done ?? false)
        {
            float settleUntil = Time.time + SettleSeconds;
            while (Time.time < settleUntil && !runtime.QuitRequested && !(stop?.Invoke() ?? false))
            {
                clock.Advance(TimeSpan.FromSeconds(frameTime));
                runtime.Frame(frameTime);
                runtime.input.BeginFrame();
                result.frames++;
            }
        }
        result.realSeconds = stopwatch.Elapsed.TotalSeconds;
        result.peakWorkingSet = Math.Max(result.peakWorkingSet, Environment.WorkingSet);
        GameBoot.Close(runtime, store);
        result.saveError = store.LastWriteError;
        if (bot != null)
        {
            result.summary = bot.Summary(result.realSeconds);
            print?.Invoke(result.summary);
            print?.Invoke(bot.LengthSummary());
            foreach (var line in bot.PlaySummary()) print?.Invoke(line);
            print?.Invoke($"units under the surface while in play: {result.sunkInPlay.Count}");
        }
        return result;
    }

    static void ReportSunkUnits(GameManager gm, int match, SurfaceWatch watch, Result result, Action<string>? print)
    {
        foreach (var k in watch.Step(gm))
        {
            var line = string.Format(System.Globalization.CultureInfo.InvariantCulture, "sunk in play: match {0}, unit {1} ({2}) at height {3:F2}, {4:F2} inside the edge, game time {5:F1} s",
                match, k.playerNumber, k.isMainCharacter ? "player" : "enemy", k.transform.position.Y - gm.mapMidPoint!.position.Y,
                AutoPlayer.EdgeMargin(k.transform.position, gm.mapMidPoint.position), Time.time);
            result.sunkInPlay.Add(line);
            print?.Invoke(line);
        }
    }
}
