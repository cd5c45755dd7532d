using System.Collections.Concurrent;
using System.Reflection;

namespace Kartling.Engine;

/// <summary>
/// The engine loop and its state. A host (window or headless) creates one, feeds it input and frame
/// times, and draws what it holds. Per frame: pending Starts, PreUpdate systems, as many fixed steps
/// as time requires (FixedUpdate, then physics), Update, delayed calls and timed sequences,
/// LateUpdate, PostFrame systems, then deferred destroys and a pending scene load. Systems run in the
/// <see cref="FrameOrder"/> the runtime was built with.
/// </summary>
public sealed class GameRuntime
{
    // The runtime that static accessors (Time, Prefs, X.instance...) reach on this flow of control. A host enters
    // its runtime for each frame and the previous one comes back after, so two hosts can run side by side.
    static readonly AsyncLocal<GameRuntime?> current = new(OnCurrentChanged);
    // The same value kept per thread: the flow's value is costly to read and hot code reads it many times a step.
    // The change handler runs on every change seen by this thread, a switch of flow included, so the two agree.
    [ThreadStatic] static GameRuntime? currentOnThread;
    static void OnCurrentChanged(AsyncLocalValueChangedArgs<GameRuntime?> change) => currentOnThread = change.CurrentValue;
    public static GameRuntime Current => currentOnThread ?? throw new InvalidOperationException("No game runtime is running.");
    public static bool HasCurrent => currentOnThread != null;

    internal readonly TimeState time = new();
    internal readonly SequenceRunner Sequences;
    internal readonly Invoker Invokes;
    internal System.Random random;
    internal readonly IClock clock;
    internal int targetFrameRate = -1;
    Action<int>? sleeper;
    int sleptThisFrame, sleptLastFrame;
    internal bool paused, quitRequested, fullScreen, fullScreenRequest;
    internal string dataPath;
    internal int screenWidth = 1080, screenHeight = 1920;
    internal readonly Dictionary<string, Action> sceneBuilders = new();
    internal string? pendingScene;
    internal string activeScene = "";

    readonly List<GameObject> objects = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<Component> startQueue = new();
    // Queued components that are enabled and not yet started: what a pass over the queue would start.
    int pendingStarts;
    readonly CallList updates = new(), fixedUpdates = new(), lateUpdates = new();
    readonly List<IEngineSystem> systems = new();
    readonly FrameOrder order;
    // The system being called, or -1 between calls.
    int cursor = -1;
    readonly Dictionary<Type, object> services = new();
    readonly Dictionary<Type, object> instances = new();
    internal readonly List<Camera> cameras = new();
    /// <summary>The recent lines logged while this runtime was current.</summary>
    public readonly RuntimeLog Log = new();
    /// <summary>Scene lighting and fog, read by the renderer.</summary>
    public readonly SceneLighting Lighting = new();
    public readonly InputState input = new();

    /// <summary>When set, the frame records where its time goes (benchmarks only; it costs a little itself).</summary>
    public FrameProfiler? profiler;

    /// <param name="order">Where each system runs in the frame; the engine's own systems when not given.</param>
    public GameRuntime(IClock clock, string dataPath, FrameOrder? order = null)
    {
        this.order = order ?? FrameOrder.Engine;
        this.clock = clock;
        this.dataPath = dataPath;
        Sequences = new SequenceRunner(time);
        Invokes = new Invoker(time);
        random = new System.Random(clock.TickCount);
        // The flow that builds a runtime works with it until it enters another.
        current.Value = this;
    }

    public IClock Clock => clock;
    public bool QuitRequested => quitRequested;
    public int TargetFrameRate => targetFrameRate;

    /// <summary>
    /// Sets what stops the main thread for a number of milliseconds: the window host passes a real sleep, a test host
    /// one that moves its clock. Without one, a request to sleep does nothing (the headless runner never waits).
    /// </summary>
    public void SetSleeper(Action<int>? sleep) => sleeper = sleep;

    /// <summary>Stops the main thread through the host's sleeper; the time is counted as slept in this frame.</summary>
    public void Sleep(int milliseconds)
    {
        if (milliseconds <= 0) return;
        sleptThisFrame += milliseconds;
        sleeper?.Invoke(milliseconds);
    }

