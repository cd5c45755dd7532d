using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>
/// Matches run back to back in one process, so the same inputs must give the same poses whatever
/// ran before: the solve order may not hang on process-wide counters, hash seeds or internal indices.
/// </summary>
public class PhysicsDeterminismTests
{
    /// <summary>Swirls a unit around while pulling it back to the middle, so the units keep bumping.</summary>
    sealed class Driver : Component
    {
        public int index, step;
        protected internal override void FixedUpdate()
        {
            step++;
            float a = step * 0.05f + index * 1.3f;
            var home = -transform.position;
            home.Y = 0f;
            GetComponent<Rigidbody>()!.AddForce(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 6f + home * 8f);
        }
    }

    record Result(Vector3[] positions, Quaternion[] rotations, int unitContacts);

    /// <param name="farPosts">static posts far off the map, made first: they touch nothing but shift every
    /// internal index, so the order in which pairs are found differs</param>
    /// <param name="spares">units made, thrown about and switched off in the same world first, so the
    /// scene's bodies are built on what they leave behind</param>
    /// <param name="staticSpares">as many static posts made and switched off first, for the same</param>
    static Result Simulate(int units, int steps, int farPosts = 0, int spares = 0, int staticSpares = 0)
    {
        var f = new EngineFixture();
        if (spares > 0) LeaveSpares(f, spares);
        if (staticSpares > 0) LeaveStaticSpares(f, staticSpares);
        for (int i = 0; i < farPosts; i++)
        {
            var post = new GameObject($"far{i}");
            post.transform.position = new Vector3(40f + i * 3f, 0, 40f);
            post.AddComponent<BoxCollider>();
        }
        TestArena.Build(radius: 6f);
        var bodies = new List<Rigidbody>();
        var log = new List<PhysicsRecorder>();
        for (int i = 0; i < units; i++)
        {
            float ang = i * MathF.PI * 2f / units;
            var rb = TestArena.Unit($"u{i}", new Vector3(MathF.Cos(ang) * 2f, 0, MathF.Sin(ang) * 2f));
            rb.gameObject.AddComponent<Driver>().index = i;
            log.Add(rb.gameObject.AddComponent<PhysicsRecorder>());
            bodies.Add(rb);
        }
        f.Frames(steps, 0.02f);
        var result = new Result(bodies.Select(b => b.transform.position).ToArray(), bodies.Select(b => b.transform.rotation).ToArray(),
            log.Sum(l => l.enters.Count(e => e.other.attachedRigidbody != null)));
        f.Runtime.GetSystem<PhysicsWorld>()!.Dispose();
        return result;
    }

    static void LeaveSpares(EngineFixture f, int count)
    {
        var made = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var rb = TestArena.Unit($"spare{i}", new Vector3(i * 3f, 20f, 0));
            rb.velocity = new Vector3(5f, 9f, -3f);
            rb.angularVelocity = new Vector3(2f, 7f, 1f);
            rb.mass = 3f + i;
            if (i % 2 == 0) rb.constraints = RigidbodyConstraints.FreezeRotation;
            if (i % 3 == 0) rb.isKinematic = true;
            made.Add(rb);
        }
        f.Frames(10, 0.02f);
        foreach (var rb in made)
        {
            rb.AddForce(new Vector3(300f, 0, 0));
            rb.gameObject.SetActive(false);
        }
        f.Frames(1, 0.02f);
    }

    static void LeaveStaticSpares(EngineFixture f, int count)
    {
        var made = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var post = new GameObject($"staticSpare{i}");
            post.transform.position = new Vector3(i * 2f, 1f, 5f);
            post.transform.rotation = Quaternion.CreateFromYawPitchRoll(i, 0.3f, 0f);
            post.AddComponent<BoxCollider>().size = new Vector3(1f + i, 2f, 0.5f);
            made.Add(post);
        }
        f.Frames(3, 0.02f);
        foreach (var post in made) post.SetActive(false);
        f.Frames(1, 0.02f);
    }

    /// <summary>Another match in between: many bodies made, stepped and partly switched off.</summary>
    static EngineFixture UnrelatedScene()
    {
        var f = new EngineFixture();
        TestArena.Build(meshFloor: false);
        for (int i = 0; i < 40; i++) TestArena.Unit($"x{i}", new Vector3(i % 7 - 3, 0.5f + i / 7, i % 5 - 2));
        f.Frames(30, 0.02f);
        foreach (var go in f.Runtime.Objects.ToArray()) if (go.name.StartsWith('x') && go.name.Length < 3) go.SetActive(false);
        f.Frames(5, 0.02f);
        return f;
    }

    [Fact]
    public void SameScene_GivesBitIdenticalPoses_WhateverRanBefore()
    {
        var first = Simulate(6, 300);
        var keep = UnrelatedScene();
        var second = Simulate(6, 300);
        UnrelatedScene().Runtime.GetSystem<PhysicsWorld>()!.Dispose();
        keep.Runtime.GetSystem<PhysicsWorld>()!.Dispose();
        var third = Simulate(6, 300, farPosts: 3);
        var fourth = Simulate(6, 300, spares: 7);
        var fifth = Simulate(6, 300, staticSpares: 9);
        // The units must really bump into each other for the comparison to mean something.
        Assert.True(first.unitContacts > 20, $"only {first.unitContacts} contacts between units");
        foreach (var other in new[] { second, third, fourth, fifth })
        {
            for (int i = 0; i < first.positions.Length; i++)
            {
                Assert.Equal(first.positions[i], other.positions[i]);
                Assert.Equal(first.rotations[i], other.rotations[i]);
            }
            Assert.Equal(first.unitContacts, other.unitContacts);
        }
    }
}

