using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kartling.Engine.Raylib;

/// <summary>
/// Runs a game runtime in a native window: feeds it input and frame times, draws every active camera
/// (texture targets first, then the screen by depth) and then the overlays (the UI), and closes cleanly.
/// <code>
/// var host = new RaylibHost(new HostOptions { quitAfterSeconds = 5, screenshotPath = "shot.png" });
/// host.AddOverlay(uiDrawer);
/// return host.Run(runtime, onBeforeClose: SaveEverything);
/// </code>
/// </summary>
public sealed class RaylibHost
{
    public readonly HostOptions options;
    public readonly SceneRenderer scene = new();
    readonly List<IOverlayDrawer> overlays = new();
    readonly List<Camera> cameras = new();
    bool windowOpen, everFocused, pausedByHost;
    readonly FramePacer pacer = new();
    readonly UploadQueue uploads = new();
    readonly RenderScaleChooser chooser;
    readonly SceneTarget sceneTarget = new();
    // The work of the last frame (update and drawing, no pacing wait); null when the swap waited for the screen.
    double? lastWorkMs;
    bool swapPaces;
    /// <summary>Milliseconds a frame may spend copying queued art to the GPU.</summary>
    const double UploadBudgetMs = 3;

    /// <summary>Frame times are measured in these parts of a second.</summary>
    public const double FrameTimeUnits = 10000.0;

    public RaylibHost(HostOptions? options = null)
    {
        this.options = options ?? new HostOptions();
        chooser = new RenderScaleChooser(this.options.softwareRenderer);
    }

    public bool IsRunning => windowOpen;

    /// <summary>The share of the window's width and height the world was last drawn at (the UI is always at full size).</summary>
    public float RenderScale => chooser.Scale;

    /// <summary>Adds something drawn over the scene each frame, in the order added.</summary>
    public void AddOverlay(IOverlayDrawer drawer)
    {
        if (overlays.Contains(drawer)) return;
        overlays.Add(drawer);
        if (windowOpen) drawer.Load();
    }

    public void RemoveOverlay(IOverlayDrawer drawer)
    {
        if (overlays.Remove(drawer) && windowOpen) drawer.Unload();
    }

    /// <summary>Sends the window to the background (the app's "move to back").</summary>
    public void Minimize() { if (windowOpen) RL.MinimizeWindow(); }

