/*
 * Times the CPU portrait renderer on one model at three supersampling levels. Run builds the mesh
 * once, outside the timing, then for each level frames it by its bounds, renders five unrecorded
 * portraits and times forty more. Mesh and part list are shared by the levels, so only the
 * settings differ between the printed lines.
 */
using System.Diagnostics;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Bench;

/// <summary>Portraits drawn on the CPU at start-up: time and memory per 256² picture of a cat-on-bumper model.</summary>
public sealed class PortraitBench : IBenchmark
{
    public string Name => "rendering: cpu portraits";

    public void Run(TextWriter output)
    {
        var model = new MeshBuilder("cat")
            .Paint(new Color(1f, 0.82f, 0.2f)).At(new Vector3(0, 0.28f, 0)).Torus(0.62f, 0.17f, 48, 18)
            .Paint(new Color(0.96f, 0.96f, 0.98f)).At(new Vector3(0, 0.22f, 0)).Cylinder(0.55f, 0.3f, 40)
            .Paint(new Color(1f, 0.6f, 0.3f)).At(new Vector3(0, 0.8f, 0)).Sphere(0.35f, 32)
            .At(new Vector3(0, 1.2f, 0.05f)).Ellipsoid(new Vector3(0.3f, 0.26f, 0.28f), 32)
            .At(new Vector3(0.17f, 1.45f, 0.05f), new Vector3(0, 0, -20)).Cone(0.09f, 0.2f, 12)
            .At(new Vector3(-0.17f, 1.45f, 0.05f), new Vector3(0, 0, 20)).Cone(0.09f, 0.2f, 12)
            .Paint(new Color(0.1f, 0.1f, 0.15f)).At(new Vector3(0.11f, 1.25f, 0.3f)).Sphere(0.05f, 12)
            .At(new Vector3(-0.11f, 1.25f, 0.3f)).Sphere(0.05f, 12)
            .ToMesh();
        var parts = new List<(Mesh, Matrix4x4, Color)> { (model, Matrix4x4.Identity, Color.white) };
        output.WriteLine($"model: {model.vertexCount} vertices, {model.triangleCount} triangles");

        // The level applies along both axes, so the samples per pixel are 1, 4 and 9; at 3 that
        // makes 589,824 samples for a 256² picture.
        foreach (int ss in new[] { 1, 2, 3 })
        {
            var s = new PortraitSettings { size = 256, supersample = ss, shininess = 0.5f }.Frame(model.bounds, 200f, 12f);
            for (int i = 0; i < 5; i++) PortraitRenderer.Render(parts, s);
            const int runs = 40;
            var times = new double[runs];
            // Read after the times array is allocated, so that array is not charged to the
            // portraits.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < runs; i++)
            {
                var sw = Stopwatch.StartNew();
                PortraitRenderer.Render(parts, s);
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / runs;
            // Sorting puts the worst time last and leaves the upper middle value of the forty at
            // index 20. It comes after the byte count is taken.
            Array.Sort(times);
            output.WriteLine($"256² at {ss}x{ss} samples: median {times[runs / 2]:F2} ms, worst {times[^1]:F2} ms, " +
                             $"{bytes} bytes allocated per portrait (the picture itself is {256 * 256 * 4})");
        }
    }
}
