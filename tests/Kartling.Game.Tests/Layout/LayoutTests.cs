using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class LayoutTests
{
    /// <summary>Walks every screen, resizing the window under each one, until the tour ends.</summary>
    static ScreenTour Tour(GameHost host)
    {
        var tour = new ScreenTour(host.Runtime, null, (w, h) => host.Runtime.SetScreenSize(w, h));
        host.Runtime.AddSystem(tour);
        Assert.True(host.RunUntil(() => tour.Done, 240f), $"the tour stopped at {tour.Current}");
        return tour;
    }

    [Fact]
    public void EveryScreen_AtEverySize_AfterLiveResizes_HasNoOverlapAndEveryTextFits()
    {
        using var host = new GameHost(width: 540, height: 960);
        var tour = Tour(host);
        // The walk reached the flows and the hidden panels, not just the menu.
        Assert.Contains("menu", tour.screens);
        Assert.Contains("QuitDialog", tour.screens);
        Assert.Contains("FirstMatchHelp", tour.screens);
        Assert.Contains("Settings", tour.screens);
        Assert.Contains("pause", tour.screens);
        Assert.Contains("result", tour.screens);
        Assert.Contains("knockout-replay", tour.screens);
        // Screens shown with what a player sees in them: four- and five-figure coins, today's prize collected,
        // a rank's name on the rank-up screen, a cat in the house ad, and the rank-up a match's reward brings.
        Assert.Contains("menu-prize-collected", tour.screens);
        Assert.Contains("LevelUp", tour.screens);
        Assert.Contains("HouseAd", tour.screens);
        Assert.Contains("rank-up", tour.screens);
        Assert.True(tour.faults.Count == 0, string.Join("\n", tour.faults));
    }
}

public class CoinCounterLayoutTests
{
    /// <summary>The menu's coin count, from none to the most a purse holds, stays inside its pill and clear of its plus.</summary>
    [Theory]
    [InlineData(0, 540, 960)]
    [InlineData(1000, 540, 960)]
    [InlineData(99999, 540, 960)]
    [InlineData(1234567, 540, 960)]
    [InlineData(int.MaxValue, 540, 960)]
    [InlineData(99999, 360, 640)]
    [InlineData(99999, 1280, 720)]
    public void CoinCount_AtAnySize_StaysClearOfThePlus(int coins, int width, int height)
    {
        using var host = new GameHost(width: width, height: height);
        host.Run(1f);
        var gm = host.Game;
        gm.coin = coins;
        gm.RefreshUI();
        host.Run(0.2f);
        using var scope = host.Enter();
        var faults = LayoutAudit.Check(host.Runtime).Where(f => f.Contains("Coins/")).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        var amount = gm.coinAmountText!;
        var plus = amount.transform.parent!.Find("Plus")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(LayoutAudit.Ink(amount).xMax < plus.xMin, $"'{amount.text}' ends at {LayoutAudit.Ink(amount).xMax:F0}, the plus begins at {plus.xMin:F0}");
    }
}
