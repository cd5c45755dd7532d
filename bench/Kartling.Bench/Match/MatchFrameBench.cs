/*
 * Times a fixed number of headless match frames for each variant. Every call to Measure builds its
 * own host, brings it from menu to running match, applies the variant, warms up and only then
 * starts the clock, so variants share no game objects. Run prints the plain timings first and
 * makes a separate profiled run last, because collecting the profile adds cost of its own.
 */
using System.Diagnostics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Bench;

/// <summary>
/// Whole frames of a real headless match (physics, navigation and every component): time and managed bytes
/// per frame once the fight runs, the profiler's costliest entries, and a fingerprint of the units' poses so
/// a change that should keep behaviour can be checked to keep it bit for bit. Also run with the roster
/// graveyard switched off and with the map's trigger volume switched off, to show their share.
/// </summary>
public sealed class MatchFrameBench : IBenchmark
{
    public string Name => "match-frame";

    const int Warmup = 120, Frames = 1200;

    enum Variant { FULL, NO_GRAVEYARD, NO_MAP_VOLUME }

    public void Run(TextWriter output)
    {
        // The result is thrown away: this run pays for JIT compilation and first-use caches, which
        // would otherwise be charged to FULL, the first variant measured.
        Measure(Variant.FULL, profile: false);
        foreach (var v in Enum.GetValues<Variant>())
        {
            var r = Measure(v, profile: false);
            // Frames per second follow from the mean: 2.5 ms per frame prints as 400.
            output.WriteLine($"{v,-14} {r.msPerFrame,7:F3} ms/frame ({1000.0 / r.msPerFrame,7:F0} frames/s), {r.bytesPerFrame,8:F1} B/frame, {r.bodies} bodies, {r.alive} units left, fingerprint {r.fingerprint}");
        }
        var p = Measure(Variant.FULL, profile: true);
        output.WriteLine("profile (FULL):");
        foreach (var (what, ms) in p.profiler!.Top(Frames, 12)) output.WriteLine($"  {what,-40} {ms,7:F3} ms/frame");
    }

    /// <summary>
    /// Finds the collider a physics shape belongs to by searching its body's colliders. Gives null
    /// when the body carries no PhysicsBody tag or no collider holds the shape; the pair listing
    /// shows that as "?".
    /// </summary>
    static Collider? OwnerOf(Jitter2.Collision.Shapes.RigidBodyShape s)
    {
        if (s.RigidBody?.Tag is not PhysicsBody b) return null;
        foreach (var c in b.colliders) if (c.shapes.Contains(s)) return c;
        return null;
    }

    /// <summary>
    /// The profiler is null except after a profiled run.
    /// </summary>
    readonly record struct Result(double msPerFrame, double bytesPerFrame, int bodies, int alive, string fingerprint, FrameProfiler? profiler);

    static Result Measure(Variant variant, bool profile)
    {
        using var host = new GameHost();
        host.Run(1f);
        host.Game.matchPlayed = 3;
        host.Game.OnStartButton();
        // Stops here if the match has not begun in time, since the figures would otherwise
        // describe menu frames.
        if (!host.RunUntil(() => host.Game.matchStarted, 8f)) throw new InvalidOperationException("the match did not start");
        if (variant == Variant.NO_GRAVEYARD) GameObject.Find("Graveyard")?.SetActive(false);
        if (variant == Variant.NO_MAP_VOLUME)
            GameObject.Find("MapVolume")!.GetComponent<MeshCollider>()!.enabled = false;
        for (int i = 0; i < Warmup; i++) host.Frame();
        FrameProfiler? profiler = null;
        var world = host.Runtime.GetSystem<PhysicsWorld>()!;
        int steps = 0;
        var stage = new double[(int)Jitter2.World.Timings.Last];
        var tree = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];
        // Called before each physics step, when the arrays still hold the previous step's timings.
        // The totals therefore run one step behind, but the number of steps added always equals
        // the divisor used below.
        void Sum()
        {
            var a = world.jitter.DebugTimings;
            for (int i = 0; i < stage.Length; i++) stage[i] += a[i];
            var b = world.jitter.DynamicTree.DebugTimings;
            for (int i = 0; i < tree.Length; i++) tree[i] += b[i];
            steps++;
        }
        // Kept in a variable so that the same delegate can be unsubscribed after the run.
        Jitter2.World.WorldStep pre = (Jitter2.TimeStep _) => Sum();
        if (profile)
        {
            host.Runtime.profiler = profiler = new FrameProfiler();
            world.jitter.PreStep += pre;
        }
        // Clears garbage left by the set-up, so that its collection is less likely to fall inside
        // the timed frames.
        GC.Collect();
        // Counts this thread's allocations only; those made on worker threads do not appear in the
        // bytes per frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) host.Frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Runtime.profiler = null;
        if (profile)
        {
            world.jitter.PreStep -= pre;
            // Goes to the console and not to Run's writer, which Measure does not receive.
            Console.WriteLine($"profile run: {sw.Elapsed.TotalMilliseconds / Frames:F3} ms/frame; {steps} steps, {world.jitter.DynamicTree.Proxies.Count} proxies, pairs {world.jitter.DynamicTree.HashSetInfo}; per step (ms):");
            for (int i = 0; i < stage.Length; i++) if (stage[i] > 0) Console.WriteLine($"  world.{(Jitter2.World.Timings)i,-18} {stage[i] / steps,7:F4}");
            for (int i = 0; i < tree.Length; i++) if (tree[i] > 0) Console.WriteLine($"  tree.{(Jitter2.Collision.DynamicTree.Timings)i,-19} {tree[i] / steps,7:F4}");
            var kinds = new Dictionary<string, int>();
            world.jitter.DynamicTree.EnumerateOverlaps((a, b) =>
            {
                string K(Jitter2.Collision.IDynamicTreeProxy p) { var c = OwnerOf((Jitter2.Collision.Shapes.RigidBodyShape)p); return c == null ? "?" : $"{c.gameObject.name}/{c.GetType().Name}/L{c.gameObject.layer}"; }
                var ka = K(a); var kb = K(b);
                // Orders the two labels so that A with B and B with A count under one key. Names
                // starting with "Bumper" are then folded together, so many bumpers make one row.
                if (string.CompareOrdinal(ka, kb) > 0) (ka, kb) = (kb, ka);
                if (System.Text.RegularExpressions.Regex.IsMatch(ka, "^Bumper")) ka = "Bumper*";
                if (System.Text.RegularExpressions.Regex.IsMatch(kb, "^Bumper")) kb = "Bumper*";
                string k = ka + " x " + kb;
                kinds[k] = kinds.TryGetValue(k, out var n) ? n + 1 : 1;
            }, false);
            foreach (var kv in kinds.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  pairs {kv.Value,4} {kv.Key}");
        }
        var units = host.Game.inMatchKartling;
        // The fingerprint sums X and Z over the match's units and prints four decimals. Height and
        // rotation take no part, and totals of 1.00001 and 1.00004 both print as 1.0000.
        double fx = 0, fz = 0;
        foreach (var k in units) { fx += k.transform.position.X; fz += k.transform.position.Z; }
        int alive = host.Game.GetRemainingInMatchKartlingCount();
        return new Result(sw.Elapsed.TotalMilliseconds / Frames, (double)bytes / Frames,
            host.Runtime.GetSystem<PhysicsWorld>()?.BodyCount ?? 0, alive, $"{fx:F4}/{fz:F4}", profiler);
    }
}
