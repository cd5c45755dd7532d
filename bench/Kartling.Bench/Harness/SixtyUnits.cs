using System.Diagnostics;
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Bench;

/// <summary>
/// A match of 60 of the game's own units on a real map, the enemies driving themselves: ms per frame and managed
/// bytes per frame. Extra spawn points are laid on a grid over the island's top and kept only where a ground ray
/// hits the island all round a unit's footprint and an overlap query finds nothing solid there (no mushroom, no
/// other spot); once the match runs, every unit is checked again against the others and the obstacles, so a
/// figure is never taken from units spawned inside each other.
/// </summary>
public sealed class SixtyUnits : IBenchmark, IFigures
{
    public string Name => "sixty-units";

    public const int Units = 60;
    /// <summary>Distance between spots: a unit's bumper ring is about 1.1 across.</summary>
    const float Gap = 1.3f;
    /// <summary>A unit's reach from its centre, bumpers included.</summary>
    const float UnitReach = 0.56f;
    const int Settle = 30, Frames = 240;

    public void Run(TextWriter output)
    {
        foreach (var f in Figures(output)) output.WriteLine($"{f.name}: {f.value} (goal {f.goal})");
    }

    public IEnumerable<Figure> Figures(TextWriter output)
    {
        var (ms, bytes, contacts) = Measure(output, multithreaded: false);
        yield return new("60 units, ms per frame (median, min–max)", "≤ 1 ms", $"{ms.Spread()} ms; {bytes.Median:F0} B/frame; {contacts.Median:F0} unit contacts/s");
        (ms, bytes, contacts) = Measure(output, multithreaded: true);
        yield return new("60 units, physics multithreaded, ms per frame", "≤ 1 ms", $"{ms.Spread()} ms; {bytes.Median:F0} B/frame; {contacts.Median:F0} unit contacts/s");
    }

