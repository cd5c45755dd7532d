using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Plays a kept match into the game. Once the main menu is ready, <see cref="Begin"/> puts the profile and match
/// values back, the enemy pool as it was and the clocks as they stood; then the host runs the recorded frames, one
/// <see cref="BeforeFrame"/> and one frame each, and the system does inside them what the player did: presses start in
/// the first, sets the heading the frame's physics steps drive by, hands out the recorded draws, closes the help or leaves the
/// match where the player did. After the last frame it compares the end with the one recorded.
/// </summary>
public sealed class ReplayPlayback : IEngineSystem
{
    readonly GameRuntime runtime;
    public readonly ReplayRecord replay;
    DrawReplayer? draws;
    Random? sourceBefore;
    int frame = -1, nextEvent;
    int tick;

    public enum PHASE { WAITING, PLAYING, ENDED }
    public PHASE Phase { get; private set; } = PHASE.WAITING;

    /// <summary>After the end: whether every unit stood where it stood when the match was played.</summary>
    public bool Faithful { get; private set; }
    /// <summary>After the end: the match line of this run.</summary>
    public string Line { get; private set; } = "";
    public ulong EndFingerprint { get; private set; }
    /// <summary>After the end: why it went another way, or null.</summary>
    public string? Divergence { get; private set; }
    public int FramesPlayed => Math.Max(0, frame + 1);
    /// <summary>Seconds since the release, on the match's clock (0 before it).</summary>
    public float MatchSeconds => releaseAt < 0f ? 0f : Time.time - releaseAt;
    float releaseAt = -1f;

    public ReplayPlayback(GameRuntime runtime, ReplayRecord replay)
    {
        this.runtime = runtime;
        this.replay = replay;
    }

    /// <summary>The main menu is up and a match can start.</summary>
    public bool Ready
    {
        get
        {
            using var scope = runtime.Enter();
            return Phase == PHASE.WAITING && GameManager.HasInstance && GameManager.instance is { gameLoaded: true, currentScene: GameManager.MAINMENU, matchStarted: false }
                && GameManager.instance.startButton is { interactable: true } && CatManager.instance != null;
        }
    }

    public bool HasNextFrame => Phase == PHASE.PLAYING && frame + 1 < replay.FrameCount;
    public float NextFrameTime => replay.frameTimes[frame + 1];

    /// <summary>Puts the game as it was when the match was set up; the next frame is the recorded first one.</summary>
    public void Begin()
    {
        using var scope = runtime.Enter();
        var gm = GameManager.instance;
        var roster = CatManager.instance!;
        if (runtime.GetSystem<ReplayRecorder>() is { } recorder) recorder.enabled = false;
        gm.matchPlayed = replay.matchPlayed;
        gm.mapProgress = replay.mapProgress;
        gm.currentLevel = replay.currentLevel;
        gm.maxEnemyCount = replay.maxEnemyCount;
        gm.growthAdWatched = replay.growthAdWatched;
        gm.adGrowthSize = replay.adGrowthSize;
        gm.mapOverrides = new FixedMap(replay.chosenMapIndex);
        if (!string.Equals(roster.GetMainMenuCat()?.id, replay.catId, StringComparison.Ordinal)) roster.SetMainMenuCat(replay.catId);
        RebuildPool(roster);
        Time.Restore(replay.startTime);
        tick = replay.startTick;
        Phase = PHASE.PLAYING;
    }

    /// <summary>The enemy pool holds copies that earlier matches made; the same copies in the same order give the same choices.</summary>
    void RebuildPool(CatManager roster)
    {
        var pool = roster.GetPoolOfKartling();
        for (int i = 0; i < replay.poolIds.Length; i++)
        {
            var id = replay.poolIds[i];
            if (i < pool.Count)
            {
                if (!string.Equals(pool[i].id, id, StringComparison.Ordinal)) Divergence ??= $"the enemy pool differs at {i}: {pool[i].id}, the match had {id}";
                continue;
            }
            var source = pool.FirstOrDefault(k => string.Equals(k.id, id, StringComparison.Ordinal));
            if (source == null) { Divergence ??= $"the enemy pool has no cat {id}"; continue; }
            var copy = EngineObject.Instantiate(source, roster.GetKartlingPocket());
            copy.gameObject.SetActive(false);
            if (copy.agent != null) copy.agent.enabled = false;
            pool.Add(copy);
        }
    }

