/*
 * Checks two collider options against the plain colliders they replace. With a hullGroup of 1 a
 * body's boxes become one shape, which must keep their inertia, be hit where they are hit, and
 * follow their enabled state and layer. A sphere with isProbe set must report trigger enters and
 * exits as an ordinary trigger does. Ring and Checker build the scene with the option on or off,
 * so a test can run both and compare; shape counts and trigger logs are read only after f.Frames
 * has stepped the changes in.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>Boxes merged into one hull shape, and probe triggers tested where they stand instead of kept in the broadphase.</summary>
public class HullAndProbeTests
{
    const float Dt = 0.02f;

    /// <summary>A ring of eight upright boxes round a body, like a bumper ring; in one hull group or each its own shape.</summary>
    static (Rigidbody body, BoxCollider[] boxes) Ring(string name, Vector3 at, int group)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var boxes = new BoxCollider[8];
        for (int i = 0; i < 8; i++)
        {
            var part = new GameObject("Part" + i, go.transform);
            // The rotation is set first because the next line turns the part's offset by it: part
            // 0 lands at z = 0.36 and part 4, turned by 180 degrees, at z = -0.36.
            part.transform.localRotation = VecMath.Euler(0, i * 45f, 0);
            part.transform.localPosition = Vector3.Transform(new Vector3(0, 0.34f, 0.36f), part.transform.localRotation);
            var box = part.AddComponent<BoxCollider>();
            box.size = new Vector3(0.46f, 0.52f, 0.38f);
            box.hullGroup = group;
            boxes[i] = box;
        }
        return (rb, boxes);
    }

    static Rigidbody Ball(Vector3 at, Vector3 velocity)
    {
        var go = new GameObject("Ball");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.2f;
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity the ball keeps to a straight line, so the step of contact depends only
        // on the shape it meets.
        rb.useGravity = false;
        rb.velocity = velocity;
        return rb;
    }

    /// <summary>
    /// Counts shapes in the physics body, not collider components. The body must exist already, so
    /// callers run a frame first.
    /// </summary>
    static int ShapeCount(Rigidbody rb) => rb.body!.jitter.Shapes.Count;

    [Fact]
    public void Hull_IsOneShape_WithTheMassAndInertiaOfItsBoxes()
    {
        var f = new EngineFixture();
        // The rings stand 20 apart so that they cannot touch and disturb each other.
        var (merged, _) = Ring("merged", new Vector3(-10, 0, 0), 1);
        var (apart, _) = Ring("apart", new Vector3(10, 0, 0), 0);
        f.Frames(1, Dt);
        Assert.Equal(1, ShapeCount(merged));
        Assert.Equal(8, ShapeCount(apart));
        var a = merged.body!.jitter.InverseInertia;
        var b = apart.body!.jitter.InverseInertia;
        Assert.Equal(b.M11, a.M11, 4);
        Assert.Equal(b.M22, a.M22, 4);
        Assert.Equal(b.M33, a.M33, 4);
        Assert.Equal(b.M12, a.M12, 4);
    }

    /// <summary>A ball thrown at the ring from a heading meets the hull in the same step as it meets the boxes.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(22.5f)]
    [InlineData(45f)]
    [InlineData(100f)]
    [InlineData(180f)]
    public void Hull_IsMetWhereItsBoxesAreMet(float heading)
    {
        // Returns the index of the first step with a collision enter, or -1 if 150 steps pass
        // without one.
        int StepOfContact(int group)
        {
            var f = new EngineFixture();
            var (ring, _) = Ring("ring", Vector3.Zero, group);
            // A kinematic ring is not pushed away, so both runs offer the ball the same target.
            ring.isKinematic = true;
            var dir = Vector3.Transform(Vector3.UnitZ, VecMath.Euler(0, heading, 0));
            // The ball starts 3 out, level with the parts' centres. At heading 0 the front face is
            // at 0.55 and the ball's radius is 0.2, which leaves 2.25 to cover at 0.04 a step,
            // about 56 steps.
            var ball = Ball(dir * 3f + new Vector3(0, 0.34f, 0), -dir * 2f);
            var log = ball.gameObject.AddComponent<PhysicsRecorder>();
            for (int step = 0; step < 150; step++)
            {
                f.Frames(1, Dt);
                if (log.enters.Count > 0) return step;
            }
            return -1;
        }
        int boxes = StepOfContact(0), hull = StepOfContact(1);
        // Needed because two runs without contact would both give -1, and the range check below
        // would accept that.
        Assert.True(boxes > 0, "the ball never reached the boxes");
        // The hull encloses its boxes and fills the gaps between them, so it may be met one step
        // sooner but not later.
        Assert.InRange(hull, boxes - 1, boxes);
    }

    [Fact]
    public void Hull_FollowsWhichBoxesAreEnabled()
    {
        var f = new EngineFixture();
        var (ring, boxes) = Ring("ring", Vector3.Zero, 1);
        f.Frames(1, Dt);
        // Parts 0, 1 and 7 face forward. With them the ring reaches z = 0.55 (0.36 plus half the
        // depth of 0.38); without them the side parts reach only 0.23, half their width, so the
        // margin of 0.2 used below is met.
        var full = boxes[0].bounds;
        // The front half off: the hull shrinks to the back half.
        foreach (var i in new[] { 0, 1, 7 }) boxes[i].enabled = false;
        f.Frames(1, Dt);
        Assert.Equal(1, ShapeCount(ring));
        // The hull is owned by the first box still enabled.
        Assert.True(boxes[2].bounds.max.Z < full.max.Z - 0.2f, $"front still reaches {boxes[2].bounds.max.Z}");
        // With no box enabled the body must have no shape left, and enabling them again must bring
        // the single hull back.
        foreach (var b in boxes) b.enabled = false;
        f.Frames(1, Dt);
        Assert.Equal(0, ShapeCount(ring));
        foreach (var b in boxes) b.enabled = true;
        f.Frames(1, Dt);
        Assert.Equal(1, ShapeCount(ring));
    }

    [Fact]
    public void Hull_OnlyJoinsBoxesOfOneLayer()
    {
        var f = new EngineFixture();
        var (ring, boxes) = Ring("ring", Vector3.Zero, 1);
        // A box on another layer leaves the hull and stands as its own shape beside the hull of
        // the other seven, hence two shapes. Putting the layer back joins it again.
        boxes[3].gameObject.layer = 5;
        f.Frames(1, Dt);
        Assert.Equal(2, ShapeCount(ring));
        boxes[3].gameObject.layer = 0;
        f.Frames(1, Dt);
        Assert.Equal(1, ShapeCount(ring));
    }

    /// <summary>A unit with a small sphere trigger under it, driven across the edge of a map volume.</summary>
    static (Rigidbody unit, PhysicsRecorder log) Checker(string name, Vector3 at, bool probe)
    {
        var unit = TestArena.Unit(name, at);
        // The sensor has no Rigidbody of its own and hangs under the unit, so it travels with it.
        // The recorder sits on the sensor to log the triggers met there.
        var sensor = new GameObject("Checker", unit.transform);
        sensor.transform.localPosition = new Vector3(0, -0.2f, 0);
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.radius = 0.2f;
        sphere.isTrigger = true;
        sphere.isProbe = probe;
        return (unit, sensor.AddComponent<PhysicsRecorder>());
    }

    [Fact]
    public void Probe_EntersAndLeavesInTheStepsATriggerShapeDoes()
    {
        (int enter, int exit, float y) Run(bool probe)
        {
            var f = new EngineFixture();
            var arena = TestArena.Build(radius: 6f);
            var (unit, log) = Checker("u", new Vector3(0, 0, 1.5f), probe);
            // The push along X drives the unit over the rim of the arena, so one run holds both an
            // enter and an exit.
            unit.gameObject.AddComponent<Pusher>().force = new Vector3(6, 0, 0);
            int enter = -1, exit = -1;
            for (int step = 0; step < 200; step++)
            {
                f.Frames(1, Dt);
                // Only the first step with an enter is kept; the counts checked after the loop
                // make sure no second one followed.
                if (enter < 0 && log.TriggerEntersWith(arena.map) > 0) enter = step;
                if (exit < 0 && log.TriggerExitsWith(arena.map) > 0) exit = step;
            }
            Assert.Equal(1, log.TriggerEntersWith(arena.map));
            Assert.Equal(1, log.TriggerExitsWith(arena.map));
            return (enter, exit, unit.transform.position.Y);
        }
        var plain = Run(false);
        var probe = Run(true);
        // A height below zero shows that the unit really went over the edge and fell.
        Assert.True(probe.y < 0f, "the probe's unit never left the map");
        Assert.Equal(plain.enter, probe.enter);
        Assert.Equal(plain.exit, probe.exit);
    }

    [Fact]
    public void Probe_SeesBodiesAndTheLayersItMeets_ButNeverItsOwnBody()
    {
        var f = new EngineFixture();
        const int Quiet = 12;
        // Only the pair of Quiet and layer 0 is ignored, so moving the probe from one layer to the
        // other is enough to switch its contacts on.
        Physics.IgnoreLayerCollision(Quiet, 0);
        var (unit, log) = Checker("u", new Vector3(0, 5, 0), probe: true);
        unit.useGravity = false;
        // Another body where the probe is, and a static box; at first the probe's layer ignores both.
        var other = TestArena.Unit("other", new Vector3(0.3f, 4.8f, 0));
        other.useGravity = false;
        other.isKinematic = true;
        // As a trigger the other unit can overlap this one without pushing it. It stands 0.3 from
        // the probe, which is at (0, 4.8, 0).
        other.GetComponent<Collider>()!.isTrigger = true;
        var hidden = new GameObject("Hidden");
        hidden.transform.position = new Vector3(0, 5f, 0);
        var hiddenBox = hidden.AddComponent<BoxCollider>();
        hiddenBox.size = new Vector3(3, 3, 3);
        hiddenBox.isTrigger = true;
        log.gameObject.layer = Quiet;
        f.Frames(3, Dt);
        Assert.Equal(0, log.TriggerEntersWith(unit.gameObject));
        Assert.Equal(0, log.TriggerEntersWith(hidden));
        Assert.Equal(0, log.TriggerEntersWith(other.gameObject));
        // Nothing has moved, so the enters that follow come from the layer change alone.
        log.gameObject.layer = 0;
        f.Frames(3, Dt);
        Assert.Equal(1, log.TriggerEntersWith(other.gameObject));
        Assert.Equal(1, log.TriggerEntersWith(hidden));
        Assert.Equal(0, log.TriggerEntersWith(unit.gameObject));
        // The other side hears of it as with any trigger.
        var otherLog = other.gameObject.AddComponent<PhysicsRecorder>();
        other.gameObject.SetActive(false);
        f.Frames(2, Dt);
        Assert.Equal(1, log.TriggerExitsWith(other.gameObject));
        // This recorder was added when the overlap was already running, and such an overlap raises
        // no new enter.
        Assert.Empty(otherLog.triggerEnters);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Probe_Disabled_ReportsItsExitOnce(bool disableTheOther)
    {
        var f = new EngineFixture();
        var arena = TestArena.Build();
        var (unit, log) = Checker("u", new Vector3(1, 0, 1), probe: true);
        f.Frames(5, Dt);
        Assert.Equal(1, log.TriggerEntersWith(arena.map));
        // Switching off either partner must end the overlap with one exit, and the enter count
        // must stay at 1 in the frames after it.
        if (disableTheOther) arena.map.GetComponent<Collider>()!.enabled = false;
        else log.GetComponent<Collider>()!.enabled = false;
        f.Frames(5, Dt);
        Assert.Equal(1, log.TriggerExitsWith(arena.map));
        Assert.Equal(1, log.TriggerEntersWith(arena.map));
        // The unit is still up on the arena, so the exit came from the disabled collider and not
        // from a fall.
        Assert.True(unit.transform.position.Y > 0.2f);
    }

    [Fact]
    public void Probe_Bounds_FollowItsBody()
    {
        var f = new EngineFixture();
        TestArena.Build();
        var (unit, log) = Checker("u", new Vector3(1, 0, 1), probe: true);
        f.Frames(2, Dt);
        // No frame follows this write, so the bounds must come from the present pose: the centre
        // is 0.2 below the unit, at 1.8, and the width is the diameter, 0.4.
        unit.transform.position = new Vector3(-3, 2, 4);
        var b = log.GetComponent<Collider>()!.bounds;
        Assert.Equal(-3f, b.center.X, 3);
        Assert.Equal(1.8f, b.center.Y, 3);
        Assert.Equal(0.4f, b.size.X, 3);
    }
}
