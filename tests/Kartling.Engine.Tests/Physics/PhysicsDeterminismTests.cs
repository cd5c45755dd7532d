using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class PhysicsDeterminismTests
{
    /// <summary>Drives a unit around with forces that depend only on the step number and its index.</summary>
    sealed class Driver : Component
    {
        public int index, step;
        protected internal override void FixedUpdate()
        {
            step++;
            float a = step * 0.05f + index * 1.3f;
            GetComponent<Rigidbody>()!.AddForce(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 12f);
        }
    }

    static (Vector3[] positions, Quaternion[] rotations, int contacts) Simulate(int units, int steps)
    {
        var f = new EngineFixture();
        TestArena.Build(radius: 6f);
        var bodies = new List<Rigidbody>();
        var log = new List<PhysicsRecorder>();
        for (int i = 0; i < units; i++)
        {
            float ang = i * MathF.PI * 2f / units;
            var rb = TestArena.Unit($"u{i}", new Vector3(MathF.Cos(ang) * 3f, 0, MathF.Sin(ang) * 3f));
            rb.gameObject.AddComponent<Driver>().index = i;
            log.Add(rb.gameObject.AddComponent<PhysicsRecorder>());
            bodies.Add(rb);
        }
        f.Frames(steps, 0.02f);
        return (bodies.Select(b => b.transform.position).ToArray(), bodies.Select(b => b.transform.rotation).ToArray(),
            log.Sum(l => l.enters.Count));
    }

    [Fact]
    public void TwoSeparatelyBuiltWorlds_GiveBitIdenticalPoses()
    {
        var first = Simulate(6, 300);
        var second = Simulate(6, 300);
        // The scene must have real interaction for the comparison to mean something.
        Assert.True(first.contacts > 6, $"only {first.contacts} contacts");
        for (int i = 0; i < first.positions.Length; i++)
        {
            Assert.Equal(first.positions[i], second.positions[i]);
            Assert.Equal(first.rotations[i], second.rotations[i]);
        }
        Assert.Equal(first.contacts, second.contacts);
    }
}
