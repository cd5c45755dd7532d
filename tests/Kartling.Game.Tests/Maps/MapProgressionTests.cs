/*
 * Drives the map progression on a running game: advancing step by step through mapSequence,
 * completing a grand prix at its end, choosing the map for a match, and shuffling lists. Tests set
 * mapProgress and the completion count directly, call the GameManager method, then compare state,
 * notices and logged analytics events with values read beforehand. Started must come before Events
 * or FunnelEnds is read, since both look up the analytics service on the current runtime.
 */
using Kartling.Engine;
using Kartling.Game;
using Kartling.Platform;

namespace Kartling.Game.Tests;

public class MapProgressionTests
{
    static GameHost Started()
    {
        var host = new GameHost();
        host.Run(1f);
        return host;
    }

    static IReadOnlyList<AnalyticsEvent> Events => ((LocalAnalyticsService)GameRuntime.Current.GetService<IAnalyticsService>()!).Events;
    static int FunnelEnds => Events.Count(e => e.name == "map_progress_complete");

    /// <summary>
    /// Rows from 0 up are the step itself; -1 becomes Length - 2, the last step that still has a
    /// successor. With eight steps that is 6, which advances to 7 without wrapping.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]   // the step before the last
    public void Advance_BelowTheLastStep_MovesOn_AndAnnouncesTheNextMap(int fromEnd)
    {
        using var host = Started();
        var gm = host.Game;
        int p = fromEnd >= 0 ? fromEnd : gm.mapSequence.Length - 2;
        gm.mapProgress = p;
        int shown = gm.shownNotices.Count;

        gm.IncreaseMapProgress();

        Assert.Equal(p + 1, gm.mapProgress);
        Assert.False(gm.grandPrixCompleted);
        Assert.Equal(0, gm.grandPrixCompletedCount);
        Assert.Equal(shown + 1, gm.shownNotices.Count);
        var next = gm.mapsAvailable[gm.mapSequence[p + 1]];
        Assert.Equal(new NoticeBoard.Notice("New Map Unlocked!", next.name, next.notiSprite), gm.shownNotices[^1]);
        // The comparison above would also pass if both sprites were null, so the sprite is checked
        // by itself.
        Assert.NotNull(next.notiSprite);
        Assert.Equal(0, FunnelEnds);
    }

    /// <summary>
    /// Wrapping sets the progress to 0, raises the count and sets grandPrixCompleted, but pays
    /// nothing yet. GiveOutGrandPrixReward clears the flag at once, and the coins are compared
    /// after another second of frames.
    /// </summary>
    [Fact]
    public void Advance_AtTheLastStep_WrapsAndCompletesAGrandPrix_WithoutANotice_ThenPaysAtCleanUp()
    {
        using var host = Started();
        var gm = host.Game;
        gm.mapProgress = gm.mapSequence.Length - 1;
        int shown = gm.shownNotices.Count, coins = gm.coin;

        gm.IncreaseMapProgress();

        Assert.Equal((0, 1, true), (gm.mapProgress, gm.grandPrixCompletedCount, gm.grandPrixCompleted));
        Assert.Equal(shown, gm.shownNotices.Count);
        Assert.Equal(1, FunnelEnds);

        gm.GiveOutGrandPrixReward();
        Assert.False(gm.grandPrixCompleted);
        host.Run(1f);
        Assert.Equal(coins + gm.grandPrixReward, gm.coin);
        // Pins the amount, because the coin check above would hold for any reward, even 0.
        Assert.Equal(500, gm.grandPrixReward);
    }

    /// <summary>
    /// An advance reports the funnel end while the completion count stands at 1 afterwards. With
    /// eight steps, the seven advances from step 0 to step 7 give seven reports; the eighth raises
    /// the count to 2 and adds none.
    /// </summary>
    [Fact]
    public void AfterTheFirstGrandPrix_AdvancesShowNoNotice_AndReportTheFunnelEndUntilTheSecondCompletes()
    {
        using var host = Started();
        var gm = host.Game;
        gm.grandPrixCompletedCount = 1;
        gm.mapProgress = 0;
        int shown = gm.shownNotices.Count;

        for (int i = 1; i < gm.mapSequence.Length; i++) gm.IncreaseMapProgress();
        Assert.Equal(gm.mapSequence.Length - 1, gm.mapProgress);
        Assert.Equal(shown, gm.shownNotices.Count);
        Assert.Equal(gm.mapSequence.Length - 1, FunnelEnds);

        gm.IncreaseMapProgress();   // completes the second grand prix: the count is 2, no more reports
        Assert.Equal((0, 2), (gm.mapProgress, gm.grandPrixCompletedCount));
        Assert.Equal(gm.mapSequence.Length - 1, FunnelEnds);
    }

