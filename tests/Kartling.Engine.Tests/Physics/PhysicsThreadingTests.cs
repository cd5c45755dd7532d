using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>
/// A crowded world — 60 units built like the game's (a ring of bumper boxes, a floor box, a small trigger sphere
/// under them and a trigger plate on the back) packed on a mesh floor, driven into each other and off the edge —
/// must give the same poses and the same callbacks, in the same order, whether its steps run on one thread or on
/// many, and whether another world was built and stepped in between (Jitter's ids come from a counter shared by
/// the whole process).
/// </summary>
public class PhysicsThreadingTests
{
    const int Units = 60, Steps = 250;

    /// <summary>Swirls a unit while pulling it to the middle, so the crowd keeps bumping and some fall off.</summary>
    sealed class Driver : Component
    {
        public int index, step;
        protected internal override void FixedUpdate()
        {
            step++;
            float a = step * 0.07f + index * 1.3f;
            var home = -transform.position;
            home.Y = 0f;
            GetComponent<Rigidbody>()!.AddForce(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 12f + home * 1.5f);
        }
    }

    /// <summary>Writes every callback its unit receives, in order, into the crowd's log.</summary>
    sealed class Logger : Component, ICollisionEnterHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerExitHandler
    {
        public Crowd crowd = null!;
        void Write(string what) => crowd.log.Add($"{crowd.frame} {gameObject.name} {what}");
        public void OnCollisionEnter(Collision c) => Write($"hits {c.collider.gameObject.name} at {Bits(c.contactPoint)} n {Bits(c.normal)}");
        public void OnCollisionExit(Collision c) => Write($"leaves {c.collider.gameObject.name}");
        public void OnTriggerEnter(Collider other) => Write($"enters {other.gameObject.name}");
        public void OnTriggerExit(Collider other) => Write($"exits {other.gameObject.name}");
    }

    static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

    sealed class Crowd
    {
        public readonly EngineFixture f = new();
        public readonly List<string> log = new();
        public readonly List<Rigidbody> bodies = new();
        public int frame;
        public PhysicsWorld World => f.Runtime.GetSystem<PhysicsWorld>()!;

        /// <summary>Poses as bits, one line per unit.</summary>
        public List<string> Poses() => bodies.Select(b =>
        {
            var q = b.transform.rotation;
            return $"{b.gameObject.name} {Bits(b.transform.position)} {Bits(new Vector3(q.X, q.Y, q.Z))}{BitConverter.SingleToInt32Bits(q.W):x8}";
        }).ToList();

        public void Frame() { frame++; f.Frames(1, 0.02f); }
    }

    /// <summary>The arena: a mesh disc with a "Map" trigger over it, the elimination zone and a post.</summary>
    static void BuildArena(Crowd c, int multithreadFrom)
    {
        using var scope = c.f.Runtime.Enter();
        TestArena.Build(radius: 6f);
        PhysicsWorld.Get().multithreadFromBodies = multithreadFrom;
    }

