using Kartling.Engine;
using Kartling.Platform;
using Tmds.DBus.Protocol;

namespace Kartling.Platform.Tests;

/// <summary>
/// The notifier against a real, private session bus (a dbus-daemon of the test's own) with a small notification
/// server on it, so the calls, their arguments and the replies are the real protocol.
/// </summary>
public sealed class FreedesktopNotifierTests : IAsyncLifetime
{
    static readonly TimeSpan Patience = PrivateSessionBus.Patience;
    PrivateSessionBus bus = null!;
    DBusConnection? serverConnection;
    readonly StandInNotificationServer server = new();
    string address = "";

    public async Task InitializeAsync()
    {
        // The order matters: the address exists only once the daemon runs, and the server must own
        // its name before a notifier looks for it.
        bus = await PrivateSessionBus.StartAsync();
        address = bus.Address;
        serverConnection = await bus.ServeAsync("org.freedesktop.Notifications", server);
    }

    public async Task DisposeAsync() => await bus.DisposeAsync();

    static LocalNotification Note(int id, string title, string text) => new(id, title, text, DateTime.UnixEpoch);

    /// <summary>The notifier's answers as they come in from the bus: each notification shown, or given back.</summary>
    static System.Threading.Channels.Channel<(LocalNotification note, bool shown)> Answers(FreedesktopNotifier notifier)
    {
        // Unbounded, so TryWrite succeeds at once and the callback does not hold up the notifier.
        // Hook this up before the first Show, or an early answer is lost.
        var answers = System.Threading.Channels.Channel.CreateUnbounded<(LocalNotification, bool)>();
        notifier.settled = (n, shown) => answers.Writer.TryWrite((n, shown));
        return answers;
    }

    /// <summary>
    /// The time limit turns an answer that does not come into a TimeoutException instead of a hung
    /// run.
    /// </summary>
    static Task<T> Next<T>(System.Threading.Channels.Channel<T> channel) => channel.Reader.ReadAsync().AsTask().WaitAsync(Patience);

    [Fact]
    public async Task Show_CallsNotify_WithPlainTextBody_AndShowingTheSameIdAgainReplacesIt()
    {
        using var notifier = new FreedesktopNotifier(address);
        var answers = Answers(notifier);
        Assert.True(await notifier.Ready.WaitAsync(Patience));
        Assert.True(notifier.Available);

        Assert.True(notifier.Show(Note(5, "Meow..", "<b>Let's</b> play & win")));
        var first = await Next(server.Notified);
        Assert.Equal(("Kartling Arena", 0u, "Meow..", "&lt;b&gt;Let's&lt;/b&gt; play &amp; win", -1), (first.app, first.replaces, first.summary, first.body, first.timeout));

        // Once the server's reply is in, the server's id for our id 5 is known: a second showing replaces the first.
        var answer = await Next(answers);
        Assert.Equal((5, true), (answer.note.id, answer.shown));
        var issued = Assert.Single(server.Issued);
        notifier.Show(Note(5, "Again", ""));
        Assert.Equal(issued, (await Next(server.Notified)).replaces);
        Assert.True((await Next(answers)).shown);

        notifier.Close(5);
        // The server is told the id it issued itself, not our 5, hence the check against Issued.
        var closed = await Next(server.Closed);
        Assert.Contains(closed, server.Issued);
        Assert.Empty(notifier.TakeRefused());
    }

    [Fact]
    public async Task ServerThatFailsTheCall_GivesTheNotificationBack()
    {
        server.failNotify = true;
        using var notifier = new FreedesktopNotifier(address);
        var answers = Answers(notifier);
        Assert.True(await notifier.Ready.WaitAsync(Patience));
        var n = Note(7, "x", "y");
        // True means no more than that the call was sent; the server's error comes back later as
        // shown == false, and the note then waits in TakeRefused.
        Assert.True(notifier.Show(n));
        Assert.Equal((n, false), await Next(answers));
        Assert.Equal(new[] { n }, notifier.TakeRefused());
    }

    [Fact]
    public async Task BusWithoutANotificationServer_IsNotAvailable()
    {
        // Dropping the connection releases the service name while the daemon keeps running, unlike
        // the case below where no bus can be reached.
        serverConnection!.Dispose();
        serverConnection = null;
        using var notifier = new FreedesktopNotifier(address);
        Assert.False(await notifier.Ready.WaitAsync(Patience));
        Assert.False(notifier.Show(Note(1, "a", "b")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/kartling-bus")]
    public async Task NoBus_ShowSaysNoAtOnce(string? bus)
    {
        using var notifier = new FreedesktopNotifier(bus);
        Assert.False(await notifier.Ready.WaitAsync(Patience));
        Assert.False(notifier.Show(Note(1, "a", "b")));
        Assert.False(notifier.Available);
    }

    /// <summary>
    /// An ampersand is escaped even where the text already looks escaped, so "&amp;amp;" becomes
    /// "&amp;amp;amp;" and is displayed as typed; quotes pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<i>x</i>", "&lt;i&gt;x&lt;/i&gt;")]
    [InlineData("a & b", "a &amp; b")]
    [InlineData("&amp;", "&amp;amp;")]
    [InlineData("🐈 \"q\" 'a'", "🐈 \"q\" 'a'")]
    public void EscapeBody_LeavesNoMarkupForTheServerToRead(string text, string body) => Assert.Equal(body, FreedesktopNotifier.EscapeBody(text));
}
