/*
 * Checks how particle arrays pass from one system to the next through the runtime's
 * ParticleBuffers, which counts kept arrays by maxParticles. Burst only configures a system; the
 * array has changed hands by the time Play returns. One test measures what that Play allocates,
 * the other shows that a different size leaves the kept array alone.
 */
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>A destroyed particle system hands its array to the next system of its size, which then allocates no new one.</summary>
public class ParticleBufferTests
{
    static ParticleSystem Burst(string name, int max, int burst)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.maxParticles = max;
        ps.burstCount = burst;
        // Long enough that no particle dies in the few frames run here.
        ps.startLifetime = 5f;
        return ps;
    }

    [Theory]
    [InlineData(128, 18)]
    [InlineData(40, 40)]
    [InlineData(8, 20)]
    public void NextSystem_OfTheSameSize_TakesTheArray_AndStartsEmpty(int max, int burst)
    {
        var f = new EngineFixture();
        var first = Burst("first", max, burst);
        first.Play();
        f.Frames(2);
        Assert.Equal(Math.Min(max, burst), first.particleCount);
        EngineObject.Destroy(first.gameObject);
        // The destruction gets a frame to complete before the array is looked for.
        f.Frames(1);
        var buffers = ParticleBuffers.Of(f.Runtime);
        Assert.Equal(1, buffers.KeptCount(max));

        var next = Burst("next", max, 3);
        // Read after the set-up, so only Play is measured. The limit allows 72 bytes per particle,
        // which is 9216 B for 128.
        long before = GC.GetAllocatedBytesForCurrentThread();
        next.Play();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, buffers.KeptCount(max));
        Assert.Equal(Math.Min(max, 3), next.particleCount);
        // Its own random numbers cost a little; an array of this size would cost far more.
        Assert.True(used < max * 72, $"{used} B");
        foreach (var p in next.Particles) Assert.Equal(0f, p.age);
    }

    [Fact]
    public void SystemOfAnotherSize_MakesItsOwn_AndTheKeptOneWaits()
    {
        var f = new EngineFixture();
        var first = Burst("first", 64, 10);
        first.Play();
        EngineObject.Destroy(first.gameObject);
        f.Frames(1);
        var other = Burst("other", 32, 10);
        other.Play();
        var buffers = ParticleBuffers.Of(f.Runtime);
        Assert.Equal(1, buffers.KeptCount(64));
        Assert.Equal(10, other.particleCount);
    }
}
