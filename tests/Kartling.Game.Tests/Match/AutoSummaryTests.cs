using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The autoplay summary's lines on stalls, early falls and win rates, counted from finished matches.</summary>
public class AutoSummaryTests
{
    static readonly string[] Maps = { "meadow", "desert", "snowfield", "candy", "volcano" };

    static AutoMatchResult M(int map, bool win, float quiet = 5f, float? outAt = null) =>
        new(0, map, win ? 1 : 4, 0, 30f, win, quiet, outAt);

    [Fact]
    public void Lines_CountStallsEarlyFallsAndWinRatesByTensAndByMap()
    {
        var results = new List<AutoMatchResult>();
        // Matches 1–10: three wins on the meadow; a stall of exactly a minute and one just short of it; falls at
        // 15 s (early) and 15.1 s (not).
        for (int i = 0; i < 10; i++) results.Add(M(0, i < 3, quiet: i == 3 ? 60f : i == 4 ? 59.9f : 5f, outAt: i == 5 ? 15f : i == 6 ? 15.1f : i >= 3 ? 40f : null));
        // Matches 11–20: two wins of three on the desert, then seven losses on the meadow.
        for (int i = 0; i < 10; i++) results.Add(M(i < 3 ? 1 : 0, i < 2, quiet: i == 9 ? 75f : 5f, outAt: i >= 2 ? 3f : null));
        // Matches 21–22: a win on the volcano and a loss on the meadow.
        results.Add(M(4, true));
        results.Add(M(0, false, outAt: 2f));

        Assert.Equal(new[]
        {
            "stalls (60 s without a knock-out while the player is in): 2",
            "player out within 15 s of GO: 10 of 22",
            "win rate by ten matches: 30 %, 20 %, 50 %",
            "win rate by map: meadow 17 %, desert 67 %, volcano 100 %",
        }, AutoSummary.Lines(results, Maps));
    }

    [Fact]
    public void Lines_OfNoMatches_SayNone()
    {
        var lines = AutoSummary.Lines(new List<AutoMatchResult>(), Maps);
        Assert.Equal("player out within 15 s of GO: 0 of 0", lines[1]);
        Assert.Equal("win rate by ten matches: none", lines[2]);
        Assert.Equal("win rate by map: none", lines[3]);
    }

    // knock-outs (seconds after GO), seconds the player was in, the longest quiet spell
    [Theory]
    [InlineData(new float[0], 42f, 42f)]
    [InlineData(new[] { 10f, 20f }, 90f, 70f)]
    [InlineData(new[] { 50f, 52f }, 60f, 50f)]
    // A knock-out after the player fell (the match goes on without it for a frame) is not the player's spell.
    [InlineData(new[] { 5f, 30f, 100f }, 30f, 25f)]
    // The player's own fall ends the spell it was in.
    [InlineData(new[] { 8f, 70f }, 70f, 62f)]
    public void LongestQuiet_IsTheLongestGapBetweenKnockoutsWhileThePlayerIsIn(float[] knockouts, float playerIn, float longest) =>
        Assert.Equal(longest, AutoSummary.LongestQuiet(knockouts, playerIn), 3);
}