public class BodyReuseTests
{
    /// <summary>A unit switched off and on again each match takes back a parked Jitter body instead of adding one.</summary>
    [Fact]
    public void SwitchingAUnitOffAndOn_TakesBackAParkedBody()
    {
        var f = new EngineFixture();
        TestArena.Build(radius: 6f);
        var units = Enumerable.Range(0, 4).Select(i => TestArena.Unit($"u{i}", new Vector3(i * 1.5f - 2f, 0, 0))).ToList();
        f.Frames(5, 0.02f);
        var world = f.Runtime.GetSystem<PhysicsWorld>()!;
        int count = world.jitter.RigidBodies.Count;
        var first = units.Select(u => u.body!.jitter).ToHashSet();
        for (int round = 0; round < 20; round++)
        {
            foreach (var u in units) u.gameObject.SetActive(false);
            f.Frames(1, 0.02f);
            foreach (var u in units) u.gameObject.SetActive(true);
            f.Frames(3, 0.02f);
        }
        Assert.Equal(count, world.jitter.RigidBodies.Count);
        Assert.True(first.SetEquals(units.Select(u => u.body!.jitter)), "the units made new Jitter bodies");
        world.Dispose();
    }

    public static TheoryData<string> SwitchedThings => new() { "static box", "static mesh", "static trigger", "unit", "kinematic unit", "everything" };

    /// <summary>
    /// Whatever is switched off and on, again and again: no error, and every Jitter body is ours or parked for the next
    /// one (with everything back on, none is parked), so the Jitter world holds no more bodies than at the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(SwitchedThings))]
    public void SwitchingThingsOffAndOn_LeavesNoJitterBodyBehind(string what)
    {
        var f = new EngineFixture();
        var arena = TestArena.Build(radius: 6f);
        var unit = TestArena.Unit("u", new Vector3(1f, 0, 0));
        var kinematic = TestArena.Unit("k", new Vector3(-1f, 0, 0));
        kinematic.isKinematic = true;
        var box = new GameObject("box");
        box.transform.position = new Vector3(0, 0.5f, -3f);
        box.AddComponent<BoxCollider>();
        var switched = what switch
        {
            "static box" => new[] { box },
            "static mesh" => new[] { arena.floor },
            "static trigger" => new[] { arena.eliminate },
            "unit" => new[] { unit.gameObject },
            "kinematic unit" => new[] { kinematic.gameObject },
            _ => new[] { box, arena.floor, arena.eliminate, arena.map, arena.obstacle, unit.gameObject, kinematic.gameObject },
        };
        f.Frames(3, 0.02f);
        var world = f.Runtime.GetSystem<PhysicsWorld>()!;
        int bodies = world.BodyCount;
        Assert.Equal(bodies, world.JitterBodyCount);
        for (int round = 0; round < 50; round++)
        {
            foreach (var go in switched) go.SetActive(false);
            f.Frames(1, 0.02f);
            Assert.Equal(world.BodyCount + world.ParkedBodyCount, world.JitterBodyCount);
            foreach (var go in switched) go.SetActive(true);
            f.Frames(2, 0.02f);
            Assert.Equal(0, world.ParkedBodyCount);
            Assert.Equal(bodies, world.BodyCount);
            Assert.Equal(bodies, world.JitterBodyCount);
        }
        Assert.DoesNotContain(f.Runtime.Log.Lines, l => l.Contains(" ERROR "));
        world.Dispose();
    }
}