    /// <summary>Opens the window and runs frames until it is closed, the game quits or the time is up. Returns 0, or 1 when no
    /// window can open or a picture asked for cannot be written.</summary>
    public int Run(GameRuntime runtime, Action? onBeforeClose = null)
    {
        // High-DPI: a framebuffer at the monitor's real pixels so text stays sharp on scaled desktops.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.vsync) flags |= ConfigFlags.VSyncHint;
        if (OperatingSystem.IsLinux() && DisplayProbe.Check(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) is string noDisplay)
        {
            // Without a display server the native window layer would crash the process.
            Console.Error.WriteLine("Kartling.App: " + noDisplay);
            Debug.LogError(noDisplay);
            return 1;
        }
        // Opened hidden and small, then sized to fit the screen: a window far beyond the monitor only eats memory.
        flags |= ConfigFlags.HiddenWindow;
        foreach (var o in overlays) o.Preload();
        var iconTask = options.makeIcon is { } makeIcon ? Task.Run(makeIcon) : null;
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        t = StartupTiming.Step("window asked for", t);
        RL.InitWindow(Math.Min(options.width, 240), Math.Min(options.height, 320), options.title);
        if (!RL.IsWindowReady())
        {
            // No display or no OpenGL: say so once and fail, rather than run blind.
            Console.Error.WriteLine("Kartling.App: cannot open a window (no display or no OpenGL 3.3); set DISPLAY or use --headless");
            Debug.LogError("cannot open a window (no display or no OpenGL 3.3)");
            return 1;
        }
        t = StartupTiming.Step("window opened", t);
        int monitor = RL.GetCurrentMonitor();
        var (width, height) = WindowFit.Fit(options.width, options.height, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if ((width, height) != (options.width, options.height))
            Debug.LogWarning($"Window {options.width}x{options.height} does not fit the screen; opened at {width}x{height}.");
        RL.SetWindowSize(width, height);
        var pos = RL.GetMonitorPosition(monitor);
        RL.SetWindowPosition((int)pos.X + Math.Max(0, (RL.GetMonitorWidth(monitor) - width) / 2), (int)pos.Y + Math.Max(0, (RL.GetMonitorHeight(monitor) - height) / 2));
        windowOpen = true;
        // The game's frame-rate limiter blocks the main thread through this; it is the one real sleep of the game.
        runtime.SetSleeper(RealSleep);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(WindowRecord.MinWidth, WindowRecord.MinHeight);
        PlaceWindow(runtime);
        if (options.beforeShow != null)
        {
            try { options.beforeShow(); }
            catch
            {
                windowOpen = false;
                RL.CloseWindow();
                throw;
            }
            t = StartupTiming.Step("before show", t);
        }
        // The window was opened small and sized since: one blank frame while it is still hidden makes the GL side take
        // the new size in, or the first frame the player sees would be drawn into the small window's corner.
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.EndDrawing();
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.icon != null)
        {
            var icon = ToImage(options.icon);
            RL.SetWindowIcon(icon);
            RL.UnloadImage(icon);
        }
        runtime.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        t = StartupTiming.Step("window placed and shown", t);
        foreach (var o in overlays) o.Load();
        t = StartupTiming.Step("overlays", t);
        runtime.SetService<IUploadQueue>(uploads);
        int framesTimed = 0;
        Raylib_cs.Image? lastShot = null;
        int exitCode = 0;
        try
        {
            bool closing = false;
            // The host paces frames itself (see PaceAndPoll); "no preference" still caps at 60 so an idle menu does not spin a core.
            RL.SetTargetFPS(0);
            double last = RL.GetTime();
            pacer.Begin(last);
            while (!closing)
            {
                latch.Sample(runtime.input, RL.GetScreenHeight());
                latch.EndOfFrameState(runtime.input);
                ReadTouches(runtime);
                HandleWindowState(runtime);
                double frameStart = RL.GetTime();
                long frameTimer = System.Diagnostics.Stopwatch.GetTimestamp();
                pacer.StartFrame(frameStart);
                // Whole tenths of a millisecond, the rest carried to the next frame: a kept match stores its frame
                // times as small whole numbers, and no time is lost.
                double dt = Math.Round((frameStart - last) * FrameTimeUnits) / FrameTimeUnits;
                last += dt;
                if (options.frameRunner is { } runFrames) runFrames((float)dt);
                else runtime.Frame((float)dt);
                // From here on, what happens belongs to the next frame.
                runtime.input.BeginFrame();

                // Frame time, not game time: a paused match must not keep the window open forever.
                bool timeUp = options.quitAfterSeconds is float q && GameRuntime.HasCurrent && Time.unscaledTime >= q;
                closing = runtime.QuitRequested || timeUp || (options.stopRequested?.Invoke() ?? false) || requestedShotFailed;
                long updated = System.Diagnostics.Stopwatch.GetTimestamp();
                DrawFrame(runtime, closing && options.screenshotPath != null, ref lastShot);
                lastWorkMs = swapPaces ? null : System.Diagnostics.Stopwatch.GetElapsedTime(frameTimer).TotalMilliseconds;
                if (Debug.Verbose) TimeStartFrame(frameTimer, updated, ref framesTimed);
                if (!closing && RL.WindowShouldClose())
                {
                    closing = true;
                    // The close button came between frames: draw once more so the screenshot shows the end.
                    if (options.screenshotPath != null) { RL.PollInputEvents(); DrawFrame(runtime, true, ref lastShot); }
                }
                if (uploads.Pending > 0) uploads.Drain(UploadBudgetMs);
                if (iconTask is { IsCompleted: true } drawn)
                {
                    iconTask = null;
                    if (drawn.IsCompletedSuccessfully)
                    {
                        var icon = ToImage(drawn.Result);
                        RL.SetWindowIcon(icon);
                        RL.UnloadImage(icon);
                    }
                    else Debug.LogWarning($"window icon: {drawn.Exception?.InnerException?.Message}");
                }
                if (!closing) PaceAndPoll(runtime);
            }
            Debug.Log(pacer.Summary());
            if (!options.sizeGiven && options.onWindowRecord != null)
            {
                try { options.onWindowRecord(CurrentRecord()); } catch (Exception e) { Debug.LogException(e, "window record"); }
            }
            try { onBeforeClose?.Invoke(); } catch (Exception e) { Debug.LogException(e, "closing"); }
            if (lastShot is Raylib_cs.Image shot && options.screenshotPath != null && !WriteScreenshot(shot, options.screenshotPath)) exitCode = 1;
            if (requestedShotFailed) exitCode = 1;
        }
        finally
        {
            if (lastShot is Raylib_cs.Image img) RL.UnloadImage(img);
            foreach (var o in overlays) { try { o.Unload(); } catch (Exception e) { Debug.LogException(e, "overlay unload"); } }
            sceneTarget.Unload();
            scene.Unload();
            RaylibTextures.UnloadAll();
            RL.CloseWindow();
            windowOpen = false;
        }
        return exitCode;
    }

