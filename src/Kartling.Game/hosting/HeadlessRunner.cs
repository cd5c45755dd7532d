using System.Diagnostics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Runs the game without a window as fast as the machine allows: frames of 1/60 s of game time, the clock and its
/// millisecond tick driven by game time, the shared random source seeded, and optionally the autoplayer.
/// The same seed and the same starting data give the same run.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public sealed class Result
    {
        public readonly List<AutoMatchResult> matches = new();
        public string summary = "";
        public long frames;
        public double realSeconds;
        public long peakWorkingSet;
        /// <summary>Live managed bytes after a full collection at the end of each match: flat means nothing piles up.</summary>
        public readonly List<long> heapAfterMatch = new();
    }

    public static Result Run(string dataDir, int seed, int matches, bool autoplay, float? quitAfter, int width, int height,
        Action<string>? print = null, DateTime? startUtc = null)
    {
        var clock = new ManualClock(startUtc ?? new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc), unchecked(seed * 7919));
        var runtime = new GameRuntime(clock, dataDir);
        runtime.SetScreenSize(width, height);
        var store = new FileSettingsStore(dataDir, clock);
        GameBoot.Install(runtime, store, new NullAudioDevice(), headless: true);
        GameRandom.Seed(seed);
        var result = new Result();
        AutoPlayer? bot = null;
        if (autoplay)
        {
            bot = new AutoPlayer(runtime, matches, r =>
            {
                result.matches.Add(r);
                result.heapAfterMatch.Add(GC.GetTotalMemory(forceFullCollection: true));
                print?.Invoke(r.ToString());
            });
            runtime.AddSystemFirst(bot);
        }
        runtime.LoadSceneNow(GameBoot.SplashSceneName);
        float limit = quitAfter ?? (bot != null ? matches * 600f : 10f);
        var watch = Stopwatch.StartNew();
        while (Time.time < limit && !runtime.QuitRequested && !(bot?.Done ?? false))
        {
            clock.Advance(TimeSpan.FromSeconds(FrameTime));
            runtime.Frame(FrameTime);
            runtime.input.BeginFrame();
            result.frames++;
            if ((result.frames & 1023) == 0) result.peakWorkingSet = Math.Max(result.peakWorkingSet, Environment.WorkingSet);
        }
        result.realSeconds = watch.Elapsed.TotalSeconds;
        result.peakWorkingSet = Math.Max(result.peakWorkingSet, Environment.WorkingSet);
        if (GameManager.HasInstance && GameManager.instance.gameLoaded) GameManager.instance.SaveData();
        store.Save();
        if (bot != null)
        {
            result.summary = bot.Summary(result.realSeconds);
            print?.Invoke(result.summary);
        }
        return result;
    }
}
