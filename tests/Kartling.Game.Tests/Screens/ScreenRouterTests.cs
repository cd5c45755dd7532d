/*
 * Drives a ScreenRouter on its own, with no game running, and checks which screen it names as
 * current, which is in front and which gets the back and pause keys. Recording doubles take the
 * place of real screens and append what reaches them to a shared list, which a test compares with
 * the expected entries in order. Router() sets up five named screens, and WithOverlays() adds a
 * match and three unnamed overlays. Tests build their own router and lists, so nothing carries
 * over between them.
 */
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>A screen that only writes down what was asked of it.</summary>
sealed class RecordingScreen : GameScreen
{
    /// <summary>
    /// Shared by the doubles of one router, so the entries keep the order of calls across screens.
    /// </summary>
    readonly List<string> calls;
    readonly bool ignoresBack, pauses;

    public RecordingScreen(string name, List<string> calls, bool ignoresBack = false, bool pauses = false) : base(name)
    {
        this.calls = calls;
        this.ignoresBack = ignoresBack;
        this.pauses = pauses;
    }

    public override void Open() => calls.Add(Name + " open");

    public override void Close() => calls.Add(Name + " close");

    public override void Back()
    {
        // The tests count on the base answering the back key with Close(), which writes the
        // "close" entry. An ignored key leaves no entry at all.
        if (!ignoresBack) base.Back();
    }

    public override void PauseKey()
    {
        if (pauses) calls.Add(Name + " pause");
    }
}

/// <summary>An overlay that lays itself on opening and lifts itself on closing, writing down what it was asked.</summary>
sealed class RecordingOverlay : GameScreen
{
    readonly List<string> calls;
    readonly string label;
    readonly bool inFront;

    /// <summary>
    /// Passes no name to the base: the router refuses to lay a named screen, so the label is kept
    /// here for the tests alone.
    /// </summary>
    public RecordingOverlay(string label, List<string> calls, bool inFront = false)
    {
        this.label = label;
        this.calls = calls;
        this.inFront = inFront;
    }

    public override bool StaysInFront => inFront;

    /// <summary>
    /// Router must be set by then, so WithOverlays() registers each overlay before a test opens it.
    /// Opening writes no entry.
    /// </summary>
    public override void Open() => Router!.Lay(this);

    public override void Close()
    {
        calls.Add(label + " close");
        Router!.Lift(this);
    }

    public override void PauseKey() => calls.Add(label + " pause");

    /// <summary>
    /// Lets a test tell which overlay is in front, since overlays have no name to compare.
    /// </summary>
    public override string ToString() => label;
}

public class ScreenRouterTests
{
    /// <summary>
    /// MATCH is left out here, so tests that show it on this router also check that a name without
    /// a screen is kept as current.
    /// </summary>
    static (ScreenRouter router, List<string> calls) Router()
    {
        var calls = new List<string>();
        var router = new ScreenRouter();
        foreach (var name in new[] { "MAINMENU", "SKINSHOP", "COINSHOP", "SETTINGS" })
            router.Register(new RecordingScreen(name, calls));
        router.Register(new RecordingScreen("DAILY", calls, ignoresBack: true));
        return (router, calls);
    }

    /// <summary>
    /// Three rows expect silence for different reasons: nothing was shown, DAILY swallows the key,
    /// and SOMEWHERE has no registered screen.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("MAINMENU", "MAINMENU close")]
    [InlineData("SKINSHOP", "SKINSHOP close")]
    [InlineData("DAILY", "")]
    [InlineData("SOMEWHERE", "")]
    public void TheBackKey_GoesToTheScreenOnTopOnly(string? top, string expected)
    {
        var (router, calls) = Router();
        // No row expects an "open" entry, so Show must set the name without calling Open() on the
        // screen.
        if (top != null) router.Show(top);
        router.Back();
        Assert.Equal(expected, string.Join(";", calls));
        // The recording Close() doesn't touch the router, so the name has to stay even after the
        // screen was told to close.
        Assert.Equal(top, router.Current);
    }

    [Fact]
    public void OpeningByName_ReachesOnlyARegisteredScreen_AndALaterRegistrationReplacesTheFirst()
    {
        var (router, calls) = Router();
        Assert.True(router.Open("COINSHOP"));
        Assert.False(router.Open("RATE"));
        var other = new List<string>();
        // The replacement writes to its own list, so one entry in each list proves that the second
        // Open reached it and no longer the first screen.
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
        // Covering twice with the same name must not make SETTINGS the screen to go back to, or
        // Uncover would end on SETTINGS again.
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
        // The cover hid MATCH, but Show dropped that memory, so Uncover falls back to MAINMENU
        // just as it does when nothing was ever shown.
        router.Uncover();
        Assert.Equal("MAINMENU", router.Current);
    }

