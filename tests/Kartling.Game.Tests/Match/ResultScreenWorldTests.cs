using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Once a match is decided, a unit left standing still repeats the same physics step, which is then skipped.</summary>
public class ResultScreenWorldTests
{
    /// <summary>
    /// The player wins alone, every enemy dropped, and stands on the island under the result screen. (An enemy left
    /// standing drives on, so a lost match's world keeps stepping.)
    /// </summary>
    [Fact]
    public void AUnitStandingOnTheResultScreen_RepeatsItsStep_SoTheWorldSkipsThem()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var enemies = gm.inMatchKartling.Skip(1).ToList();
        foreach (var e in enemies.Take(enemies.Count - 1)) MatchFlow.Drop(host, e, hitBy: 0);
        MatchFlow.Drop(host, enemies[^1], hitBy: 0);
        Assert.True(host.RunUntil(() => gm.matchEnded, 1.05f), "the match was not decided");
        var standing = gm.inMatchKartling.Where(k => !k.isEliminated && !k.landingFailed).ToList();
        var unit = Assert.Single(standing);
        Assert.Same(gm.inMatchKartling[0], unit);
        // A second to settle on the floor.
        host.Run(1f);
        var settled = unit.transform.position;
        var world = host.Runtime.GetSystem<PhysicsWorld>()!;
        long skipped = world.StepsSkipped;
        float from = Time.fixedTime;
        host.Run(2f);
        int steps = (int)MathF.Round((Time.fixedTime - from) / Time.fixedDeltaTime);
        Assert.True(gm.matchStarted && gm.matchEnded, "the result screen was left");
        Assert.True(world.StepsSkipped - skipped >= steps - 15, $"{world.StepsSkipped - skipped} of {steps} steps skipped");
        // Skipping shows nothing new: the unit stays exactly where it had settled, on top of the island.
        Assert.Equal(settled, unit.transform.position);
        Assert.True(unit.transform.position.Y >= gm.mapMidPoint!.position.Y - Kartling.SurfaceSlop);
    }
}
