/*
 * Moves rigid bodies by writing their transforms, and checks that ray casts, overlaps and bounds
 * follow at once, while trigger enters and exits follow in the next steps. Each test makes its
 * EngineFixture before any object and runs three frames first, so the body has already been
 * stepped at its old place. Both tests run with a tiny move and a long one.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>Bodies whose pose code writes every frame: the broadphase catches up in the step, queries see them at once.</summary>
public class CodeMovedBodyTests
{
    const float Dt = 0.02f;

    static Rigidbody Body(Vector3 at)
    {
        var go = new GameObject("Body");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        var rb = go.AddComponent<Rigidbody>();
        // Without gravity the body moves only when a test writes its pose.
        rb.useGravity = false;
        return rb;
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(30f)]
    public void QueriesBeforeTheNextStep_SeeTheBodyWhereCodePutIt(float jump)
    {
        var f = new EngineFixture();
        var rb = Body(Vector3.Zero);
        f.Frames(3, Dt);
        var to = new Vector3(jump, 0, 0);
        // No frame runs between this write and the queries, so they cannot lean on the step to
        // catch up.
        rb.transform.SetPositionAndRotation(to, VecMath.Euler(0, 45, 0));
        Assert.True(Physics.Raycast(to + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(rb.GetComponent<Collider>(), hit.collider);
        Assert.Contains(rb.GetComponent<Collider>()!, Physics.OverlapSphere(to, 0.1f));
        var b = rb.GetComponent<Collider>()!.bounds;
        Assert.Equal(jump, b.center.X, 3);
        // Turned by 45 degrees, the box's footprint is its diagonal wide.
        Assert.Equal(MathF.Sqrt(2f), b.size.X, 3);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(30f)]
    public void ABodyMovedByCode_MeetsWhatIsAtItsNewPlace(float distance)
    {
        var f = new EngineFixture();
        var rb = Body(new Vector3(-distance - 2f, 0, 0));
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.isTrigger = true;
        var log = rb.gameObject.AddComponent<PhysicsRecorder>();
        f.Frames(3, Dt);
        Assert.Empty(log.triggerEnters);
        // Step by step towards the zone, as a unit steered by its transform moves.
        var start = rb.transform.position;
        for (int i = 1; i <= 10; i++)
        {
            // Ten equal moves end on the zone's centre: with a distance of 30 the body starts at
            // -32 and goes 3.2 at a time, so only the last move overlaps the zone.
            rb.transform.position = start + new Vector3((distance + 2f) * i / 10f, 0, 0);
            f.Frames(1, Dt);
        }
        Assert.Equal(1, log.TriggerEntersWith(zone));
        // A single write takes the body clear of the zone, which must still give one exit.
        rb.transform.position = new Vector3(50, 0, 0);
        f.Frames(2, Dt);
        Assert.Equal(1, log.TriggerExitsWith(zone));
    }
}