    /// <summary>
    /// A negative progress of any size counts as before the first step: -7 goes to 0, not to -6.
    /// </summary>
    [Fact]
    public void NegativeStoredProgress_AdvancesToTheFirstStep()
    {
        using var host = Started();
        var gm = host.Game;
        gm.mapProgress = -7;
        gm.IncreaseMapProgress();
        Assert.Equal(0, gm.mapProgress);
        Assert.Equal(gm.mapsAvailable[gm.mapSequence[0]].name, gm.shownNotices[^1].info);
    }

    [Fact]
    public void OneMapSequence_EveryAdvanceCompletesAGrandPrix()
    {
        using var host = Started();
        var gm = host.Game;
        // With one entry, step 0 is both first and last, so each advance wraps onto itself.
        gm.mapSequence = new[] { 2 };
        gm.mapProgress = 0;
        int shown = gm.shownNotices.Count;
        for (int i = 1; i <= 3; i++)
        {
            // Cleared on each pass, or a flag left from the pass before would hide an advance that
            // failed to set it.
            gm.grandPrixCompleted = false;
            gm.IncreaseMapProgress();
            Assert.Equal((0, i, true), (gm.mapProgress, gm.grandPrixCompletedCount, gm.grandPrixCompleted));
        }
        Assert.Equal(shown, gm.shownNotices.Count);
    }

    sealed class Overrides : IMapOverrides
    {
        public int index = -1, progress;
        public int resets;
        public int GetMapIndex() => index;
        public int GetMapProgress() => progress;
        public void ResetMapProgress() { progress = 0; resets++; }
    }

    [Fact]
    public void MapChoice_FollowsTheSequence_UnlessAToolForcesAMapOrAJump()
    {
        using var host = Started();
        var gm = host.Game;
        gm.mapProgress = 2;
        Assert.Equal(gm.mapSequence[2], gm.ChooseMapForMatch());

        // Both overrides are set, and the forced map wins: the jump to 5 stays pending and the
        // player's progress stays at 2.
        var tool = new Overrides { index = 4, progress = 5 };
        gm.mapOverrides = tool;
        Assert.Equal(4, gm.ChooseMapForMatch());
        Assert.Equal((2, 0), (gm.mapProgress, tool.resets));

        // With no map forced any more, the waiting jump is taken: progress becomes 5 and the
        // tool's own value is reset to 0.
        tool.index = -1;
        Assert.Equal(gm.mapSequence[5], gm.ChooseMapForMatch());
        Assert.Equal((5, 1, 0), (gm.mapProgress, tool.resets, tool.progress));
        Assert.Equal(gm.mapSequence[5], gm.ChooseMapForMatch());   // the jump acts once; then the progression goes on from it
        Assert.Equal(1, tool.resets);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void ShuffleList_ReturnsEveryElementOnce_AndEmptiesItsInput(int n)
    {
        using var host = new GameHost();
        var input = Enumerable.Range(0, n).Select(i => "s" + i).ToList();
        // Kept because the shuffle empties the list it is given. Sorting both sides below ignores
        // order but still shows a lost or repeated element.
        var copy = input.ToList();
        var result = GameManager.ShuffleList(input);
        Assert.Empty(input);
        Assert.Equal(copy.OrderBy(s => s), result.OrderBy(s => s));
    }

    /// <summary>
    /// Six elements have 720 orders, so 20 shuffles a frame apart may repeat a few. More than 10
    /// distinct ones leaves room for that, yet fails a shuffle that gives the same order on every
    /// frame.
    /// </summary>
    [Fact]
    public void ShuffleList_OrderVariesWithTheTick()
    {
        using var host = new GameHost();
        var orders = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            host.Frame();
            orders.Add(string.Join(",", GameManager.ShuffleList(Enumerable.Range(0, 6).ToList())));
        }
        Assert.True(orders.Count > 10, $"only {orders.Count} orders");
    }
}
