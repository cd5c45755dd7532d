using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>
/// A hit on the critical spot reaches the spot's trigger and the body in the same step or a step apart,
/// depending on where in a step the two meet; the two pushes add up either way.
/// </summary>
public class CriticalHitTests
{
    /// <summary>Ten starting gaps spread evenly over the distance the mover covers in one physics step.</summary>
    public static IEnumerable<object[]> Phases() => Enumerable.Range(0, 10).Select(i => new object[] { i / 10f });

    const float Approach = 4f;

    static float PeakSpeed(ArenaFixture f, Kartling mover, Vector3 moveVelocity, Kartling watched, int frames = 60)
    {
        float peak = 0f;
        bool hit = false;
        for (int i = 0; i < frames; i++)
        {
            hit |= mover.isPushingCat || watched.isPushingCat;
            if (!hit) mover.bodyRef!.velocity = moveVelocity;
            f.Frames(1);
            peak = MathF.Max(peak, VecMath.Flat(watched.bodyRef!.velocity).Length());
        }
        return peak;
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void AHitFromBehind_DoublesThePush_WhateverThePhaseOfTheApproach(float phase)
    {
        using var f = new ArenaFixture();
        var hitter = f.Unit(1, new Vector3(0, 0, -2.2f - phase * Approach * f.Step));
        var owner = f.Unit(2, Vector3.Zero);
        f.Frames(2);
        float peak = PeakSpeed(f, hitter, new Vector3(0, 0, Approach), owner);
        Assert.Equal(1, owner.lastHitByPlayer);
        // 500 on the body and 500 × 2 on the spot, over one 0.02 s step on mass 1.
        Assert.InRange(peak, 27f, 31f);
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void BackingIntoAMushroom_DoublesItsBump_WhateverThePhaseOfTheApproach(float phase)
    {
        using var f = new ArenaFixture();
        // Facing away from the mushroom, so its back (and the spot) meets the cap.
        var unit = f.Unit(1, new Vector3(0, 0, 5f - 0.6f - 0.75f - phase * Approach * f.Step));
        unit.transform.rotation = VecMath.Euler(0, 180, 0);
        f.Frames(2);
        float peak = PeakSpeed(f, unit, new Vector3(0, 0, Approach), unit);
        // 600 on the body and 600 × 2 on the spot.
        Assert.InRange(peak, 33f, 37f);
    }
}
