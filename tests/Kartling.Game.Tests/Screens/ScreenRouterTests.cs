using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>A screen that only writes down what was asked of it.</summary>
sealed class RecordingScreen : GameScreen
{
    readonly List<string> calls;
    readonly bool ignoresBack;

    public RecordingScreen(string name, List<string> calls, bool ignoresBack = false) : base(name)
    {
        this.calls = calls;
        this.ignoresBack = ignoresBack;
    }

    public override void Open() => calls.Add(Name + " open");

    public override void Close() => calls.Add(Name + " close");

    public override void Back()
    {
        if (!ignoresBack) base.Back();
    }
}

public class ScreenRouterTests
{
    static (ScreenRouter router, List<string> calls) Router()
    {
        var calls = new List<string>();
        var router = new ScreenRouter();
        foreach (var name in new[] { "MAINMENU", "SKINSHOP", "COINSHOP", "SETTINGS" })
            router.Register(new RecordingScreen(name, calls));
        router.Register(new RecordingScreen("DAILY", calls, ignoresBack: true));
        return (router, calls);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("MAINMENU", "MAINMENU close")]
    [InlineData("SKINSHOP", "SKINSHOP close")]
    [InlineData("DAILY", "")]
    [InlineData("SOMEWHERE", "")]
    public void TheBackKey_GoesToTheScreenOnTopOnly(string? top, string expected)
    {
        var (router, calls) = Router();
        if (top != null) router.Show(top);
        router.Back();
        Assert.Equal(expected, string.Join(";", calls));
        Assert.Equal(top, router.Current);
    }

    [Fact]
    public void OpeningByName_ReachesOnlyARegisteredScreen_AndALaterRegistrationReplacesTheFirst()
    {
        var (router, calls) = Router();
        Assert.True(router.Open("COINSHOP"));
        Assert.False(router.Open("RATE"));
        var other = new List<string>();
        router.Register(new RecordingScreen("COINSHOP", other));
        router.Open("COINSHOP");
        Assert.Equal(new[] { "COINSHOP open" }, calls);
        Assert.Equal(new[] { "COINSHOP open" }, other);
    }

    [Theory]
    [InlineData(null, "MAINMENU")]
    [InlineData("MAINMENU", "MAINMENU")]
    [InlineData("MATCH", "MATCH")]
    public void ACoveringScreen_GivesBackTheOneItCovered(string? under, string back)
    {
        var (router, _) = Router();
        if (under != null) router.Show(under);
        router.Cover("SETTINGS");
        router.Cover("SETTINGS");
        Assert.Equal("SETTINGS", router.Current);
        router.Uncover();
        Assert.Equal(back, router.Current);
    }

    [Fact]
    public void ShowingAScreen_ForgetsWhatACoverHid()
    {
        var (router, _) = Router();
        router.Show("MATCH");
        router.Cover("SETTINGS");
        router.Show("COINSHOP");
        router.Uncover();
        Assert.Equal("MAINMENU", router.Current);
    }
}
