/*
 * Checks emission, ageing and motion of particles, partly by running engine frames and partly by
 * calling Simulate with a chosen step. Make seeds the random numbers and prepares a system that is
 * not yet playing, and each test adjusts it through a callback before starting it with Play or
 * Emit.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Tests;

namespace Kartling.Engine.Tests;

public class ParticleSystemTests
{
    static ParticleSystem Make(EngineFixture f, Action<ParticleSystem>? setup = null)
    {
        // Seeding first makes the random draws repeat from run to run. The callback comes last, so
        // a test can override the defaults set here.
        GameRandom.Seed(1);
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
        ps.startLifetime = 1f;
        ps.burstCount = 30;
        ps.maxParticles = 64;
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void Burst_EmitsCount_AndAllDieWithinTheirLifetime()
    {
        var f = new EngineFixture();
        var ps = Make(f);
        ps.Play();
        Assert.Equal(30, ps.particleCount);
        Assert.True(ps.isPlaying);
        f.Run(0.5f);
        Assert.Equal(30, ps.particleCount);
        // Lifetimes vary by up to 20%: all gone after 1.2 s, and the one-shot cycle is over.
        f.Run(0.75f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Emit_StopsAtCapacity_AndLoopBurstsAgain()
    {
        var f = new EngineFixture();
        var ps = Make(f, p => { p.loop = true; p.duration = 0.5f; p.startLifetime = 2f; });
        // Emit works without Play; of the 100 asked for, only maxParticles fit.
        ps.Emit(100);
        Assert.Equal(64, ps.particleCount);
        ps.Clear();
        ps.Play();
        f.Run(0.55f);
        // Bursts at 0 s and 0.5 s give 2 x 30. Clear had to remove the 64 from before, or no room
        // would be left.
        Assert.Equal(60, ps.particleCount);
        ps.Stop();
        Assert.False(ps.isEmitting);
        f.Run(1f);
        // Stop ends emission, not life. The oldest particles are 1.55 s old, and even a lifetime
        // cut by 20% lasts 1.6 s.
        Assert.Equal(60, ps.particleCount);
    }

    [Fact]
    public void Simulate_DoesNotAllocate()
    {
        var f = new EngineFixture();
        // Bursts and a steady rate together ask for far more than 64 living particles, so
        // emission, death and the full buffer are all part of the measurement.
        var ps = Make(f, p => { p.loop = true; p.duration = 0.1f; p.rateOverTime = 200f; });
        ps.Play();
        Assert.Equal(0, SteadyAllocation.Bytes(() => ps.Simulate(0.016f)));
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void Particles_FallWithGravity_ShrinkAndFade()
    {
        var f = new EngineFixture();
        // No start speed and no radius leave gravity as the only mover; no size variation makes
        // the size comparable with startSize.
        var ps = Make(f, p => { p.startSpeed = 0f; p.shapeRadius = 0f; p.gravityModifier = 1f; p.drag = 1f; p.sizeOverLifetime = 0.5f; p.startSizeVariation = 0f; });
        ps.transform.position = new Vector3(0, 10, 0);
        ps.Emit(1);
        ps.Simulate(0.5f);
        var p = ps.Particles[0];
        Assert.True(p.position.Y < 10f - 9.81f * 0.5f * 0.5f * 0.5f);
        Assert.True(p.size < ps.startSize && p.size > ps.startSize * 0.5f);
        ps.Simulate(0.3f);
        Assert.True(ps.Particles[0].color.a < 1f);
    }

    [Theory]
    [InlineData(ParticleShape.HEMISPHERE)]
    [InlineData(ParticleShape.CONE)]
    public void UpwardShapes_NeverShootDown(ParticleShape shape)
    {
        var f = new EngineFixture();
        var ps = Make(f, p => { p.shape = shape; p.coneAngle = 30f; p.burstCount = 60; p.maxParticles = 60; });
        ps.Play();
        foreach (var p in ps.Particles)
        {
            Assert.True(p.velocity.Y >= 0f);
            // The cosine falls as the angle grows, so at most 30 degrees from straight up means at
            // least 0.866.
            if (shape == ParticleShape.CONE)
                Assert.True(Vector3.Dot(Vector3.Normalize(p.velocity), Vector3.UnitY) >= MathF.Cos(30f * Mathf.Deg2Rad) - 1e-4f);
        }
    }

    [Fact]
    public void PlayOnAwake_StartsWhenTheObjectWakes()
    {
        var f = new EngineFixture();
        var go = new GameObject("p");
        // Inactive first, so the component doesn't wake before playOnAwake and burstCount are set.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = true;
        ps.burstCount = 5;
        Assert.Equal(0, ps.particleCount);
        go.SetActive(true);
        Assert.Equal(5, ps.particleCount);
    }
}
