/*
 * Tests that one wait object can be yielded repeatedly by a coroutine. The Ticker component yields
 * the wait it is given and notes the time after each, and the test checks those times against
 * multiples of the wait.
 */
using System.Collections;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>A sequence may keep one wait and yield it again and again: each yield waits its full time anew.</summary>
public class WaitReuseTests
{
    sealed class Ticker : Component
    {
        public readonly List<float> ticks = new();
        public IEnumerator Run(Wait wait, int times)
        {
            for (int i = 0; i < times; i++)
            {
                yield return wait;
                ticks.Add(Time.time);
            }
        }
    }

    [Theory]
    [InlineData(1f, 4, 0.01f)]
    [InlineData(0.25f, 6, 1f / 60f)]
    [InlineData(0.5f, 3, 0.1f)]
    public void OneWait_YieldedAgain_WaitsAgain(float seconds, int times, float dt)
    {
        var f = new EngineFixture();
        var t = new GameObject("t").AddComponent<Ticker>();
        t.StartCoroutine(t.Run(Wait.Seconds(seconds), times));
        f.Run(seconds * times + 0.5f, dt);
        Assert.Equal(times, t.ticks.Count);
        // The bounds allow one frame of lateness in total, not per wait. With 1 s waits and 0.01 s
        // frames the second tick must fall between 1.999 and 2.011; a wait that stayed expired
        // would tick at about 1.01.
        for (int i = 0; i < times; i++) Assert.InRange(t.ticks[i], seconds * (i + 1) - 1e-3f, seconds * (i + 1) + dt + 1e-3f);
    }
}