    static (ScreenRouter router, List<string> calls, Dictionary<string, RecordingOverlay> overlays) WithOverlays()
    {
        var (router, calls) = Router();
        // Records the pause key, so a key that wrongly gets past an overlay to the match shows up
        // in the list.
        router.Register(new RecordingScreen("MATCH", calls, ignoresBack: true, pauses: true));
        var overlays = new Dictionary<string, RecordingOverlay>
        {
            ["pause"] = new("pause", calls),
            ["dialog"] = new("dialog", calls),
            ["developer"] = new("developer", calls, inFront: true),
        };
        foreach (var o in overlays.Values) router.Register(o);
        return (router, calls, overlays);
    }

    /// <summary>
    /// Steps: "show X" and "cover X" name the screen on top, "open x" lays an overlay, "close x" lifts one,
    /// "uncover" goes back. Then the back key: the one in front answers, and the name stays the screen's.
    /// </summary>
    [Theory]
    [InlineData("show MATCH;open pause", "MATCH", "pause", "pause close")]
    [InlineData("show MATCH;open pause;cover SETTINGS", "SETTINGS", "SETTINGS", "SETTINGS close")]
    [InlineData("show MATCH;open pause;cover SETTINGS;uncover", "MATCH", "pause", "pause close")]
    [InlineData("show MATCH;open developer;open pause", "MATCH", "developer", "developer close")]
    [InlineData("show MATCH;open pause;open developer;close developer", "MATCH", "pause", "pause close")]
    [InlineData("show MAINMENU;open developer;cover SETTINGS", "SETTINGS", "developer", "developer close")]
    [InlineData("show MAINMENU;open dialog;open developer;show COINSHOP", "COINSHOP", "developer", "developer close")]
    [InlineData("show MAINMENU;open dialog;close dialog", "MAINMENU", "MAINMENU", "MAINMENU close")]
    [InlineData("open dialog", null, "dialog", "dialog close")]
    public void Overlays_LieOverTheNamedScreen_AndTakeTheBackKeyWhileInFront(string steps, string? current, string front, string back)
    {
        var (router, calls, overlays) = WithOverlays();
        // For "show MATCH;open pause;cover SETTINGS;uncover" the cover hides the pause together
        // with its match, and uncovering brings both back, so the back key closes the pause. The
        // developer overlay stays in front through covers, shows and overlays laid after it.
        foreach (var step in steps.Split(';'))
        {
            // "uncover" has no second word, so what becomes null there instead of the lookup
            // throwing.
            var (verb, what) = (step.Split(' ')[0], step.Split(' ').ElementAtOrDefault(1));
            switch (verb)
            {
                case "show": router.Show(what); break;
                case "cover": router.Cover(what!); break;
                case "uncover": router.Uncover(); break;
                case "open": overlays[what!].Open(); break;
                case "close": overlays[what!].Close(); break;
            }
        }
        // Drops entries made by the steps themselves, such as "dialog close" from a "close dialog"
        // step, so only the back key's effect is compared.
        calls.Clear();
        Assert.Equal(current, router.Current);
        Assert.Equal(front, router.Front is RecordingOverlay o ? o.ToString() : router.Front?.Name);
        router.Back();
        Assert.Equal(back, string.Join(";", calls));
        Assert.Equal(current, router.Current);
    }

    [Fact]
    public void ThePauseKey_GoesToWhatTheBackKeyReachedInTheSameFrame()
    {
        var (router, calls, overlays) = WithOverlays();
        router.Show("MATCH");
        overlays["dialog"].Open();
        // The back key closes the dialog; the pause key of the same press must not reach the match under it.
        router.Keys(back: true, pause: true);
        // The dialog has already lifted itself when the pause entry is written, so the receiver
        // can't be looked up afresh after the back key.
        Assert.Equal("dialog close;dialog pause", string.Join(";", calls));
        calls.Clear();
        // In the next frame there is no back key, and with the dialog gone the match is in front
        // and gets the pause key.
        router.Keys(back: false, pause: true);
        Assert.Equal("MATCH pause", string.Join(";", calls));
        // Nor does a pad's Start reach past the developer panel.
        calls.Clear();
        overlays["developer"].Open();
        router.Keys(back: false, pause: true);
        Assert.Equal("developer pause", string.Join(";", calls));
    }

    [Fact]
    public void ANamedScreen_IsNotLaid()
    {
        var (router, calls) = Router();
        // SETTINGS is registered by Router(), so Find returns a screen and the exception comes
        // from Lay.
        Assert.Throws<ArgumentException>(() => router.Lay(router.Find("SETTINGS")!));
        Assert.Empty(calls);
    }
}
