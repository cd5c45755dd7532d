/*
 * Drives a PlayerEconomy whose hooks append to one shared list, so a test can assert both what was
 * asked for and in which order. The count-ups are stepped by hand through their enumerators, while
 * the level-up sequence is run by the runtime's own frames. The profile is set before each call
 * and read after it, and the labels are checked against the same numbers. The fields behind the
 * loaded and rateDue hooks can be changed in the middle of a test to move the economy on.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Coins, experience and ranks alone: a bare runtime, a profile, ranks at 0, 100 and 300, and the hooks recorded.</summary>
public sealed class PlayerEconomyTests : IDisposable
{
    sealed class Owner : Component { }

    readonly TempFolder dir = new();
    readonly GameRuntime runtime;
    readonly GameRuntime.Scope scope;
    readonly PlayerProfile profile = new();
    readonly PlayerEconomy economy;
    /// <summary>
    /// The hooks write here as they are called, so comparing the whole list also proves that
    /// nothing else was asked for in between.
    /// </summary>
    readonly List<string> calls = new();
    /// <summary>
    /// The lambdas below capture these fields, not their values: a change is seen the next time the
    /// economy asks.
    /// </summary>
    bool loaded = true, rateDue;

    public PlayerEconomyTests()
    {
        runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), dir.Path);
        scope = runtime.Enter();
        economy = new PlayerEconomy(new GameObject("owner").AddComponent<Owner>(), profile)
        {
            save = () => calls.Add("save"),
            blocker = up => calls.Add(up ? "blocker up" : "blocker down"),
            loaded = () => loaded,
            rateDue = () => { calls.Add("rate asked"); return rateDue; },
            offerRate = shown => calls.Add("rate " + shown),
            rankShown = level => calls.Add("shown " + level),
            coinsMoving = a => calls.Add("coins " + a),
            expMoving = a => calls.Add("exp " + a),
            coinAmountText = new GameObject("coins").AddComponent<Text>(),
            expAmountText = new GameObject("exp").AddComponent<Text>(),
            mainMenuExpBar = new GameObject("bar").AddComponent<Image>(),
            rankNameText = new GameObject("rank").AddComponent<Text>(),
            rankDb = new[]
            {
                new PlayerRank("r0", "Kitten", 0, -1, null),
                new PlayerRank("r1", "Scrapper", 100, -1, null),
                new PlayerRank("r2", "Champion", 300, -1, null),
            },
        };
    }

    public void Dispose()
    {
        // The scope is left before the folder given to the runtime is deleted.
        scope.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void ACoinCountUp_IsInFlightFromTheCall_CountsOnTheLabel_AndLandsInTheProfileOnce()
    {
        profile.coin = 10;
        runtime.Frame(1f / 60f);
        bool ended = false;
        // The amount is announced by the call itself. An iterator body would run nothing until the
        // first MoveNext, so that part has to stay outside it.
        var count = economy.EarnCoinCorou(30, () => ended = true);
        // The amount is on its way before a single frame of the count-up has run.
        Assert.Equal(new[] { "coins 30" }, calls);
        var labels = new List<string>();
        while (count.MoveNext()) labels.Add(economy.coinAmountText!.text);
        Assert.True(labels.Count > 5);
        var counted = labels.Select(int.Parse).ToList();
        // Equal neighbours are allowed, but the count may never fall.
        Assert.Equal(counted.Order(), counted);
        // From 10, the first step must have moved by at least one coin without leaping to the
        // total of 40.
        Assert.InRange(counted[0], 11, 15);
        Assert.Equal(40, profile.coin);
        Assert.Equal("40", economy.coinAmountText!.text);
        // The announced amounts cancel out, 30 - 30 = 0, before the save, so nothing is left in
        // flight once the coins are in the profile.
        Assert.Equal(new[] { "coins 30", "coins -30", "save" }, calls);
        Assert.True(ended);
    }

    [Fact]
    public void AnExperienceCountUp_ThatCrossesARank_ChecksTheRankAfterLanding()
    {
        profile.exp = 90;
        runtime.Frame(1f / 60f);
        var count = economy.EarnEXPCorou(20, null);
        Assert.True(count.MoveNext());
        // Still counting in the old rank's span, in whole numbers.
        Assert.Equal(0, profile.currentLevel);
        Assert.Matches(@"^9\d/100$", economy.expAmountText!.text);
        while (count.MoveNext()) { }
        Assert.Equal(110f, profile.exp);
        Assert.Equal(1, profile.currentLevel);
        Assert.Equal(new[] { "exp 20", "exp -20", "blocker up", "save" }, calls);
        // Rank 1 spans 100 to 300, so 110 experience reads as 110 - 100 = 10 out of 300 - 100 =
        // 200.
        Assert.Equal("10/200", economy.expAmountText.text);
        Assert.Equal("Scrapper", economy.rankNameText!.text);
    }

    public static TheoryData<float, bool, bool, int, string[]> RankChecks => new()
    {
        // Experience, menu up, offer due → rank, what the check asked for.
        { 150f, true, true, 1, new[] { "blocker up" } },
        { 50f, true, true, 0, new[] { "shown 0", "blocker down", "rate asked", "rate True" } },
        { 50f, true, false, 0, new[] { "shown 0", "blocker down", "rate asked" } },
        // Before the menu is up the offer is not even asked about (asking can end the offers).
        { 50f, false, true, 0, new[] { "shown 0", "blocker down" } },
    };

    [Theory]
    [MemberData(nameof(RankChecks))]
    public void TheRankCheck_RaisesTheRankWithTheBlockerUp_OrSettlesItAndMayOfferRating(float exp, bool menuUp, bool due, int rank, string[] asked)
    {
        profile.exp = exp;
        loaded = menuUp;
        rateDue = due;
        economy.CheckCurrentLevel();
        Assert.Equal(rank, profile.currentLevel);
        Assert.Equal(rank + 1, economy.nextLevel);
        Assert.Equal(asked, calls);
        // Only a raised rank starts a sequence; settling on the same rank finishes inside the
        // call.
        Assert.Equal(rank > 0 ? 1 : 0, runtime.RunningSequences);
    }

    [Fact]
    public void TheLevelUpSequence_HoldsTheBlockerUntilTheMenuIsUpAndASecondAfter()
    {
        profile.exp = 150;
        loaded = false;
        economy.CheckCurrentLevel();
        // 120 frames of 0.05 s are six seconds, far more than the closing delay, so only the
        // missing menu can be holding the blocker.
        for (int i = 0; i < 120; i++) runtime.Frame(0.05f);
        Assert.Equal(new[] { "blocker up" }, calls);
        loaded = true;
        // 19 frames make 0.95 s, just short of the second; the three after them reach 1.10 s.
        for (int i = 0; i < 19; i++) runtime.Frame(0.05f);
        Assert.Equal(new[] { "blocker up" }, calls);
        for (int i = 0; i < 3; i++) runtime.Frame(0.05f);
        Assert.Equal(new[] { "blocker up", "blocker down" }, calls);
        Assert.Equal(0, runtime.RunningSequences);
    }

    [Fact]
    public void APrediction_PutsUpTheComingRank_WhileTheLabelsShowTheExperienceHeld()
    {
        profile.exp = 90;
        // 90 + 20 = 110 passes the threshold of 100, so the rank goes to 1 while profile.exp stays
        // at 90.
        economy.FutureSight(20f);
        Assert.Equal((1, true), (profile.currentLevel, economy.futurePredicted));
        Assert.Equal(new[] { "blocker up" }, calls);
        economy.RefreshUI();
        Assert.Equal(("Kitten", "90/100", 0.9f), (economy.rankNameText!.text, economy.expAmountText!.text, economy.mainMenuExpBar!.fillAmount));

        // 350 is past the last threshold, 300: with no next rank to count towards, the label reads
        // MAX and the bar is full.
        profile.exp = 350;
        economy.RefreshUI();
        Assert.Equal(("Champion", "MAX", 1f), (economy.rankNameText.text, economy.expAmountText.text, economy.mainMenuExpBar.fillAmount));
    }
}
