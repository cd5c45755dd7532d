/*
 * Checks FreedesktopNotifier end to end over D-Bus. InitializeAsync starts the daemon and puts
 * FakeServer on it under the notification service's name before a test body runs, and DisposeAsync
 * takes both down. A call to Show travels over the bus to FakeServer.HandleMethodAsync, which
 * passes its arguments to the test through a channel and then replies. The notifier turns that
 * reply into a settled callback, which Answers feeds into a second channel. Tests therefore wait
 * on both sides: the call arriving, then its outcome coming back.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Kartling.Engine;
using Tmds.DBus.Protocol;

namespace Kartling.Engine.Tests;

/// <summary>
/// The notifier against a real, private session bus (a dbus-daemon of the test's own) with a small notification
/// server on it, so the calls, their arguments and the replies are the real protocol.
/// </summary>
public sealed class FreedesktopNotifierTests : IAsyncLifetime
{
    // Every wait is for an event (a line, a call, a reply); this only keeps a broken bus from hanging the run.
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);
    Process? daemon;
    DBusConnection? serverConnection;
    readonly FakeServer server = new();
    string address = "";

    /// <summary>
    /// xUnit awaits this on a fresh instance for each test case, so no bus, id or recorded call
    /// carries over between cases.
    /// </summary>
    public async Task InitializeAsync()
    {
        var psi = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Without forking, the daemon stays the process started here, so the Kill in DisposeAsync
        // reaches it. Descriptor 1 is standard output, where the address is read from.
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1" }) psi.ArgumentList.Add(a);
        daemon = Process.Start(psi)!;
        address = (await daemon.StandardOutput.ReadLineAsync().WaitAsync(Patience))!.Trim();
        serverConnection = new DBusConnection(address);
        await serverConnection.ConnectAsync();
        // The handler goes in before the name is claimed, so a client that finds the name owned
        // also finds its calls answered.
        serverConnection.AddMethodHandler(server);
        await serverConnection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default);
    }

    public Task DisposeAsync()
    {
        serverConnection?.Dispose();
        // Kill throws this when there is no running process to end; teardown carries on to
        // Dispose.
        try { daemon?.Kill(); } catch (InvalidOperationException) { }
        daemon?.Dispose();
        return Task.CompletedTask;
    }

    static LocalNotification Note(int id, string title, string text) => new(id, title, text, DateTime.UnixEpoch);

    /// <summary>The notifier's answers as they come in from the bus: each notification shown, or given back.</summary>
    static System.Threading.Channels.Channel<(LocalNotification note, bool shown)> Answers(FreedesktopNotifier notifier)
    {
        var answers = System.Threading.Channels.Channel.CreateUnbounded<(LocalNotification, bool)>();
        // An unbounded channel takes the write at once, so the callback never blocks. Call Answers
        // before the first Show, or an early answer could be missed.
        notifier.settled = (n, shown) => answers.Writer.TryWrite((n, shown));
        return answers;
    }

    /// <summary>
    /// Throws TimeoutException once Patience runs out, so a missing event fails the test.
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
        // The caller's id 5 is not what goes out: replaces is 0, which in the protocol means a new
        // notification, and a timeout of -1 leaves the expiry to the server.
        Assert.Equal(("Kartling Arena", 0u, "Meow..", "&lt;b&gt;Let's&lt;/b&gt; play &amp; win", -1), (first.app, first.replaces, first.summary, first.body, first.timeout));

        // Once the server's reply is in, the server's id for our id 5 is known: a second showing replaces the first.
        var answer = await Next(answers);
        Assert.Equal((5, true), (answer.note.id, answer.shown));
        var issued = Assert.Single(server.Issued);
        notifier.Show(Note(5, "Again", ""));
        Assert.Equal(issued, (await Next(server.Notified)).replaces);
        Assert.True((await Next(answers)).shown);

        notifier.Close(5);
        var closed = await Next(server.Closed);
        // The notifier must close by the server's id (41 here), not by its own 5.
        Assert.Contains(closed, server.Issued);
        Assert.Empty(notifier.TakeRefused());
    }

    [Fact]
    public async Task ServerThatFailsTheCall_GivesTheNotificationBack()
    {
        // Set before Show, since the handler reads it when the call arrives.
        server.failNotify = true;
        using var notifier = new FreedesktopNotifier(address);
        var answers = Answers(notifier);
        Assert.True(await notifier.Ready.WaitAsync(Patience));
        var n = Note(7, "x", "y");
        Assert.True(notifier.Show(n));
        Assert.Equal((n, false), await Next(answers));
        // Read only after the answer is in, because TakeRefused is not awaited.
        Assert.Equal(new[] { n }, notifier.TakeRefused());
    }

    [Fact]
    public async Task BusWithoutANotificationServer_IsNotAvailable()
    {
        // Dropping the connection makes the bus release the name, leaving a working bus with no
        // notification service. The field is cleared so that DisposeAsync skips it.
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
    /// An ampersand is escaped even where it already begins an entity, so the reader sees exactly
    /// the text given; quotes and emoji pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<i>x</i>", "&lt;i&gt;x&lt;/i&gt;")]
    [InlineData("a & b", "a &amp; b")]
    [InlineData("&amp;", "&amp;amp;")]
    [InlineData("🐈 \"q\" 'a'", "🐈 \"q\" 'a'")]
    public void EscapeBody_LeavesNoMarkupForTheServerToRead(string text, string body) => Assert.Equal(body, FreedesktopNotifier.EscapeBody(text));

    sealed class FakeServer : IPathMethodHandler
    {
        public readonly System.Threading.Channels.Channel<(string app, uint replaces, string summary, string body, int timeout)> Notified =
            System.Threading.Channels.Channel.CreateUnbounded<(string, uint, string, string, int)>();
        public readonly System.Threading.Channels.Channel<uint> Closed = System.Threading.Channels.Channel.CreateUnbounded<uint>();
        /// <summary>
        /// Holds only newly made ids, not replacements. It is concurrent because the handler may
        /// run on another thread than the test reading it.
        /// </summary>
        public readonly ConcurrentQueue<uint> Issued = new();
        public volatile bool failNotify;
        /// <summary>
        /// Incremented before use, so the first id is 41, well apart from the ids the tests pass
        /// in.
        /// </summary>
        uint next = 40;

        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            switch (request.MemberAsString)
            {
                case "GetServerInformation":
                    {
                        using var w = context.CreateReplyWriter("ssss");
                        w.WriteString("test-server");
                        w.WriteString("tests");
                        w.WriteString("1");
                        w.WriteString("1.2");
                        context.Reply(w.CreateMessage());
                        break;
                    }
                case "Notify":
                    {
                        var r = request.GetBodyReader();
                        var app = r.ReadString();
                        var replaces = r.ReadUInt32();
                        // The reader only moves forward, so arguments no test checks must still be
                        // read, in signature order, to reach the timeout.
                        r.ReadString();
                        var summary = r.ReadString();
                        var body = r.ReadString();
                        r.ReadArrayOfString();
                        r.ReadDictionaryOfStringToVariantValue();
                        var timeout = r.ReadInt32();
                        // Recorded before the reply and even when the call is to fail, so seeing a
                        // call here does not mean the notifier has its answer yet.
                        Notified.Writer.TryWrite((app, replaces, summary, body, timeout));
                        if (failNotify) { context.ReplyError("org.freedesktop.DBus.Error.Failed", "no"); break; }
                        // A replacement keeps its id: replaces 41 returns 41, while 0 draws the
                        // next number.
                        uint id = replaces != 0 ? replaces : Interlocked.Increment(ref next);
                        if (replaces == 0) Issued.Enqueue(id);
                        using var w = context.CreateReplyWriter("u");
                        w.WriteUInt32(id);
                        context.Reply(w.CreateMessage());
                        break;
                    }
                case "CloseNotification":
                    {
                        Closed.Writer.TryWrite(request.GetBodyReader().ReadUInt32());
                        // No signature means an empty reply body: the caller learns only that the
                        // call succeeded.
                        using var w = context.CreateReplyWriter(null);
                        context.Reply(w.CreateMessage());
                        break;
                    }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }
    }
}
