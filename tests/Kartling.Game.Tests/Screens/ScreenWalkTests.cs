using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>
/// Every screen registered with the router, in the real game: opened the way the game opens it, it is what
/// the back key reaches and the router reports its name (an overlay leaves the name of the screen under it);
/// the back key then does what that screen's back key does, and where it closes, the screen that was there
/// before is in front again.
/// </summary>
public class ScreenWalkTests
{
    public enum BackKey { CLOSES, IGNORED, ASKS_TO_QUIT }

    sealed record Case(string name, BackKey back, Action<GameHost, GameScreen> open);

    static void InMatch(GameHost host) => MatchFlow.StartMatch(host);

    static readonly Dictionary<Type, Case> Cases = new()
    {
        [typeof(MainMenuScreen)] = new("MAINMENU", BackKey.ASKS_TO_QUIT, (_, _) => { }),
        [typeof(MatchScreen)] = new("MATCH", BackKey.IGNORED, (h, _) => InMatch(h)),
        [typeof(CatPageScreen)] = new("SKINSHOP", BackKey.CLOSES, (_, s) => s.Open()),
        [typeof(CoinPageScreen)] = new("COINSHOP", BackKey.CLOSES, (_, s) => s.Open()),
        [typeof(DailyScreen)] = new("DAILY", BackKey.IGNORED, (_, s) => s.Open()),
        [typeof(SettingsScreen)] = new("SETTINGS", BackKey.CLOSES, (_, s) => s.Open()),
        [typeof(RateUsScreen)] = new("RATE", BackKey.CLOSES, (_, s) => s.Open()),
        [typeof(LevelUpScreen)] = new("LEVEL", BackKey.CLOSES, (h, s) => { h.Game.rated = 1; h.Game.PutRankOnLevelUpScreen(1); s.Open(); }),
        [typeof(QuitDialog)] = new("MAINMENU", BackKey.IGNORED, (_, s) => s.Open()),
        [typeof(Dialog)] = new("MAINMENU", BackKey.CLOSES, (_, s) => s.Open()),
        [typeof(PauseScreen)] = new("MATCH", BackKey.CLOSES, (h, s) => { InMatch(h); s.Open(); }),
        [typeof(DeveloperScreen)] = new("MAINMENU", BackKey.CLOSES, (_, s) => s.Open()),
        [typeof(ReplayScreen)] = new("MATCH", BackKey.CLOSES, (h, s) => { InMatch(h); h.Run(1f); LoseAndWaitForTheResult(h); s.Open(); }),
    };

    static void LoseAndWaitForTheResult(GameHost host)
    {
        var gm = host.Game;
        MatchFlow.Drop(host, gm.inMatchKartling[0], hitBy: gm.inMatchKartling[1].playerNumber);
        Assert.True(host.RunUntil(() => gm.quitMatchButton!.gameObject.ActiveInHierarchy, 6f), "no result screen");
    }

    static GameHost Host()
    {
        var host = new GameHost(developer: true);
        host.Run(1f);
        host.Game.matchPlayed = Math.Max(host.Game.matchPlayed, 3);
        return host;
    }

    static GameScreen[] Registered(GameHost host) => host.Game.screens.All.ToArray();
    public static TheoryData<string> CaseTypes() => new(Cases.Keys.Select(t => t.Name));

    [Fact]
    public void EveryRegisteredScreen_HasAWalkCase_AndEveryNameOfTheGameHasAScreen()
    {
        using var host = Host();
        var screens = Registered(host);
        Assert.DoesNotContain(screens, s => !Cases.ContainsKey(s.GetType()));
        foreach (var name in new[] { "MAINMENU", "MATCH", "SKINSHOP", "COINSHOP", "DAILY", "SETTINGS", "RATE", "LEVEL" })
            Assert.NotNull(host.Game.screens.Find(name));
        // One of each overlay: the pause, the developer panel, the quit and save dialogs, the knock-out replay.
        Assert.Equal(5, screens.Count(s => s.Name == null));
    }

    [Theory]
    [MemberData(nameof(CaseTypes))]
    public void OpenedScreen_IsInFrontUnderItsName_AndTheBackKeyDoesWhatItsScreenSays(string type)
    {
        using var host = Host();
        var router = host.Game.screens;
        var screen = Assert.Single(Registered(host), s => s.GetType().Name == type);
        var c = Cases[screen.GetType()];
        string label = screen.Name ?? screen.GetType().Name;

        // What lies under it: the menu, or for the pause the match it pauses.
        c.open(host, screen);
        host.Run(0.6f);
        Assert.True(router.Front == screen, $"{label}: {router.Front?.GetType().Name ?? "nothing"} is in front");
        Assert.Equal(c.name, router.Current);
        var under = screen is MainMenuScreen or MatchScreen ? screen : BeforeIt(host, screen);

        // A pad's B: the back key alone (the keyboard's Escape also pauses a match).
        host.PressKey(Key.PadB);
        host.Run(1f);
        switch (c.back)
        {
            case BackKey.CLOSES:
                Assert.True(router.Front == under, $"{label}: after the back key {router.Front?.GetType().Name ?? "nothing"} is in front, not {under?.GetType().Name}");
                Assert.Equal(under?.Name, router.Current);
                break;
            case BackKey.IGNORED:
                Assert.True(router.Front == screen, $"{label}: the back key moved the front to {router.Front?.GetType().Name ?? "nothing"}");
                Assert.Equal(c.name, router.Current);
                break;
            case BackKey.ASKS_TO_QUIT:
                Assert.Same(host.Game.quitDialog, router.Front);
                Assert.True(host.Game.quitGamePanel!.ActiveSelf);
                Assert.Equal("MAINMENU", router.Current);
                break;
        }
        // No pause was left behind by the key: game time runs unless the pause itself is in front.
        Assert.Equal(router.Front is PauseScreen ? 0f : 1f, Time.timeScale);
    }

    /// <summary>The screen each opened screen lies over: the match for the pause and the replay, the menu for the rest.</summary>
    static GameScreen? BeforeIt(GameHost host, GameScreen screen) =>
        screen is PauseScreen or ReplayScreen ? host.Game.screens.Find("MATCH") : host.Game.screens.Find("MAINMENU");
}