    /// <summary>Milliseconds the game asked to sleep during the previous frame (part of that frame's measured duration).</summary>
    public int SleptLastFrame => sleptLastFrame;
    public string DataPath => dataPath;
    public IReadOnlyList<GameObject> Objects => objects;
    public int RunningSequences => Sequences.Count;

    /// <summary>Makes this runtime the one that static accessors reach until the scope ends, then restores the previous one.</summary>
    public Scope Enter()
    {
        var previous = currentOnThread;
        if (previous != this) current.Value = this;
        return new Scope(previous, previous != this);
    }

    public readonly struct Scope : IDisposable
    {
        readonly GameRuntime? previous;
        readonly bool changed;
        internal Scope(GameRuntime? previous, bool changed) { this.previous = previous; this.changed = changed; }
        public void Dispose() { if (changed) current.Value = previous; }
    }

    public void SetScreenSize(int w, int h) { screenWidth = Math.Max(1, w); screenHeight = Math.Max(1, h); }
    public void SetFullScreen(bool value) => fullScreen = fullScreenRequest = value;
    public bool FullScreenRequested => fullScreenRequest;

    /// <summary>A window size the game asks the host for (a layout check); the host applies it and clears it.</summary>
    public (int w, int h)? WindowSizeRequest { get; private set; }
    public void RequestWindowSize(int w, int h) => WindowSizeRequest = (Math.Max(1, w), Math.Max(1, h));
    public void ClearWindowSizeRequest() => WindowSizeRequest = null;

    /// <summary>A PNG file the next drawn frame should be written to; the host takes it once written.</summary>
    public string? ScreenshotRequest { get; private set; }
    public void RequestScreenshot(string path) => ScreenshotRequest = path;
    public string? TakeScreenshotRequest() { var p = ScreenshotRequest; ScreenshotRequest = null; return p; }

    // ---- services and systems ----
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The single instance of a kind kept by this runtime (managers), or null.</summary>
    public T? GetInstance<T>() where T : class => instances.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetInstance<T>(T? value) where T : class
    {
        if (value == null) instances.Remove(typeof(T));
        else instances[typeof(T)] = value;
    }
    public FrameOrder Order => order;
    /// <summary>The systems in the order they run.</summary>
    public IReadOnlyList<IEngineSystem> Systems => systems;

    /// <summary>Adds a system at its place in the frame order; a kind the order does not name is refused.</summary>
    public void AddSystem(IEngineSystem s)
    {
        if (systems.Contains(s)) return;
        int place = order.PlaceOf(s);
        if (place < 0) throw new InvalidOperationException($"{s.GetType().Name} has no place in this runtime's frame order");
        int at = systems.Count;
        while (at > 0 && order.PlaceOf(systems[at - 1]) > place) at--;
        systems.Insert(at, s);
        // Added while the systems are being called: one placed before the one running starts with the next call,
        // and the one running is not called twice.
        if (at <= cursor) cursor++;
    }
    public T? GetSystem<T>() where T : class, IEngineSystem { foreach (var s in systems) if (s is T t) return t; return null; }

