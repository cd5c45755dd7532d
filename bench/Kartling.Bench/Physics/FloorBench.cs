using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kartling.Engine;

namespace Kartling.Bench;

/// <summary>
/// The floor under the headless match frame: Jitter alone, set up as the game's physics world sets it (one
/// substep, the deterministic solver, no deactivation, a 0.02 s step, gravity added to the velocity before each
/// step, no damping), six unit-sized cylinders free to turn only about Y, pushed about on a box. No engine, no
/// game. Given per 60 fps frame (50 steps a second), with an empty world beside it: what Jitter costs before
/// any body, most of it the pass over its pair table (a fixed minimum of slots that its API cannot change).
/// </summary>
public sealed class FloorBench : IBenchmark, IFigures
{
    public string Name => "floor";

    const float Dt = Time.FixedStep, Gravity = -9.81f;
    const int Units = 6;
    /// <summary>Steps per 60 fps frame: the game steps 50 times a second.</summary>
    const double StepsPerFrame = 1.0 / 60.0 / Dt;

    /// <summary>The last median of the six-cylinder world, µs per 60 fps frame, for the headless figures to be read against.</summary>
    internal static double? LastFrameUs;

    public void Run(TextWriter output)
    {
        foreach (var f in Figures(output)) output.WriteLine($"{f.name}: {f.value} (goal {f.goal})");
    }

    public IEnumerable<Figure> Figures(TextWriter output)
    {
        var (full, empty) = Measure(output);
        LastFrameUs = full.Median;
        yield return new("floor: Jitter alone, 6 cylinders on a box, µs per 60 fps frame", "—", $"{full.Spread("F1")} µs; empty world {empty.Spread("F1")} µs");
    }

    /// <summary>Seven interleaved samples of each world, after the JIT has settled.</summary>
    internal static (Samples full, Samples empty) Measure(TextWriter output)
    {
        const int Steps = 3000;
        using var world = Build(Units, out var bodies);
        using var none = Build(0, out var noBodies);
        int step = 0, emptyStep = 0;
        double Once(World w, RigidBody[] b, ref int s)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Steps; i++) StepOnce(w, b, s++);
            return sw.Elapsed.TotalMilliseconds * 1000.0 / Steps * StepsPerFrame;
        }
        int rounds = Warm.UntilSettled(() => { Once(world, bodies, ref step); Once(none, noBodies, ref emptyStep); }, minRounds: 3, quietRounds: 2, maxRounds: 30);
        var full = new Samples();
        var empty = new Samples();
        for (int i = 0; i < 7; i++)
        {
            full.Add(Once(world, bodies, ref step));
            empty.Add(Once(none, noBodies, ref emptyStep));
        }
        output.WriteLine($"floor: {rounds} warm-up rounds; {Units} cylinders {full.Spread("F1")} µs/frame, empty {empty.Spread("F1")} µs/frame; " +
            $"{world.RigidBodies.Count - 1} bodies, pair table {world.DynamicTree.HashSetInfo} (slots, pairs; " +
            $"a fixed minimum of 16,384 slots in Jitter 2.13)");
        return (full, empty);
    }

    /// <summary>A world as the game's: a 16 × 16 box floor and <paramref name="units"/> cylinders of the game's unit size standing on it in a ring.</summary>
    static World Build(int units, out RigidBody[] bodies)
    {
        var world = new World
        {
            AllowDeactivation = false,
            SubstepCount = 1,
            SolveMode = SolveMode.Deterministic,
            Gravity = JVector.Zero,
        };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(16f, 1f, 16f));
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;
        bodies = new RigidBody[units];
        for (int i = 0; i < units; i++)
        {
            float a = i * MathF.Tau / units;
            var b = world.CreateRigidBody();
            b.AddShape(new CylinderShape(0.6f, 0.55f));
            b.Position = new JVector(MathF.Cos(a) * 2f, 0.3f, MathF.Sin(a) * 2f);
            b.Damping = (0f, 0f);
            b.AffectedByGravity = false;
            b.AllowedMotion = MotionAxes.All & ~(MotionAxes.AngularX | MotionAxes.AngularZ);
            b.SetMassInertia(1f);
            bodies[i] = b;
        }
        return world;
    }

    /// <summary>Each cylinder chases its own point circling the middle, so they meet and bump; one that falls off is put back.</summary>
    static void StepOnce(World world, RigidBody[] bodies, int step)
    {
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            var p = b.Position;
            if (p.Y < -5f)
            {
                b.Position = new JVector(0, 2f + i * 0.01f, 0);
                b.Velocity = JVector.Zero;
                continue;
            }
            float a = step * 0.02f + i * 1.05f;
            var to = new JVector(MathF.Cos(a) * 4f - p.X, 0, MathF.Sin(a * 1.3f) * 4f - p.Z);
            float len = to.Length();
            var v = b.Velocity + new JVector(0, Gravity * Dt, 0);
            if (len > 1e-3f) v += to * (12f * Dt / len);
            b.Velocity = v;
        }
        world.Step(Dt, false);
    }
}

/// <summary>Only the settled 6-unit match frame and the floor, taken in turn, and the one over the other.</summary>
public sealed class FloorRatio : IBenchmark
{
    public string Name => "floor-ratio";

    public void Run(TextWriter output)
    {
        var ratio = new Samples();
        for (int i = 0; i < 3; i++)
        {
            double floor = FloorBench.Measure(output).full.Median;
            double frame = HeadlessFigures.MatchFrames(6, output).Median * 1000;
            ratio.Add(frame / floor);
            output.WriteLine($"round {i + 1}: match frame {frame:F1} µs, floor {floor:F1} µs, {frame / floor:F2}×");
        }
        output.WriteLine($"match frame ÷ floor: {ratio.Spread("F2")}×");
    }
}
