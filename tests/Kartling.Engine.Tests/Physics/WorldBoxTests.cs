using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>
/// Shapes keep their world boxes from step to step, and their place on their body from frame to frame, instead of
/// working them out again: a static surface moved by code must still be met where it now stands and no longer where
/// it stood, a bumper ring that grows where it stands must reach as far as its new size, and a collider moved within
/// its body must be met where it now sits.
/// </summary>
public class WorldBoxTests
{
    const float Dt = 0.02f;
    static readonly Vector3 NewPlace = new(20f, 0f, 0f);

    public enum Surface { MeshFloor, CutMeshFloor, PieceTrigger }

    static GameObject Build(Surface kind)
    {
        var go = new GameObject(kind.ToString());
        var mesh = go.AddComponent<MeshCollider>();
        TestArena.Disc(3f, 12, out var v, out var t);
        mesh.SetMesh(v, t);
        if (kind == Surface.CutMeshFloor) mesh.cellSize = 1f;
        if (kind == Surface.PieceTrigger)
        {
            mesh.isTrigger = true;
            mesh.convexPieces = true;
        }
        return go;
    }

    [Theory]
    [InlineData(Surface.MeshFloor)]
    [InlineData(Surface.CutMeshFloor)]
    [InlineData(Surface.PieceTrigger)]
    public void StaticSurface_MovedByCode_IsMetAtItsNewPlaceOnly(Surface kind)
    {
        var f = new EngineFixture();
        var surface = Build(kind);
        f.Frames(5, Dt);
        surface.transform.position = NewPlace;
        f.Frames(5, Dt);
        var there = TestArena.Unit("there", NewPlace + new Vector3(0.5f, 0.4f, 0.5f));
        var here = TestArena.Unit("here", new Vector3(0.5f, 0.4f, 0.5f));
        var thereLog = there.gameObject.AddComponent<PhysicsRecorder>();
        var hereLog = here.gameObject.AddComponent<PhysicsRecorder>();
        f.Frames(60, Dt);
        if (kind == Surface.PieceTrigger)
        {
            Assert.Equal(1, thereLog.TriggerEntersWith(surface));
            Assert.Equal(0, hereLog.TriggerEntersWith(surface));
            return;
        }
        Assert.Equal(1, thereLog.EntersWith(surface));
        Assert.InRange(there.position.Y, 0.2f, 0.4f);
        Assert.Equal(0, hereLog.EntersWith(surface));
        Assert.True(here.position.Y < -1f, $"the unit where the floor was stands at {here.position.Y}");
    }

    [Fact]
    public void BumperRing_GrownInPlace_TouchesWhatItsNewSizeReaches()
    {
        var f = new EngineFixture();
        var root = new GameObject("Ring");
        // At the origin unturned: the pose a detached shape is sized at, so a box kept from before the growth would pass for current.
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        for (int i = 0; i < 8; i++)
        {
            var b = new GameObject("Bumper" + i, root.transform);
            b.transform.localRotation = VecMath.Euler(0, i * 45f, 0);
            b.transform.localPosition = Vector3.Transform(new Vector3(0, 0, 0.36f), b.transform.localRotation);
            var box = b.AddComponent<BoxCollider>();
            box.size = new Vector3(0.46f, 0.5f, 0.38f);
            box.hullGroup = 1;
        }
        // Out of reach at size 1 (the ring reaches 0.55 out), well inside it at size 3.
        var post = new GameObject("Post");
        post.transform.position = new Vector3(0f, 0f, 1.2f);
        post.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        var log = root.AddComponent<PhysicsRecorder>();
        f.Frames(10, Dt);
        Assert.Empty(log.enters);
        root.transform.localScale = new Vector3(3f, 3f, 3f);
        f.Frames(3, Dt);
        Assert.Contains(log.enters, e => e.other.gameObject == post);
    }

    public enum Change { Position, Rotation, Scale }

    [Theory]
    [InlineData(Change.Position)]
    [InlineData(Change.Rotation)]
    [InlineData(Change.Scale)]
    public void ColliderMovedWithinItsBody_IsMetWhereItNowSits(Change change)
    {
        var f = new EngineFixture();
        var root = new GameObject("Body");
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var arm = new GameObject("Arm", root.transform);
        var box = arm.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f, 0.2f, 0.2f);
        // Each change brings the box from well away to 1.4 along X, into the post.
        box.center = change switch { Change.Rotation => new Vector3(0, 0, 1.4f), Change.Scale => new Vector3(0.35f, 0, 0), _ => Vector3.Zero };
        var post = new GameObject("Post");
        post.transform.position = new Vector3(1.55f, 0f, 0f);
        post.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        var log = root.AddComponent<PhysicsRecorder>();
        // The body keeps moving a little, so every child's version changes each frame as in a match.
        for (int i = 0; i < 5; i++) { root.transform.position = new Vector3(0, 0, i * 0.001f); f.Frames(1, Dt); }
        Assert.Empty(log.enters);
        switch (change)
        {
            case Change.Position: arm.transform.localPosition = new Vector3(1.4f, 0, 0); break;
            case Change.Rotation: arm.transform.localRotation = VecMath.Euler(0, 90, 0); break;
            case Change.Scale: arm.transform.localScale = new Vector3(4f, 4f, 4f); break;
        }
        f.Frames(3, Dt);
        Assert.Contains(log.enters, e => e.other.gameObject == post);
    }
}
