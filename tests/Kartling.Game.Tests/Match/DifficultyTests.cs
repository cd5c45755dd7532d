/*
 * Checks MatchDifficulty in two settings: on its own, asked for values through At, PlayerMass and
 * RimGrip, and inside a started match, where the units' fields are compared with what the same
 * curve returns. The match tests must set gm.difficulty and matchPlayed before StartMatch, because
 * MatchFlow.Veteran leaves a default MatchDifficulty there and the units are compared right after
 * the start. The last test goes the other way and feeds malformed curves to Validate.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The enemies' values follow the player's progress: gentle for a new profile, harder with matches, map steps and ranks.</summary>
public class DifficultyTests
{
    /// <summary>
    /// Evaluated again on each read, so a test that compares several values takes it into a local
    /// or onto the game manager first.
    /// </summary>
    static MatchDifficulty Curve => MatchContent.Load().difficulty;

    [Fact]
    public void Curve_RisesWithMatchesPlayed_FromAGentleStart()
    {
        var c = Curve;
        var first = c.At(0, 0, 0, 0);
        var late = c.At(45, 0, 0, 0);
        // The first matches: weaker, lighter, slower enemies that hold back after GO.
        Assert.True(first.power < 500f && first.mass < 1f && first.speed < 2.8f, $"first match {first}");
        Assert.True(first.openingCalm >= 2f, $"first match calm {first.openingCalm}");
        Assert.True(late.power > first.power && late.mass > first.mass && late.speed > first.speed && late.openingCalm < first.openingCalm, $"late {late}");
        Assert.True(c.PlayerMass(0) > 1f && c.PlayerMass(45) <= c.PlayerMass(0), "a new player is not steadier");
        Assert.True(c.RimGrip(0) > 0f && c.RimGrip(60) == 0f, "the rim forgives a new player only");
        // Walks match by match because the two ends alone would miss a dip between them. Equal
        // neighbours pass, so the curve may stay flat for a while; only matches 0 and 45 above
        // have to differ.
        var previous = first;
        for (int played = 1; played <= 60; played++)
        {
            Assert.True(c.PlayerMass(played) <= c.PlayerMass(played - 1), $"the player's mass rises at match {played}");
            Assert.True(c.RimGrip(played) <= c.RimGrip(played - 1), $"the rim grip rises at match {played}");
            var t = c.At(played, 0, 0, 0);
            Assert.True(t.power >= previous.power && t.mass >= previous.mass && t.speed >= previous.speed && t.openingCalm <= previous.openingCalm, $"match {played}: {t} after {previous}");
            previous = t;
        }
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 3, 0, 0, 0)]   // map step
    [InlineData(0, 0, 0, 0, 0, 4, 0, 0)]   // rank
    [InlineData(20, 0, 0, 0, 20, 0, 0, 1)] // a special cat
    public void HarderWith_MapStep_Rank_AndRarity(int played, int step, int rank, int rarity, int step2, int rank2, int played2Offset, int rarity2)
    {
        var c = Curve;
        var a = c.At(played, step, rank, rarity);
        var b = c.At(played + played2Offset, step2, rank2, rarity2);
        Assert.True(b.power > a.power, $"{b} not above {a}");
        // Mass is compared only where the rarity rises, so the map step and rank rows promise more
        // power and nothing about weight.
        if (rarity2 > rarity) Assert.True(b.mass > a.mass, $"special {b} not heavier than {a}");
    }

    [Fact]
    public void MapPower_CountsOnItsOwnMapOnly()
    {
        // The map's figure is added to the row's power: 400 - 30 = 370 on snowfield and 400 + 25 =
        // 425 on candy. A map without an entry, or no map id at all, leaves 400.
        var d = new MatchDifficulty { rows = [new DifficultyRow { botPower = 400f }], mapPower = new Dictionary<string, float> { ["snowfield"] = -30f, ["candy"] = 25f } };
        d.Validate("match.json");
        Assert.Equal(370f, d.At(0, 0, 0, 0, "snowfield").power);
        Assert.Equal(425f, d.At(0, 0, 0, 0, "candy").power);
        Assert.Equal(400f, d.At(0, 0, 0, 0, "meadow").power);
        Assert.Equal(400f, d.At(0, 0, 0, 0).power);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(80)]
    public void Setup_GivesTheEnemiesTheCurvesValues(int played)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        gm.difficulty = Curve;
        gm.matchPlayed = Math.Max(played, 1);   // a profile that has played skips the help panel
        MatchFlow.StartMatch(host);
        foreach (var e in gm.inMatchKartling.Skip(1))
        {
            // Asked once per enemy because the rarity differs from unit to unit. The arguments are
            // read after the start, so the comparison holds only while they still have the values
            // the set-up used.
            var t = gm.difficulty.At(gm.matchPlayed, gm.mapProgress, gm.currentLevel, e.rarity, gm.mapsAvailable[gm.chosenMapIndex].id);
            Assert.Equal(t.power, e.collisionPower, 2);
            Assert.Equal(t.mass, e.bodyRef!.mass, 3);
            Assert.Equal(t.speed, e.agent!.speed, 2);
        }
        // The player's unit keeps its push power; only its mass follows the curve.
        var player = gm.inMatchKartling[0];
        Assert.Equal(player.defaultPlayerCollisionPower, player.collisionPower);
        Assert.Equal(gm.difficulty.PlayerMass(gm.matchPlayed), player.bodyRef!.mass, 3);
        Assert.Equal(gm.difficulty.RimGrip(gm.matchPlayed), player.rimGrip, 3);
    }

    [Fact]
    public void OpeningCalm_EnemiesWanderAfterGo_ThenChase()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        gm.difficulty = Curve;
        gm.matchPlayed = 1;
        MatchFlow.StartMatch(host);
        var enemies = gm.inMatchKartling.Skip(1).ToList();
        float calm = enemies[0].openingCalm;
        Assert.True(calm > 0f);
        // The calm is run in two parts. With a calm of 2 s, the first check comes at 1.6 s, the
        // second 0.9 s later, half a second after the calm is over.
        host.Run(calm * 0.8f);
        Assert.All(enemies.Where(e => !e.isEliminated && !e.landingFailed), e => Assert.True(e.isIdle, $"{e.playerName} chases during the calm"));
        host.Run(calm * 0.2f + 0.5f);
        // One chasing enemy is enough, as the others may be out or without a target at this
        // moment; the long message tells which.
        Assert.True(enemies.Any(e => !e.isIdle && e.target != null),
            string.Join("; ", enemies.Select(e => $"{e.playerName}: idle {e.isIdle}, target {e.target?.playerName}, out {e.isEliminated}, off {e.landingFailed}, bumps {e.bumpedTime}, calm until {e.calmUntil} now {Time.fixedTime}")));
    }

    /// <summary>
    /// Refused in turn: no rows, no row for match 0, two rows for the same match, zero power, a
    /// negative special power, a rim grip above 1, and a map figure that brings 400 down to 0.
    /// </summary>
    [Theory]
    [InlineData("{ \"rows\": [] }")]
    [InlineData("{ \"rows\": [ { \"fromMatch\": 5 } ] }")]
    [InlineData("{ \"rows\": [ { \"fromMatch\": 0 }, { \"fromMatch\": 0 } ] }")]
    [InlineData("{ \"rows\": [ { \"fromMatch\": 0, \"botPower\": 0 } ] }")]
    [InlineData("{ \"rows\": [ { \"fromMatch\": 0 } ], \"specialPower\": -1 }")]
    [InlineData("{ \"rows\": [ { \"fromMatch\": 0, \"rimGrip\": 1.5 } ] }")]
    [InlineData("{ \"rows\": [ { \"fromMatch\": 0, \"botPower\": 400 } ], \"mapPower\": { \"meadow\": -400 } }")]
    public void BadCurve_IsRefused(string json)
    {
        // Parsed outside the assertion, so the JSON itself has to be readable and the refusal has
        // to come from Validate.
        var d = System.Text.Json.JsonSerializer.Deserialize(json, ContentJson.Default.MatchDifficulty)!;
        Assert.Throws<ContentException>(() => d.Validate("match.json"));
    }
}
