/*
 * Times the game in a real window by running it in child processes and collecting what they print.
 * In the parent, Figures starts a child per size and round through RunChild; in the child, Child
 * boots the game and a callback from Recorder at the start of each frame steps it through menu,
 * help and match. Child then writes the visible meshes to a temporary file and starts a second
 * process, where BareChild reads them back and Bare draws them. Results travel up as "name value"
 * lines on standard output, the second process's by way of Child, so key names and the invariant
 * number format must agree at both ends. The bare.p99 line comes last and marks a run as complete.
 */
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
/// first-match help over the menu, and in a match with no frame cap, at 540×960, 1280×720, 1920×1080 and 2560×1440
/// (the world at the render scale the game picks on "auto"; the UI always at full size). Each run is a fresh process
/// (this program started again with <c>--window-child WxH</c>), so start-up pays for a cold JIT as a player's launch
/// does. After the game's frames the same process opens a bare window of the same size and draws the meshes the
/// match camera could see with plain Raylib calls at the game's render size (into a smaller target stretched over
/// the window, as the game does), so the ratio shows what the game's renderer adds. Needs a display at least
/// 2560×1440 (under Xvfb: software GL). <c>drawn</c> selects it.
/// </summary>
public sealed class WindowFigures : IBenchmark, IFigures
{
    public string Name => "drawn window frames";
    const int Runs = 3;
    /// <summary>
    /// The first entry has a special part: Figures takes the launch, help and triangle figures from
    /// it, and the help figure's label spells out 540×960, so a change of order needs that label
    /// changed too.
    /// </summary>
    static readonly (int w, int h)[] Sizes = { (540, 960), (1280, 720), (1920, 1080), (2560, 1440) };

    public void Run(TextWriter output)
    {
        foreach (var f in Figures(output)) output.WriteLine($"{f.name}: {f.value} (goal {f.goal})");
    }

