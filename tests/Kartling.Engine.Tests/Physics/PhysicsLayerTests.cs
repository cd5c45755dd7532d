using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>Layers decide pairs when the broadphase finds them; a later layer change must still take effect for bodies at rest.</summary>
public class PhysicsLayerTests
{
    const float Dt = 0.02f;
    const int Quiet = 12, Seen = 13;

    /// <summary>A resting body with a trigger sphere overlapping a static box; neither moves, so no pair is found anew by motion.</summary>
    static (GameObject sensor, GameObject box, PhysicsRecorder rec) Scene(int sensorLayer)
    {
        Physics.IgnoreLayerCollision(Quiet, Seen);
        var box = new GameObject("Box") { layer = Seen };
        box.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var sensor = new GameObject("Sensor") { layer = sensorLayer };
        sensor.transform.position = new Vector3(0, 0.5f, 0);
        var sphere = sensor.AddComponent<SphereCollider>();
        sphere.radius = 0.4f;
        sphere.isTrigger = true;
        var rb = sensor.AddComponent<Rigidbody>();
        rb.useGravity = false;
        return (sensor, box, sensor.AddComponent<PhysicsRecorder>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChangingALayerOfARestingBody_StartsOrStopsItsOverlaps(bool startIgnored)
    {
        var f = new EngineFixture();
        var (sensor, box, rec) = Scene(startIgnored ? Quiet : 0);
        f.Frames(5, Dt);
        Assert.Equal(startIgnored ? 0 : 1, rec.TriggerEntersWith(box));

        sensor.layer = startIgnored ? 0 : Quiet;
        f.Frames(5, Dt);
        Assert.Equal(1, rec.TriggerEntersWith(box));
        Assert.Equal(startIgnored ? 0 : 1, rec.TriggerExitsWith(box));
    }

    [Fact]
    public void UnignoringLayersLater_PairsBodiesAlreadyOverlapping()
    {
        var f = new EngineFixture();
        var (_, box, rec) = Scene(Quiet);
        f.Frames(5, Dt);
        Assert.Equal(0, rec.TriggerEntersWith(box));
        Physics.IgnoreLayerCollision(Quiet, Seen, false);
        f.Frames(5, Dt);
        Assert.Equal(1, rec.TriggerEntersWith(box));
    }
}
