/*
 * Times navigation on two made-up islands, a round disc and a wavy blob, and prints build, search
 * and per-frame costs. Run makes a runtime for each island, assembles the arena, builds its mesh
 * repeatedly, then calls Searches and Agents, which both work on the mesh the last build left
 * active, so they must follow BuildNavMesh. Agents runs after Searches, so the search figures are
 * taken before this island has any agents. The build, search and agent loops each begin with
 * unrecorded rounds, which keeps first-call costs such as JIT compilation mostly out of the
 * results.
 */
using System.Diagnostics;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Bench;

/// <summary>Navigation: mesh build time for arena-sized islands, and the per-frame cost of five agents re-aiming every frame.</summary>
public sealed class NavBench : IBenchmark
{
    public string Name => "nav";

    const float Top = 1f;

    public void Run(TextWriter output)
    {
        var discObstacles = new (float x, float z, float r)[] { (0f, 0f, 1.2f), (-3.5f, 2.5f, 0.8f), (3f, -3f, 0.6f) };
        var wildObstacles = new (float x, float z, float r)[] { (0.5f, 0.5f, 1.2f), (-3.5f, 2.5f, 0.9f), (3f, -3f, 0.6f), (2.5f, 3.5f, 1f) };

        foreach (var (label, outline, obstacles) in new[]
        {
            ("disc r8, 3 obstacles", Disc(8f, 64), discObstacles),
            ("irregular r7-9, 4 obstacles", Irregular(96), wildObstacles),
        })
        {
            // The return value is dropped here; Agents reaches the runtime again through
            // GameRuntime.Current. It is made before BuildArena creates the island's first
            // GameObject.
            NewRuntime();
            var surface = BuildArena(outline, obstacles);
            for (int i = 0; i < 5; i++) surface.BuildNavMesh();
            var times = new List<double>();
            var sw = new Stopwatch();
            for (int i = 0; i < 50; i++)
            {
                sw.Restart();
                surface.BuildNavMesh();
                sw.Stop();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            // Ascending order is what makes index 0 the minimum and the last the maximum; index 25
            // of 50 is the upper of the two middle values.
            times.Sort();
            var m = NavMesh.activeData!;
            output.WriteLine($"build {label}: median {times[25]:F2} ms, min {times[0]:F2}, max {times[^1]:F2} " +
                $"({m.polygonCount} rectangles, {m.area:F1} m² walkable)");
            Searches(output, label, obstacles[0]);
            Agents(output, label, surface, obstacles);
        }
    }

    /// <summary>The uncommon case: a path that must search, through the first obstacle.</summary>
    static void Searches(TextWriter output, string label, (float x, float z, float r) ob)
    {
        var path = new NavMeshPath();
        // The ends lie 5 units either side of the obstacle with opposite z offsets of 0.1, so the
        // straight line crosses its centre. For the obstacle at (0.5, 0.5) it runs from (-4.5,
        // 0.6) to (5.5, 0.4), still on an island whose radius is at least 7.
        var from = new Vector3(ob.x - 5f, Top, ob.z + 0.1f);
        var to = new Vector3(ob.x + 5f, Top, ob.z - 0.1f);
        for (int i = 0; i < 1000; i++) NavMesh.CalculatePath(from, to, path);
        const int n = 20000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) NavMesh.CalculatePath(from, to, path);
        sw.Stop();
        // The counter is cumulative for this thread, so the difference covers just the timed loop.
        // Both loops reuse one NavMeshPath, so no new path object is charged to a call.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        output.WriteLine($"search {label}: path round the obstacle {sw.Elapsed.TotalMilliseconds * 1000.0 / n:F2} µs, " +
            $"{path.cornerCount} corners, {(double)bytes / n:F1} B/call");
    }

    /// <summary>
    /// Measures whole frames with five moving agents, then the same number without them. The search
    /// share is the growth of the mesh's counter over 6000 × 5 = 30000 re-aims, so 3000 searches
    /// would print as 10.0%.
    /// </summary>
    static void Agents(TextWriter output, string label, NavSurface surface, (float x, float z, float r)[] obstacles)
    {
        var rt = GameRuntime.Current;
        var agents = new NavMeshAgent[5];
        for (int i = 0; i < agents.Length; i++)
        {
            var go = new GameObject("Unit" + i);
            float a = i * MathF.Tau / agents.Length;
            go.transform.position = new Vector3(MathF.Cos(a) * 5f, Top, MathF.Sin(a) * 5f);
            agents[i] = go.AddComponent<NavMeshAgent>();
            agents[i].speed = 3.5f;
        }
        var mesh = NavMesh.activeData!;
        const float dt = 1f / 60f;
        // Targets circle the island in opposite directions, so lines of sight keep crossing the obstacles.
        int frame = 0;
        // Shares the captured frame counter between warm-up and measurement, so the motion is
        // continuous: the timed loop starts at frame 600, which is t = 10 s.
        void Step()
        {
            float t = frame * dt;
            for (int i = 0; i < agents.Length; i++)
            {
                float a = t * (i % 2 == 0 ? 0.7f : -0.9f) + i * 2.1f;
                // The radius swings between 0.5 and 5.5, so targets stay inside both outlines.
                float r = 3f + 2.5f * MathF.Sin(t * 0.3f + i);
                agents[i].SetDestination(new Vector3(MathF.Cos(a) * r, Top, MathF.Sin(a) * r));
            }
            rt.Frame(dt);
            frame++;
        }
        for (int i = 0; i < 600; i++) Step();
        const int frames = 6000;
        int searches = mesh.searchCount;
        // Clears warm-up garbage so that collecting it is less likely to land in the timed loop.
        // It does not lower the allocated-bytes counter read next.
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Step();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        searches = mesh.searchCount - searches;
        // The same frames without agents: what the runtime itself costs.
        foreach (var ag in agents) ag.enabled = false;
        var idle = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) rt.Frame(dt);
        idle.Stop();
        output.WriteLine($"agents {label}: 5 re-aiming every frame: {sw.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} µs/frame " +
            $"(runtime alone {idle.Elapsed.TotalMilliseconds * 1000.0 / frames:F1}), {(double)bytes / frames:F1} B/frame, " +
            $"{searches / (double)(frames * agents.Length) * 100:F1}% of re-aims searched");
    }

    static GameRuntime NewRuntime() => new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), Path.GetTempPath());

    /// <summary>
    /// Only assembles the scene: the returned surface has no mesh until the caller runs
    /// BuildNavMesh. Ground and obstacles are children of the object that holds the surface.
    /// </summary>
    static NavSurface BuildArena(Vector2[] outline, (float x, float z, float r)[] obstacles)
    {
        var root = new GameObject("Arena");
        var surface = root.AddComponent<NavSurface>();
        var ground = new GameObject("Ground", root.transform);
        ground.transform.position = new Vector3(0f, Top, 0f);
        var src = ground.AddComponent<NavMeshSurfaceSource>();
        // The extra vertex, index 0, keeps its default of zero and is the centre and top of the
        // dome; a rim point at radius 8 lies 0.128 lower.
        var v = new Vector3[outline.Length + 1];
        var t = new int[outline.Length * 3];
        for (int i = 0; i < outline.Length; i++)
        {
            // A gentle dome, so heights are not all equal.
            float d = outline[i].Length();
            v[i + 1] = new Vector3(outline[i].X, -0.002f * d * d, outline[i].Y);
            // A fan around vertex 0. The modulo closes the ring: with 64 points, i = 63 gives the
            // triangle 0, 64, 1.
            t[3 * i] = 0; t[3 * i + 1] = i + 1; t[3 * i + 2] = (i + 1) % outline.Length + 1;
        }
        src.vertices = v; src.triangles = t;
        foreach (var (x, z, r) in obstacles)
        {
            var go = new GameObject("Mushroom", root.transform);
            go.transform.position = new Vector3(x, Top + 0.6f, z);
            var ob = go.AddComponent<NavMeshObstacle>();
            ob.radius = r;
            ob.size = new Vector3(1f, 1.2f, 1f);
        }
        return surface;
    }

    static Vector2[] Disc(float r, int n)
    {
        var p = new Vector2[n];
        // The angle stops one step short of a full turn, so the first point is not repeated. With
        // n = 64 and r = 8, i = 16 is a quarter turn, about (0, 8).
        for (int i = 0; i < n; i++) { float a = i * MathF.Tau / n; p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r; }
        return p;
    }

    static Vector2[] Irregular(int n)
    {
        var p = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            // The three amplitudes add up to 1, which keeps the radius between 7 and 9.
            // Whole-number multiples of the angle make the outline meet itself after a full turn.
            float r = 8f + 0.6f * MathF.Sin(3f * a + 0.4f) + 0.3f * MathF.Sin(7f * a + 1.3f) + 0.1f * MathF.Sin(13f * a);
            p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return p;
    }
}
