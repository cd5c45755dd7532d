/*
 * Changes the scale of a body with several colliders between steps and checks that its physics
 * shapes follow. Body builds the compound object and Describe turns its bounds, mass, inertia and
 * shape count into text, so that a grown body can be compared with a freshly built one. The other
 * tests check that the shape objects are kept, that contacts follow the new size and that repeated
 * growth allocates no memory. A new scale is followed by a step before results are read.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>A body whose colliders change size keeps shapes that match them, as if it were built afresh, and builds no new ones.</summary>
public class ShapeRebuildTests
{
    const float Dt = 0.02f;

    /// <summary>A unit-like body: a rotated, offset box, an offset sphere trigger, a cylinder and a capsule under one Rigidbody.</summary>
    static Rigidbody Body(string name, Vector3 at, float scale)
    {
        var root = new GameObject(name);
        root.transform.position = at;
        root.transform.localScale = new Vector3(scale, scale, scale);
        var rb = root.AddComponent<Rigidbody>();
        // These scenes have no floor; without gravity the body stays where it was put and only its
        // size changes.
        rb.useGravity = false;
        var bumper = new GameObject("Bumper", root.transform);
        bumper.transform.localPosition = new Vector3(0.4f, 0f, 0f);
        bumper.transform.localEulerAngles = new Vector3(0f, 45f, 0f);
        bumper.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.3f, 0.5f);
        var spot = root.AddComponent<SphereCollider>();
        spot.isTrigger = true;
        spot.radius = 0.25f;
        spot.center = new Vector3(0f, 0f, -0.5f);
        var hull = root.AddComponent<CylinderCollider>();
        hull.radius = 0.55f;
        hull.height = 0.6f;
        var cap = new GameObject("Cap", root.transform);
        cap.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var capsule = cap.AddComponent<CapsuleCollider>();
        capsule.radius = 0.1f;
        capsule.height = 0.5f;
        return rb;
    }

    /// <summary>Each collider's box around the body's middle, the body's mass and inertia, and its shape count.</summary>
    static string Describe(Rigidbody rb)
    {
        var parts = new List<string>();
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            var b = c.bounds;
            // Taken relative to the body, so that two bodies at different places give the same
            // text.
            var (lo, hi) = (b.min - rb.transform.position, b.max - rb.transform.position);
            parts.Add($"{c.GetType().Name} {lo.X:F4},{lo.Y:F4},{lo.Z:F4} {hi.X:F4},{hi.Y:F4},{hi.Z:F4} trigger {c.isTrigger}");
        }
        var j = rb.body!.jitter;
        // Four decimals hide rounding differences between growing in stages and building at once.
        // The shape count would show leftovers from earlier sizes.
        parts.Add($"mass {j.Mass:F4} inertia {j.InverseInertia.M11:F4},{j.InverseInertia.M22:F4},{j.InverseInertia.M33:F4} shapes {j.Shapes.Count}");
        return string.Join("\n", parts);
    }

    [Theory]
    [InlineData(1.3f, 10)]
    [InlineData(0.7f, 1)]
    [InlineData(2.0f, 30)]
    public void Grown_OverFrames_MatchesOneBuiltAtThatSize(float final, int frames)
    {
        var f = new EngineFixture();
        var grown = Body("grown", new Vector3(-5, 1, 0), 1f);
        f.Run(2 * Dt, Dt);
        for (int i = 1; i <= frames; i++)
        {
            // Goes evenly from 1 to the final size: for 1.3 in 10 frames 1.03, 1.06 and so on,
            // ending at 1.3. With one frame it is a single jump.
            float s = 1f + (final - 1f) * i / frames;
            grown.transform.localScale = new Vector3(s, s, s);
            f.Run(Dt, Dt);
        }
        // Built 10 away from the grown body, so the two do not touch even at size 2, and given one
        // step so that its shapes exist too.
        var fresh = Body("fresh", new Vector3(5, 1, 0), final);
        f.Run(Dt, Dt);
        Assert.Equal(Describe(fresh), Describe(grown));
    }

    [Fact]
    public void Growing_SizesItsShapesAgain_InsteadOfMakingNewOnes()
    {
        var f = new EngineFixture();
        var body = Body("grown", Vector3.Zero, 1f);
        f.Run(2 * Dt, Dt);
        var before = body.body!.jitter.Shapes.ToHashSet();
        for (int i = 1; i <= 5; i++)
        {
            float s = 1f + 0.1f * i;
            body.transform.localScale = new Vector3(s, s, s);
            f.Run(Dt, Dt);
        }
        Assert.Equal(before.Count, body.body!.jitter.Shapes.Count);
        // Equal counts alone would also hold if old shapes were swapped for new ones; comparing
        // the sets shows that they are the same shapes.
        Assert.True(before.SetEquals(body.body!.jitter.Shapes));
    }

    [Fact]
    public void Grown_Body_TouchesWhatItsNewSizeReaches()
    {
        var f = new EngineFixture();
        var grown = Body("grown", new Vector3(0, 1, 0), 1f);
        // A post 1.2 from the middle: out of reach at size 1 (hull radius 0.55), inside it at size 3.
        var post = new GameObject("Post");
        // The post's near face is at 1.4 - 0.2 = 1.2. The hull's radius passes that at scale 2.2,
        // the sixth growth step, where it is 0.55 * 2.2 = 1.21.
        post.transform.position = new Vector3(0f, 1f, 1.4f);
        post.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        var log = grown.gameObject.AddComponent<PhysicsRecorder>();
        f.Run(0.2f, Dt);
        // Nothing may touch at the start, so that a contact found later can only come from the
        // growth.
        Assert.Empty(log.enters);
        for (int i = 1; i <= 10; i++)
        {
            float s = 1f + 0.2f * i;
            grown.transform.localScale = new Vector3(s, s, s);
            f.Run(Dt, Dt);
        }
        f.Run(0.2f, Dt);
        Assert.Contains(log.enters, e => e.other.gameObject == post);
    }

    [Fact]
    public void Growing_AfterItsFirstRebuilds_AllocatesNothing()
    {
        var f = new EngineFixture();
        var body = Body("grown", Vector3.Zero, 1f);
        float s = 1f;
        void Grow(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The size carries on across calls, so the measured frames bring new sizes as well
                // and cannot pass by having nothing to rebuild.
                s += 0.05f;
                body.transform.localScale = new Vector3(s, s, s);
                f.Run(Dt, Dt);
            }
        }
        // The first ten frames, up to size 1.5, may allocate while buffers fill; only the next
        // ten, up to 2, are measured.
        Grow(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Grow(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
