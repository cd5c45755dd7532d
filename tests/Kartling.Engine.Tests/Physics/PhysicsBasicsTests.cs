/*
 * Steps lone sphere bodies with no floor under them and checks the velocity and position that
 * forces and gravity leave behind. Ball builds the body after the test has created its
 * EngineFixture, and Frames then advances the simulation by a count of fixed 0.02 s steps.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class PhysicsBasicsTests
{
    const float Dt = 0.02f;

    static Rigidbody Ball(Vector3 at, float mass = 1f)
    {
        var go = new GameObject("Ball");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    [Theory]
    [InlineData(1f, 500f)]
    [InlineData(2f, 500f)]
    [InlineData(0.5f, 30f)]
    public void AddForce_DefaultMode_ChangesVelocityByForceOverMassTimesStep(float mass, float force)
    {
        var f = new EngineFixture();
        var rb = Ball(new Vector3(0, 10, 0), mass);
        rb.useGravity = false;
        rb.AddForce(new Vector3(force, 0, 0));
        f.Frames(1, Dt);
        // Mass 2 and force 500 give 500 / 2 * 0.02 = 5.
        Assert.Equal(force / mass * Dt, rb.velocity.X, 4);
        Assert.Equal(0f, rb.velocity.Y, 6);
        // The push is used up: the next step keeps the speed.
        f.Frames(1, Dt);
        Assert.Equal(force / mass * Dt, rb.velocity.X, 4);
    }

    [Fact]
    public void Gravity_PullsOnlyBodiesThatUseIt()
    {
        var f = new EngineFixture();
        var falling = Ball(new Vector3(0, 10, 0));
        var floating = Ball(new Vector3(5, 10, 0));
        floating.useGravity = false;
        f.Frames(25, Dt);
        // 25 steps make 0.5 s, so the speed should be near -4.905; the range is -5.005 to -4.655.
        // The fall is about 1.2, which takes the ball below 9.
        Assert.InRange(falling.velocity.Y, -9.81f * 0.5f - 0.1f, -9.81f * 0.5f + 0.25f);
        Assert.True(falling.transform.position.Y < 9f);
        Assert.Equal(10f, floating.transform.position.Y, 5);
    }
}