    /// <summary>Unit <paramref name="i"/> on rings 1.3 apart (1, 6, 12, 18 and 24 spots), none touching another.</summary>
    static void AddUnit(Crowd c, int i)
    {
        using var scope = c.f.Runtime.Enter();
        int ring = 0, first = 0;
        while (i >= first + RingCount(ring)) { first += RingCount(ring); ring++; }
        float ang = (i - first) * MathF.Tau / RingCount(ring) + ring * 0.4f;
        var at = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * (ring * 1.3f);

        var go = new GameObject($"u{i}") { tag = "Kartling" };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        for (int k = 0; k < 8; k++)
        {
            var b = new GameObject($"u{i}.bumper{k}", go.transform);
            b.transform.localRotation = VecMath.Euler(0, k * 45f, 0);
            b.transform.localPosition = Vector3.Transform(new Vector3(0, 0.34f, 0.36f), b.transform.localRotation);
            b.AddComponent<BoxCollider>().size = new Vector3(0.46f, 0.52f, 0.38f);
        }
        var floor = new GameObject($"u{i}.floor", go.transform);
        floor.transform.localPosition = new Vector3(0, 0.15f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(0.24f, 0.3f, 0.24f);
        var check = new GameObject($"u{i}.check", go.transform);
        check.transform.localPosition = new Vector3(0, 0.1f, 0);
        var sphere = check.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.2f;
        var spot = new GameObject($"u{i}.spot", go.transform);
        spot.transform.localPosition = new Vector3(0, 0.3f, -0.53f);
        var plate = spot.AddComponent<BoxCollider>();
        plate.isTrigger = true;
        plate.size = new Vector3(0.5f, 0.5f, 0.06f);

        go.AddComponent<Driver>().index = i;
        go.AddComponent<Logger>().crowd = c;
        c.bodies.Add(rb);
    }

    static int RingCount(int ring) => ring == 0 ? 1 : ring * 6;

    static Crowd Run(int multithreadFrom)
    {
        var c = new Crowd();
        BuildArena(c, multithreadFrom);
        for (int i = 0; i < Units; i++) AddUnit(c, i);
        for (int s = 0; s < Steps; s++) c.Frame();
        return c;
    }

    static void AssertSame(Crowd expected, Crowd actual, string what)
    {
        // The first differing line says more than two long lists.
        for (int i = 0; i < Math.Min(expected.log.Count, actual.log.Count); i++)
            Assert.True(expected.log[i] == actual.log[i], $"{what}: callback {i} is \"{actual.log[i]}\", expected \"{expected.log[i]}\"");
        Assert.Equal(expected.log.Count, actual.log.Count);
        Assert.Equal(expected.Poses(), actual.Poses());
    }

    static void AssertBusy(Crowd c)
    {
        // The comparison only means something if the crowd really bumps and crosses triggers.
        int unitHits = c.log.Count(l => l.Contains(" hits u", StringComparison.Ordinal));
        int triggerEnters = c.log.Count(l => l.Contains(" enters ", StringComparison.Ordinal));
        int eliminated = c.log.Count(l => l.EndsWith(" enters Eliminate", StringComparison.Ordinal));
        Assert.True(unitHits > 200, $"only {unitHits} contacts between units");
        Assert.True(triggerEnters > 400, $"only {triggerEnters} trigger enters");
        Assert.True(eliminated > 0, $"no unit fell off ({unitHits} unit contacts, {triggerEnters} trigger enters)");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MultithreadedSteps_GiveTheSameCallbacksAndPoses_AsTheReference(bool referenceMultithreaded)
    {
        var reference = Run(referenceMultithreaded ? 1 : 0);
        Assert.Equal(referenceMultithreaded, reference.World.StepsMultithreaded);
        AssertBusy(reference);
        for (int run = 0; run < 3; run++)
        {
            var again = Run(1);
            Assert.True(again.World.StepsMultithreaded);
            AssertSame(reference, again, $"multithreaded run {run + 1}");
            again.World.Dispose();
        }
        reference.World.Dispose();
    }

    /// <summary>
    /// The same crowd built after something that shifts Jitter's internal ids: the broadphase keeps its pairs in a
    /// hash set whose order follows those ids (and a hash seed that changes from process to process), so the
    /// order in which contacts and overlaps are found changes; the callbacks may not.
    /// </summary>
    [Theory]
    [InlineData("another world built and stepped turn about")]
    [InlineData("static posts far off made first")]
    public void TheSameCrowd_GivesTheSameCallbacks_WhateverShiftsJittersIds(string shift)
    {
        var alone = Run(0);
        var a = new Crowd();
        var b = new Crowd();
        bool interleaved = shift.StartsWith("another", StringComparison.Ordinal);
        if (interleaved) BuildArena(b, 0);
        else
        {
            using var scope = a.f.Runtime.Enter();
            for (int i = 0; i < 37; i++)
            {
                var post = new GameObject($"far{i}");
                post.transform.position = new Vector3(40f + i * 3f, 0, 40f);
                post.AddComponent<BoxCollider>();
            }
        }
        // Every shape and body of the two worlds takes its ids turn about from the shared counter.
        BuildArena(a, 0);
        for (int i = 0; i < Units; i++)
        {
            if (interleaved) AddUnit(b, Units - 1 - i);
            AddUnit(a, i);
        }
        for (int s = 0; s < Steps; s++)
        {
            a.Frame();
            if (interleaved) b.Frame();
        }
        AssertBusy(alone);
        AssertSame(alone, a, shift);
        alone.World.Dispose();
        a.World.Dispose();
        b.f.Runtime.GetSystem<PhysicsWorld>()?.Dispose();
    }
}