    static (Samples ms, Samples bytes, Samples contacts) Measure(TextWriter output, bool multithreaded)
    {
        int startCount = 0, left = 0;
        var physics = new Samples();
        double Once(out double bytesPerFrame, out double contactsPerSecond, FrameProfiler? profiler = null)
        {
            using var host = Started(Units);
            using var scope = host.Enter();
            var gm = host.Game;
            startCount = gm.GetRemainingInMatchKartlingCount();
            host.Runtime.GetSystem<PhysicsWorld>()!.multithreadFromBodies = multithreaded ? 1 : 0;
            var counter = new GameObject("BenchContacts").AddComponent<ContactCount>();
            foreach (var k in gm.inMatchKartling) k.gameObject.AddComponent<ContactRelay>().count = counter;
            for (int i = 0; i < Settle; i++) host.Frame();
            Warm.Collect();
            counter.n = 0;
            host.Runtime.profiler = profiler;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var jitter = host.Runtime.GetSystem<PhysicsWorld>()!.jitter;
            double stepMs = 0;
            float lastFixed = Time.fixedTime;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++)
            {
                host.Frame();
                // Jitter times the stages of its last step; a frame without a fixed step adds nothing.
                if (Time.fixedTime != lastFixed) { foreach (var t in jitter.DebugTimings) stepMs += t; lastFixed = Time.fixedTime; }
            }
            sw.Stop();
            host.Runtime.profiler = null;
            if (profiler == null) physics.Add(stepMs / Frames);
            bytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
            contactsPerSecond = counter.n / (Frames * host.FrameTime);
            if (!gm.matchStarted || gm.matchEnded) throw new InvalidOperationException("the 60-unit match ended before the frames were measured");
            left = gm.GetRemainingInMatchKartlingCount();
            return sw.Elapsed.TotalMilliseconds / Frames;
        }
        int rounds = Warm.UntilSettled(() => Once(out _, out _), minRounds: 3, quietRounds: 2, maxRounds: 20);
        var ms = new Samples();
        var bytes = new Samples();
        var contacts = new Samples();
        for (int i = 0; i < 7; i++)
        {
            ms.Add(Once(out var b, out var c));
            bytes.Add(b);
            contacts.Add(c);
        }
        // One more match with the profiler on (not among the samples: the profiler costs time itself).
        var profile = new FrameProfiler();
        Once(out _, out _, profile);
        output.WriteLine($"60 units{(multithreaded ? ", multithreaded" : "")}, profiled match, ms per frame:");
        foreach (var (what, msPerFrame) in profile.Top(Frames, 10)) output.WriteLine($"  {what,-40} {msPerFrame,7:F3}");
        output.WriteLine("  managed bytes per frame:");
        foreach (var (what, b) in profile.TopBytes(Frames, 8)) output.WriteLine($"  {what,-40} {b,7:F1}");
        output.WriteLine($"60 units{(multithreaded ? ", multithreaded" : "")}: {rounds} warm-up matches, then ms/frame {ms.Spread()}, B/frame {bytes.Spread("F0")}, " +
            $"unit contacts/s {contacts.Spread("F0")}; Jitter's step {physics.Spread()} ms/frame; {startCount} units at the start, {left} still in after {Frames} frames");
        return (ms, bytes, contacts);
    }

    /// <summary>A started match with <paramref name="units"/> units, placed clear of each other and of the obstacles.</summary>
    internal static GameHost Started(int units)
    {
        var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        gm.matchPlayed = 3;
        using (host.Enter())
        {
            foreach (var map in gm.mapsAvailable) map.availableSpawnPos = ClearSpots(map, units);
        }
        gm.maxEnemyCount = units - 1;
        gm.OnStartButton();
        // Checked as soon as the units stand on their spots, before the physics has had a chance to push any apart.
        if (!host.RunUntil(() => gm.inMatchKartling.Count >= units, 10f)) throw new InvalidOperationException("the units were not set up");
        using (host.Enter()) CheckPlacement(gm, units);
        if (!host.RunUntil(() => gm.matchStarted, 10f)) throw new InvalidOperationException("the match did not start");
        // Nobody steers the player's cat and a match ends when it falls: it stands fixed where it spawned, a post the
        // others still bump into, so the fight goes on for as long as it is measured.
        gm.inMatchKartling[0].bodyRef!.isKinematic = true;
        return host;
    }

    /// <summary>The map's own spawn points and enough free spots besides, nearest the middle first.</summary>
    static Transform[] ClearSpots(MapObject map, int units)
    {
        var arena = map.mapModel ?? throw new InvalidOperationException($"map {map.id} has no arena");
        var points = new List<Transform>(map.availableSpawnPos);
        bool wasActive = arena.ActiveSelf;
        arena.SetActive(true);
        try
        {
            var mid = Vector3.Zero;
            foreach (var p in points) mid += p.position / points.Count;
            mid.Y = points[0].position.Y;
            var spots = new List<Vector3>();
            for (int gx = -12; gx <= 12; gx++)
                for (int gz = -12; gz <= 12; gz++)
                {
                    var q = new Vector3(mid.X + gx * Gap + (gz & 1) * Gap * 0.5f, mid.Y, mid.Z + gz * Gap * 0.87f);
                    if (points.TrueForAll(t => VecMath.Flat(t.position - q).Length() >= Gap) && Clear(q)) spots.Add(q);
                }
            spots.Sort((a, b) => Vector3.DistanceSquared(a, mid).CompareTo(Vector3.DistanceSquared(b, mid)));
            if (points.Count + spots.Count < units)
                throw new InvalidOperationException($"map {map.id} has room for {points.Count + spots.Count} units, not {units}");
            for (int i = 0; points.Count < units; i++)
            {
                var go = new GameObject($"ExtraSpawn{i}", arena.transform);
                go.transform.position = spots[i];
                points.Add(go.transform);
            }
        }
        finally { arena.SetActive(wasActive); }
        return points.ToArray();
    }

    /// <summary>The island's ground under the spot and all round a unit's footprint (a margin past it), and nothing solid in it.</summary>
    static bool Clear(Vector3 spot)
    {
        const int GroundMask = 1 << Layers.Ground;
        const float Margin = 0.4f;
        if (!Physics.Raycast(spot + new Vector3(0, 3f, 0), -Vector3.UnitY, 6f, GroundMask)) return false;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8f;
            var edge = spot + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (UnitReach + Margin);
            if (!Physics.Raycast(edge + new Vector3(0, 3f, 0), -Vector3.UnitY, 6f, GroundMask)) return false;
        }
        // Solid things a unit could spawn inside: everything but the ground it stands on and the checkers' volumes.
        int solids = ~((1 << Layers.Ground) | (1 << Layers.MapVolume) | (1 << Layers.GroundCheck) | (1 << Layers.Dormant) | (1 << Layers.Shop));
        return Physics.OverlapSphere(spot + new Vector3(0, 0.35f, 0), UnitReach + 0.1f, solids).Length == 0;
    }

    /// <summary>Every unit in the match is on the island, apart from every other and out of every obstacle.</summary>
    static void CheckPlacement(GameManager gm, int units)
    {
        var list = gm.inMatchKartling;
        if (list.Count != units) throw new InvalidOperationException($"{list.Count} units in the match, not {units}");
        int solids = ~((1 << Layers.Ground) | (1 << Layers.MapVolume) | (1 << Layers.GroundCheck) | (1 << Layers.Dormant) | (1 << Layers.Shop));
        foreach (var k in list)
        {
            var p = k.transform.position;
            foreach (var c in Physics.OverlapSphere(p + new Vector3(0, 0.35f, 0), UnitReach - 0.05f, solids))
            {
                var owner = c.GetComponentInParent<Game.Kartling>();
                if (owner == k) continue;
                throw new InvalidOperationException($"{k.name} at {p} overlaps {(owner != null ? owner.name : c.name)} at the start");
            }
        }
    }

    sealed class ContactCount : Component { public int n; }

    sealed class ContactRelay : Component, ICollisionEnterHandler
    {
        public ContactCount count = null!;
        public void OnCollisionEnter(Collision collision)
        {
            if (collision.collider.GetComponentInParent<Game.Kartling>() != null) count.n++;
        }
    }
}
