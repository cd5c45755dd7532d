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

    public enum Stage { ResultHalfWay, ResultPartlyShown, ResultShown, ContinuePressed, CleanUpMenuBack, IconsInFlight, CountUpRunning, LevelUpPending, LevelUpShown, AllPaid }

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
            case Stage.ResultPartlyShown:
                // The counters have all moved; the screen's last part, and the mission it moves, are still to come.
                Assert.True(host.RunUntil(() => gm.expGetBG!.ActiveSelf, 6f));
                Assert.False(gm.resultEndContainer!.ActiveSelf);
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
            case Stage.LevelUpPending:
                // The experience is in and the rank moved; the level-up screen is still half a second away.
                Assert.True(host.RunUntil(() => gm.matchPayoutRunning == false, 4f));
                Assert.False(gm.levelUpSequenceUIPanel!.ActiveSelf);
                return;
            case Stage.LevelUpShown:
                Assert.True(host.RunUntil(() => gm.levelUpSequenceUIPanel!.ActiveSelf, 4f));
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

    /// <summary>The cat a tenth win unlocks.</summary>
    const string WinCat = "WIN_0";

    // Each row: when the run ends, whether the match is kept, and today's mission (moved by the win, or by the
    // screen's last part).
    [Theory]
    [InlineData(Stage.ResultHalfWay, false, MISSIONTYPE.MATCHWIN)]
    [InlineData(Stage.ResultPartlyShown, false, MISSIONTYPE.MATCHCOUNT)]
    [InlineData(Stage.ResultShown, true, MISSIONTYPE.MATCHWIN)]
    [InlineData(Stage.ResultShown, true, MISSIONTYPE.MATCHCOUNT)]
    [InlineData(Stage.ContinuePressed, true, MISSIONTYPE.MATCHWIN)]
    [InlineData(Stage.CleanUpMenuBack, true, MISSIONTYPE.MATCHWIN)]
    [InlineData(Stage.IconsInFlight, true, MISSIONTYPE.MATCHWIN)]
    [InlineData(Stage.CountUpRunning, true, MISSIONTYPE.MATCHWIN)]
    [InlineData(Stage.AllPaid, true, MISSIONTYPE.MATCHWIN)]
    public void EndingTheRun_KeepsTheMatchWholeOrNotAtAll_AndNeverTwice(Stage stage, bool kept, MISSIONTYPE missionType)
    {
        var dir = TempFolder.Create();
        try
        {
            int coins, played, won, reward, prize;
            float exp, rewardExp;
            string missionId;
            using (var host = MatchFlow.Veteran(dir))
            {
                var gm = host.Game;
                gm.mapProgress = gm.mapSequence.Length - 1;
                // One win short of a cat, with a mission this match moves.
                gm.totalGamesWon = 9;
                missionId = MissionFixture.Give(missionType).missionId;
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
                // The other records the result touches go with the profile: the mission and the cat the win unlocked.
                var mission = DailyMissionManager.instance!.todayMission!;
                Assert.Equal((missionId, kept ? 1 : 0), (mission.missionId, mission.currentProgress));
                var cats = CatManager.instance!;
                Assert.Equal(kept ? 1 : 0, cats.allKartlingsDummy.Single(k => k.id == WinCat).owned);
                Assert.Equal(kept, cats.CheckForCatIdInAlert(WinCat));
                // Nothing is paid again after the restart.
                again.Run(3f);
                Assert.Equal(kept ? coins + reward + prize : coins, gm.coin);
                Assert.Equal(0, gm.finalCoinReward);
            }
        }
        finally { TempFolder.Remove(dir); }
    }

    /// <summary>A player 20 experience short of the third rank, whose first-place reward (40) crosses it.</summary>
    const string NearSilver = "Kit|500|1|280|0|0|1||12|1|0|0|0|";
    const string SilverCat = "RANK_0";

    /// <summary>Starts on the folder and runs until the menu is up; true when a level-up screen showed meanwhile.</summary>
    static bool LevelUpAtStart(GameHost host)
    {
        bool shown = host.RunUntil(() => host.Game.levelUpSequenceUIPanel!.ActiveSelf, 3f);
        host.Run(1.5f);
        return shown;
    }

    [Theory]
    [InlineData(Stage.ResultHalfWay)]
    [InlineData(Stage.ResultShown)]
    [InlineData(Stage.ContinuePressed)]
    [InlineData(Stage.CleanUpMenuBack)]
    [InlineData(Stage.IconsInFlight)]
    [InlineData(Stage.CountUpRunning)]
    [InlineData(Stage.LevelUpPending)]
    [InlineData(Stage.LevelUpShown)]
    [InlineData(Stage.AllPaid)]
    public void ARankReached_ShowsItsLevelUpOnce_AndUnlocksItsCat_WheneverTheRunEnds(Stage stage)
    {
        var dir = TempFolder.Create(("player", NearSilver));
        try
        {
            bool shownBefore;
            using (var host = new GameHost(dir))
            {
                var gm = host.Game;
                Assert.False(LevelUpAtStart(host));
                Assert.Equal(1, gm.currentLevel);
                Win(host);
                RunTo(host, stage);
                shownBefore = gm.levelUpSequenceUIPanel!.ActiveSelf;
                EndRun(host);
            }
            bool counted = stage != Stage.ResultHalfWay;
            using (var again = new GameHost(dir))
            {
                var gm = again.Game;
                bool shown = LevelUpAtStart(again);
                Assert.Equal(counted ? 2 : 1, gm.currentLevel);
                Assert.Equal(counted && !shownBefore, shown);
                if (shown)
                {
                    // The screen of the rank reached, up as the player's screen, with the back key its own.
                    Assert.Equal("Silver", gm.levelUpSequenceCurrentLevelName!.text);
                    Assert.Equal("LEVEL", gm.currentScene);
                    Assert.False(gm.genericBlockerPanel!.ActiveSelf);
                    again.PressKey(Key.Escape);
                    again.Run(0.6f);
                    Assert.False(gm.levelUpSequenceUIPanel!.ActiveSelf);
                    Assert.Equal("MAINMENU", gm.currentScene);
                }
                Assert.Equal(counted ? 1 : 0, CatManager.instance!.allKartlingsDummy.Single(k => k.id == SilverCat).owned);
                again.Run(3f);
                Assert.False(gm.levelUpSequenceUIPanel!.ActiveSelf);
                EndRun(again);
            }
            // Once only: a later start shows nothing.
            using (var third = new GameHost(dir))
            {
                Assert.False(LevelUpAtStart(third));
                Assert.Equal(counted ? 2 : 1, third.Game.currentLevel);
            }
        }
        finally { TempFolder.Remove(dir); }
    }
}
