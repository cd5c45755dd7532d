using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Experience and ranks on a small table of ranks at 0, 100 and 250: the walk, the count-up, the main-menu counters and the prediction.</summary>
public class RankTests
{
    static GameHost Menu(float exp)
    {
        var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        // A player who has rated: no rate-us offer comes between the rank checks.
        gm.rated = 1;
        gm.rankDb = new[]
        {
            new PlayerRank("A", "Alpha", 0, 0, null),
            new PlayerRank("B", "Beta", 100, 1, null),
            new PlayerRank("C", "Gamma", 250, 1, null),
        };
        gm.exp = exp;
        gm.currentLevel = 0;
        gm.CheckCurrentLevel();
        host.Run(2f);
        if (gm.levelUpSequenceUIPanel!.ActiveSelf) gm.CloseLevelUpSequenceUI();
        gm.RefreshUI();
        return host;
    }

    /// <summary>Runs the seconds and counts the times the level-up screen came up.</summary>
    static int LevelUpsDuring(GameHost host, float seconds)
    {
        var panel = host.Game.levelUpSequenceUIPanel!;
        int shown = 0;
        bool was = panel.ActiveSelf;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            host.Frame();
            if (panel.ActiveSelf && !was) shown++;
            was = panel.ActiveSelf;
        }
        return shown;
    }

    [Theory]
    [InlineData(-5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(99.9f, 0)]
    [InlineData(100f, 1)]
    [InlineData(249f, 1)]
    [InlineData(250f, 2)]
    [InlineData(1e6f, 2)]
    public void TheRankWalk_StopsAtTheFirstThresholdNotReached(float exp, int rank)
    {
        using var host = Menu(exp);
        var gm = host.Game;
        Assert.Equal(rank, gm.currentLevel);
        Assert.Equal(Math.Min(rank + 1, 2), gm.nextLevel);
        Assert.Equal(gm.rankDb[rank].name, gm.rankNameText!.text);
    }

    // Each row: experience before, the amount earned, the rank after, the level-up screens shown, the counter after.
    [Theory]
    [InlineData(90f, 20f, 1, 1, "10/150")]
    [InlineData(0f, 300f, 2, 1, "MAX")]
    [InlineData(0f, 12.9f, 0, 0, "12/100")]
    [InlineData(50f, 0f, 0, 0, "50/100")]
    public void EarningExperience_MovesTheRank_WithOneLevelUpScreen(float before, float earned, int rank, int screens, string counter)
    {
        using var host = Menu(before);
        var gm = host.Game;
        gm.EarnExp(earned);
        Assert.Equal(screens, LevelUpsDuring(host, 3f));
        Assert.Equal(before + (int)earned, gm.exp);
        Assert.Equal(rank, gm.currentLevel);
        Assert.Equal(counter, gm.expAmountText!.text);
        if (screens > 0) Assert.Equal(gm.rankDb[rank].name, gm.levelUpSequenceCurrentLevelName!.text);
    }

    [Fact]
    public void AtTheTopRank_TheCounterReadsMax_AndTheBarIsFull()
    {
        using var host = Menu(260f);
        var gm = host.Game;
        Assert.Equal((2, 2), (gm.currentLevel, gm.nextLevel));
        Assert.Equal("MAX", gm.expAmountText!.text);
        Assert.Equal(1f, gm.mainMenuExpBar!.fillAmount);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void ARankOutsideTheTable_NeedsNothing_AndHasNoName(int level)
    {
        using var host = Menu(0f);
        Assert.Equal((0f, ""), (host.Game.GetRankExpReq(level), host.Game.GetRankName(level)));
    }

    // Each row: experience before, the pending reward, whether a change is foreseen.
    [Theory]
    [InlineData(10f, 20f, false)]
    [InlineData(90f, 20f, true)]
    public void FutureSight_SaysWhetherTheRewardCrossesARank_AndShowsTheBlockerOnlyThen(float before, float reward, bool foreseen)
    {
        using var host = Menu(before);
        var gm = host.Game;
        gm.ToggleGenericBlocker(true);
        gm.FutureSight(reward);
        Assert.Equal(foreseen, gm.futurePredicted);
        Assert.Equal(foreseen, gm.genericBlockerPanel!.ActiveSelf);
        Assert.Equal(foreseen ? 1 : 0, gm.currentLevel);
        Assert.Contains(host.Log, l => l.EndsWith("FUTURE IS " + (foreseen ? "True" : "False"), StringComparison.Ordinal));
    }
}