    /// <summary>
    /// Runs one child to its end and returns its figures by name, or null when bare.p99 is missing.
    /// A repeated name keeps its last value.
    /// </summary>
    static Dictionary<string, double>? RunChild(int width, int height, TextWriter output)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("--window-child");
        psi.ArgumentList.Add($"{width}x{height}");
        // A process path that doesn't end in the bench's own name is taken for a host such as
        // dotnet, which needs the assembly's path ahead of the program's arguments, hence the
        // insert at 0.
        if (!Environment.ProcessPath!.EndsWith("Kartling.Bench", StringComparison.Ordinal)) psi.ArgumentList.Insert(0, typeof(WindowFigures).Assembly.Location);
        using var p = Process.Start(psi)!;
        var lines = new Dictionary<string, double>();
        string? line;
        // Output is drained until the child closes it, and only then is the exit awaited; waiting
        // first could hang both processes once the pipe's buffer filled up.
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            var parts = line.Split(' ');
            // "menu.p99 8.41" becomes lines["menu.p99"] = 8.41. A line with more or fewer than two
            // parts, or with a second part that isn't a number, is passed on as the child's
            // chatter, so figure names must hold no spaces.
            if (parts.Length == 2 && double.TryParse(parts[1], CultureInfo.InvariantCulture, out var v)) lines[parts[0]] = v;
            else output.WriteLine("  child: " + line);
        }
        p.WaitForExit();
        // Child prints its own figures before it forwards the bare program's, and it leaves early
        // when the match wasn't measured to its end. The last bare figure therefore vouches for
        // the ones before it.
        if (!lines.ContainsKey("bare.p99")) { output.WriteLine($"window {width}x{height}: incomplete (exit {p.ExitCode})"); return null; }
        output.WriteLine($"window {width}x{height}: " + string.Join(", ", lines.Select(kv => $"{kv.Key} {kv.Value:F2}")));
        return lines;
    }

    /// <summary>
    /// A lazy iterator: nothing runs until it is enumerated, and then all the children finish
    /// before the first figure comes out. Without a DISPLAY it yields nothing.
    /// </summary>
    public IEnumerable<Figure> Figures(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("window: no DISPLAY, skipped");
            yield break;
        }
        // Holds the complete runs of each size. A run that came back null is not added, so a list
        // may be shorter than Runs, or empty.
        var runs = Sizes.ToDictionary(s => s, _ => new List<Dictionary<string, double>>());
        // Sizes interleaved run by run, so a spell of load on the machine falls on all of them alike.
        for (int run = 0; run < Runs; run++)
            foreach (var size in Sizes)
                if (RunChild(size.w, size.h, output) is { } lines) runs[size].Add(lines);
        // Gathers one figure across a size's runs, skipping runs that lack it, so a mistyped key
        // gives an empty set of samples and no error here.
        Samples Of(List<Dictionary<string, double>> set, string key)
        {
            var s = new Samples();
            foreach (var l in set) if (l.TryGetValue(key, out var v)) s.Add(v);
            return s;
        }
        // The median over the runs of each run's own percentile, not a percentile of all frames
        // pooled: p99s of 8, 9 and 15 ms give 9, so one disturbed run doesn't set the figure.
        string Pair(List<Dictionary<string, double>> set, string key) => $"{Of(set, key + ".p50").Median:F1} / {Of(set, key + ".p99").Median:F1}";
        var small = runs[Sizes[0]];
        if (small.Count > 0)
        {
            yield return new("launch → first drawn frame, ms", "≤ 150 ms", Of(small, "first").Spread("F0"));
            yield return new("launch → main menu, ms", "3800 + ≤ 100 ms", Of(small, "menu").Spread("F0"));
            yield return new("first frame → main menu, ms", "3800 + ≤ 100 ms", Of(small, "firstToMenu").Spread("F0"));
            yield return new("splash's end → main menu, ms", "800 + ≤ 100 ms", Of(small, "splashEndToMenu").Spread("F0"));
            yield return new("longest frame: splash / switch to menu, ms", "no long frame",
                $"{Of(small, "longestSplash").Median:F0} / {Of(small, "longestSwitch").Median:F0} (max {Of(small, "longestSplash").Max:F0} / {Of(small, "longestSwitch").Max:F0})");
            yield return new("menu with the first-match help 540×960 Xvfb, p50 / p99 ms", "p99 ≤ 10 ms", Pair(small, "help"));
            yield return new("triangles of the meshes a match frame draws", "—", Of(small, "match.tris").Spread("F0"));
        }
        foreach (var size in Sizes)
        {
            var set = runs[size];
            // A size without a complete run is left out of the results; the other sizes are still
            // reported.
            if (set.Count == 0) continue;
            string at = $"{size.w}×{size.h}";
            int scale = (int)Math.Round(Of(set, "match.scale").Median * 100);
            yield return new($"menu frame {at} Xvfb, p50 / p99 ms", "p99 ≤ 10 ms", $"{Pair(set, "menu")} (world at {Of(set, "menu.scale").Median * 100:F0} %)");
            yield return new($"match frame {at} Xvfb, p50 / p99 ms", "p99 ≤ 10 ms", $"{Pair(set, "match")} (world at {scale} %, {Of(set, "match.draws").Median:F0} draws)");
            yield return new($"bare Raylib {at}, same meshes at {scale} %, p50 / p99 ms", "—", Pair(set, "bare"));
            // Ratio of the medians: a match p50 of 9 ms against a bare 6 ms reads 1.50×. The 1e-6
            // floor keeps a zero bare time from dividing by zero.
            yield return new($"match against bare {at}, p50 / p99", "≤ 1.0×",
                $"{Of(set, "match.p50").Median / Math.Max(1e-6, Of(set, "bare.p50").Median):F2}× / {Of(set, "match.p99").Median / Math.Max(1e-6, Of(set, "bare.p99").Median):F2}×");
        }
    }

    /// <summary>Frame timestamps and the moments the game reached its first frame and its menu.</summary>
    sealed class Recorder : IEngineSystem
    {
        /// <summary>
        /// One entry per frame, taken at its start, in milliseconds on the sinceLaunch clock. Frame
        /// i lasted stamps[i + 1] - stamps[i], so a frame's length is known only when the next one
        /// begins.
        /// </summary>
        public readonly List<double> stamps = new();
        /// <summary>
        /// Times on the same clock as stamps, each set once; -1 means not reached yet.
        /// </summary>
        public double firstDrawn = -1, menuShown = -1, splashEnded = -1;
        /// <summary>Longest frame while the splash shows, and from the splash's end to the menu (the switch).</summary>
        public double longestSplash, longestSwitch;
        /// <summary>
        /// Starts when Child begins, which is later than the process's launch; Child adds the
        /// difference when it prints.
        /// </summary>
        public readonly Stopwatch sinceLaunch;
        public Action<Recorder>? onFrame;
        public Recorder(Stopwatch sinceLaunch) { this.sinceLaunch = sinceLaunch; }

        /// <summary>
        /// Runs ahead of the other systems because Child puts Recorder first in the frame order, so
        /// a stamp marks the frame's start before any game work. The order of the steps below
        /// matters, as each reads what the ones above have set.
        /// </summary>
        public void PreUpdate()
        {
            double now = sinceLaunch.Elapsed.TotalMilliseconds;
            stamps.Add(now);
            // The second frame begins once the first has been drawn and shown.
            if (stamps.Count == 2) firstDrawn = now;
            // The frame that built the game scene (the one just ended when the manager first shows) belongs to the switch.
            if (splashEnded < 0 && GameManager.HasInstance) splashEnded = stamps[^2];
            // From the third stamp on, so the first frame, which carries start-up work, is not
            // counted: stamps of 0, 120 and 136 give a first candidate of 16 ms. The frame that
            // ended just now is the one judged.
            if (stamps.Count >= 3 && menuShown < 0)
            {
                double frame = now - stamps[^2];
                if (splashEnded < 0) longestSplash = Math.Max(longestSplash, frame);
                else longestSwitch = Math.Max(longestSwitch, frame);
            }
            // Set after the block above, so the last frame before the menu still counts towards
            // the switch.
            if (menuShown < 0 && GameManager.HasInstance && GameManager.instance.gameLoaded) menuShown = now;
            // Called last, so the callback sees this frame's stamp and menuShown already in place.
            onFrame?.Invoke(this);
        }
        public void Update() { }
        public void FixedUpdate() { }
        public void LateUpdate() { }
    }

    /// <summary>
    /// Percentiles of the frame lengths between stamps from and to, the latter excluded: from 60 to
    /// 420 gives 359 lengths. Needs to to be no larger than stamps.Count.
    /// </summary>
    static (double p50, double p99) Intervals(List<double> stamps, int from, int to)
    {
        var s = new Samples();
        for (int i = from + 1; i < to; i++) s.Add(stamps[i] - stamps[i - 1]);
        return (s.Percentile(50), s.Percentile(99));
    }

    /// <summary>The child: boots the game as the app does, then measures; prints "name value" lines. A scale other than
    /// "auto" ("100", "75", "50") holds the world at that scale, to set one build against another at the same render size.</summary>
    public static int Child(int width, int height, string scale = "auto")
    {
        var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var since = Stopwatch.StartNew();
        // Time from the process's launch to the stopwatch's start, that is, the runtime's own
        // start-up. With an offset of 95, a stopwatch reading of 40 is reported as 135 ms after
        // launch.
        double offset = (DateTime.UtcNow - launched).TotalMilliseconds;
        // Named after the process id, so children don't share settings or scene files; it is
        // removed once the bare program has read the scene.
        var dataDir = Path.Combine(Path.GetTempPath(), "kartling-window-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        // As the app boots: content read on a worker and joined while the window is open but hidden, the splash's code
        // compiled on another while the window opens.
        var content = Task.Run(() => GameBoot.LoadContent());
        var clock = new SystemClock();
        var runtime = new GameRuntime(clock, dataDir, GameBoot.FrameOrder.WithFirst(typeof(Recorder)));
        runtime.SetScreenSize(width, height);
        SceneWarmup.StartSplash(width, height, clock.UtcNow, () => content.GetAwaiter().GetResult());
        var store = new FileSettingsStore(dataDir, clock);
        // With a cap or vsync on, the intervals between stamps would measure waiting and not the
        // work of a frame.
        var display = new DisplaySettings { frameCap = 0, vsync = false, renderScale = RenderScaleSetting.Parse(scale).mode };
        runtime.SetService(display);
        var rec = new Recorder(since);
        // Declared ahead of its assignment because beforeShow refers to it. The lambda reads the
        // variable when it runs, which must be after the constructor has returned.
        RaylibHost? host = null;
        host = new RaylibHost(new HostOptions
        {
            width = width,
            height = height,
            sizeGiven = true,
            beforeShow = () =>
            {
                // Blocks until the worker has the content; a failure in loading is rethrown here.
                // The recorder is added before the splash scene loads, so it sees the first frame.
                GameBoot.Install(runtime, content.GetAwaiter().GetResult(), store, new NullAudioDevice(), headless: false, minimizeWindow: host!.Minimize);
                runtime.AddSystem(rec);
                runtime.LoadSceneNow(GameBoot.SplashSceneName);
            },
        });
        host.AddOverlay(new UiDrawer());
        // Bounds of the measured spans, as counts of stamps; -1 means not set. A From value is set
        // 60 frames ahead of time, so being non-negative doesn't mean the span has begun, and the
        // code also compares it with n.
        int menuFrom = -1, matchFrom = -1, matchTo = -1, menuTo = -1, helpFrom = -1, helpTo = -1;
        int drawCalls = 0;
        float menuScale = 1f, matchScale = 1f;
        Matrix4x4 clip = default;
        var seen = new List<(Kartling.Engine.Mesh mesh, Matrix4x4 world)>();
        // Per frame: the world issued, the UI issued, the picture finished and shown, triangles; by phase.
        var split = new Dictionary<string, List<(double world, double ui, double show, double tris)>> { ["menu"] = new(), ["match"] = new() };
        // A state machine run once per frame: each stage returns until its frame count is reached,
        // then sets up the next. If the menu is first seen at n = 200, the menu span is 260 to 500
        // and the help span 560 to 800, after which the match is started.
        rec.onFrame = r =>
        {
            int n = r.stamps.Count;
            // Read at the start of a frame, before it is drawn, so the values belong to the frame
            // before.
            if (menuFrom >= 0 && n > menuFrom && menuTo < 0) split["menu"].Add((host.LastWorldMs, host.LastUiMs, host.LastShowMs, host.scene.LastTriangles));
            if (matchFrom >= 0 && n > matchFrom && matchTo < 0) split["match"].Add((host.LastWorldMs, host.LastUiMs, host.LastShowMs, host.scene.LastTriangles));
            if (r.menuShown < 0 || !GameManager.HasInstance) return;
            var gm = GameManager.instance;
            // The 60 frames skipped here, and again before the help and the match spans, keep the
            // cost of the change itself out of the percentiles.
            if (menuFrom < 0) { menuFrom = n + 60; return; }
            if (n < menuFrom + 240) return;
            if (menuTo < 0)
            {
                menuTo = n;
                // Taken at the end of the span, so a scale chosen on "auto" has had the whole menu
                // phase to settle.
                menuScale = host.RenderScale;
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
                // Raises the count to 3 if it is lower and leaves a higher one alone.
                gm.matchPlayed = Math.Max(gm.matchPlayed, 3);
                gm.OnStartButton();
                return;
            }
            if (!gm.matchStarted) return;
            if (matchFrom < 0) { matchFrom = n + 60; return; }
            // The equality makes this happen once, halfway through the 300 measured frames. The
            // draw count, scale, camera and mesh list all come from this one moment, so the bare
            // program draws a picture that matches them.
            if (n == matchFrom + 150)
            {
                drawCalls = host.scene.LastDrawCalls;
                matchScale = host.RenderScale;
                var cam = Camera.main!;
                clip = RenderMath.WorldToClip(cam);
                seen.Clear();
                // Keeps meshes that have vertices, lie on a layer the camera sees and whose bounds
                // reach into its view. The matrix is copied, so later movement doesn't alter it;
                // the mesh is held by reference and its vertices are read after the run, in
                // WriteScene.
                foreach (var mr in RenderScene.Of(runtime).meshRenderers)
                    if (mr.mesh is { vertexCount: > 0 } && cam.SeesLayer(mr.gameObject.layer) && InFrustum(mr.bounds, clip))
                        seen.Add((mr.meshDrawn!, mr.transform.localToWorldMatrix));
            }
            if (n >= matchFrom + 300) { matchTo = n; Application.Quit(); }
        };
        // Returns when the callback has asked to quit or the window is closed some other way; in
        // the second case matchTo may still be -1.
        host.Run(runtime);
        // The offset is added to the two times counted from launch. The differences below don't
        // need it, as it would cancel out.
        Console.WriteLine($"first {(rec.firstDrawn + offset).ToString("F1", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"menu {(rec.menuShown + offset).ToString("F1", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"firstToMenu {(rec.menuShown - rec.firstDrawn).ToString("F1", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"splashEndToMenu {(rec.menuShown - rec.splashEnded).ToString("F1", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"longestSplash {rec.longestSplash.ToString("F1", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"longestSwitch {rec.longestSwitch.ToString("F1", CultureInfo.InvariantCulture)}");
        // Leaving here means no bare.p99 is printed, so the parent drops the run as incomplete.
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
        foreach (var (phase, list) in split)
        {
            if (list.Count == 0) continue;
            // The middle element of the sorted values, the upper of the two when their number is
            // even: 1, 2, 3, 4 gives 3. The list must not be empty, hence the check above.
            double Med(Func<(double world, double ui, double show, double tris), double> f) { var v = list.Select(f).OrderBy(x => x).ToList(); return v[v.Count / 2]; }
            Console.WriteLine($"{phase}.worldMs {Med(x => x.world).ToString("F2", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"{phase}.uiMs {Med(x => x.ui).ToString("F2", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"{phase}.showMs {Med(x => x.show).ToString("F2", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"{phase}.frameTris {Med(x => x.tris).ToString("F0", CultureInfo.InvariantCulture)}");
        }
        Console.WriteLine($"menu.scale {menuScale.ToString("F2", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"match.scale {matchScale.ToString("F2", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"match.meshes {seen.Count}");
        Console.WriteLine($"match.tris {seen.Sum(s => s.mesh.triangles.Length / 3)}");
        var scenePath = Path.Combine(dataDir, "visible.bin");
        WriteScene(scenePath, seen, clip);
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // The same host check as in RunChild. The assembly's path is added before the other
        // arguments, so it comes first without an insert.
        if (!Environment.ProcessPath!.EndsWith("Kartling.Bench", StringComparison.Ordinal)) psi.ArgumentList.Add(typeof(WindowFigures).Assembly.Location);
        psi.ArgumentList.Add("--bare-child");
        psi.ArgumentList.Add(scenePath);
        psi.ArgumentList.Add($"{width}x{height}");
        // Two decimals with a point whatever the machine's culture: 0.75 is passed as "0.75".
        psi.ArgumentList.Add(matchScale.ToString("F2", CultureInfo.InvariantCulture));
        using (var bare = Process.Start(psi)!)
        {
            // Passes the bare program's lines on to this process's own output, where RunChild
            // picks up bare.p50 and bare.p99. Reading to the end comes before the wait, so a full
            // pipe can't block it.
            Console.Write(bare.StandardOutput.ReadToEnd());
            bare.WaitForExit();
        }
        // Must come after the bare program's exit, as it reads its scene from this directory. An
        // I/O failure in the clean-up doesn't spoil a finished measurement.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Tests a box against the view by its eight corners in clip space. It rejects the box only if
    /// all corners lie beyond the same plane, so a box near a corner of the view may be kept though
    /// it isn't visible, but one that is visible isn't dropped.
    /// </summary>
    static bool InFrustum(Bounds b, Matrix4x4 worldToClip)
    {
        Span<Vector4> c = stackalloc Vector4[8];
        var mn = b.min; var mx = b.max;
        // The bits of i choose min or max for each axis: i = 5 (binary 101) is max X, min Y, max
        // Z.
        for (int i = 0; i < 8; i++)
            c[i] = Vector4.Transform(new Vector4((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z, 1f), worldToClip);
        for (int axis = 0; axis < 3; axis++)
        {
            bool allLow = true, allHigh = true;
            foreach (var v in c)
            {
                // Comparing with ±W avoids dividing by W, which would go wrong for corners at or
                // behind the camera. A corner with X = 5 and W = 4 is past the high side, so it
                // clears allLow and leaves allHigh standing. A corner exactly on a plane counts as
                // inside.
                float x = axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
                if (x >= -v.W) allLow = false;
                if (x <= v.W) allHigh = false;
            }
            if (allLow || allHigh) return false;
        }
        return true;
    }

    /// <summary>
    /// Writes the clip matrix and mesh count, then for each mesh its world matrix, vertex count,
    /// vertices, index count and indices. The format has no header or field names, so BareChild
    /// must read the same fields in the same order and types.
    /// </summary>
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
                // Missing normals become straight up and, below, missing colours white, so every
                // vertex takes the same ten floats and the reader needs no flags.
                var n = i < mesh.normals.Length ? mesh.normals[i] : Vector3.UnitY; w.Write(n.X); w.Write(n.Y); w.Write(n.Z);
                var c = i < mesh.colors.Length ? mesh.colors[i] : Kartling.Engine.Color.white; w.Write(c.r); w.Write(c.g); w.Write(c.b); w.Write(c.a);
            }
            w.Write(mesh.triangles.Length);
            foreach (var t in mesh.triangles) w.Write(t);
        }
    }

    /// <summary>The bare program: its own process and window of the same size, the same meshes with Raylib's default shader, no UI.</summary>
    public static int BareChild(string path, int width, int height, float scale)
    {
        var seen = new List<(Kartling.Engine.Mesh mesh, Matrix4x4 world)>();
        Matrix4x4 worldToClip;
        using (var r = new BinaryReader(File.OpenRead(path)))
        {
            // Mirrors M in WriteScene: sixteen floats, row by row.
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
                // Texture coordinates are not in the file; zeros of the right length give the
                // upload one per vertex.
                mesh.uv = new Vector2[nv];
                mesh.triangles = new int[r.ReadInt32()];
                for (int i = 0; i < mesh.triangles.Length; i++) mesh.triangles[i] = r.ReadInt32();
                seen.Add((mesh, world));
            }
        }
        var (b50, b99) = Bare(seen, worldToClip, width, height, scale);
        // Bare has finished by now, so a failure while drawing leaves both lines unprinted and the
        // run incomplete.
        Console.WriteLine($"bare.p50 {b50.ToString("F2", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"bare.p99 {b99.ToString("F2", CultureInfo.InvariantCulture)}");
        return 0;
    }

    static (double p50, double p99) Bare(List<(Kartling.Engine.Mesh mesh, Matrix4x4 world)> seen, Matrix4x4 worldToClip, int width, int height, float scale)
    {
        // Keeps Raylib's information messages out of standard output, which carries the figures.
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, "bare");
        var mat = RL.LoadMaterialDefault();
        // Uploading needs the graphics context that InitWindow creates, so it can't move above it.
        var gpu = seen.Select(s => (RaylibMeshes.Upload(s.mesh, false), s.world)).ToList();
        // 2560×1440 at 0.75 gives a 1920×1080 target; the floor of 1 keeps a tiny scale from
        // asking for an empty texture.
        int tw = Math.Max(1, (int)MathF.Round(width * scale)), th = Math.Max(1, (int)MathF.Round(height * scale));
        // At full scale the target stays default with Id 0, which the checks below read as drawing
        // straight to the window.
        RenderTexture2D target = scale < 1f ? RL.LoadRenderTexture(tw, th) : default;
        if (target.Id != 0) RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var stamps = new List<double>();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < 420; f++)
        {
            // Stamped at the start of a frame, so an interval covers the drawing and the
            // EndDrawing that shows it. No target frame rate is set, so Raylib adds no wait of its
            // own.
            stamps.Add(sw.Elapsed.TotalMilliseconds);
            if (target.Id != 0) RL.BeginTextureMode(target); else RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(128, 190, 240, 255));
            // The camera's values don't shape the picture: BeginMode3D is there for its 3D state,
            // such as the depth test, and both its matrices are replaced straight after.
            RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            // The projection slot takes the whole world-to-clip matrix, so the model view must be
            // identity or the view would be applied twice. System.Numerics keeps the translation
            // in the fourth row and Raylib in the fourth column, hence the transpose here and for
            // each mesh.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(worldToClip));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            Rlgl.DisableBackfaceCulling();
            foreach (var (m, w) in gpu) RL.DrawMesh(m, mat, Matrix4x4.Transpose(w));
            RL.EndMode3D();
            if (target.Id != 0)
            {
                RL.EndTextureMode();
                RL.BeginDrawing();
                // The negative source height turns the picture upright, as a render texture is
                // stored bottom row first. The target has to be ended before BeginDrawing, so that
                // this draw goes to the window.
                RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
            RL.EndDrawing();
        }
        // Textures and meshes belong to the window's graphics context and have to be released
        // before CloseWindow ends it.
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        foreach (var (m, _) in gpu) RL.UnloadMesh(m);
        RL.CloseWindow();
        // Leaves out the first 60 of the 420 frames as warm-up, as the game's spans do, which
        // gives 359 intervals.
        return Intervals(stamps, 60, stamps.Count);
    }
}
