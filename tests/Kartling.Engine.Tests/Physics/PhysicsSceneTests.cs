/*
 * Runs whole scenes through the engine and checks what the bodies, callbacks and ray queries
 * report. A test creates its EngineFixture first, then builds objects, often with TestArena, and
 * attaches PhysicsRecorder before the steps whose callbacks it counts. Many tests let the units
 * settle for a short run before they push, move or switch something, so that the landing does not
 * mix with the effect under test. Tolerances on positions leave room for the solver, while
 * callback counts are mostly exact.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>Bodies really colliding in a small arena.</summary>
public class PhysicsSceneTests
{
    const float Dt = 0.02f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unit_RestsOnFloor(bool meshFloor)
    {
        var f = new EngineFixture();
        TestArena.Build(meshFloor: meshFloor);
        var unit = TestArena.Unit("u", new Vector3(2, 0.5f, -2));
        f.Run(2f, Dt);
        // The floor surface is at y 0 and the unit's origin sits half its height above it, so rest
        // means about 0.3 for the box floor and the mesh floor alike.
        Assert.InRange(unit.transform.position.Y, 0.28f, 0.32f);
        Assert.InRange(unit.velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void Unit_DrivenOffTheEdge_LeavesMapAndEntersEliminateOnce()
    {
        var f = new EngineFixture();
        var arena = TestArena.Build(radius: 4f);
        var unit = TestArena.Unit("u", new Vector3(-2, 0, 0));
        var log = unit.gameObject.AddComponent<PhysicsRecorder>();
        var zoneLog = arena.eliminate.AddComponent<PhysicsRecorder>();
        // The unit must already be inside the map volume before the push, otherwise the single
        // exit below would have no enter to pair with.
        f.Run(0.5f, Dt);
        Assert.Equal(1, log.TriggerEntersWith(arena.map));
        Assert.Equal(0, log.TriggerEntersWith(arena.eliminate));

        var push = unit.gameObject.AddComponent<Pusher>();
        push.force = new Vector3(-8, 0, 0);
        // 50 steps push for 1 s; the other 3 s of the run leave time to slide off the edge and
        // fall past the elimination depth.
        push.steps = 50;
        f.Run(4f, Dt);

        Assert.True(unit.transform.position.Y < -TestArena.EliminateDepth, $"unit at {unit.transform.position}");
        Assert.Equal(1, log.TriggerExitsWith(arena.map));
        Assert.Equal(1, log.TriggerEntersWith(arena.eliminate));
        // The zone's own object hears of it too, with the unit as the other collider.
        Assert.Single(zoneLog.triggerEnters);
        Assert.Same(unit.GetComponent<Collider>(), zoneLog.triggerEnters[0]);
    }

    [Fact]
    public void TwoUnits_DrivenTogether_GetOneContactBeginEach_AtAPointBetweenThem()
    {
        var f = new EngineFixture();
        var arena = TestArena.Build();
        var a = TestArena.Unit("a", new Vector3(-2, 0, -2));
        var b = TestArena.Unit("b", new Vector3(2, 0, -2));
        var logA = a.gameObject.AddComponent<PhysicsRecorder>();
        var logB = b.gameObject.AddComponent<PhysicsRecorder>();
        f.Run(0.3f, Dt);
        // They meet after about 24 steps. Pushed on for ever they slide round each other and graze
        // apart, and left to coast they can drift back: both really separate and touch again. So the
        // push ends soon after the hit and the run ends before the bodies could come back.
        var pushA = a.gameObject.AddComponent<Pusher>();
        var pushB = b.gameObject.AddComponent<Pusher>();
        pushA.force = new Vector3(15, 0, 0);
        pushB.force = new Vector3(-15, 0, 0);
        pushA.steps = pushB.steps = 30;
        // 30 pushed steps and 10 coasting ones: enough for the hit at about step 24, too few for a
        // second one.
        f.Frames(40, Dt);

        Assert.Equal(1, logA.EntersWith(b.gameObject));
        Assert.Equal(1, logB.EntersWith(a.gameObject));
        // The bodies may still be touching when the run stops, so no exit is as good as one; two
        // would mean that they parted and met again.
        Assert.InRange(logA.exits.Count(c => c.gameObject == b.gameObject), 0, 1);
        // The floor contact began while settling and must last through the push and the hit,
        // without being reported anew.
        Assert.Equal(1, logA.EntersWith(arena.floor));
        var hitA = logA.enters.First(e => e.other.gameObject == b.gameObject);
        var hitB = logB.enters.First(e => e.other.gameObject == a.gameObject);
        Assert.Same(b.GetComponent<Collider>(), hitA.other);
        // Equal pushes from x -2 and 2 on the line z -2 make them meet near x 0. The height range
        // is that of a resting unit, 0 to 0.6, with 0.05 to spare at either end.
        Assert.InRange(hitA.point.X, -0.3f, 0.3f);
        Assert.InRange(hitA.point.Y, -0.05f, 0.65f);
        Assert.InRange(hitA.point.Z, -2.6f, -1.4f);
        Assert.Equal(hitA.point, hitB.point);
        // Each normal points away from the other body, towards the receiver.
        Assert.True(hitA.normal.X < -0.9f, $"normal for a {hitA.normal}");
        Assert.True(hitB.normal.X > 0.9f, $"normal for b {hitB.normal}");
    }

    [Fact]
    public void Triggers_NeverPush()
    {
        var f = new EngineFixture();
        var volume = new GameObject("volume");
        var box = volume.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 1, 4);
        box.isTrigger = true;
        var ball = new GameObject("ball");
        // The ball starts above the volume, which spans y -0.5 to 0.5, and falls about 7 in the
        // 1.2 s run. It passes right through, which gives one enter and one exit.
        ball.transform.position = new Vector3(0.3f, 3, 0);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.angularDrag = 0f;
        var log = ball.AddComponent<PhysicsRecorder>();
        int steps = 60;
        f.Frames(steps, Dt);

        Assert.Single(log.triggerEnters);
        Assert.Single(log.triggerExits);
        Assert.Empty(log.enters);
        Assert.Equal(0.3f, ball.transform.position.X, 5);
        Assert.Equal(0f, rb.velocity.X, 5);
        // Free fall for 1.2 s gives about -11.77; a push from the volume would have slowed the
        // ball or, as it falls off centre at x 0.3, turned it sideways.
        Assert.Equal(-9.81f * steps * Dt, rb.velocity.Y, 2);
    }

    [Fact]
    public void TransformMovedByCode_TeleportsBodyBeforeNextStep()
    {
        var f = new EngineFixture();
        TestArena.Build();
        var unit = TestArena.Unit("u", new Vector3(0, 0, -3));
        f.Run(0.5f, Dt);
        unit.transform.position = new Vector3(3, 2, 1);
        // No step has run since the move, so the ray finds the unit only if the query takes up the
        // new transform by itself. The unit's top is at 2 + 0.3, which leaves 5 - 2.3 = 2.7.
        Assert.True(Physics.Raycast(new Ray(new Vector3(3, 5, 1), -VecMath.Up), out var hit));
        Assert.Same(unit.GetComponent<Collider>(), hit.collider);
        Assert.Equal(2.7f, hit.distance, 3);

        f.Frames(1, Dt);
        var p = unit.transform.position;
        Assert.Equal(3f, p.X, 4);
        Assert.Equal(1f, p.Z, 4);
        // One step of gravity lowers the body by only about 0.004, so it must still be just under
        // the height it was moved to.
        Assert.InRange(p.Y, 1.95f, 2f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation, true)]
    [InlineData(RigidbodyConstraints.None, false)]
    public void FreezeRotation_KeepsAPushedTallBodyUpright(RigidbodyConstraints constraints, bool upright)
    {
        var f = new EngineFixture();
        // The obstacle is put at z 6, clear of the path that the tall body takes along z 0.
        TestArena.Build(meshFloor: false, obstacleAt: new Vector3(0, 0.5f, 6));
        var kerb = new GameObject("kerb");
        kerb.transform.position = new Vector3(0, 0.15f, 0);
        // The kerb's top is at 0.3, far below the tall body's middle at 1, so the hit catches its
        // foot and turns it forward.
        kerb.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.3f, 3f);
        var go = new GameObject("tall");
        go.transform.position = new Vector3(-3, 1f, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(0.4f, 2f, 0.4f);
        var rb = go.AddComponent<Rigidbody>();
        rb.constraints = constraints;
        f.Run(0.3f, Dt);
        // Tripping over the low kerb tips a free body over.
        rb.velocity = new Vector3(6, 0, 0);
        f.Run(1.5f, Dt);
        // The dot product is the cosine of the tilt: 0.99999 allows about a quarter of a degree,
        // and 0.95 is about 18 degrees.
        float tilt = Vector3.Dot(go.transform.up, VecMath.Up);
        if (upright) Assert.True(tilt > 0.99999f, $"tilt {tilt}");
        else Assert.True(tilt < 0.95f, $"tilt {tilt}");
    }

    [Fact]
    public void FreezePositionY_HoldsHeight_WhileOtherAxesMove()
    {
        var f = new EngineFixture();
        var go = new GameObject("hover");
        go.transform.position = new Vector3(0, 4, 0);
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezePositionY;
        rb.AddForce(new Vector3(100, 100, 0));
        f.Frames(50, Dt);
        Assert.Equal(4f, go.transform.position.Y, 5);
        // The X part acts for one step, 100 * 0.02 = 2 at mass 1, and 1 s at that speed covers
        // about 2. The frozen axis must drop both the Y part and gravity.
        Assert.Equal(2f, rb.velocity.X, 4);
        Assert.True(go.transform.position.X > 1.9f);
    }

    /// <summary>
    /// Fails inside the contact callback, to show whether the engine still calls the receivers that
    /// remain.
    /// </summary>
    sealed class Thrower : Component, ICollisionEnterHandler
    {
        public void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("bump handler broke");
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndOtherReceiversStillRun()
    {
        var f = new EngineFixture();
        var a = TestArena.Unit("a", new Vector3(-1.5f, 0.2f, 0));
        var b = TestArena.Unit("b", new Vector3(1.5f, 0.2f, 0));
        a.useGravity = b.useGravity = false;
        a.gameObject.AddComponent<Thrower>();
        // Sits on the same object as the thrower, so it covers the rest of that object's
        // receivers, while logB covers the other body.
        var afterThrower = a.gameObject.AddComponent<PhysicsRecorder>();
        var logB = b.gameObject.AddComponent<PhysicsRecorder>();
        // Collecting has to start before the run, since the exception shows up only as a log entry
        // and does not reach the test.
        using var log = Debug.Collect();
        a.velocity = new Vector3(4, 0, 0);
        b.velocity = new Vector3(-4, 0, 0);
        f.Run(1f, Dt);
        Assert.True(log.Contains("bump handler broke"));
        Assert.Single(afterThrower.enters);
        Assert.Single(logB.enters);
    }

    [Fact]
    public void Raycast_HitsFloorAtRightDistance_AndSkipsTriggersUnlessAsked()
    {
        var f = new EngineFixture();
        var arena = TestArena.Build();
        var down = new Ray(new Vector3(1, 5, -1), -VecMath.Up);
        Assert.True(Physics.Raycast(down, out var hit));
        Assert.Same(arena.floor, hit.gameObject);
        Assert.Equal(5f, hit.distance, 3);
        Assert.Equal(0f, hit.point.Y, 3);
        Assert.True(hit.normal.Y > 0.99f);

        // With triggers included the nearer map volume wins: its top is at y 2, so the distance is
        // 5 - 2 = 3.
        Assert.True(Physics.Raycast(down, out var trig, hitTriggers: true));
        Assert.Same(arena.map, trig.gameObject);
        Assert.Equal(3f, trig.distance, 3);

        // The floor is 5 away, beyond the 4.5 limit.
        Assert.False(Physics.Raycast(down, out _, maxDistance: 4.5f));
        arena.floor.layer = 3;
        // The mask has every bit set but bit 3, the layer the floor was just given. No step runs
        // in between, so the query must see the new layer at once.
        Assert.False(Physics.Raycast(down, out _, layerMask: ~(1 << 3)));
    }

    [Fact]
    public void DeactivatingAnObject_EndsItsTriggerPairs()
    {
        var f = new EngineFixture();
        var arena = TestArena.Build();
        var mapLog = arena.map.AddComponent<PhysicsRecorder>();
        var unit = TestArena.Unit("u", new Vector3(1, 0, 1));
        f.Run(0.2f, Dt);
        Assert.Single(mapLog.triggerEnters);
        // The unit does not leave the volume by moving; the exit has to come from the switch-off
        // alone. Switching it on again counts as a new overlap, hence two enters at the end.
        unit.gameObject.SetActive(false);
        f.Run(0.2f, Dt);
        Assert.Single(mapLog.triggerExits);
        Assert.Same(unit.GetComponent<Collider>(), mapLog.triggerExits[0]);
        unit.gameObject.SetActive(true);
        f.Run(0.2f, Dt);
        Assert.Equal(2, mapLog.triggerEnters.Count);
    }

    [Fact]
    public void TriggerChild_OfAUnit_ReportsToTheUnitsObject()
    {
        var f = new EngineFixture();
        var arena = TestArena.Build();
        var unit = TestArena.Unit("u", new Vector3(1, 0, 1));
        var sensor = new GameObject("sensor", unit.transform);
        var c = sensor.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 1f;
        var log = unit.gameObject.AddComponent<PhysicsRecorder>();
        f.Run(0.3f, Dt);
        Assert.Same(unit, c.attachedRigidbody);
        // The body's cylinder and the sensor each overlap the map volume.
        Assert.Equal(2, log.TriggerEntersWith(arena.map));
        // A solid sphere of radius 1 around the unit would hold it well above 0.3, so the normal
        // rest height shows that the sensor bears no weight.
        Assert.InRange(unit.transform.position.Y, 0.28f, 0.32f);
    }

    [Fact]
    public void ScaleChange_ResizesTheShape()
    {
        var f = new EngineFixture();
        TestArena.Build(meshFloor: false);
        var unit = TestArena.Unit("u", new Vector3(-3, 0, 0));
        f.Run(0.5f, Dt);
        Assert.Equal(1.1f, unit.GetComponent<Collider>()!.bounds.size.X, 1);
        unit.transform.localScale = new Vector3(2, 2, 2);
        f.Run(1f, Dt);
        // Doubling the scale doubles the half height from 0.3 to 0.6 and the width from 1.1 to
        // 2.2. The body must also be lifted, as its larger shape would otherwise reach into the
        // floor.
        Assert.InRange(unit.transform.position.Y, 0.58f, 0.62f);
        Assert.Equal(2.2f, unit.GetComponent<Collider>()!.bounds.size.X, 1);
    }
}
