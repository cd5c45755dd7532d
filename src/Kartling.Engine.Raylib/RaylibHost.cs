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
    int appliedFps = int.MinValue;

    public RaylibHost(HostOptions? options = null) { this.options = options ?? new HostOptions(); }

    public bool IsRunning => windowOpen;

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

    /// <summary>Opens the window and runs frames until it is closed, the game quits or the time is up. Returns 0, or 1 when no window can open.</summary>
    public int Run(GameRuntime runtime, Action? onBeforeClose = null)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.vsync) flags |= ConfigFlags.VSyncHint;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // Without a display the native window layer would crash the process.
            Console.Error.WriteLine("Kartling.App: cannot open a window: no display (DISPLAY is not set); use --headless to run without one");
            return 1;
        }
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(options.width, options.height, options.title);
        if (!RL.IsWindowReady())
        {
            // No display or no OpenGL: say so once and fail, rather than run blind.
            Console.Error.WriteLine("Kartling.App: cannot open a window (no display or no OpenGL 3.3); set DISPLAY or use --headless");
            return 1;
        }
        windowOpen = true;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(240, 320);
        runtime.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        scene.Load();
        foreach (var o in overlays) o.Load();
        Raylib_cs.Image? lastShot = null;
        try
        {
            bool closing = false;
            while (!closing)
            {
                ApplyFrameRate(runtime);
                ReadInput(runtime);
                HandleWindowState(runtime);
                runtime.Frame(RL.GetFrameTime());

                bool timeUp = options.quitAfterSeconds is float q && GameRuntime.HasCurrent && Time.time >= q;
                closing = runtime.QuitRequested || timeUp;
                DrawFrame(runtime, closing && options.screenshotPath != null, ref lastShot);
                if (!closing && RL.WindowShouldClose())
                {
                    closing = true;
                    // The close button came between frames: draw once more so the screenshot shows the end.
                    if (options.screenshotPath != null) { RL.PollInputEvents(); DrawFrame(runtime, true, ref lastShot); }
                }
            }
            try { onBeforeClose?.Invoke(); } catch (Exception e) { Debug.LogException(e, "closing"); }
            if (lastShot is Raylib_cs.Image shot && options.screenshotPath != null)
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(options.screenshotPath));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                RL.ExportImage(shot, options.screenshotPath);
            }
        }
        finally
        {
            if (lastShot is Raylib_cs.Image img) RL.UnloadImage(img);
            foreach (var o in overlays) { try { o.Unload(); } catch (Exception e) { Debug.LogException(e, "overlay unload"); } }
            scene.Unload();
            RaylibTextures.UnloadAll();
            RL.CloseWindow();
            windowOpen = false;
        }
        return 0;
    }

    void ApplyFrameRate(GameRuntime runtime)
    {
        int fps = runtime.TargetFrameRate;
        if (fps == appliedFps) return;
        appliedFps = fps;
        // "No preference" still caps at 60 so an idle menu does not spin a core.
        RL.SetTargetFPS(fps > 0 ? fps : 60);
    }

    void DrawFrame(GameRuntime runtime, bool capture, ref Raylib_cs.Image? shot)
    {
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
        RL.BeginDrawing();
        bool anyScreen = false;
        foreach (var cam in cameras)
        {
            if (cam.targetTexture != null) continue;
            if (!anyScreen && cam.clearFlags != CameraClearFlags.SolidColor) RL.ClearBackground(Raylib_cs.Color.Black);
            anyScreen = true;
            scene.Draw(cam, runtime, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
        if (!anyScreen) RL.ClearBackground(Raylib_cs.Color.Black);
        foreach (var o in overlays)
        {
            try { o.Draw(runtime); } catch (Exception e) { Debug.LogException(e, "overlay draw"); }
        }
        if (capture)
        {
            Rlgl.DrawRenderBatchActive();
            if (shot is Raylib_cs.Image old) RL.UnloadImage(old);
            shot = RL.LoadImageFromScreen();
        }
        RL.EndDrawing();
        scene.EndFrame();
    }

    void HandleWindowState(GameRuntime runtime)
    {
        bool focused = RL.IsWindowFocused(), minimized = RL.IsWindowMinimized();
        if (focused) everFocused = true;
        // Without a window manager the window may never get focus; only a loss after having it counts.
        bool away = minimized || (everFocused && !focused);
        if (away != pausedByHost)
        {
            pausedByHost = away;
            runtime.SetPaused(away);
        }
        if (RL.IsKeyPressed(KeyboardKey.F11)) runtime.SetFullScreen(!RL.IsWindowState(ConfigFlags.BorderlessWindowMode));
        bool isFull = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (runtime.FullScreenRequested != isFull)
        {
            RL.ToggleBorderlessWindowed();
            runtime.SetFullScreen(!isFull);
        }
        runtime.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    static readonly (KeyboardKey rl, Key key)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12), (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
    };

    static readonly bool[] keyScratch = new bool[(int)Key.Count];

    static void ReadInput(GameRuntime runtime)
    {
        var input = runtime.input;
        input.BeginFrame();
        Array.Clear(keyScratch);
        foreach (var (rl, key) in KeyMap) if (RL.IsKeyDown(rl)) keyScratch[(int)key] = true;
        for (int k = 1; k < keyScratch.Length; k++) input.SetKey((Key)k, keyScratch[k]);

        int h = RL.GetScreenHeight();
        var m = RL.GetMousePosition();
        bool left = RL.IsMouseButtonDown(MouseButton.Left);
        input.SetMouse(new Vector2(m.X, h - m.Y), left);
        input.scrollDelta = RL.GetMouseWheelMove();

        int touches = RL.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var p = RL.GetTouchPosition(i);
            // Desktop raylib mirrors the held mouse as touch 0; the mouse is already reported.
            if (touches == 1 && left && Vector2.DistanceSquared(p, m) < 1f) continue;
            input.SetTouch(RL.GetTouchPointId(i), new Vector2(p.X, h - p.Y), true);
        }
        ReleaseLiftedTouches(input, touches);

        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF) input.Type(char.ConvertFromUtf32(c));

        if (RL.IsGamepadAvailable(0))
        {
            float x = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            input.gamepadLeftStick = new Vector2(x, -y);
        }
        else input.gamepadLeftStick = Vector2.Zero;
    }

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
