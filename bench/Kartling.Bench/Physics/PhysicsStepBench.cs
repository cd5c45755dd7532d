/*
 * Measures the cost of a fixed physics step with 6 and then 60 moving units. For each size,
 * Measure makes a runtime, has BuildMap lay out the static scene, adds the units, and runs Step
 * through a long warm-up before the timed steps. Step pushes the units and then advances the world
 * once, so the reported time includes the steering code as well as the physics. Collisions reach a
 * shared ContactCounter through the ContactRelay on each unit.
 */
using System.Diagnostics;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Bench;

/// <summary>
/// One physics step of a match-like scene: units (mass-1 cylinders, rotation X and Z frozen) driven by
/// forces on a static mesh disc with a map trigger, an elimination trigger and three cylinder posts.
/// Reports the time per step and the managed bytes allocated per step once warmed up.
/// </summary>
public sealed class PhysicsStepBench : IBenchmark
{
    public string Name => "physics-step";

    const float Dt = 0.02f, MapRadius = 8f;

    public void Run(TextWriter output)
    {
        foreach (int units in new[] { 6, 60 })
        {
            // At 0.02 s a step, the warm-up covers 200 simulated seconds and the timed part 80.
            var (usPerStep, bytesPerStep, contacts) = Measure(units, warmup: 10000, steps: 4000);
            output.WriteLine($"{units,3} units: {usPerStep,8:F1} us/step, {bytesPerStep,8:F1} bytes allocated/step, {contacts} contact begins");
        }
    }

    /// <summary>
    /// Time and bytes are averages over the timed steps alone, but the contact count is never reset
    /// and so includes the warm-up.
    /// </summary>
    static (double usPerStep, double bytesPerStep, int contacts) Measure(int units, int warmup, int steps)
    {
        var runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), Path.GetTempPath());
        BuildMap();
        var bodies = new Rigidbody[units];
        var counter = new GameObject("counter").AddComponent<ContactCounter>();
        for (int i = 0; i < units; i++)
        {
            // Rings of units, outwards from the centre.
            int ring = i / 12;
            // Twelve slots 30 degrees apart, each ring turned 0.3 rad further than the last. Unit
            // 13 is slot 1 of ring 1: angle about 0.82, radius 2.8. With 60 units the outermost
            // ring has radius 6.7, inside the map's 8.
            float ang = (i % 12) * MathF.PI / 6f + ring * 0.3f;
            float r = 1.5f + ring * 1.3f;
            var go = new GameObject($"unit{i}") { tag = "Kartling" };
            go.transform.position = new Vector3(MathF.Cos(ang) * r, 0.31f, MathF.Sin(ang) * r);
            var col = go.AddComponent<CylinderCollider>();
            col.radius = 0.55f;
            col.height = 0.6f;
            var rb = go.AddComponent<Rigidbody>();
            rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            // The counter must be set before the first step, because the relay's collision handler
            // uses it without a null check.
            go.AddComponent<ContactRelay>().counter = counter;
            bodies[i] = rb;
        }
        var world = PhysicsWorld.Get();
        int step = 0;
        for (int i = 0; i < warmup; i++) Step(world, bodies, step++);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        // The step number carries on from the warm-up, so the targets do not jump when timing
        // starts.
        for (int i = 0; i < steps; i++) Step(world, bodies, step++);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Dispose();
        // Keeps the runtime reachable to the end of the measurement; without a later use, the
        // collector could treat the local as dead earlier.
        GC.KeepAlive(runtime);
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / steps, (double)allocated / steps, counter.count);
    }

    /// <summary>Each unit chases its own point circling inside the map; units that fell are put back.</summary>
    static void Step(PhysicsWorld world, Rigidbody[] bodies, int step)
    {
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            var p = rb.position;
            // A unit below -5 goes back above the centre without its falling speed and gets no
            // force this step. The 0.01 per index gives units reset together different heights.
            if (p.Y < -5f)
            {
                rb.position = new Vector3(0, 2f + i * 0.01f, 0);
                rb.velocity = Vector3.Zero;
                continue;
            }
            float a = step * 0.02f + i * 0.7f;
            // Each axis stays within 5, so a target is at most about 7.1 from the centre, inside
            // the radius of 8.
            var target = new Vector3(MathF.Cos(a), 0, MathF.Sin(a * 1.3f)) * 5f;
            var to = target - p;
            to.Y = 0;
            float len = to.Length();
            // Dividing by the length gives a push of 12 at any distance; the guard avoids dividing
            // by zero when the unit is on its target.
            if (len > 1e-3f) rb.AddForce(to / len * 12f);
        }
        world.FixedStep(Dt);
    }

    static void BuildMap()
    {
        var floor = new GameObject("Floor");
        const int segments = 32;
        var v = new Vector3[segments + 1];
        var t = new int[segments * 3];
        for (int i = 0; i < segments; i++)
        {
            float ang = MathF.PI * 2f * i / segments;
            v[i + 1] = new Vector3(MathF.Cos(ang) * MapRadius, 0, MathF.Sin(ang) * MapRadius);
            t[i * 3] = 0;
            // The next rim vertex comes before the current one, which makes the right-hand normal
            // point up. The modulo joins the last segment to vertex 1.
            t[i * 3 + 1] = (i + 1) % segments + 1;
            t[i * 3 + 2] = i + 1;
        }
        floor.AddComponent<MeshCollider>().SetMesh(v, t);

        var map = new GameObject("Map") { tag = "Map" };
        var volume = map.AddComponent<CylinderCollider>();
        volume.isTrigger = true;
        volume.radius = MapRadius;
        volume.height = 2f;
        volume.center = new Vector3(0, 1f, 0);

        var eliminate = new GameObject("Eliminate") { tag = "Eliminate" };
        eliminate.transform.position = new Vector3(0, -3.5f, 0);
        var zone = eliminate.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(60f, 1f, 60f);

        for (int i = 0; i < 3; i++)
        {
            // Three posts 120 degrees apart at radius 4.5, within the area the targets sweep, so
            // units keep being driven towards them.
            float ang = i * MathF.PI * 2f / 3f + 0.4f;
            var post = new GameObject($"Mushroom{i}");
            post.transform.position = new Vector3(MathF.Cos(ang) * 4.5f, 0.5f, MathF.Sin(ang) * 4.5f);
            var c = post.AddComponent<CylinderCollider>();
            c.radius = 0.6f;
            c.height = 1f;
        }
    }

    sealed class ContactCounter : Component { public int count; }

    sealed class ContactRelay : Component, ICollisionEnterHandler, ITriggerEnterHandler
    {
        public ContactCounter counter = null!;
        public void OnCollisionEnter(Collision collision) => counter.count++;
        /// <summary>
        /// Trigger entries are received but left out of the contact count.
        /// </summary>
        public void OnTriggerEnter(Collider other) { }
    }
}
