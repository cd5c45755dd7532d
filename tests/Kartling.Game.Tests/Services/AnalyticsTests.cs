/*
 * Runs the game in a GameHost and checks the analytics events it queues, the analytics.log it
 * writes on closing, and the switches that stop them. Events are triggered through
 * AnalyticsManager.instance or through the game's own buttons and matches, and read back from the
 * LocalAnalyticsService. Tests of single events count the queue first and compare only what was
 * added after. File tests give the host a temporary data folder, close the host, and then read the
 * log or start a second host on the same folder.
 */
using System.Text.Json;
using Kartling.Engine;
using Kartling.Game;
using Kartling.Platform;

namespace Kartling.Game.Tests;

/// <summary>Analytics events through the real game: names and parameters, the moments that send them, the file and the switches.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// The cast is needed because the tests read the queued Events from the local service; it fails
    /// if the host registers another implementation.
    /// </summary>
    static LocalAnalyticsService Service(GameHost host) => (LocalAnalyticsService)host.Runtime.GetService<IAnalyticsService>()!;

    /// <summary>
    /// Turns an event into one comparable text, such as "MAP_3_PLAYED TIMES_PLAYED=3". Parameters
    /// are sorted by key, so their order in the event can't affect a test.
    /// </summary>
    static string Show(AnalyticsEvent e) => e.name + string.Concat(e.parameters.OrderBy(p => p.Key).Select(p => $" {p.Key}={p.Value}"));

    /// <summary>
    /// The rows for 1 and 6 mark the edges of the ad numbers that have an event, 2 to 5. Cat ids
    /// must match exactly: "box_0", an unknown id and null send nothing. The register row lists
    /// CATBOUGHT_BOX0 twice because it is expected to be sent twice.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsManager>, string[]> Calls => new()
    {
        { "ad 2", a => a.AdWatchedFor(2), new[] { "AD_2XREWARD" } },
        { "ad 3", a => a.AdWatchedFor(3), new[] { "AD_BOOSTME" } },
        { "ad 4", a => a.AdWatchedFor(4), new[] { "AD_25GOLD" } },
        { "ad 5", a => a.AdWatchedFor(5), new[] { "AD_REFRESHDAILY" } },
        { "ad 6", a => a.AdWatchedFor(6), Array.Empty<string>() },
        { "ad 1", a => a.AdWatchedFor(1), Array.Empty<string>() },
        { "map 3 after 3", a => a.TimesPlayedToPassMap(3, 3), new[] { "MAP_3_PLAYED TIMES_PLAYED=3" } },
        { "map 0 first try", a => a.TimesPlayedToPassMap(0, 1), new[] { "MAP_0_PLAYED TIMES_PLAYED=1" } },
        { "funnel start", a => a.StartMapProgressionFunnel(), new[] { "map_progress_start" } },
        { "funnel end", a => a.EndMapProgressionFunnel(), new[] { "map_progress_complete" } },
        { "box", a => a.CatPurchased("BOX_0"), new[] { "CATBOUGHT_BOX0" } },
        { "rocket", a => a.CatPurchased("ROC_0"), new[] { "CATBOUGHT_ROC0" } },
        { "lower case", a => a.CatPurchased("box_0"), Array.Empty<string>() },
        { "unknown cat", a => a.CatPurchased("CAT_9"), Array.Empty<string>() },
        { "no id", a => a.CatPurchased(null!), Array.Empty<string>() },
        { "register", a => a.RegisterAnalyticsToConsole(), new[] { "CATBOUGHT_BOX0", "CATBOUGHT_TAN0", "CATBOUGHT_SKI0", "CATBOUGHT_SKA0",
            "CATBOUGHT_UFO0", "CATBOUGHT_STO0", "CATBOUGHT_BOX0", "CATBOUGHT_DRN0", "CATBOUGHT_NIN0", "CATBOUGHT_ROC0" } },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void EachCall_SendsItsExactEventsAndParameters(string what, Action<AnalyticsManager> call, string[] expected)
    {
        using var host = new GameHost();
        host.Run(1f);
        // The manager is reached through a static instance, so it is used inside the host's scope.
        // Declared after the host, the scope is also disposed before it.
        using var scope = host.Enter();
        int before = Service(host).Events.Count;
        call(AnalyticsManager.instance!);
        // Compares order and number as well as content, so an empty array means that nothing may
        // be sent. The row's label is the message, as a bare true/false failure wouldn't say which
        // call it was.
        Assert.True(expected.SequenceEqual(Service(host).Events.Skip(before).Select(Show)), what);
    }

    /// <summary>
    /// These go through the game's own buttons instead of calling AdWatchedFor, so they check that
    /// each offer passes the right ad number.
    /// </summary>
    public static TheoryData<string, Action<GameHost>, string> AdOffers => new()
    {
        { "coin page", h => ShopManager.instance!.OnWatchAdToEarnCoin(), "AD_25GOLD" },
        { "growth", h => h.Game.OnAdGrowthButton(), "AD_BOOSTME" },
        { "daily refresh", h => DailyMissionManager.instance!.OnRefreshMissionButton(), "AD_REFRESHDAILY" },
    };

    [Theory]
    [MemberData(nameof(AdOffers))]
    public void EachAdOffer_ReportsItsEvent_RightAfterTheVideoStarts(string what, Action<GameHost> ask, string expected)
    {
        using var host = new GameHost(ads: AdMode.INSTANT);
        host.Run(1f);
        host.Game.matchPlayed = 3;
        using var scope = host.Enter();
        int before = Service(host).Events.Count;
        // The host is not run between the request and the check, so the event has to be queued by
        // the time the call returns.
        ask(host);
        Assert.True(new[] { expected }.SequenceEqual(Service(host).Events.Skip(before).Select(Show)), what);
    }

    [Fact]
    public void Funnel_LogsBeforeSending_AndRegistrationLogsFirst()
    {
        using var host = new GameHost();
        host.Run(1f);
        using var scope = host.Enter();
        var a = AnalyticsManager.instance!;
        a.StartMapProgressionFunnel();
        a.EndMapProgressionFunnel();
        a.RegisterAnalyticsToConsole();
        // Only the end of the line is compared, which leaves the log free to put something before
        // the message.
        Assert.Contains(host.Log, l => l.EndsWith("Map Progression Funnel Started!", StringComparison.Ordinal));
        Assert.Contains(host.Log, l => l.EndsWith("Map Progression Funnel Ended!", StringComparison.Ordinal));
        Assert.Contains(host.Log, l => l.EndsWith("Analytics Registered", StringComparison.Ordinal));
    }

    [Fact]
    public void LostMatchesOnTheFirstMap_StartTheFunnel_AndTheWinReportsHowManyMatchesItTook()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        var sent = new List<string>();
        // Matches 0 and 1 are lost and each sends map_progress_start; match 2 is won and sends
        // TIMES_PLAYED=3, counting the two losses and the win.
        for (int m = 0; m < 3; m++)
        {
            int before = Service(host).Events.Count;
            MatchFlow.StartMatch(host);
            int map = gm.chosenMapIndex;
            bool win = m == 2;
            // Index 0 is the player, so a win drops all the others. ToList takes a copy first, so
            // the loop doesn't depend on inMatchKartling staying unchanged while they are dropped.
            if (win) foreach (var e in gm.inMatchKartling.Skip(1).ToList()) MatchFlow.Drop(host, e, hitBy: 0);
            else MatchFlow.Drop(host, gm.inMatchKartling[0], hitBy: 1);
            MatchFlow.Quit(host);
            // Swaps the map's number for an x, so the expected text holds whichever map was
            // chosen. The events are read after quitting, so those sent on the way out are
            // included.
            sent.AddRange(Service(host).Events.Skip(before).Select(Show).Select(s => s.Replace($"MAP_{map}_", "MAP_x_", StringComparison.Ordinal)));
        }
        Assert.Equal(new[] { "map_progress_start", "map_progress_start", "MAP_x_PLAYED TIMES_PLAYED=3" }, sent);
    }

    [Fact]
    public void ClosingTheGame_WritesTheEventsAsJsonLines()
    {
        using var dir = new TempFolder();
        // The start time is fixed so that the stamp in the file can be checked. The inner block
        // ends the host before the log is read, while the folder outlives both.
        using (var host = new GameHost(dir.Path, new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc)))
        {
            host.Run(1f);
            using (host.Enter()) AnalyticsManager.instance!.TimesPlayedToPassMap(2, 4);
            // Events stay in memory during the run; the file must appear only once the game
            // closes.
            Assert.False(File.Exists(dir.File("analytics.log")));
            host.Close();
            Assert.Contains(host.Log, l => l.EndsWith("Flushing Analytics data...", StringComparison.Ordinal));
        }
        // One event makes one line, and Single also proves that the start of the game added none
        // of its own.
        var line = Assert.Single(File.ReadAllLines(dir.File("analytics.log")));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("MAP_2_PLAYED", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal(4, doc.RootElement.GetProperty("params").GetProperty("TIMES_PLAYED").GetInt32());
        // Stamped by the game's clock: a second into the run.
        var t = DateTime.Parse(doc.RootElement.GetProperty("t").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind);
        // RoundtripKind keeps the stamp in UTC, so the difference from the start is not shifted by
        // the machine's time zone.
        Assert.InRange((t - new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc)).TotalSeconds, 0.9, 1.1);
    }

    [Fact]
    public void NoAnalyticsOption_WritesNothing()
    {
        using var dir = new TempFolder();
        using (var host = new GameHost(dir.Path, analytics: false))
        {
            host.Run(1f);
            using (host.Enter())
            {
                // With analytics on, this call would queue ten events, so an empty queue below
                // shows that the option stops them.
                AnalyticsManager.instance!.RegisterAnalyticsToConsole();
                Assert.False(AnalyticsManager.instance.GetAnalyticsEnabled());
            }
            Assert.Empty(Service(host).Events);
            host.Close();
        }
        // Checks by prefix, so any file beginning with "analytics" fails the test, not just the
        // log itself.
        Assert.DoesNotContain(dir.Names(), n => n.StartsWith("analytics", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayersSwitch_TurnsAnalyticsOff_ForThisAndLaterRuns_AndBackOn()
    {
        using var dir = new TempFolder();
        using (var host = new GameHost(dir.Path))
        {
            host.Run(1f);
            using (host.Enter())
            {
                var a = AnalyticsManager.instance!;
                a.AdWatchedFor(2);
                // Turning the switch off must keep the event already queued and refuse the next
                // one; the "0" it stores is what a later run on this folder starts from.
                a.SetAnalyticsEnabled(false);
                a.AdWatchedFor(3);
            }
            Assert.Equal("0", host.Record("analytics"));
            host.Close();
        }
        // What was queued before the switch went off is written; nothing after.
        Assert.Equal(new[] { "AD_2XREWARD" }, File.ReadAllLines(dir.File("analytics.log")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        // The same folder carries the stored switch over, so this run starts with analytics off:
        // ad 4 is lost, and ad 5 is sent once the switch is on again.
        using (var again = new GameHost(dir.Path))
        {
            again.Run(1f);
            using (again.Enter())
            {
                var a = AnalyticsManager.instance!;
                Assert.False(a.GetAnalyticsEnabled());
                a.AdWatchedFor(4);
                a.SetAnalyticsEnabled(true);
                a.AdWatchedFor(5);
            }
            again.Close();
        }
        // The first run's line is still there, so closing has to append to the log and not
        // overwrite it.
        Assert.Equal(new[] { "AD_2XREWARD", "AD_REFRESHDAILY" }, File.ReadAllLines(dir.File("analytics.log")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SettingsPanelSwitch_ShowsTheStateAndFlipsIt_ExceptInARunWithoutAnalytics(bool analytics)
    {
        using var host = new GameHost(analytics: analytics);
        host.Run(1f);
        using (host.Enter()) AudioManager.instance!.ToggleAudioUI(true);
        host.Run(0.5f);
        Toggle toggle;
        using (host.Enter()) toggle = AudioManager.instance!.settingsRows!.transform.Find("Analytics/Switch")!.GetComponent<Toggle>()!;
        Assert.Equal(analytics, toggle.isOn);
        Assert.Equal(analytics, toggle.interactable);
        // In a run without analytics the switch is not interactable, so this tap must change
        // nothing.
        host.Tap(toggle);
        using var scope = host.Enter();
        Assert.False(AnalyticsManager.instance!.GetAnalyticsEnabled());
        // A null record means the tap stored nothing, so a run without analytics leaves the
        // player's saved choice alone.
        Assert.Equal(analytics ? "0" : null, host.Record("analytics"));
        if (!analytics)
        {
            // The option for the run outranks the player's switch: turning it on from code has no
            // effect either.
            AnalyticsManager.instance.SetAnalyticsEnabled(true);
            Assert.False(AnalyticsManager.instance.GetAnalyticsEnabled());
        }
    }

    [Theory]
    [InlineData(new[] { "--no-analytics" }, true)]
    [InlineData(new[] { "--verbose" }, false)]
    public void LaunchOption_IsRead(string[] args, bool off)
    {
        // Both rows must parse; --verbose is there to show that another valid option leaves
        // noAnalytics false.
        Assert.True(LaunchOptions.TryParse(args, out var o, out _));
        Assert.Equal(off, o.noAnalytics);
    }
}