    /// <summary>Sets the clock's tick and the time scale the next recorded frame had; call before running it.</summary>
    public void BeforeFrame()
    {
        using var scope = runtime.Enter();
        int next = frame + 1;
        tick = unchecked(tick + replay.tickSteps[next]);
        if (runtime.Clock is ManualClock clock) clock.TickCount = tick;
        Time.timeScale = replay.timeScales[next];
    }

    public void PreUpdate()
    {
        if (Phase != PHASE.PLAYING || !GameManager.HasInstance) return;
        frame++;
        // Again inside the frame: a host that moves its clock as it starts a frame has moved it past the tick set before.
        if (runtime.Clock is ManualClock clock) clock.TickCount = tick;
        var gm = GameManager.instance;
        // The player's own controls stay out of it: the heading comes from the replay.
        if (gm.controlRef is { enabled: true } control) control.enabled = false;
        if (frame == 0) gm.OnStartButton();
        while (nextEvent < replay.events.Length && replay.events[nextEvent].frame == frame)
        {
            if (replay.events[nextEvent].what == ReplayEvent.LEFT_MATCH) gm.mainCharacterKartlingRef?.Forfeit();
            nextEvent++;
        }
        SetHeading(gm);
    }

    void SetHeading(GameManager gm)
    {
        var player = gm.mainCharacterKartlingRef;
        if (player != null && player == CatManager.instance?.GetMainMenuCat()) player.SetEulerAngleY(replay.headings[frame]);
    }

    public void PostFrame()
    {
        if (Phase != PHASE.PLAYING || !GameManager.HasInstance) return;
        var gm = GameManager.instance;
        if (GameObject.Find(GameScene.PauseCanvasName)?.GetComponent<MatchPause>() is { IsPaused: true } pause) pause.Resume();
        if (frame == 0)
        {
            sourceBefore = GameRandom.Source;
            draws = new DrawReplayer(replay.draws);
            GameRandom.Source = draws;
        }
        if (frame == replay.releaseFrame) releaseAt = Time.time;
        // The help is let go at the end of the frame before the one the set-up went on in.
        foreach (var (at, what) in replay.events)
            if (what == ReplayEvent.HELP_CLOSED && at == frame + 1)
            {
                gm.newbieKnows = true;
                gm.ToggleNewbiePanel(false);
            }
        if (frame + 1 >= replay.FrameCount) End(gm);
    }

    void End(GameManager gm)
    {
        Phase = PHASE.ENDED;
        if (sourceBefore != null) GameRandom.Source = sourceBefore;
        if (gm.controlRef != null) gm.controlRef.enabled = true;
        gm.mapOverrides = null;
        var player = gm.mainCharacterKartlingRef;
        float seconds = releaseAt < 0f ? 0f : Time.time - releaseAt;
        Line = ReplayRecord.FormatLine(gm.chosenMapIndex, gm.resultRank + 1, player?.kill ?? 0, seconds);
        EndFingerprint = MatchFingerprint.Of(gm);
        bool sameLine = string.Equals(Line, replay.MatchLine, StringComparison.Ordinal) && gm.matchEnded;
        Faithful = sameLine && EndFingerprint == replay.endFingerprint && draws?.DivergedAt < 0;
        if (Faithful)
        {
            Debug.Log($"replay: it ended as it was played ({Line})");
            return;
        }
        if (draws is { DivergedAt: >= 0 } d) Divergence ??= $"its random draws went another way from draw {d.DivergedAt} of {replay.draws.Length}";
        else if (!gm.matchEnded) Divergence ??= "the match was not decided at the recorded end";
        else if (!sameLine) Divergence ??= $"it ended as \"{Line}\", the match was \"{replay.MatchLine}\"";
        else Divergence ??= "the units ended in other places";
        Debug.Log($"replay: it did not play as it was ({Divergence})");
    }

    sealed class FixedMap(int index) : IMapOverrides
    {
        public int GetMapIndex() => index;
        public int GetMapProgress() => 0;
        public void ResetMapProgress() { }
    }
}
