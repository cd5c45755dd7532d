using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kartling.Engine;
using Kartling.Engine.Raylib;
using Kartling.Game;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kartling.Bench;

/// <summary>
/// The windowed figures: launch to first drawn frame and to the main menu, and frame times on the menu, with the
/// first-match help over the menu, and in a match at 540×960 with no frame cap. Each run is a fresh process (this program started again with
/// <c>--window-child</c>), so start-up pays for a cold JIT as a player's launch does. After the game's frames the
/// same process opens a bare window and draws the meshes the match camera could see with plain Raylib calls, so
/// the ratio shows what the game's renderer adds. Needs a display (under Xvfb: software GL).
/// </summary>
public sealed class WindowFigures : IBenchmark, IFigures
{
    public string Name => "window";
    const int Runs = 3;

    public void Run(TextWriter output)
    {
        foreach (var f in Figures(output)) output.WriteLine($"{f.name}: {f.value} (goal {f.goal})");
    }

    public IEnumerable<Figure> Figures(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("window: no DISPLAY, skipped");
            yield break;
        }
        Samples firstToMenu = new(), endToMenu = new(), longestSplash = new(), longestSwitch = new();
        Samples first = new(), menu = new(), menuP50 = new(), menuP99 = new(), helpP50 = new(), helpP99 = new(), matchP50 = new(), matchP99 = new(), bareP50 = new(), bareP99 = new(), draws = new(), tris = new();
        for (int run = 0; run < Runs; run++)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add("--window-child");
            if (!Environment.ProcessPath!.EndsWith("Kartling.Bench", StringComparison.Ordinal)) psi.ArgumentList.Insert(0, typeof(WindowFigures).Assembly.Location);
            using var p = Process.Start(psi)!;
            var lines = new Dictionary<string, double>();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                var parts = line.Split(' ');
                if (parts.Length == 2 && double.TryParse(parts[1], CultureInfo.InvariantCulture, out var v)) lines[parts[0]] = v;
                else output.WriteLine("  child: " + line);
            }
            p.WaitForExit();
            if (!lines.ContainsKey("match.p99")) { output.WriteLine($"window run {run}: incomplete (exit {p.ExitCode})"); continue; }
            first.Add(lines["first"]); menu.Add(lines["menu"]);
            firstToMenu.Add(lines["firstToMenu"]); endToMenu.Add(lines["splashEndToMenu"]);
            longestSplash.Add(lines["longestSplash"]); longestSwitch.Add(lines["longestSwitch"]);
            menuP50.Add(lines["menu.p50"]); menuP99.Add(lines["menu.p99"]);
            helpP50.Add(lines["help.p50"]); helpP99.Add(lines["help.p99"]);
            matchP50.Add(lines["match.p50"]); matchP99.Add(lines["match.p99"]);
            bareP50.Add(lines["bare.p50"]); bareP99.Add(lines["bare.p99"]);
            draws.Add(lines["match.draws"]);
            if (lines.TryGetValue("match.tris", out var t)) tris.Add(t);
            output.WriteLine($"window run {run}: " + string.Join(", ", lines.Select(kv => $"{kv.Key} {kv.Value:F1}")));
        }
        if (first.Count == 0) yield break;
        yield return new("launch → first drawn frame, ms", "≤ 400 ms", first.Spread("F0"));
        yield return new("launch → main menu, ms", "3800 + ≤ 100 ms", menu.Spread("F0"));
        yield return new("first frame → main menu, ms", "3800 + ≤ 100 ms", firstToMenu.Spread("F0"));
        yield return new("splash's end → main menu, ms", "800 + ≤ 100 ms", endToMenu.Spread("F0"));
        yield return new("longest frame: splash / switch to menu, ms", "no long frame", $"{longestSplash.Median:F0} / {longestSwitch.Median:F0} (max {longestSplash.Max:F0} / {longestSwitch.Max:F0})");
        yield return new("menu frame 540×960 Xvfb, p50 / p99 ms", "p99 ≤ 10 ms", $"{menuP50.Median:F1} / {menuP99.Median:F1}");
        yield return new("menu with the first-match help 540×960 Xvfb, p50 / p99 ms", "p99 ≤ 10 ms", $"{helpP50.Median:F1} / {helpP99.Median:F1}");
        yield return new("match frame 540×960 Xvfb, p50 / p99 ms", "p99 ≤ 10 ms", $"{matchP50.Median:F1} / {matchP99.Median:F1} ({draws.Median:F0} draws)");
        if (tris.Count > 0) yield return new("triangles of the meshes a match frame draws", "—", tris.Spread("F0"));
        yield return new("bare Raylib, same visible meshes, p50 / p99 ms", "—", $"{bareP50.Median:F1} / {bareP99.Median:F1}");
        yield return new("match p50 against bare Raylib", "—", $"{matchP50.Median / Math.Max(1e-6, bareP50.Median):F2}×");
    }

    /// <summary>Frame timestamps and the moments the game reached its first frame and its menu.</summary>
    sealed class Recorder : IEngineSystem
    {
        public readonly List<double> stamps = new();
        public double firstDrawn = -1, menuShown = -1, splashEnded = -1;
        /// <summary>Longest frame while the splash shows, and from the splash's end to the menu (the switch).</summary>
        public double longestSplash, longestSwitch;
        public readonly Stopwatch sinceLaunch;
        public Action<Recorder>? onFrame;
        public Recorder(Stopwatch sinceLaunch) { this.sinceLaunch = sinceLaunch; }

        public void PreUpdate()
        {
            double now = sinceLaunch.Elapsed.TotalMilliseconds;
            stamps.Add(now);
            // The second frame begins once the first has been drawn and shown.
            if (stamps.Count == 2) firstDrawn = now;
            // The frame that built the game scene (the one just ended when the manager first shows) belongs to the switch.
            if (splashEnded < 0 && GameManager.HasInstance) splashEnded = stamps[^2];
            if (stamps.Count >= 3 && menuShown < 0)
            {
                double frame = now - stamps[^2];
                if (splashEnded < 0) longestSplash = Math.Max(longestSplash, frame);
                else longestSwitch = Math.Max(longestSwitch, frame);
            }
            if (menuShown < 0 && GameManager.HasInstance && GameManager.instance.gameLoaded) menuShown = now;
            onFrame?.Invoke(this);
        }
        public void Update() { }
        public void FixedUpdate() { }
        public void LateUpdate() { }
    }

    static (double p50, double p99) Intervals(List<double> stamps, int from, int to)
    {
        var s = new Samples();
        for (int i = from + 1; i < to; i++) s.Add(stamps[i] - stamps[i - 1]);
        return (s.Percentile(50), s.Percentile(99));
    }

    /// <summary>The child: boots the game as the app does, then measures; prints "name value" lines.</summary>
    public static int Child()
    {
        var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var since = Stopwatch.StartNew();
        double offset = (DateTime.UtcNow - launched).TotalMilliseconds;
        var dataDir = Path.Combine(Path.GetTempPath(), "kartling-window-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        // As the app boots: content read on a worker and joined while the window is open but hidden, the splash's code
        // compiled on another while the window opens.
        var content = Task.Run(() => GameBoot.LoadContent());
        var clock = new SystemClock();
        var runtime = new GameRuntime(clock, dataDir, GameBoot.FrameOrder.WithFirst(typeof(Recorder)));
        runtime.SetScreenSize(540, 960);
        SceneWarmup.StartSplash(540, 960, clock.UtcNow, () => content.GetAwaiter().GetResult());
        var store = new FileSettingsStore(dataDir, clock);
        var display = new DisplaySettings { frameCap = 0, vsync = false };
        runtime.SetService(display);
        var rec = new Recorder(since);
        RaylibHost? host = null;
        host = new RaylibHost(new HostOptions
        {
            width = 540,
            height = 960,
            sizeGiven = true,
            beforeShow = () =>
            {
                GameBoot.Install(runtime, content.GetAwaiter().GetResult(), store, new NullAudioDevice(), headless: false, minimizeWindow: host!.Minimize);
                runtime.AddSystem(rec);
                runtime.LoadSceneNow(GameBoot.SplashSceneName);
            },
        });
        host.AddOverlay(new UiDrawer());
        int menuFrom = -1, matchFrom = -1, matchTo = -1, menuTo = -1, helpFrom = -1, helpTo = -1;
        int drawCalls = 0;
        Matrix4x4 clip = default;
        var seen = new List<(Kartling.Engine.Mesh mesh, Matrix4x4 world)>();
        rec.onFrame = r =>
        {
            int n = r.stamps.Count;
            if (r.menuShown < 0 || !GameManager.HasInstance) return;
            var gm = GameManager.instance;
            if (menuFrom < 0) { menuFrom = n + 60; return; }
            if (n < menuFrom + 240) return;
            if (menuTo < 0)
            {
                menuTo = n;
                gm.ToggleNewbiePanel(true);
                helpFrom = n + 60;
                return;
            }
            // The first-match help over the menu, as a first run shows it, once its card has popped in.
            if (n < helpFrom + 240) return;
            if (helpTo < 0)
            {
                helpTo = n;
                gm.newbiePanel?.SetActive(false);
                gm.matchPlayed = Math.Max(gm.matchPlayed, 3);
                gm.OnStartButton();
                return;
            }
            if (!gm.matchStarted) return;
            if (matchFrom < 0) { matchFrom = n + 60; return; }
            if (n == matchFrom + 150)
            {
                drawCalls = host.scene.LastDrawCalls;
                var cam = Camera.main!;
                clip = RenderMath.WorldToClip(cam);
                seen.Clear();
                foreach (var mr in RenderScene.Of(runtime).meshRenderers)
                    if (mr.mesh is { vertexCount: > 0 } && cam.SeesLayer(mr.gameObject.layer) && InFrustum(mr.bounds, clip))
                        seen.Add((mr.meshDrawn!, mr.transform.localToWorldMatrix));
            }
            if (n >= matchFrom + 300) { matchTo = n; Application.Quit(); }
        };
        host.Run(runtime);
        Console.WriteLine($"first {(rec.firstDrawn + offset).ToString("F1", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"menu {(rec.menuShown + offset).ToString("F1", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"firstToMenu {(rec.menuShown - rec.firstDrawn).ToString("F1", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"splashEndToMenu {(rec.menuShown - rec.splashEnded).ToString("F1", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"longestSplash {rec.longestSplash.ToString("F1", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"longestSwitch {rec.longestSwitch.ToString("F1", CultureInfo.InvariantCulture)}");
        if (matchTo < 0) return 1;
        var (m50, m99) = Intervals(rec.stamps, menuFrom, menuTo);
        var (g50, g99) = Intervals(rec.stamps, matchFrom, matchTo);
        var (h50, h99) = Intervals(rec.stamps, helpFrom, helpTo);
        Console.WriteLine($"menu.p50 {m50.ToString("F2", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"menu.p99 {m99.ToString("F2", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"help.p50 {h50.ToString("F2", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"help.p99 {h99.ToString("F2", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"match.p50 {g50.ToString("F2", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"match.p99 {g99.ToString("F2", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"match.draws {drawCalls}");
        Console.WriteLine($"match.meshes {seen.Count}");
        Console.WriteLine($"match.tris {seen.Sum(s => s.mesh.triangles.Length / 3)}");
        var scenePath = Path.Combine(dataDir, "visible.bin");
        WriteScene(scenePath, seen, clip);
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (!Environment.ProcessPath!.EndsWith("Kartling.Bench", StringComparison.Ordinal)) psi.ArgumentList.Add(typeof(WindowFigures).Assembly.Location);
        psi.ArgumentList.Add("--bare-child");
        psi.ArgumentList.Add(scenePath);
        using (var bare = Process.Start(psi)!)
        {
            Console.Write(bare.StandardOutput.ReadToEnd());
            bare.WaitForExit();
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }

    static bool InFrustum(Bounds b, Matrix4x4 worldToClip)
    {
        Span<Vector4> c = stackalloc Vector4[8];
        var mn = b.min; var mx = b.max;
        for (int i = 0; i < 8; i++)
            c[i] = Vector4.Transform(new Vector4((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z, 1f), worldToClip);
        for (int axis = 0; axis < 3; axis++)
        {
            bool allLow = true, allHigh = true;
            foreach (var v in c)
            {
                float x = axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
                if (x >= -v.W) allLow = false;
                if (x <= v.W) allHigh = false;
            }
            if (allLow || allHigh) return false;
        }
        return true;
    }

    static void WriteScene(string path, List<(Kartling.Engine.Mesh mesh, Matrix4x4 world)> seen, Matrix4x4 clip)
    {
        using var w = new BinaryWriter(File.Create(path));
        void M(Matrix4x4 m) { for (int r = 0; r < 4; r++) for (int c = 0; c < 4; c++) w.Write(m[r, c]); }
        M(clip);
        w.Write(seen.Count);
        foreach (var (mesh, world) in seen)
        {
            M(world);
            w.Write(mesh.vertices.Length);
            for (int i = 0; i < mesh.vertices.Length; i++)
            {
                var v = mesh.vertices[i]; w.Write(v.X); w.Write(v.Y); w.Write(v.Z);
                var n = i < mesh.normals.Length ? mesh.normals[i] : Vector3.UnitY; w.Write(n.X); w.Write(n.Y); w.Write(n.Z);
                var c = i < mesh.colors.Length ? mesh.colors[i] : Kartling.Engine.Color.white; w.Write(c.r); w.Write(c.g); w.Write(c.b); w.Write(c.a);
            }
            w.Write(mesh.triangles.Length);
            foreach (var t in mesh.triangles) w.Write(t);
        }
    }

    /// <summary>The bare program: its own process and window of the same size, the same meshes with Raylib's default shader, no UI.</summary>
    public static int BareChild(string path)
    {
        var seen = new List<(Kartling.Engine.Mesh mesh, Matrix4x4 world)>();
        Matrix4x4 worldToClip;
        using (var r = new BinaryReader(File.OpenRead(path)))
        {
            Matrix4x4 M() { var m = new Matrix4x4(); for (int i = 0; i < 4; i++) for (int j = 0; j < 4; j++) m[i, j] = r.ReadSingle(); return m; }
            worldToClip = M();
            int count = r.ReadInt32();
            for (int k = 0; k < count; k++)
            {
                var world = M();
                int nv = r.ReadInt32();
                var mesh = new Kartling.Engine.Mesh("bare") { vertices = new Vector3[nv], normals = new Vector3[nv], colors = new Kartling.Engine.Color[nv] };
                for (int i = 0; i < nv; i++)
                {
                    mesh.vertices[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                    mesh.normals[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                    mesh.colors[i] = new Kartling.Engine.Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                }
                mesh.uv = new Vector2[nv];
                mesh.triangles = new int[r.ReadInt32()];
                for (int i = 0; i < mesh.triangles.Length; i++) mesh.triangles[i] = r.ReadInt32();
                seen.Add((mesh, world));
            }
        }
        var (b50, b99) = Bare(seen, worldToClip);
        Console.WriteLine($"bare.p50 {b50.ToString("F2", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"bare.p99 {b99.ToString("F2", CultureInfo.InvariantCulture)}");
        return 0;
    }

    static (double p50, double p99) Bare(List<(Kartling.Engine.Mesh mesh, Matrix4x4 world)> seen, Matrix4x4 worldToClip)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(540, 960, "bare");
        var mat = RL.LoadMaterialDefault();
        var gpu = seen.Select(s => (RaylibMeshes.Upload(s.mesh, false), s.world)).ToList();
        var stamps = new List<double>();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < 420; f++)
        {
            stamps.Add(sw.Elapsed.TotalMilliseconds);
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(128, 190, 240, 255));
            RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(worldToClip));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.DisableBackfaceCulling();
            foreach (var (m, w) in gpu) RL.DrawMesh(m, mat, Matrix4x4.Transpose(w));
            RL.EndMode3D();
            RL.EndDrawing();
        }
        foreach (var (m, _) in gpu) RL.UnloadMesh(m);
        RL.CloseWindow();
        return Intervals(stamps, 60, stamps.Count);
    }
}
