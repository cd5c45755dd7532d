using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>A long spell with no knock-out turns into sudden death: pushes grow, the player is told, a knock-out ends it.</summary>
public class SuddenDeathTests
{
    /// <summary>A started match in which nobody moves of its own accord, so the clock alone decides the phase.</summary>
    static GameHost StillMatch()
    {
        var host = MatchFlow.Veteran();
        MatchFlow.StartMatch(host);
        foreach (var k in host.Game.inMatchKartling)
        {
            if (k.agent == null) continue;
            k.agent.speed = 0f;
            if (k.isEnemy) k.agent.enabled = false;
        }
        return host;
    }

    static Vector3 SpeedAfterPush(GameHost host, Kartling unit, float power)
    {
        unit.PushCat(Vector3.UnitX, power);
        host.Frame(Time.fixedDeltaTime);
        var v = unit.bodyRef!.velocity;
        return new Vector3(v.X, 0f, v.Z);
    }

    [Fact]
    public void QuietSpell_StartsSuddenDeath_PushesGrowAndTheNoticeShows_AKnockoutEndsIt()
    {
        using var host = StillMatch();
        var gm = host.Game;
        var sd = gm.suddenDeath;
        var notice = gm.matchHud!.transform.Find("SuddenDeath")!.gameObject;
        var frame = gm.matchHud.transform.Find("SuddenDeathFrame")!.gameObject;
        float released = Time.fixedTime;

        host.Run(sd.after - 1f);
        Assert.False(gm.InSuddenDeath);
        Assert.Equal(1f, gm.PushScale);
        Assert.False(notice.ActiveSelf);
        Assert.False(frame.ActiveSelf);

        host.Run(1.5f);
        Assert.True(gm.InSuddenDeath);
        Assert.True(notice.ActiveSelf, "no notice when the phase began");
        Assert.True(frame.ActiveSelf, "no frame while the phase lasts");

        host.Run(4f);
        Assert.False(notice.ActiveSelf);
        Assert.True(frame.ActiveSelf);
        float expected = Math.Min(sd.maxScale, 1f + sd.growthPerSecond * (Time.fixedTime - released - sd.after));
        Assert.Equal(expected, gm.PushScale, 2);
        Assert.True(gm.PushScale > 1.2f);

        // The push a unit gets is the grown one.
        var enemy = gm.inMatchKartling[1];
        float scale = gm.PushScale;
        var v = SpeedAfterPush(host, enemy, 200f);
        Assert.Equal(200f * scale * Time.fixedDeltaTime / enemy.bodyRef!.mass, v.Length(), 1);

        // A knock-out starts the quiet spell again.
        MatchFlow.Drop(host, gm.inMatchKartling[2]);
        host.Frame();
        Assert.False(gm.InSuddenDeath);
        Assert.Equal(1f, gm.PushScale);
        Assert.False(frame.ActiveSelf);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void LivelyMatch_NeverReachesSuddenDeath()
    {
        using var host = StillMatch();
        var gm = host.Game;
        var enemies = gm.inMatchKartling.Skip(1).ToList();
        // A knock-out every so often, each inside the quiet spell.
        for (int i = 0; i < 3; i++)
        {
            host.Run(gm.suddenDeath.after * 0.8f);
            Assert.False(gm.InSuddenDeath);
            MatchFlow.Drop(host, enemies[i]);
        }
        Assert.Equal(1f, gm.PushScale);
    }

    [Theory]
    [InlineData(500f)]      // an ordinary bump keeps its full speed
    [InlineData(20000f)]    // a blow far past the cap
    public void Push_IsHeldToTheTopSpeed(float power)
    {
        using var host = StillMatch();
        var gm = host.Game;
        var unit = gm.inMatchKartling[1];
        var v = SpeedAfterPush(host, unit, power);
        float free = power * Time.fixedDeltaTime / unit.bodyRef!.mass;
        Assert.Equal(Math.Min(free, gm.suddenDeath.speedCap), v.Length(), 1);
    }

    [Fact]
    public void HardBlowTowardsAMushroom_BouncesOffIt_NeverThrough()
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        gm.ActiveChosenMap(0);
        gm.matchStarted = true;   // push timers run only in a match
        var shroom = gm.mapsAvailable[0].mapModel!.GetComponentsInChildren<InteractableBump>()[0];
        var col = shroom.GetComponent<CylinderCollider>()!;
        var unit = UnitFactory.Build(GameContent.Load().cats[0], null);
        var start = shroom.transform.position + new Vector3(0, 0.02f, -(col.radius + CatModel.BodyRadius + 1.2f));
        unit.transform.position = start;
        unit.gameObject.SetActive(true);
        host.Frame();
        unit.PushCat(Vector3.UnitZ, 40000f);
        float farthest = float.MinValue;
        for (int f = 0; f < 20; f++)
        {
            host.Frame(Time.fixedDeltaTime);
            farthest = MathF.Max(farthest, unit.transform.position.Z);
        }
        Assert.True(farthest < shroom.transform.position.Z, $"went through the mushroom to z {farthest:F2} (mushroom at {shroom.transform.position.Z:F2})");
    }
}

/// <summary>Two units sunk into each other (one pressed under the other) meet no more and would hold a match for ever.</summary>
public class SunkPairTests
{
    [Theory]
    [InlineData(0.28f, true)]
    [InlineData(0f, true)]
    [InlineData(0.28f, false)]   // outside sudden death the rule stays out of play
    public void InSuddenDeath_ASunkPairBumpsApart(float apart, bool suddenDeath)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var player = gm.inMatchKartling[0];
        var enemy = gm.inMatchKartling[1];
        foreach (var e in gm.inMatchKartling.Skip(2)) MatchFlow.Drop(host, e);
        if (suddenDeath) gm.match.quietSince = Time.fixedTime - gm.suddenDeath.after - 1f;
        Assert.Equal(suddenDeath, gm.InSuddenDeath);
        // The stuck pair as found in a long run: the player pressed into the floor right under a waiting enemy.
        var mid = gm.mapMidPoint!.position;
        enemy.agent!.enabled = false;
        enemy.agent.speed = 0f;
        player.agent!.speed = 0f;
        enemy.transform.position = mid + new Vector3(-3f, 0f, 1f);
        player.transform.position = enemy.transform.position + new Vector3(apart, -0.09f, 0f);
        // Their bodies do not meet anew: no contact comes, as between a pair long sunk into each other.
        player.SetBumpersState(false);
        enemy.SetBumpersState(false);
        float start = VecMath.Flat(player.transform.position - enemy.transform.position).Length();
        bool pushed = false;
        for (int f = 0; f < 30 && !pushed; f++)
        {
            player.agent.speed = 0f;
            host.Frame(Time.fixedDeltaTime);
            pushed = player.isPushingCat || enemy.isPushingCat;
        }
        if (!suddenDeath)
        {
            Assert.False(pushed);
            return;
        }
        Assert.True(pushed, "the sunk pair never bumped");
        host.Run(0.3f);
        Assert.True(VecMath.Flat(player.transform.position - enemy.transform.position).Length() > start + 0.5f, "still together");
        Assert.Equal(enemy.playerNumber, player.lastHitByPlayer);
    }
}
