using System.Diagnostics;
using System.Numerics;
using Kartling.Engine;
using Kartling.Engine.Raylib;
using Kartling.Game;

namespace Kartling.Bench;

/// <summary>
/// Six units as a match shows them, drawn by the game's renderer in a 540×960 window under the match camera's
/// angle, in blocks of frames that take turns: every unit in full detail, every unit light, and no units (the rest
/// of the scene alone). Taking turns in one window lets all three see the same machine load, which a match cannot
/// promise (every match puts different units in view). Needs a display (under Xvfb: software GL).
/// </summary>
public sealed class UnitDetailBench : IBenchmark
{
    public string Name => "unit-detail";
    const int Block = 60, Blocks = 18, WarmUp = 90;
    static readonly string[] Modes = { "full", "light", "no units" };

    public void Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("unit-detail: no DISPLAY, skipped");
            return;
        }
        var cats = GameContent.Load().cats;
        var dataDir = Path.Combine(Path.GetTempPath(), "kartling-unit-detail-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        IClock clock = new SystemClock();
        var runtime = new GameRuntime(clock, dataDir, FrameOrder.Engine.WithFirst(typeof(Driver)));
        runtime.SetScreenSize(540, 960);
        runtime.SetService(new DisplaySettings { frameCap = 0, vsync = false });
        var host = new RaylibHost(new HostOptions { width = 540, height = 960, sizeGiven = true });
        var units = new List<GameObject>();
        SceneManager.Register("UnitDetail", () => Build(cats, units));

        var frames = Modes.Select(_ => new Samples()).ToArray();
        var triangles = Modes.Select(_ => new Samples()).ToArray();
        var sw = Stopwatch.StartNew();
        double last = 0;
        int frame = 0, mode = -1;
        var driver = new Driver(() =>
        {
            double now = sw.Elapsed.TotalMilliseconds;
            // This interval and the triangle count are the frame drawn in the mode set at the previous frame.
            int b = frame - WarmUp - 1;
            if (b >= 0 && mode >= 0 && b % Block != 0)
            {
                frames[mode].Add(now - last);
                triangles[mode].Add(host.scene.LastTriangles);
            }
            last = now;
            frame++;
            int block = (frame - WarmUp) / Block;
            if (frame >= WarmUp && block >= Blocks) { Application.Quit(); return; }
            mode = frame < WarmUp ? -1 : block % Modes.Length;
            host.scene.forcedDetail = mode == 1 ? DetailLevel.Light : DetailLevel.Full;
            foreach (var u in units)
            {
                u.SetActive(mode != 2);
                u.transform.rotation = VecMath.Euler(0, frame * 1.5f + u.GetHashCode() % 90, 0);
            }
        });
        runtime.AddSystem(driver);
        runtime.LoadSceneNow("UnitDetail");
        host.Run(runtime);
        try { Directory.Delete(dataDir, true); } catch (IOException) { }

        for (int m = 0; m < Modes.Length; m++)
        {
            if (frames[m].Count == 0) { output.WriteLine($"{Modes[m]}: no frames"); continue; }
            output.WriteLine($"{Modes[m],-9} frame p50 {frames[m].Percentile(50):F1} ms, p99 {frames[m].Percentile(99):F1} ms, {triangles[m].Median:F0} triangles drawn ({frames[m].Count} frames)");
        }
        if (frames.All(f => f.Count > 0))
        {
            double none = frames[2].Percentile(50);
            output.WriteLine($"the units' own share of a frame (p50 above no units): full {frames[0].Percentile(50) - none:F1} ms, light {frames[1].Percentile(50) - none:F1} ms");
        }
    }

    /// <summary>The match camera over a lawn, six units spread as at the start of a fight.</summary>
    static void Build(IReadOnlyList<CatDef> cats, List<GameObject> units)
    {
        RenderSettings.Reset();
        var world = new GameObject("World").transform;
        var camGo = new GameObject("Main Camera", world) { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 9, -7);
        camGo.transform.rotation = VecMath.Euler(50, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.backgroundColor = new Color(0.5f, 0.75f, 0.95f);
        var sun = new GameObject("Sun", world);
        sun.transform.rotation = VecMath.Euler(50, -30, 0);
        sun.AddComponent<Light>().intensity = 0.9f;
        MapArt.Solid(world, "Lawn", new MeshBuilder("lawn").Paint(new Color(0.55f, 0.95f, 0.5f)).Plane(40, 40).ToMesh(), new Material(Color.white, "lawn"));

        var places = new[] { new Vector3(0, 0, 0), new Vector3(-1.8f, 0, 2.5f), new Vector3(1.8f, 0, 3f), new Vector3(-1.2f, 0, 6f), new Vector3(1.5f, 0, 7.5f), new Vector3(1.6f, 0, -1.2f) };
        for (int i = 0; i < places.Length; i++)
        {
            var def = cats[i * 2 % cats.Count];
            var root = new GameObject("Unit " + def.id, world);
            root.transform.position = places[i];
            var full = UnitMeshes.For(def);
            var light = UnitMeshes.For(def, DetailLevel.Light);
            var vehicle = MapArt.Solid(root.transform, "Vehicle", full.vehicle, new Material(Color.white, "vehicle") { shininess = 0.55f }).GetComponent<MeshRenderer>()!;
            var cat = MapArt.Solid(root.transform, "Cat", full.cat, new Material(Color.white, "cat") { shininess = 0.25f }).GetComponent<MeshRenderer>()!;
            vehicle.lightMesh = light.vehicle;
            cat.lightMesh = light.cat;
            units.Add(root);
        }
    }

    sealed class Driver(Action onFrame) : IEngineSystem
    {
        public void PreUpdate() => onFrame();
        public void Update() { }
        public void FixedUpdate() { }
        public void LateUpdate() { }
    }
}
