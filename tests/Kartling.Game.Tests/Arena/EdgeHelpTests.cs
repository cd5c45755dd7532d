using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>
/// The help a newcomer gets at the island's edge: a rim that holds back the cat's own drive outwards in the first
/// matches (never a push), and a red band on the rim ahead while the cat heads for the water.
/// </summary>
public class EdgeHelpTests
{
    /// <summary>A match on the first map whose rivals stand still on the far side, with the player's cat near the rim, heading straight out.</summary>
    static (GameHost host, Kartling cat, IslandRim rim) AtTheRim(float grip, float inside)
    {
        var host = MatchFlow.Veteran();
        var gm = host.Game;
        gm.difficulty = new MatchDifficulty { rows = [new DifficultyRow { rimGrip = grip }] };
        MatchFlow.StartMatch(host);
        using var scope = host.Enter();
        var rim = IslandRim.Current(gm)!;
        var mid = rim.Middle;
        var enemies = gm.inMatchKartling.Skip(1).ToList();
        for (int i = 0; i < enemies.Count; i++)
        {
            enemies[i].agent!.enabled = false;
            enemies[i].transform.position = mid + new Vector3(-3f + 1.5f * i, 0f, -4.5f);
        }
        var cat = gm.inMatchKartling[0];
        var outward = VecMath.Forward;
        cat.transform.position = mid + outward * (rim.RadiusTowards(mid + outward) - inside);
        cat.SetEulerAngleY(0f);
        host.Frame();
        return (host, cat, rim);
    }

    static bool OnTheIsland(Kartling cat) => !cat.landingFailed && !cat.isEliminated;

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void HeadingStraightOut_TheGripHoldsTheCatAtTheRim_WithoutItTheCatDrivesOff(float grip, bool stays)
    {
        var (host, cat, rim) = AtTheRim(grip, inside: 1.5f);
        using (host)
        {
            Assert.Equal(grip, cat.rimGrip);
            host.Run(4f);
            using var scope = host.Enter();
            Assert.Equal(stays, OnTheIsland(cat));
            if (stays) Assert.InRange(rim.Margin(cat.transform.position), -0.05f, 0.3f);
        }
    }

    [Fact]
    public void TheGrip_LeavesAPushAsItWas_AndTheWayAlongTheRim()
    {
        var (host, cat, rim) = AtTheRim(1f, inside: 0.8f);
        using (host)
        {
            using var scope = host.Enter();
            // Along the rim: the cat drives on at its speed.
            cat.SetEulerAngleY(90f);
            var from = cat.transform.position;
            host.Run(1f);
            Assert.True(VecMath.Flat(cat.transform.position - from).Length() > 0.7f * cat.agent!.speed, "the grip held the cat back along the rim");
            // A push outwards throws it off as ever.
            cat.SetEulerAngleY(0f);
            cat.PushCat(rim.Outward(cat.transform.position), 1500f);
            Assert.True(host.RunUntil(() => cat.landingFailed || cat.isEliminated, 2f), "a push at the rim no longer throws the cat off");
        }
    }

    [Fact]
    public void TheBand_MarksTheRimAhead_OnlyWhileTheCatHeadsForTheWater()
    {
        var (host, cat, rim) = AtTheRim(1f, inside: 1.5f);
        using (host)
        {
            using var scope = host.Enter();
            var warning = host.Game.matchHud!.GetComponentInChildren<EdgeWarning>(true)!;
            Assert.NotNull(warning.MarkedAt);
            Assert.True(warning.band!.gameObject.ActiveInHierarchy);
            Assert.InRange(rim.Margin(warning.MarkedAt!.Value), -0.15f, 0.05f);
            var centre = warning.band.rectTransform.GetScreenRect().center;
            Assert.True(new Rect(0, 0, Screen.width, Screen.height).Contains(centre), $"the band is off screen at {centre}");

            // Turned for the middle, or far from the edge: no band.
            cat.SetEulerAngleY(180f);
            host.Run(0.1f);
            Assert.Null(warning.MarkedAt);
            Assert.False(warning.band.gameObject.ActiveInHierarchy);
            cat.transform.position = rim.Middle + new Vector3(0f, 0f, 1f);
            cat.SetEulerAngleY(0f);
            host.Run(0.1f);
            Assert.False(warning.band.gameObject.ActiveInHierarchy);
        }
    }
}
