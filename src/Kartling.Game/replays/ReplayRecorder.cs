using System.Runtime.InteropServices;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Keeps every match as a replay. From the frame the set-up starts to the frame the match is decided it notes what
/// fed the match: each frame's time, the clock's tick, the time scale and the heading the player's unit drives by in
/// the frame's physics steps,
/// every draw of the shared random source (through a <see cref="DrawRecorder"/> standing in for it), and the few taps
/// no input carries (the first match's help closed, the match left from the pause). Frames of a paused match are left
/// out: nothing moves in them. It only reads the game, so a kept match plays exactly as one not kept, and its buffers
/// are made once, so a match in progress makes nothing per frame or step.
/// </summary>
public sealed class ReplayRecorder : IEngineSystem
{
    /// <summary>An hour at 240 frames a second: a match that long is not kept.</summary>
    const int MaxFrames = 864_000;

    readonly GameRuntime runtime;
    readonly ReplayStore? store;
    readonly DrawRecorder draws = new();
    /// <summary>Off while a replay plays: playing one is not a match to keep.</summary>
    public bool enabled = true;

    float[] frameTimes = new float[8192], scales = new float[8192], headings = new float[8192];
    int[] ticks = new int[8192];
    readonly List<(int, ReplayEvent)> events = new(4);
    int frames;

    // The frame in progress, kept until its end says whether it counts.
    float pendingTime, pendingScale = 1f, pendingHeading;
    int pendingTick;

    // The frame before: the clocks it left, whether the match was paused and the player out at its end.
    TimeSnapshot lastTime;
    string lastScene = "";
    bool lastPaused, lastPlayerOut, lastCountdown, helpPassed;

    bool recording;
    ReplayRecord? head;
    float releaseTime;
    int releaseFrame = -1;
    MatchPause? pause;

    /// <summary>The last match kept (or that would have been, had the store been able to write it).</summary>
    public ReplayRecord? LastKept { get; private set; }
    /// <summary>The id the last match was kept under in the store (see <see cref="ReplayStore.Load"/>), or null when it could not be written.</summary>
    public string? LastKeptId { get; private set; }
    public bool Recording => recording;
    /// <summary>Where the matches are kept (none in a run that keeps no files).</summary>
    public ReplayStore? Store => store;

    public ReplayRecorder(GameRuntime runtime, ReplayStore? store)
    {
        this.runtime = runtime;
        this.store = store;
    }

    // Runs after the UI's events: a drag of the stick has set the heading the frame's physics steps drive by (the keys
    // set it in the frame before), and nothing changes it between those steps.
    public void PreUpdate()
    {
        pendingTime = Time.unscaledDeltaTime;
        pendingTick = runtime.Clock.TickCount;
        pendingHeading = GameManager.HasInstance && GameManager.instance.mainCharacterKartlingRef is { } p ? p.eulerAngleY : 0f;
    }

    public void PostFrame()
    {
        if (!GameManager.HasInstance) { Abandon(); return; }
        var gm = GameManager.instance;
        pause ??= GameObject.Find(GameScene.PauseCanvasName)?.GetComponent<MatchPause>();
        bool paused = pause is { IsPaused: true };
        bool playerOut = gm.mainCharacterKartlingRef is { isEliminated: true };
        if (!recording && enabled && lastScene != GameManager.MATCH && gm.currentScene == GameManager.MATCH && !gm.matchStarted) Begin(gm);
        else if (recording) Note(gm, paused, playerOut);
        lastScene = gm.currentScene ?? "";
        lastPaused = paused;
        lastPlayerOut = playerOut;
        lastCountdown = gm.countdownPanel is { ActiveSelf: true };
        lastTime = Time.Capture();
        pendingScale = Time.timeScale;
    }

