using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class LoopTests
{
    [Fact]
    public void TwentyMatchesInARow_LeaveNoStrayObjectFlagOrUnit()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        var cats = CatManager.instance!;
        int poolBefore = cats.GetPoolOfKartling().Count;
        int sequencesAtRest = host.Runtime.RunningSequences;
        int objectsAfterFirst = -1, poolAfterFirst = -1;
        var rateOffers = new List<int>();
        for (int m = 0; m < 20; m++)
        {
            MatchFlow.StartMatch(host);
            var enemies = gm.inMatchKartling.Skip(1).ToList();
            Assert.Equal(enemies.Count, enemies.Distinct().Count());
            if (m % 2 == 0) MatchFlow.Drop(host, gm.inMatchKartling[0], hitBy: enemies[0].playerNumber);
            else foreach (var e in enemies) MatchFlow.Drop(host, e, hitBy: 0);
            MatchFlow.Quit(host);
            MatchFlow.CloseRankUp(host);
            if (MatchFlow.SayLaterToRateUs(host)) rateOffers.Add(gm.matchPlayed);
            if (m == 0) { objectsAfterFirst = host.Runtime.Objects.Count; poolAfterFirst = cats.GetPoolOfKartling().Count; }

            Assert.False(gm.matchStarted);
            Assert.True(gm.matchEnded);
            Assert.Equal("MAINMENU", gm.currentScene);
            Assert.True(gm.startButton!.interactable);
            Assert.False(gm.genericBlockerPanel!.ActiveSelf);
            Assert.False(gm.matchCanvas!.ActiveSelf);
            Assert.True(gm.mainMenuCanvas!.ActiveSelf);
            Assert.False(gm.mainCharacterCam!.gameObject.ActiveSelf);
            Assert.False(gm.cameraFollow!.enabled);
            var player = cats.GetMainMenuCat()!;
            Assert.True(player.gameObject.ActiveInHierarchy);
            Assert.Equal((-1, 0, false, false), (player.playerNumber, player.point, player.isEliminated, player.landingFailed));
            Assert.All(cats.GetPoolOfKartling(), k => Assert.False(k.gameObject.ActiveSelf));
            Assert.Equal(0, gm.finalCoinReward);
        }
        // Copies are made only when one match draws the same cat twice and are reused after, so no cat
        // has more units than a match can use, and nothing else piles up from match to match.
        Assert.True(cats.GetPoolOfKartling().Count >= poolBefore);
        foreach (var group in cats.GetPoolOfKartling().GroupBy(k => k.id)) Assert.True(group.Count() <= gm.maxEnemyCount, $"{group.Key}: {group.Count()}");
        // Which cats a match draws depends on the clock, so how many copies were made varies: each one is a
        // whole unit's objects, and beyond those only a few pooled effects may be added.
        int copies = cats.GetPoolOfKartling().Count - poolAfterFirst;
        int perUnit = cats.GetPoolOfKartling()[0].GetComponentsInChildren<Transform>(true).Count;
        Assert.InRange(host.Runtime.Objects.Count, objectsAfterFirst - 50, objectsAfterFirst + copies * perUnit + 40 * gm.maxEnemyCount);
        Assert.InRange(host.Runtime.RunningSequences, 0, sequencesAtRest + 10);
        Assert.Equal(23, gm.matchPlayed);
        Assert.Equal(10, gm.totalGamesWon);
        Assert.Contains(8, rateOffers);
        Assert.All(rateOffers, n => Assert.Contains(n, gm.matchPlayedToShowRateApp));
        Assert.Equal(1, gm.rated);
    }

    [Fact]
    public async Task Autoplay_WithTheSameSeedAndFreshData_PlaysTheSameMatches_AndAnotherSeedPlaysOthers()
    {
        static List<string> Play(int seed)
        {
            using var dir = new TempFolder();
            var lines = new List<string>();
            HeadlessRunner.Run(dir.Path, seed, 3, autoplay: true, quitAfter: null, 540, 960, lines.Add);
            return lines;
        }
        // The three games run at once, each on its own runtime: they must not disturb each other either.
        var runs = await Task.WhenAll(new[] { 1234, 1234, 99 }.Select(seed => Task.Run(() => Play(seed))));
        var (first, second, other) = (runs[0], runs[1], runs[2]);
        // Three match lines, the summary (its speed figure is the machine's), match lengths, the four lines on
        // stalls, early falls and win rates, and the surface check.
        Assert.True(first.Count == 10, string.Join("\n", first));
        Assert.StartsWith("match 1: map ", first[0]);
        Assert.StartsWith("match lengths: ", first[4]);
        Assert.Equal(first.Take(3).Concat(first.Skip(4)), second.Take(3).Concat(second.Skip(4)));
        Assert.Equal(10, other.Count);
        Assert.NotEqual(first.Take(3), other.Take(3));
    }
}