    /// <summary>Verbose start-up timing: the first frames step by step, then each frame over 30 ms in the first ten seconds.</summary>
    static void TimeStartFrame(long started, long updated, ref int framesTimed)
    {
        double update = System.Diagnostics.Stopwatch.GetElapsedTime(started, updated).TotalMilliseconds;
        double all = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (framesTimed < 3)
        {
            Debug.Log($"start-up: frame {framesTimed}: {update:F1} ms update, {all:F1} ms in all");
            if (framesTimed == 0) Debug.Log($"start-up: first frame shown at {StartupTiming.SinceLaunchMs():F0} ms after launch");
            framesTimed++;
        }
        else if (all > 30 && GameRuntime.HasCurrent && Time.unscaledTime < 10f)
            Debug.Log($"start-up: long frame at {Time.unscaledTime:F2} s: {update:F0} ms update, {all:F0} ms in all");
    }

    /// <summary>Writes the PNG; a path that cannot be written is one line and a failed exit, never a crash.</summary>
    static bool WriteScreenshot(Raylib_cs.Image shot, string path)
    {
        var fault = PngFile.Write(shot, path);
        if (fault == null) return true;
        SayScreenshotFault(path, fault);
        return false;
    }

    static void SayScreenshotFault(string path, string fault)
    {
        Console.Error.WriteLine($"Kartling.App: cannot write the screenshot '{path}': {fault}");
        Debug.LogError($"cannot write the screenshot '{path}': {fault}");
    }

    // A picture the game asked for that could not be written (a layout check's, a frame strip's): the run stops
    // with a failed exit, since what it was for cannot be had.
    bool requestedShotFailed;

