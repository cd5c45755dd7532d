using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The match reward and the grand-prix prize: paid when their icons land, and kept whole whenever the run ends.</summary>
public class MatchRewardTests
{
    static void Win(GameHost host)
    {
        MatchFlow.StartMatch(host);
        foreach (var e in host.Game.inMatchKartling.Skip(1).ToList()) MatchFlow.Drop(host, e);
    }

    static void PressContinue(GameHost host)
    {
        Assert.True(host.RunUntil(() => host.Game.quitMatchButton!.gameObject.ActiveInHierarchy, 6f), "no quit button");
        host.Tap(host.Game.quitMatchButton!);
    }

    static bool IconsFlying(GameManager gm) => gm.flyingRewardPool.Any(f => f.gameObject.ActiveSelf);

    [Fact]
    public void TheRewardLandsWithTheLastIcon_ThenCountsUp()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        int coins = gm.coin;
        float exp = gm.exp;
        Win(host);
        PressContinue(host);
        int reward = gm.finalCoinReward;
        float rewardExp = gm.finalEXPReward;
        Assert.True(reward > 0 && rewardExp > 0);
        Assert.True(host.RunUntil(() => IconsFlying(gm), 2f), "no icons flew");
        Assert.Equal(6, gm.flyingRewardPool.Count(f => f.gameObject.ActiveSelf));
        Assert.Equal("MAINMENU", gm.currentScene);
        // In flight: nothing paid, the counter still shows the old total.
        while (IconsFlying(gm))
        {
            Assert.Equal((coins, exp, reward), (gm.coin, gm.exp, gm.finalCoinReward));
            Assert.Equal(coins.ToString(), gm.coinAmountText!.text);
            host.Frame();
        }
        // The frame the last icon arrived the count-up began: the reward left the pending slot...
        Assert.Equal(0, gm.finalCoinReward);
        // ...and the text climbs over a few frames before the exact total is added.
        var shown = new List<int>();
        while (gm.coin == coins)
        {
            shown.Add(int.Parse(gm.coinAmountText!.text));
            host.Frame();
            Assert.True(shown.Count < 60, "the count-up never ended");
        }
        // About 0.2 s of rising values (the experience count-up, ending first, redraws the total once).
        Assert.InRange(shown.Count, 8, 16);
        Assert.True(shown.Where(v => v > coins).Distinct().Count() >= 8, string.Join(",", shown));
        Assert.All(shown, v => Assert.InRange(v, coins, coins + reward));
        host.Run(1f);
        Assert.Equal((coins + reward, exp + (int)rewardExp), (gm.coin, gm.exp));
        Assert.Equal((coins + reward).ToString(), gm.coinAmountText!.text);
        Assert.True(gm.startButton!.interactable);
    }

    /// <summary>
    /// The experience counter, read every frame from CONTINUE until the reward is in: always the progress within
    /// one real rank (0 ≤ a &lt; its span, or MAX at the top), and never going back.
    /// </summary>
    [Theory]
    [InlineData(80, 0)]    // a win's 40 crosses from the first rank into the second
    [InlineData(60, 0)]    // ends exactly on the second rank's threshold
    [InlineData(20, 0)]    // stays within the first rank
    [InlineData(3990, 5)]  // crosses into the top rank: MAX
    public void TheExperienceCounter_ShowsProgressWithinARealRank_EveryFrameOfTheCountUp(int startExp, int startLevel)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        gm.exp = startExp;
        gm.currentLevel = startLevel;
        gm.nextLevel = Math.Min(startLevel + 1, gm.rankDb.Length - 1);
        gm.RefreshUI();
        Win(host);
        PressContinue(host);
        float end = startExp + gm.finalEXPReward;
        Assert.Equal(40f, gm.finalEXPReward);

        var samples = new List<string>();
        for (int i = 0; i < 240; i++)
        {
            samples.Add(gm.expAmountText!.text);
            if (gm.exp == end) break;
            host.Frame();
        }
        host.Run(0.5f);
        samples.Add(gm.expAmountText!.text);
        var shown = string.Join(" ", samples.Distinct());

        float last = -1f;
        foreach (var text in samples)
        {
            float total = Total(gm, text, shown);
            Assert.True(total >= last, $"the counter went back at '{text}': {shown}");
            last = total;
        }
        Assert.Equal(startExp, Total(gm, samples[0], shown));
        // MAX stands for the top rank's threshold and anything past it.
        Assert.Equal(Math.Min(end, gm.rankDb[^1].expReq), last);
        // The count-up itself was seen, not just the totals before and after.
        Assert.True(samples.Distinct().Count() >= (end < gm.rankDb[^1].expReq ? 8 : 3), shown);
    }

    /// <summary>The experience a counter text stands for, checking that it names a real rank's progress.</summary>
    static float Total(GameManager gm, string text, string shown)
    {
        var ranks = gm.rankDb;
        if (text == "MAX") return ranks[^1].expReq;
        var parts = text.Split('/');
        Assert.True(parts.Length == 2, $"'{text}' is not a count: {shown}");
        float a = float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
        float b = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        // The spans of the catalogue's ranks differ, so a span names its rank.
        var spans = Enumerable.Range(0, ranks.Length - 1).Select(i => ranks[i + 1].expReq - ranks[i].expReq).ToList();
        Assert.Equal(spans.Count, spans.Distinct().Count());
        int level = spans.IndexOf((int)b);
        Assert.True(level >= 0 && b == MathF.Floor(b), $"'{text}': {b} is no rank's span: {shown}");
        Assert.True(a >= 0 && a < b, $"'{text}' is outside its rank: {shown}");
        return ranks[level].expReq + a;
    }

    [Fact]
    public void TheGrandPrixPrize_IsAddedOnce_AfterItsThreeIcons()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        gm.mapProgress = gm.mapSequence.Length - 1;
        int coins = gm.coin;
        Win(host);
        PressContinue(host);
        int reward = gm.finalCoinReward, prize = gm.grandPrixReward;
        Assert.True(gm.grandPrixCompleted);
        Assert.True(host.RunUntil(() => IconsFlying(gm), 2f));
        // Three coins and three stars for the match, three more coins for the prize.
        Assert.Equal(9, gm.flyingRewardPool.Count(f => f.gameObject.ActiveSelf));
        Assert.False(gm.grandPrixCompleted);
        while (IconsFlying(gm))
        {
            Assert.Equal(coins, gm.coin);
            host.Frame();
        }
        host.Run(2f);
        Assert.Equal(coins + reward + prize, gm.coin);
        host.Run(3f);
        Assert.Equal(coins + reward + prize, gm.coin);
        Assert.Equal((coins + reward + prize).ToString(), host.Record("player")!.Split('|')[1]);
    }

    public enum Stage { ResultHalfWay, ResultShown, ContinuePressed, CleanUpMenuBack, IconsInFlight, CountUpRunning, AllPaid }

    /// <summary>Runs until the stage, then ends the run as the window's close does.</summary>
    static void RunTo(GameHost host, Stage stage)
    {
        var gm = host.Game;
        switch (stage)
        {
            case Stage.ResultHalfWay:
                // First place: the win counter has moved, the match counter has not yet.
                Assert.True(host.RunUntil(() => gm.resultPanel!.ActiveSelf, 1f));
                host.Run(1.5f);
                Assert.False(gm.resultPanelBlackBG!.ActiveSelf);
                return;
            case Stage.ResultShown:
                Assert.True(host.RunUntil(() => gm.resultEndContainer!.ActiveSelf, 6f));
                return;
        }
        PressContinue(host);
        switch (stage)
        {
            case Stage.ContinuePressed:
                host.Frame();
                return;
            case Stage.CleanUpMenuBack:
                Assert.True(host.RunUntil(() => gm.mainMenuCanvas!.ActiveSelf, 1f));
                Assert.False(IconsFlying(gm));
                return;
            case Stage.IconsInFlight:
                Assert.True(host.RunUntil(() => IconsFlying(gm), 2f));
                host.Run(0.4f);
                Assert.True(IconsFlying(gm));
                return;
            case Stage.CountUpRunning:
                Assert.True(host.RunUntil(() => IconsFlying(gm), 2f));
                Assert.True(host.RunUntil(() => !IconsFlying(gm), 2f));
                host.Frame();
                host.Frame();
                Assert.Equal(0, gm.finalCoinReward);
                Assert.NotEqual(gm.coin.ToString(), gm.coinAmountText!.text);
                return;
            case Stage.AllPaid:
                host.Run(3f);
                return;
        }
    }

    static void EndRun(GameHost host)
    {
        // What the app does when its window closes or the quit dialog ends the run.
        if (host.Game.gameLoaded) host.Game.SaveData();
        GameRuntime.Current.GetService<ISettingsStore>()!.Save();
    }

    [Theory]
    [InlineData(Stage.ResultHalfWay, false)]
    [InlineData(Stage.ResultShown, true)]
    [InlineData(Stage.ContinuePressed, true)]
    [InlineData(Stage.CleanUpMenuBack, true)]
    [InlineData(Stage.IconsInFlight, true)]
    [InlineData(Stage.CountUpRunning, true)]
    [InlineData(Stage.AllPaid, true)]
    public void EndingTheRun_KeepsTheMatchWholeOrNotAtAll_AndNeverTwice(Stage stage, bool kept)
    {
        var dir = TempFolder.Create();
        try
        {
            int coins, played, won, reward, prize;
            float exp, rewardExp;
            using (var host = MatchFlow.Veteran(dir))
            {
                var gm = host.Game;
                gm.mapProgress = gm.mapSequence.Length - 1;
                gm.SaveData();
                (coins, exp, played, won, prize) = (gm.coin, gm.exp, gm.matchPlayed, gm.totalGamesWon, gm.grandPrixReward);
                Win(host);
                RunTo(host, stage);
                // Whatever the stage, the reward on the result screen is the one the match earned.
                reward = gm.matchRewardRank[0].coinAmount;
                rewardExp = gm.matchRewardRank[0].expAmount;
                EndRun(host);
            }
            using (var again = new GameHost(dir))
            {
                again.Run(1f);
                var gm = again.Game;
                if (kept)
                {
                    Assert.Equal((coins + reward + prize, exp + (int)rewardExp), (gm.coin, gm.exp));
                    Assert.Equal((played + 1, won + 1, 0), (gm.matchPlayed, gm.totalGamesWon, gm.mapProgress));
                }
                else
                {
                    Assert.Equal((coins, exp), (gm.coin, gm.exp));
                    Assert.Equal((played, won, gm.mapSequence.Length - 1), (gm.matchPlayed, gm.totalGamesWon, gm.mapProgress));
                }
                Assert.Equal(gm.coin.ToString(), gm.coinAmountText!.text);
                // Nothing is paid again after the restart.
                again.Run(3f);
                Assert.Equal(kept ? coins + reward + prize : coins, gm.coin);
                Assert.Equal(0, gm.finalCoinReward);
            }
        }
        finally { TempFolder.Remove(dir); }
    }
}
