/*
 * Plays out collisions between units in the test arena and checks pushes, critical hits,
 * elimination credit, the kill feed and the grace time outside the map. Tests place units through
 * ArenaFixture, let a few frames pass, then give them a velocity or move them onto the "Eliminate"
 * box, and Until steps frame by frame to the awaited event. With 0.02 seconds per frame and one
 * physics step in each, the expected speeds and times can be worked out by hand. Elimination tests
 * hold the victim in the air first, so that its contact begins at a chosen moment.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class BumpTests
{
    /// <summary>Frames until the condition holds (at most max); returns how many ran.</summary>
    static int Until(ArenaFixture f, Func<bool> condition, int max = 200)
    {
        // The condition is tested before each frame, so one that already holds returns 0 without
        // running a frame. With max 5 the last test comes after four frames.
        for (int i = 0; i < max; i++)
        {
            if (condition()) return i;
            f.Frames(1);
        }
        // Throwing fails the test here, at the wait, instead of at some later assertion with a
        // misleading message.
        throw new Xunit.Sdk.XunitException("condition never held");
    }

    [Fact]
    public void EqualUnitsThatBump_PushEachOtherWithTheirPower_AndStopDeadAQuarterSecondLater()
    {
        using var f = new ArenaFixture();
        var a = f.Unit(1, new Vector3(-1.5f, 0, 0));
        var b = f.Unit(2, new Vector3(1.5f, 0, 0));
        // Lets the new units settle in the physics before they get their speed.
        f.Frames(2);
        a.bodyRef!.velocity = new Vector3(3, 0, 0);
        b.bodyRef!.velocity = new Vector3(-3, 0, 0);
        Until(f, () => b.isPushingCat);
        // Both flags must rise in the same frame: a bump pushes both sides, not just the one
        // noticed first.
        Assert.True(a.isPushingCat);
        Assert.Equal((2, 1), (a.lastHitByPlayer, b.lastHitByPlayer));
        // The force acts over the next step: 500 × 0.02 ÷ 1 = 10 units per second, away from the bumper.
        f.Frames(1);
        // If the approach speed of 3 still counted against the push, this would be about 10 − 3 =
        // 7, so the range also shows that the old velocity is gone.
        Assert.InRange(b.bodyRef.velocity.X, 9f, 10.5f);
        Assert.InRange(a.bodyRef.velocity.X, -10.5f, -9f);
        // One frame back, because a frame has run since the push was noticed.
        float pushedAt = Time.time - 0.02f;
        Until(f, () => !b.isPushingCat, 30);
        // A quarter of a second, with a margin below and above because the end can only fall on a
        // whole step of 0.02.
        Assert.InRange(Time.time - pushedAt, 0.235f, 0.29f);
        Assert.Equal(Vector3.Zero, b.bodyRef.velocity);
        // At about 10 units per second for 0.25 seconds a unit moves about 2.5, so the two add
        // about 5 to their distance at contact.
        Assert.InRange(b.transform.position.X - a.transform.position.X, 4f, 7f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HittingTheCriticalSpot_PushesTwiceAsHard(bool fromBehind)
    {
        // With null the unit keeps the multiplier it was built with.
        var (peak, owner) = CriticalHit(fromBehind, multiplier: null);
        Assert.Equal(1, owner);
        // From behind the bumper ring (500) and the spot (500 × 2) push in the same step: 1500 × 0.02 ÷ 1 = 30.
        // Without the doubling it would be 20, and two plain pushes in turn no more than 10.
        if (fromBehind) Assert.InRange(peak, 28.5f, 31f);
        else Assert.InRange(peak, 9f, 10.5f);
    }

    [Theory]
    [InlineData(1f, 20f)]
    [InlineData(3f, 40f)]
    public void TheCriticalPush_ScalesWithTheUnitsMultiplier(float multiplier, float expected)
    {
        // The ring pushes with 500 and the spot with 500 × multiplier, both over one step: (500 +
        // 500) × 0.02 = 20 for 1, and (500 + 1500) × 0.02 = 40 for 3.
        var (peak, _) = CriticalHit(fromBehind: true, multiplier);
        Assert.InRange(peak, expected - 1.5f, expected + 1f);
    }

    /// <summary>Drives one unit into another from behind (or into its flank) and returns the owner's peak ground speed.</summary>
    static (float peak, int hitBy) CriticalHit(bool fromBehind, float? multiplier)
    {
        using var f = new ArenaFixture();
        // Units face +Z, so a negative Z is behind the owner, which stands in the middle.
        var hitter = f.Unit(1, new Vector3(0, 0, -2.2f));
        var owner = f.Unit(2, Vector3.Zero);
        if (multiplier is float m) owner.criticalMultiplier = m;
        // The spot sits on the owner's back; turned sideways, the hitter meets its flank instead.
        if (!fromBehind) owner.transform.rotation = VecMath.Euler(0, 90, 0);
        f.Frames(2);
        hitter.bodyRef!.velocity = new Vector3(0, 0, 4);
        float peak = 0f;
        // 60 frames are 1.2 seconds. The hitter needs at most 2.2 ÷ 4 = 0.55 to arrive, which
        // leaves time for the whole push.
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            var v = owner.bodyRef!.velocity;
            // Height is left out, so falling or hopping does not count as push speed.
            peak = MathF.Max(peak, new Vector2(v.X, v.Z).Length());
        }
        return (peak, owner.lastHitByPlayer);
    }

    /// <summary>
    /// The hit keeps ageing while the victim is held. 2.8 + 5 × 0.02 = 2.9 is still inside the
    /// three seconds when it is lowered; 2.9 + 6 × 0.02 = 3.02 is already outside.
    /// </summary>
    [Theory]
    [InlineData(2.8f, 5, true)]
    [InlineData(2.9f, 6, false)]
    public void Elimination_CreditsTheLastHitterOnlyWithinThreeSeconds(float hitAge, int heldFrames, bool credited)
    {
        using var f = new ArenaFixture();
        var player = f.Unit(0, Vector3.Zero, enemy: false);
        var victim = f.Unit(2, ArenaFixture.OnEliminate + new Vector3(0, 1f, 0));
        // Eliminating a unit pays its points plus one, so 3 here gives the 4 expected below.
        victim.point = 3;
        victim.playerName = "Whiskers";
        victim.currentColor = new Color(1f, 0.5f, 0f);
        ArenaFixture.Hold(victim);
        f.Frames(1);
        victim.RegisterHitByPlayer(0);
        // Set after RegisterHitByPlayer, so that the registration cannot replace the chosen age.
        victim.lastHitTimer = hitAge;
        f.Frames(heldFrames);
        int elims = f.Game.totalElimCount;
        // Lower it onto the zone: the contact begins at the next step.
        victim.transform.position = ArenaFixture.OnEliminate + ArenaFixture.Origin;
        Until(f, () => victim.isEliminated, 5);
        Assert.Equal(credited ? (4, 1) : (0, 0), (player.point, player.kill));
        Assert.Equal(elims + (credited ? 1 : 0), f.Game.totalElimCount);
        // The colour is written as hex: 1, 0.5, 0 become FF, 80, 00. Without credit the text may
        // be null or empty, and both count as no message.
        Assert.Equal(credited ? "YOU BUMPED OFF <color=#FF8000>Whiskers</color> \n <color=orange>+4</color>" : "", f.Game.killFeedText?.text ?? "");
        Assert.True(victim.landingFailed);
        Assert.All(victim.bumpers, b => Assert.False(b.enabled));
        Assert.Equal(f.Game.maxEnemyCount - 1, victim.deathOrder);
    }

    /// <summary>
    /// Renews the player's hit in each physics step, so the fall lands in the same step as a hit.
    /// </summary>
    sealed class HitEveryStep : Component
    {
        public Kartling? victim;
        protected internal override void FixedUpdate() => victim?.RegisterHitByPlayer(0);
    }

    [Fact]
    public void FallInTheStepOfTheHit_CreditsNothing_ButThePlayersFeedLineShows_AndASecondContactIsIgnored()
    {
        using var f = new ArenaFixture();
        var player = f.Unit(0, Vector3.Zero, enemy: false);
        var victim = f.Unit(2, ArenaFixture.OnEliminate + new Vector3(0, 1f, 0));
        victim.playerName = "Socks";
        victim.currentColor = new Color(0f, 0.5f, 1f);
        ArenaFixture.Hold(victim);
        f.Frames(1);
        // Added after the held frame, just before the victim is lowered. Until the field is set,
        // the component does nothing.
        victim.gameObject.AddComponent<HitEveryStep>().victim = victim;
        victim.transform.position = ArenaFixture.OnEliminate + ArenaFixture.Origin;
        Until(f, () => victim.isEliminated, 5);
        // The feed line below promises +1 although no point was paid: the two are decided
        // separately.
        Assert.Equal(0, player.point);
        Assert.Equal("YOU BUMPED OFF <color=#0080FF>Socks</color> \n <color=orange>+1</color>", f.Game.killFeedText!.text);

        // Put it back on the zone with its bumpers on: the eliminated unit ignores the new contact.
        Destroy(victim.GetComponent<HitEveryStep>());
        // A hit one second old would earn credit if the contact were handled, and 42 is an order
        // that a second elimination would overwrite.
        victim.lastHitByPlayer = 0;
        victim.lastHitTimer = 1f;
        int order = victim.deathOrder = 42;
        victim.SetBumpersState(true);
        ArenaFixture.Hold(victim);
        // Half a unit above the zone for two frames, so the old contact ends and lowering the unit
        // starts a new one.
        victim.transform.position = ArenaFixture.OnEliminate + ArenaFixture.Origin + new Vector3(0, 0.5f, 0);
        f.Frames(2);
        victim.transform.position = ArenaFixture.OnEliminate + ArenaFixture.Origin;
        f.Frames(3);
        Assert.Equal((0, order), (player.point, victim.deathOrder));
    }

    static void Destroy(Component? c) => EngineObject.Destroy(c);

    [Fact]
    public void AnEnemysElimination_CreditsThatEnemy_AndLeavesTheFeedAlone()
    {
        using var f = new ArenaFixture();
        f.Unit(0, Vector3.Zero, enemy: false);
        var scorer = f.Unit(1, new Vector3(3, 0, 0));
        var victim = f.Unit(2, ArenaFixture.OnEliminate + new Vector3(0, 1f, 0));
        ArenaFixture.Hold(victim);
        f.Frames(1);
        victim.RegisterHitByPlayer(1);
        victim.lastHitTimer = 1f;
        victim.transform.position = ArenaFixture.OnEliminate + ArenaFixture.Origin;
        Until(f, () => victim.isEliminated, 5);
        Assert.Equal((1, 1), (scorer.point, scorer.kill));
        Assert.Equal("", f.Game.killFeedText?.text ?? "");
    }

    [Fact]
    public void ThePlayersFall_EndsTheMatchAsALoss()
    {
        using var f = new ArenaFixture();
        var player = f.Unit(0, ArenaFixture.OnEliminate + new Vector3(0, 1f, 0), enemy: false);
        // Five enemies at X −4, −2, 0, 2 and 4, well inside the map, so the player's fall is the
        // one that ends the match.
        for (int i = 1; i <= 5; i++) f.Unit(i, new Vector3(-6 + 2 * i, 0, 0));
        ArenaFixture.Hold(player);
        f.Frames(1);
        player.transform.position = ArenaFixture.OnEliminate + ArenaFixture.Origin;
        Until(f, () => player.isEliminated, 5);
        Assert.True(f.Game.matchEnded);
        Assert.Contains(f.Host.Log, l => l.Contains("Match lost"));
        Assert.Equal(0, player.deathOrder);
    }

    [Fact]
    public void AUnitThatSlipsUnderTheZone_IsOutAllTheSame_AndStopsFallingDeepDown()
    {
        using var f = new ArenaFixture();
        var scorer = f.Unit(1, new Vector3(3, 0, 0));
        var u = f.Unit(2, Vector3.Zero);
        f.Frames(2);
        u.RegisterHitByPlayer(1);
        u.lastHitTimer = 1f;
        u.ToggleConstraints(false);
        // The zone box reaches from 3.5 to 4.5 below the floor, so at 8 below the unit does not
        // touch it and depth alone must put it out.
        u.transform.position = ArenaFixture.Origin + new Vector3(0, -8f, 0);
        f.Frames(2);
        Assert.True(u.isEliminated);
        Assert.Equal(1, scorer.point);
        // By now the unit must have been stopped: gravity off and no speed left.
        f.Seconds(3f);
        Assert.False(u.bodyRef!.useGravity);
        Assert.Equal(Vector3.Zero, u.bodyRef.velocity);
    }

    [Theory]
    [InlineData(0, 2.0f)]
    [InlineData(4, 1.0f)]
    [InlineData(12, 0.5f)]
    public void LeavingTheMap_GivesAGraceThatShrinksWithPoints(int points, float grace)
    {
        using var f = new ArenaFixture();
        // 7 from the middle is inside the map volume's radius of 8. The later 8.8 is outside it
        // but still on the floor, whose radius is 10, so the unit does not fall.
        var u = f.Unit(2, new Vector3(7f, 0, 0));
        u.point = points;
        f.Frames(3);
        Assert.False(u.landingFailed);
        // Still on the floor, but past the edge of the map's surface volume.
        u.transform.position = ArenaFixture.Origin + new Vector3(8.8f, 0, 0);
        Until(f, () => u.landingFailed, 5);
        float left = Time.time;
        // The agent is off during the grace and must be back on as soon as it ends.
        Assert.False(u.agent!.enabled);
        Until(f, () => !u.landingFailed, 200);
        Assert.InRange(Time.time - left, grace - 0.03f, grace + 0.05f);
        Assert.True(u.agent.enabled);
    }

    [Fact]
    public void ATaggedObjectWithoutItsComponent_IsNoPush_ButStillCountsAsABump()
    {
        using var f = new ArenaFixture();
        // It carries the units' tag but no Kartling component, so there is no unit to take a push
        // or a hit from.
        var post = new GameObject("FakeUnit") { tag = Kartling.TagKartling };
        post.transform.position = ArenaFixture.Origin + new Vector3(0, 0.5f, 1.5f);
        post.AddComponent<BoxCollider>().size = new Vector3(1, 1, 0.4f);
        var u = f.Unit(1, Vector3.Zero);
        f.Frames(2);
        u.bodyRef!.velocity = new Vector3(0, 0, 3);
        Until(f, () => u.bumpedTime > 0, 40);
        Assert.False(u.isPushingCat);
        // With no component to name a hitter, the field keeps −1, the value for nobody.
        Assert.Equal(-1, u.lastHitByPlayer);
        // Nothing is asserted afterwards; the call just has to return without throwing.
        u.ActivateParticle(7, Vector3.Zero);
    }
}