    // ---- the frame ----
    public void Frame(float dt)
    {
        using var scope = Enter();
        (clock as IFrameClock)?.BeginFrame();
        var t = time;
        dt = Math.Max(0f, dt);
        t.frameCount++;
        sleptLastFrame = sleptThisFrame;
        sleptThisFrame = 0;
        t.unscaledDeltaTime = dt;
        t.unscaledTime += dt;
        t.deltaTime = Math.Min(dt, t.maximumDeltaTime) * t.timeScale;
        t.time += t.deltaTime;

        long ts = profiler?.Start() ?? 0;
        RunStarts();
        profiler?.Add(null, "starts", ts);
        for (cursor = 0; cursor < systems.Count; cursor++)
        {
            var s = systems[cursor];
            long t0 = profiler?.Start() ?? 0;
            try { s.PreUpdate(); } catch (Exception e) { Debug.LogException(e, "PreUpdate"); }
            profiler?.Add(s.GetType(), "PreUpdate", t0);
        }
        cursor = -1;

        t.accumulator += t.deltaTime;
        while (t.accumulator >= t.fixedDeltaTime - 1e-6f)
        {
            t.accumulator -= t.fixedDeltaTime;
            t.fixedTime += t.fixedDeltaTime;
            t.inFixedStep = true;
            for (int i = 0, n = fixedUpdates.Count; i < n; i++)
            {
                var c = fixedUpdates[i];
                if (c == null) continue;
                long t0 = profiler?.Start() ?? 0;
                try { c.FixedUpdate(); } catch (Exception e) { Debug.LogException(e, $"FixedUpdate of {c}"); }
                profiler?.Add(c.GetType(), "FixedUpdate", t0);
            }
            for (cursor = 0; cursor < systems.Count; cursor++)
            {
                var s = systems[cursor];
                long t0 = profiler?.Start() ?? 0;
                try { s.FixedStep(t.fixedDeltaTime); } catch (Exception e) { Debug.LogException(e, "physics step"); }
                profiler?.Add(s.GetType(), "FixedStep", t0);
            }
            cursor = -1;
            t.inFixedStep = false;
            fixedUpdates.Compact(1);
            RunStarts();
        }
        // Keep fixed time in step with frame time so waits and physics agree.
        t.fixedTime = t.time - t.accumulator;

        for (int i = 0, n = updates.Count; i < n; i++)
        {
            var c = updates[i];
            if (c == null) continue;
            long t0 = profiler?.Start() ?? 0;
            try { c.Update(); } catch (Exception e) { Debug.LogException(e, $"Update of {c}"); }
            profiler?.Add(c.GetType(), "Update", t0);
        }
        updates.Compact(0);
        long t1 = profiler?.Start() ?? 0;
        Invokes.Tick();
        profiler?.Add(null, "delayed calls", t1);
        t1 = profiler?.Start() ?? 0;
        Sequences.Tick();
        profiler?.Add(null, "sequences", t1);
        RunStarts();
        for (int i = 0, n = lateUpdates.Count; i < n; i++)
        {
            var c = lateUpdates[i];
            if (c == null) continue;
            long t0 = profiler?.Start() ?? 0;
            try { c.LateUpdate(); } catch (Exception e) { Debug.LogException(e, $"LateUpdate of {c}"); }
            profiler?.Add(c.GetType(), "LateUpdate", t0);
        }
        lateUpdates.Compact(2);
        for (cursor = 0; cursor < systems.Count; cursor++)
        {
            var s = systems[cursor];
            long t0 = profiler?.Start() ?? 0;
            try { s.PostFrame(); } catch (Exception e) { Debug.LogException(e, "PostFrame"); }
            profiler?.Add(s.GetType(), "PostFrame", t0);
        }
        cursor = -1;
        t1 = profiler?.Start() ?? 0;
        ProcessDestroys();
        profiler?.Add(null, "destroys", t1);
        ProcessSceneLoad();
    }

    /// <summary>True while the app is in the background (the window minimised or left).</summary>
    public bool IsPaused => paused;

