using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>A world where nothing can move skips its steps, and wakes at the next step for anything that could move it.</summary>
public class RestingWorldTests
{
    const float Dt = 0.02f;

    sealed class Scene
    {
        public EngineFixture f = null!;
        public PhysicsWorld world = null!;
        public Rigidbody still = null!, carried = null!;
        public GameObject zone = null!;
        public PhysicsRecorder log = null!;
    }

    /// <summary>A floor, a trigger zone beside it, a body hovering without gravity and a kinematic one: all at rest.</summary>
    static Scene Resting()
    {
        var s = new Scene { f = new EngineFixture() };
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        s.zone = new GameObject("Zone");
        s.zone.transform.position = new Vector3(6, 1, 0);
        var zoneBox = s.zone.AddComponent<BoxCollider>();
        zoneBox.size = new Vector3(2, 2, 2);
        zoneBox.isTrigger = true;
        var go = new GameObject("Still");
        go.transform.position = new Vector3(0, 1, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        s.still = go.AddComponent<Rigidbody>();
        s.still.useGravity = false;
        s.log = go.AddComponent<PhysicsRecorder>();
        var kin = new GameObject("Carried");
        kin.transform.position = new Vector3(-4, 1, 0);
        kin.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        s.carried = kin.AddComponent<Rigidbody>();
        s.carried.isKinematic = true;
        s.f.Frames(10, Dt);
        s.world = s.f.Runtime.GetSystem<PhysicsWorld>()!;
        return s;
    }

    [Fact]
    public void AWorldAtRest_SkipsItsSteps_AndStaysWhereItWas()
    {
        var s = Resting();
        long skipped = s.world.StepsSkipped;
        s.f.Frames(50, Dt);
        Assert.Equal(skipped + 50, s.world.StepsSkipped);
        Assert.Equal(new Vector3(0, 1, 0), s.still.position);
        Assert.Equal(Vector3.Zero, s.still.velocity);
        Assert.Empty(s.log.enters);
        Assert.Empty(s.log.triggerEnters);
    }

    public static TheoryData<string> Wakers => new() { "force", "velocity", "gravity", "moved into the zone", "moved into the floor", "kinematic moved", "mass" };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void AnythingThatCouldMoveABody_WakesTheWorldAtTheNextStep(string what)
    {
        var s = Resting();
        s.f.Frames(5, Dt);
        long skipped = s.world.StepsSkipped;
        Assert.True(skipped > 0, "the world at rest should skip its steps");
        var from = s.still.position;
        switch (what)
        {
            case "force": s.still.AddForce(new Vector3(0, 0, 50f)); break;
            case "velocity": s.still.velocity = new Vector3(0, 0, 1f); break;
            case "gravity": s.still.useGravity = true; break;
            case "moved into the zone": s.still.transform.position = s.zone.transform.position; break;
            case "moved into the floor": s.still.transform.position = new Vector3(0, 0.3f, 0); break;
            case "kinematic moved": s.carried.MovePosition(new Vector3(-0.5f, 1, 0)); break;
            case "mass":
                // A change of motion setting runs a step even where it moves nothing.
                s.still.mass = 2f;
                s.f.Frames(1, Dt);
                Assert.Equal(skipped, s.world.StepsSkipped);
                return;
        }
        s.f.Frames(1, Dt);
        Assert.Equal(skipped, s.world.StepsSkipped);
        s.f.Frames(20, Dt);
        switch (what)
        {
            case "moved into the zone": Assert.Equal(1, s.log.TriggerEntersWith(s.zone)); break;
            case "moved into the floor": Assert.True(s.still.position.Y > 0.45f, $"pushed out of the floor: {s.still.position}"); break;
            case "kinematic moved": Assert.NotEmpty(s.log.enters); break;
            case "gravity": Assert.True(s.still.position.Y < from.Y - 0.1f, $"fell: {s.still.position}"); break;
            default: Assert.True(Vector3.Distance(s.still.position, from) > 0.05f, $"moved: {s.still.position}"); break;
        }
    }

    /// <summary>
    /// A box standing on the floor under gravity never rests (gravity is always waiting), but once each step ends where
    /// it began the next would only repeat it: it is skipped, the forces queued for it used up, until something differs.
    /// (Held to its height, so each step ends exactly where it began, as a game's unit kept on its surface does.)
    /// </summary>
    [Theory]
    [InlineData("force")]
    [InlineData("velocity")]
    [InlineData("moved")]
    [InlineData("gravity off")]
    public void ABodyHeldOnTheFloorByGravity_SkipsTheRepeatedStep_UntilSomethingDiffers(string what)
    {
        var f = new EngineFixture();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var go = new GameObject("Standing");
        go.transform.position = new Vector3(0, 0.5f, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        var rb = go.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var push = go.AddComponent<SteadyPush>();
        push.body = rb;
        f.Frames(150, Dt);
        var world = f.Runtime.GetSystem<PhysicsWorld>()!;
        var rest = rb.position;
        long skipped = world.StepsSkipped;
        f.Frames(50, Dt);
        Assert.True(world.StepsSkipped - skipped >= 45, $"{world.StepsSkipped - skipped} of 50 steps skipped");
        Assert.Equal(rest, rb.position);
        Assert.Equal(Vector3.Zero, push.body.velocity);
        skipped = world.StepsSkipped;
        switch (what)
        {
            case "force": rb.AddForce(new Vector3(0, 0, 200f)); break;
            case "velocity": rb.velocity = new Vector3(0, 0, 1f); break;
            case "moved": go.transform.position = rest + new Vector3(0, 1f, 0); break;
            case "gravity off": rb.useGravity = false; break;
        }
        f.Frames(1, Dt);
        Assert.Equal(skipped, world.StepsSkipped);
        f.Frames(20, Dt);
        if (what == "gravity off") Assert.Equal(rest, rb.position);
        else Assert.True(Vector3.Distance(rb.position, rest) > 0.05f, $"moved: {rb.position}");
    }

    /// <summary>Queues the same force down before every step, as a game's extra gravity would.</summary>
    sealed class SteadyPush : Component
    {
        public Rigidbody body = null!;
        public Vector3 down = new(0, -5f, 0);
        protected internal override void FixedUpdate() { if (down != Vector3.Zero) body.AddForce(down); }
    }
}