    void DrawFrame(GameRuntime runtime, bool capture, ref Raylib_cs.Image? shot)
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        cameras.Clear();
        foreach (var c in Camera.allCameras) if (c.isActiveAndEnabled) cameras.Add(c);
        // Texture targets first so the screen pass can show them; stable by depth within each group.
        cameras.Sort(static (a, b) =>
        {
            int ta = a.targetTexture != null ? 0 : 1, tb = b.targetTexture != null ? 0 : 1;
            return ta != tb ? ta.CompareTo(tb) : a.depth.CompareTo(b.depth);
        });
        foreach (var cam in cameras)
        {
            if (cam.targetTexture is not { } rt) continue;
            if (rt.IsReleased) continue;
            var target = RaylibTextures.GetTarget(rt);
            if (target.Id == 0) continue;
            RL.BeginTextureMode(target);
            scene.Draw(cam, runtime, rt.width, rt.height);
            RL.EndTextureMode();
        }
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        float scale = chooser.Next(runtime.GetService<DisplaySettings>()?.renderScale ?? RenderScaleMode.Auto, width, height, lastWorkMs);
        if (scale < 1f && sceneTarget.DrawScaled(scale, width, height, () => DrawScreenCameras(runtime, sceneTarget.Width, sceneTarget.Height)))
        {
            RL.BeginDrawing();
            sceneTarget.Show(width, height);
        }
        else
        {
            RL.BeginDrawing();
            DrawScreenCameras(runtime, width, height);
        }
        long drawn = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var o in overlays)
        {
            try { o.Draw(runtime); } catch (Exception e) { Debug.LogException(e, "overlay draw"); }
        }
        long overlaid = System.Diagnostics.Stopwatch.GetTimestamp();
        if (runtime.TakeScreenshotRequest() is { } requested)
        {
            // A picture the game asked for mid-run (a layout check keeps one per screen and size).
            Rlgl.DrawRenderBatchActive();
            var img = RL.LoadImageFromScreen();
            try
            {
                if (!requestedShotFailed && PngFile.Write(img, requested) is string fault)
                {
                    requestedShotFailed = true;
                    SayScreenshotFault(requested, fault);
                }
            }
            finally { RL.UnloadImage(img); }
        }
        if (capture)
        {
            Rlgl.DrawRenderBatchActive();
            if (shot is Raylib_cs.Image old) RL.UnloadImage(old);
            shot = RL.LoadImageFromScreen();
        }
        RL.EndDrawing();
        scene.EndFrame();
        LastWorldMs = System.Diagnostics.Stopwatch.GetElapsedTime(began, drawn).TotalMilliseconds;
        LastUiMs = System.Diagnostics.Stopwatch.GetElapsedTime(drawn, overlaid).TotalMilliseconds;
        LastShowMs = System.Diagnostics.Stopwatch.GetElapsedTime(overlaid).TotalMilliseconds;
        if (!firstFrameTimed)
        {
            firstFrameTimed = true;
            if (Debug.Verbose) Debug.Log($"start-up: frame 0 drawn: {LastWorldMs:F1} ms world, {LastUiMs:F1} ms UI, {LastShowMs:F1} ms shown");
        }
    }

    bool firstFrameTimed;

    /// <summary>
    /// Milliseconds the last frame spent issuing the world (cameras, the stretch of a scaled world), the UI, and
    /// finishing and showing the picture. A software rasteriser does most of its drawing in the last, when the
    /// picture is finished.
    /// </summary>
    public double LastWorldMs { get; private set; }
    public double LastUiMs { get; private set; }
    public double LastShowMs { get; private set; }

    /// <summary>Draws the cameras that show on the screen into the current target, or clears it when none does.</summary>
    void DrawScreenCameras(GameRuntime runtime, int width, int height)
    {
        bool anyScreen = false;
        foreach (var cam in cameras)
        {
            if (cam.targetTexture != null) continue;
            if (!anyScreen && cam.clearFlags != CameraClearFlags.SolidColor) RL.ClearBackground(Raylib_cs.Color.Black);
            anyScreen = true;
            scene.Draw(cam, runtime, width, height);
        }
        if (!anyScreen) RL.ClearBackground(Raylib_cs.Color.Black);
    }

    bool vsyncOn;
    bool? shownFullScreen;

    void HandleWindowState(GameRuntime runtime)
    {
        if (runtime.GetService<DisplaySettings>() is { } display)
        {
            if (display.vsync != vsyncOn)
            {
                vsyncOn = display.vsync;
                if (vsyncOn) RL.SetWindowState(ConfigFlags.VSyncHint); else RL.ClearWindowState(ConfigFlags.VSyncHint);
            }
            // A change of the fullscreen choice (from the settings) is a request like F11; F11 updates the choice.
            if (shownFullScreen == null) display.fullScreen = runtime.FullScreenRequested; // the saved window decides at start
            else if (shownFullScreen != display.fullScreen) runtime.SetFullScreen(display.fullScreen);
            shownFullScreen = display.fullScreen;
        }
        bool focused = RL.IsWindowFocused(), minimized = RL.IsWindowMinimized();
        if (focused) everFocused = true;
        // Without a window manager the window may never get focus; only a loss after having it counts.
        bool away = minimized || (everFocused && !focused);
        if (away != pausedByHost)
        {
            pausedByHost = away;
            runtime.SetPaused(away);
        }
        if (runtime.input.GetKeyDown(Key.F11))
        {
            bool want = !RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
            runtime.SetFullScreen(want);
            if (runtime.GetService<DisplaySettings>() is { } d) { d.fullScreen = want; shownFullScreen = want; }
        }
        bool isFull = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (runtime.FullScreenRequested != isFull)
        {
            RL.ToggleBorderlessWindowed();
            runtime.SetFullScreen(!isFull);
        }
        if (runtime.WindowSizeRequest is var (rw, rh))
        {
            runtime.ClearWindowSizeRequest();
            RL.SetWindowSize(rw, rh);
        }
        RememberWindowed();
        runtime.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    static unsafe Raylib_cs.Image ToImage(Texture2D tex)
    {
        var img = RL.GenImageColor(tex.width, tex.height, Raylib_cs.Color.Blank);
        fixed (byte* src = tex.pixels) Buffer.MemoryCopy(src, img.Data, tex.pixels.Length, tex.pixels.Length);
        return img;
    }

    /// <summary>Writes a picture as a PNG file (no window needed); returns why it could not be written, or null.</summary>
    public static string? ExportPng(Texture2D tex, string path)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var img = ToImage(tex);
        try { return PngFile.Write(img, path); }
        finally { RL.UnloadImage(img); }
    }

    // The last windowed place and size: a fullscreen window is saved as the window it will go back to.
    int windowedX, windowedY, windowedW, windowedH;

    static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (int i = 0, n = RL.GetMonitorCount(); i < n; i++)
        {
            var p = RL.GetMonitorPosition(i);
            list.Add(new MonitorArea(RL.GetMonitorName_(i), (int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        return list;
    }

    void PlaceWindow(GameRuntime runtime)
    {
        var monitors = Monitors();
        if (!options.sizeGiven && monitors.Count > 0)
        {
            if (options.window is WindowRecord saved)
            {
                var p = saved.Place(monitors);
                RL.SetWindowSize(p.width, p.height);
                RL.SetWindowPosition(p.x, p.y);
                if (p.fullScreen) runtime.SetFullScreen(true);
            }
            else
            {
                int current = Math.Clamp(RL.GetCurrentMonitor(), 0, monitors.Count - 1);
                var m = monitors[current];
                var (w, h) = WindowRecord.FirstSize(m);
                RL.SetWindowSize(w, h);
                RL.SetWindowPosition(m.x + (m.width - w) / 2, m.y + Math.Max(0, (m.height - h) / 2));
            }
        }
        RememberWindowed();
    }

    void RememberWindowed()
    {
        if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowState(ConfigFlags.FullscreenMode) || RL.IsWindowMinimized()) return;
        var pos = RL.GetWindowPosition();
        (windowedX, windowedY, windowedW, windowedH) = ((int)pos.X, (int)pos.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    WindowRecord CurrentRecord()
    {
        RememberWindowed();
        bool full = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        int mon = RL.GetCurrentMonitor();
        string name = mon >= 0 && mon < RL.GetMonitorCount() ? RL.GetMonitorName_(mon) : "";
        return new WindowRecord(windowedX, windowedY, Math.Max(WindowRecord.MinWidth, windowedW), Math.Max(WindowRecord.MinHeight, windowedH), full, name);
    }

    void ReadTouches(GameRuntime runtime)
    {
        var input = runtime.input;
        int h = RL.GetScreenHeight();
        var m = RL.GetMousePosition();
        int touches = RL.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = RL.GetTouchPosition(i);
            // Desktop raylib mirrors the held mouse as touch 0; the mouse is already reported.
            if (touches == 1 && latch.MouseHeld && Vector2.DistanceSquared(p, m) < 1f) continue;
            input.SetTouch(RL.GetTouchPointId(i), new Vector2(p.X, h - p.Y), true);
        }
        ReleaseLiftedTouches(input, touches);
    }

    /// <summary>
    /// Waits out the rest of the frame in short steps, polling events at each, so presses shorter than a
    /// frame are latched instead of being folded into one state at the next poll. Frames start on deadlines one
    /// period apart, so the rate holds the cap on average; with vsync on and the monitor already refreshing at
    /// the cap, the swap paces the frames and this wait stands aside (two waits for the same beat would miss
    /// vblanks and halve the rate now and then).
    /// </summary>
    void PaceAndPoll(GameRuntime runtime)
    {
        // The player's frame cap wins over the game's wish; unlimited only polls once more.
        var display = runtime.GetService<DisplaySettings>();
        int fps = display != null ? display.frameCap : runtime.TargetFrameRate > 0 ? runtime.TargetFrameRate : 60;
        latch.Sample(runtime.input, RL.GetScreenHeight());
        bool vsync = display?.vsync ?? options.vsync;
        swapPaces = vsync && (fps <= 0 || VsyncHolds(fps));
        if (fps > 0 && vsync && VsyncHolds(fps)) fps = 0;
        double? until = pacer.Deadline(RL.GetTime(), fps);
        if (until == null) return;
        for (double now = RL.GetTime(); now < until; now = RL.GetTime())
        {
            RL.WaitTime(Math.Min(PollStep, until.Value - now));
            RL.PollInputEvents();
            latch.Sample(runtime.input, RL.GetScreenHeight());
        }
    }

    /// <summary>The monitor's refresh is within a frame a second of the cap, or below it: the swap holds the rate.</summary>
    static bool VsyncHolds(int fps)
    {
        int hz = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        return hz > 0 && hz <= fps + 1;
    }

#pragma warning disable RS0030 // The window host owns the real wait of the main thread; game code asks for it through the runtime.
    static void RealSleep(int milliseconds) => Thread.Sleep(milliseconds);
#pragma warning restore RS0030

    const double PollStep = 0.001;
    readonly InputLatch latch = new();

    static readonly HashSet<int> downTouches = new(), seenTouches = new();

    static void ReleaseLiftedTouches(InputState input, int count)
    {
        seenTouches.Clear();
        for (int i = 0; i < count; i++) seenTouches.Add(RL.GetTouchPointId(i));
        foreach (var id in downTouches)
            if (!seenTouches.Contains(id))
                for (int t = 0; t < input.touchCount; t++)
                {
                    var touch = input.GetTouch(t);
                    if (touch.fingerId == id) { input.SetTouch(id, touch.position, false); break; }
                }
        downTouches.Clear();
        foreach (var id in seenTouches) downTouches.Add(id);
    }
}