    /// <summary>Tells every active component that the app was paused or resumed.</summary>
    public void SetPaused(bool value)
    {
        using var scope = Enter();
        if (paused == value) return;
        paused = value;
        foreach (var go in objects.ToArray())
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            foreach (var c in go.Components.ToArray())
                if (c.isActiveAndEnabled) { try { c.OnApplicationPause(value); } catch (Exception e) { Debug.LogException(e, $"OnApplicationPause of {c}"); } }
        }
    }

    /// <summary>Loads a registered scene right now (hosts use this for the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        using var scope = Enter();
        pendingScene = name;
        ProcessSceneLoad();
    }

    // ---- lifecycle plumbing ----
    internal void Register(GameObject go) { objects.Add(go); go.registered = true; }

    internal GameObject? FindObject(string name)
    {
        foreach (var go in objects) if (go.name == name && go.ActiveInHierarchy && !go.IsDestroyed) return go;
        return null;
    }

    internal void Activate(Component c)
    {
        if (c.IsDestroyed || c is Transform) return;
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.Awake(); } catch (Exception e) { Debug.LogException(e, $"Awake of {c}"); }
            if (c.IsDestroyed || !c.gameObject.ActiveInHierarchy) return;
        }
        if (!c.enabled || c.enabledActive || !c.gameObject.ActiveInHierarchy) return;
        c.enabledActive = true;
        if (c.queuedForStart && !c.started) pendingStarts++;
        try { c.OnEnable(); } catch (Exception e) { Debug.LogException(e, $"OnEnable of {c}"); }
        if (!c.enabledActive) return;
        var o = Overrides.Of(c.GetType());
        if (o.update) updates.Add(c, ref c.updateSlot);
        if (o.fixedUpdate) fixedUpdates.Add(c, ref c.fixedSlot);
        if (o.lateUpdate) lateUpdates.Add(c, ref c.lateSlot);
        if (!c.started && !c.queuedForStart)
        {
            c.queuedForStart = true;
            startQueue.Add(c);
            pendingStarts++;
        }
    }

    /// <summary>The component stops getting calls because it was disabled.</summary>
    internal void Disable(Component c)
    {
        if (!c.enabledActive) return;
        c.enabledActive = false;
        if (c.queuedForStart && !c.started) pendingStarts--;
        updates.Remove(ref c.updateSlot);
        fixedUpdates.Remove(ref c.fixedSlot);
        lateUpdates.Remove(ref c.lateSlot);
        try { c.OnDisable(); } catch (Exception e) { Debug.LogException(e, $"OnDisable of {c}"); }
    }

    /// <summary>The component's object went inactive: calls stop and so do its sequences.</summary>
    internal void Deactivate(Component c)
    {
        Disable(c);
        c.StopAllCoroutines();
        Invokes.Cancel(c, null);
    }

    void RunStarts()
    {
        // The queue keeps components that went inactive before their first frame, in the order they first
        // came, so a pooled copy that wakes later still starts in its place; with none of them enabled there
        // is nothing to look at.
        if (pendingStarts <= 0) return;
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.started || !c.isActiveAndEnabled) continue;
            c.started = true;
            if (c.enabledActive) pendingStarts--;
            try { c.Start(); } catch (Exception e) { Debug.LogException(e, $"Start of {c}"); }
        }
        startQueue.RemoveAll(static c =>
        {
            if (!c.started && !c.IsDestroyed) return false;
            c.queuedForStart = false;
            return true;
        });
    }

    internal void QueueDestroy(EngineObject o) => destroyQueue.Add(o);

    void ProcessDestroys()
    {
        // Destroys requested by OnDestroy calls are handled in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go: DestroyNow(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.SetActive(false);
        TearDown(go);
        go.transform.SetParentRaw(null);
    }

    void TearDown(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.transform.children.ToArray()) TearDown(child.gameObject);
        foreach (var c in go.Components.ToArray())
        {
            Deactivate(c);
            if (c.awoken) { try { c.OnDestroy(); } catch (Exception e) { Debug.LogException(e, $"OnDestroy of {c}"); } }
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
        objects.Remove(go);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || c is Transform) return;
        Deactivate(c);
        if (c.awoken) { try { c.OnDestroy(); } catch (Exception e) { Debug.LogException(e, $"OnDestroy of {c}"); } }
        c.IsDestroyed = true;
        c.gameObject.Detach(c);
    }

    void ProcessSceneLoad()
    {
        if (pendingScene == null) return;
        var name = pendingScene;
        pendingScene = null;
        if (!sceneBuilders.TryGetValue(name, out var build))
        {
            Debug.LogError($"Scene '{name}' is not registered");
            return;
        }
        foreach (var go in objects.ToArray())
            if (go.transform.parent == null && !go.persistent && !go.IsDestroyed) DestroyNow(go);
        ProcessDestroys();
        activeScene = name;
        build();
    }

    static class Overrides
    {
        static readonly ConcurrentDictionary<Type, (bool update, bool fixedUpdate, bool lateUpdate)> cache = new();
        public static (bool update, bool fixedUpdate, bool lateUpdate) Of(Type t) => cache.GetOrAdd(t, static type => (
            Declared(type, nameof(Component.Update)), Declared(type, nameof(Component.FixedUpdate)), Declared(type, nameof(Component.LateUpdate))));

        static bool Declared(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }
}
