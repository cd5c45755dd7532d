/*
 * Measures three start-up and per-frame costs in turn: building a unit model, building an island,
 * and simulating particles. One Stopwatch serves all three and is restarted before each later
 * part, so printing the previous result is not timed. The particle systems are stepped directly
 * through Simulate instead of through runtime frames, which leaves other runtime work out of that
 * figure.
 */
using System.Diagnostics;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Bench;

/// <summary>CPU side of drawing: building the code-made meshes and stepping particle bursts.</summary>
public sealed class RenderingBench : IBenchmark
{
    public string Name => "rendering: mesh building and particles";

    public void Run(TextWriter output)
    {
        var runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1)), Path.GetTempPath());
        // Seeded before anything is built, so random draws begin from the same state on each run.
        GameRandom.Seed(1);

        // A cat-on-bumper sized model and an island, as the scene builds them at start-up.
        var sw = Stopwatch.StartNew();
        int builds = 200, verts = 0;
        for (int i = 0; i < builds; i++)
        {
            var m = new MeshBuilder()
                .At(new Vector3(0, 0.28f, 0)).Torus(0.62f, 0.17f, 48, 18)
                .At(new Vector3(0, 0.22f, 0)).Cylinder(0.55f, 0.3f, 40)
                .At(new Vector3(0, 0.8f, 0)).Sphere(0.35f, 32)
                .At(new Vector3(0, 1.2f, 0)).Ellipsoid(new Vector3(0.3f, 0.26f, 0.28f), 32)
                .ToMesh();
            verts = m.vertexCount;
        }
        output.WriteLine($"unit model: {verts} vertices, {sw.Elapsed.TotalMilliseconds / builds:F3} ms per build");
        sw.Restart();
        // The outline is made once inside the timed span, so its cost is spread over the 50
        // builds.
        var outline = MeshBuilder.BlobOutline(8f, 48, 0.1f, 3);
        Mesh island = null!;
        for (int i = 0; i < 50; i++) island = new MeshBuilder().Island(outline, 3f, 0.35f, Color.white, Color.gray, 5, 0.2f, 3).ToMesh();
        output.WriteLine($"island: {island.vertexCount} vertices, {sw.Elapsed.TotalMilliseconds / 50:F3} ms per build");

        // Twelve bursting systems, as a busy match has them.
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 12; i++)
        {
            var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
            ps.maxParticles = 128; ps.burstCount = 40; ps.loop = true; ps.duration = 0.5f; ps.rateOverTime = 30;
            ps.Play();
            systems.Add(ps);
        }
        const int frames = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        // One frame steps all twelve systems, so the printed time is for the twelve together. The
        // 3000 frames cover 50 simulated seconds, or 100 of the half-second durations set above.
        for (int f = 0; f < frames; f++) foreach (var ps in systems) ps.Simulate(1f / 60f);
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // A snapshot after the last frame, not an average over the run.
        int live = 0; foreach (var ps in systems) live += ps.particleCount;
        output.WriteLine($"particles: {live} live in 12 systems, {us:F1} us per frame, {bytes} bytes allocated over {frames} frames");
        GC.KeepAlive(runtime);
    }
}