    void Begin(GameManager gm)
    {
        var cat = CatManager.instance?.GetMainMenuCat();
        var pool = CatManager.instance?.GetPoolOfKartling();
        head = new ReplayRecord
        {
            gameVersion = GameVersion.Text,
            contentFingerprint = ContentFingerprint.Of(ContentSet.Current),
            platform = Platform,
            playedUtc = runtime.Clock.UtcNow,
            catId = cat?.id ?? "",
            matchPlayed = gm.matchPlayed,
            mapProgress = gm.mapProgress,
            currentLevel = gm.currentLevel,
            maxEnemyCount = gm.maxEnemyCount,
            growthAdWatched = gm.growthAdWatched,
            adGrowthSize = gm.adGrowthSize,
            poolIds = pool == null ? [] : pool.Select(k => k.id).ToArray(),
            startTime = lastTime,
            startTick = pendingTick,
        };
        frames = 0;
        events.Clear();
        releaseFrame = -1;
        helpPassed = false;
        recording = true;
        draws.Begin(GameRandom.Source);
        GameRandom.Source = draws;
        // The frame that started the set-up is the first one kept.
        Keep(lastTime.timeScale);
    }

    void Note(GameManager gm, bool paused, bool playerOut)
    {
        // Once started, a set-up always comes to a match and the match to a decision; the scene's name is not
        // watched (a dialog closed on the menu just before the start may set it back while the match runs).
        bool decided = gm.matchEnded && gm.matchStarted;
        if (frames >= MaxFrames) { Abandon(); return; }
        // A paused frame moves nothing; the frame that pauses and the one that resumes are kept.
        if (lastPaused && paused && !decided && !(playerOut && !lastPlayerOut)) return;
        Keep(pendingScale);
        int frame = frames - 1;
        // The set-up goes on from the first match's help in the frame the countdown shows: that frame is what counts,
        // not the one the help's close was pressed in.
        bool countdown = gm.countdownPanel is { ActiveSelf: true };
        if (head!.matchPlayed <= 0 && countdown && !lastCountdown && !helpPassed)
        {
            helpPassed = true;
            events.Add((frame, ReplayEvent.HELP_CLOSED));
        }
        if (playerOut && !lastPlayerOut && lastPaused) events.Add((frame, ReplayEvent.LEFT_MATCH));
        if (releaseFrame < 0 && gm.matchStarted)
        {
            releaseFrame = frame;
            releaseTime = Time.time;
            head!.chosenMapIndex = gm.chosenMapIndex;
        }
        if (decided) Finish(gm);
    }

    void Keep(float scale)
    {
        if (frames == frameTimes.Length)
        {
            Array.Resize(ref frameTimes, frames * 2);
            Array.Resize(ref scales, frames * 2);
            Array.Resize(ref headings, frames * 2);
            Array.Resize(ref ticks, frames * 2);
        }
        frameTimes[frames] = pendingTime;
        scales[frames] = scale;
        headings[frames] = pendingHeading;
        ticks[frames] = pendingTick;
        frames++;
    }

    void Finish(GameManager gm)
    {
        var r = head!;
        recording = false;
        GameRandom.Source = draws.Inner;
        r.frameTimes = frameTimes.AsSpan(0, frames).ToArray();
        r.timeScales = scales.AsSpan(0, frames).ToArray();
        r.tickSteps = new int[frames];
        for (int i = 0; i < frames; i++) r.tickSteps[i] = unchecked(ticks[i] - (i == 0 ? r.startTick : ticks[i - 1]));
        r.headings = headings.AsSpan(0, frames).ToArray();
        r.draws = draws.Taken();
        r.events = events.ToArray();
        r.releaseFrame = releaseFrame;
        var player = gm.mainCharacterKartlingRef;
        r.place = gm.resultRank + 1;
        r.kills = player?.kill ?? 0;
        r.win = player != null && !player.isEliminated;
        r.seconds = Time.time - releaseTime;
        r.endFingerprint = MatchFingerprint.Of(gm);
        head = null;
        LastKept = r;
        LastKeptId = store?.Keep(r);
    }

    /// <summary>A set-up that never came to a decision (the game closed, the scene changed): nothing is kept.</summary>
    void Abandon()
    {
        if (!recording) return;
        recording = false;
        head = null;
        GameRandom.Source = draws.Inner;
    }

    /// <summary>The system, processor and runtime: what floating point may differ by.</summary>
    public static string Platform =>
        $"{(OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : OperatingSystem.IsLinux() ? "linux" : "other")}-{RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant()} {RuntimeInformation.FrameworkDescription}";
}
