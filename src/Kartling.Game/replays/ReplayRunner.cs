using System.Diagnostics;
using Kartling.Engine;
using Kartling.Platform;

namespace Kartling.Game;

/// <summary>
/// Plays a replay without a window as fast as the machine allows: the game starts in a scratch folder of its own
/// (a replay never touches the player's saves), reaches the main menu, and the recorded frames run one after another.
/// </summary>
public static class ReplayRunner
{
    /// <summary>Game time the game may take from start-up to a main menu that can start a match.</summary>
    public const float MaxBootSeconds = 120f;

    public sealed class Result
    {
        public bool started, faithful;
        public string line = "";
        public ulong fingerprint;
        public string? divergence;
        public long frames;
        public double realSeconds;
        /// <summary>Real seconds of the recorded frames alone, without the game's start-up.</summary>
        public double playSeconds;
    }

    /// <summary>
    /// Runs boot frames until the menu is ready, then the replay's frames: each moves the clock
    /// (<paramref name="advanceClock"/>), sets what the recorded frame saw, and runs one game frame of the time given
    /// (<paramref name="runFrame"/>). False when the menu never came.
    /// </summary>
    public static bool Drive(ReplayPlayback playback, Action<float> advanceClock, Action<float> runFrame, float bootFrameTime = 1f / 60f, Action? begun = null)
    {
        for (float t = 0f; !playback.Ready; t += bootFrameTime)
        {
            if (t > MaxBootSeconds) return false;
            advanceClock(bootFrameTime);
            runFrame(bootFrameTime);
        }
        playback.Begin();
        begun?.Invoke();
        while (playback.HasNextFrame)
        {
            float dt = playback.NextFrameTime;
            advanceClock(dt);
            playback.BeforeFrame();
            runFrame(dt);
        }
        return true;
    }

    /// <summary>The whole re-simulation in a fresh game, with the content given.</summary>
    public static Result Run(ReplayRecord replay, ContentSet content, int width = 540, int height = 960)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kartling-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var result = new Result();
        try
        {
            var clock = new ManualClock(replay.playedUtc, replay.startTick);
            var runtime = new GameRuntime(clock, dataDir, GameBoot.FrameOrder);
            runtime.SetScreenSize(width, height);
            var store = new FileSettingsStore(dataDir, clock);
            GameBoot.Install(runtime, content, store, new NullAudioDevice(), headless: true, ads: AdMode.INSTANT, analytics: false);
            var playback = new ReplayPlayback(runtime, replay);
            runtime.AddSystem(playback);
            runtime.LoadSceneNow(GameBoot.SplashSceneName);
            var watch = Stopwatch.StartNew();
            double begunAt = 0;
            result.started = Drive(playback, dt => clock.Advance(TimeSpan.FromSeconds(dt)), dt =>
            {
                runtime.Frame(dt);
                runtime.input.BeginFrame();
                result.frames++;
            }, begun: () => begunAt = watch.Elapsed.TotalSeconds);
            result.realSeconds = watch.Elapsed.TotalSeconds;
            result.playSeconds = result.realSeconds - begunAt;
            result.faithful = playback.Faithful;
            result.line = playback.Line;
            result.fingerprint = playback.EndFingerprint;
            result.divergence = result.started ? playback.Divergence : "the game never reached its main menu";
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return result;
    }
}
