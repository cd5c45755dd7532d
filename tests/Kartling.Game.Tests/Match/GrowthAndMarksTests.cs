/*
 * Tests GrowthBoost and UnitMarks on a BareGame, with no scene loaded: each test assigns the
 * panels, buttons or units it checks to the game manager, calls the object once and reads the
 * active flags afterwards. No frames run, so the boost's timed sequence is advanced by MoveNext.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The growth boost and the colour-blind marks, each on its object built alone.</summary>
public class GrowthAndMarksTests
{
    [Fact]
    public void TheBoost_IsGrantedHalfASecondAfterAsking_AndFreesTheScreen()
    {
        using var game = new BareGame();
        var gm = game.gm;
        gm.genericBlockerPanel = new GameObject("blocker");
        var boost = new GrowthBoost(gm);

        var run = boost.ProcessAdGrowth();
        // The first step raises the blocker and stops at a wait with nothing granted yet; Run then
        // drains the rest without spending the time.
        Assert.True(run.MoveNext());
        Assert.False(gm.growthAdWatched);
        Assert.True(gm.genericBlockerPanel.ActiveSelf);
        BareGame.Run(run);
        Assert.True(gm.growthAdWatched);
        Assert.False(gm.genericBlockerPanel.ActiveSelf);
    }

    [Fact]
    public void WithNoVideo_TheBoostButton_ShowsTheWarningAndGrantsNothing()
    {
        using var game = new BareGame();
        var gm = game.gm;
        gm.noAdsWarningPanel = new GameObject("no video");
        gm.noAdsWarningPanel.SetActive(false);
        gm.adGrowthButton = new GameObject("grow").AddComponent<Button>();

        new GrowthBoost(gm).OnAdGrowthButton();

        Assert.True(gm.noAdsWarningPanel.ActiveSelf);
        Assert.True(gm.adGrowthButton.gameObject.ActiveSelf);
        Assert.False(gm.growthAdWatched);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Marks_FollowTheSetting_OnTheEnemiesInPlay_AndLeaveThePlayersRing(bool on)
    {
        using var game = new BareGame();
        game.runtime.SetService(new DisplaySettings { colourBlindMarks = on });
        var units = game.Match(2);
        var marks = new List<UnitMark>();
        foreach (var u in units)
        {
            u.mainCharacterRing = new GameObject("ring");
            // Each ring starts opposite to the setting, so a ring that Apply touches shows it.
            // With the setting on, all start off and only unit 1 ends on.
            u.mainCharacterRing.SetActive(!on);
            var mark = u.gameObject.AddComponent<UnitMark>();
            mark.tagMark = new GameObject("tag").AddComponent<Image>();
            marks.Add(mark);
        }
        // Only the ring depends on being in play: the tag marks below follow the setting on all
        // three units, this one included.
        units[2].isEliminated = true;

        new UnitMarks(game.gm).Apply();

        Assert.All(marks, m => Assert.Equal(on, m.Shown));
        Assert.Equal(new[] { 0, 1, 2 }, marks.Select(m => m.shape).ToArray());
        // The player's ring and an eliminated unit's are left as they were.
        Assert.Equal(new[] { !on, on, !on }, units.Select(u => u.mainCharacterRing!.ActiveSelf).ToArray());
    }
}
