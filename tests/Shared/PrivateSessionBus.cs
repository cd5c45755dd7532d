/*
 * Lets tests speak real D-Bus without touching the desktop's own session. PrivateSessionBus starts
 * a dbus-daemon and reads its address from standard output; ServeAsync then opens one connection
 * per service, which claims a name and passes calls to a handler. The two handlers decode a
 * request field by field, record what was asked, and send a reply or an error. Since a handler may
 * run on another thread than the test, the records sit in channels, concurrent queues or a
 * dictionary behind a lock.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Threading.Channels;
using Tmds.DBus.Protocol;

namespace Kartling.Tests;

/// <summary>
/// A session bus of the test's own (a private dbus-daemon), with stand-ins for the desktop's services claimed on it
/// as a test needs them, so the game's calls, their arguments and the replies are the real protocol.
/// </summary>
public sealed class PrivateSessionBus : IAsyncDisposable
{
    // Every wait is for an event (a line, a call, a reply); this only keeps a broken bus from hanging the run.
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    readonly Process daemon;
    readonly List<DBusConnection> services = new();

    PrivateSessionBus(Process daemon, string address)
    {
        this.daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    public static async Task<PrivateSessionBus> StartAsync()
    {
        var psi = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With --nofork the daemon stays the very process started here, so Kill in DisposeAsync
        // ends it; --print-address=1 sends the address to descriptor 1, standard output, where the
        // next read picks it up.
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1" }) psi.ArgumentList.Add(a);
        var daemon = Process.Start(psi)!;
        // The daemon chooses its own address, so nothing can connect until this line arrives. If
        // it exits without printing, the read gives null and Trim throws.
        var address = (await daemon.StandardOutput.ReadLineAsync().WaitAsync(Patience))!.Trim();
        return new PrivateSessionBus(daemon, address);
    }

    /// <summary>Claims <paramref name="name"/> on the bus and answers its calls with <paramref name="handler"/>.</summary>
    public async Task<DBusConnection> ServeAsync(string name, IPathMethodHandler handler)
    {
        var c = new DBusConnection(Address);
        await c.ConnectAsync();
        // The handler is in place before the name is requested, so a caller that sees the name
        // owned also gets its calls answered.
        c.AddMethodHandler(handler);
        await c.RequestNameAsync(name, RequestNameOptions.Default);
        services.Add(c);
        return c;
    }

    public ValueTask DisposeAsync()
    {
        // Connections close first, while the daemon they talk to is still running.
        foreach (var c in services) c.Dispose();
        try { daemon.Kill(); } catch (InvalidOperationException) { }
        daemon.Dispose();
        return ValueTask.CompletedTask;
    }
}

/// <summary>A notification server that records what it is asked to show.</summary>
public sealed class StandInNotificationServer : IPathMethodHandler
{
    /// <summary>
    /// A channel lets a test await the next call instead of polling for it.
    /// </summary>
    public readonly Channel<(string app, uint replaces, string summary, string body, int timeout)> Notified =
        Channel.CreateUnbounded<(string, uint, string, string, int)>();
    public readonly Channel<uint> Closed = Channel.CreateUnbounded<uint>();
    public readonly ConcurrentQueue<uint> Issued = new();
    /// <summary>
    /// Volatile because a test may flip it while the handler reads it on another thread.
    /// </summary>
    public volatile bool failNotify;
    /// <summary>
    /// Interlocked.Increment returns the value after adding, so the first fresh id is 41.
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
                    foreach (var s in new[] { "test-server", "tests", "1", "1.2" }) w.WriteString(s);
                    context.Reply(w.CreateMessage());
                    break;
                }
            case "Notify":
                {
                    // Fields must be read in the order they were sent. The icon, actions and hints
                    // are read and dropped only to reach the timeout behind them.
                    var r = request.GetBodyReader();
                    var app = r.ReadString();
                    var replaces = r.ReadUInt32();
                    r.ReadString();
                    var summary = r.ReadString();
                    var body = r.ReadString();
                    r.ReadArrayOfString();
                    r.ReadDictionaryOfStringToVariantValue();
                    var timeout = r.ReadInt32();
                    // Recorded before the failNotify check, so a test can also wait for a call
                    // that is refused.
                    Notified.Writer.TryWrite((app, replaces, summary, body, timeout));
                    if (failNotify) { context.ReplyError("org.freedesktop.DBus.Error.Failed", "no"); break; }
                    // A non-zero replaces id is handed back unchanged and stays out of Issued;
                    // zero draws a new id, which is queued there.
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
                    // A null signature makes a reply with an empty body, which still tells the
                    // caller the close is done.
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

/// <summary>
/// The parts of the user's service manager the game uses: transient timers with one service each, and stopping
/// them. It keeps the timers that are armed, as the real one lists them.
/// </summary>
public sealed class StandInServiceManager : IPathMethodHandler
{
    public sealed record Timer(string name, string calendar, string service, string[] argv, string[] environment);

    /// <summary>
    /// Guards armed, which handler calls change while a test reads it.
    /// </summary>
    readonly object gate = new();
    readonly Dictionary<string, Timer> armed = new(StringComparer.Ordinal);
    /// <summary>Every call in the order it came: "start NAME" or "stop NAME".</summary>
    public readonly ConcurrentQueue<string> Calls = new();

    public string Path => "/org/freedesktop/systemd1";
    public bool HandlesChildPaths => false;

    /// <summary>
    /// Returns a copy taken under the lock, so a test can enumerate it while later calls change the
    /// original; it does not update itself.
    /// </summary>
    public IReadOnlyDictionary<string, Timer> Armed { get { lock (gate) return new Dictionary<string, Timer>(armed); } }

    /// <summary>What a log-out or a restart does to transient timers.</summary>
    public void ForgetAll() { lock (gate) armed.Clear(); }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var r = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Get":
                {
                    // The first string is the interface name, dropped here; the second is the
                    // property, and only Version is answered.
                    r.ReadString();
                    if (r.ReadString() != "Version") { context.ReplyError("org.freedesktop.DBus.Error.UnknownProperty", "no"); break; }
                    using var w = context.CreateReplyWriter("v");
                    w.WriteVariantString("255-stand-in");
                    context.Reply(w.CreateMessage());
                    break;
                }
            case "StartTransientUnit":
                {
                    // The body holds the unit name, the mode (dropped), the timer's properties,
                    // then the auxiliary units, each a name with properties of its own.
                    var name = r.ReadString();
                    r.ReadString();
                    var props = ReadProperties(ref r);
                    string service = "";
                    var aux = r.ReadArrayStart(DBusType.Struct);
                    string[] argv = Array.Empty<string>(), env = Array.Empty<string>();
                    while (r.HasNext(aux))
                    {
                        r.AlignStruct();
                        // The record has room for one service, so a second auxiliary unit would
                        // overwrite this name.
                        service = r.ReadString();
                        var end = r.ReadArrayStart(DBusType.Struct);
                        while (r.HasNext(end))
                        {
                            // D-Bus structs start on an 8-byte boundary, so the padding has to be
                            // skipped before the fields are read.
                            r.AlignStruct();
                            var key = r.ReadString();
                            var value = r.ReadVariantValue();
                            // ExecStart is an array of (path, arguments, flag) structs: GetItem(0)
                            // takes the first command and GetItem(1) its argument list.
                            if (key == "ExecStart") argv = value.GetItem(0).GetItem(1).GetArray<string>();
                            else if (key == "Environment") env = value.GetArray<string>();
                        }
                    }
                    Calls.Enqueue("start " + name);
                    lock (gate)
                    {
                        // A name still armed is refused, so replacing a timer takes a stop and
                        // then a start. The refused start is already in Calls.
                        if (armed.ContainsKey(name)) { context.ReplyError("org.freedesktop.systemd1.UnitExists", $"Unit {name} already exists."); break; }
                        armed[name] = new Timer(name, props.GetValueOrDefault("OnCalendar", ""), service, argv, env);
                    }
                    using var w = context.CreateReplyWriter("o");
                    w.WriteObjectPath("/org/freedesktop/systemd1/job/1");
                    context.Reply(w.CreateMessage());
                    break;
                }
            case "StopUnit":
                {
                    var name = r.ReadString();
                    // Logged before the lookup, so stopping a timer that is not armed shows in
                    // Calls too, although it gets an error.
                    Calls.Enqueue("stop " + name);
                    bool had;
                    lock (gate) had = armed.Remove(name);
                    if (!had) { context.ReplyError("org.freedesktop.systemd1.NoSuchUnit", $"Unit {name} not loaded."); break; }
                    using var w = context.CreateReplyWriter("o");
                    w.WriteObjectPath("/org/freedesktop/systemd1/job/2");
                    context.Reply(w.CreateMessage());
                    break;
                }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Passed by ref so the caller's reader moves past the array; with a copy, the caller would
    /// read the same properties again as auxiliary units.
    /// </summary>
    static Dictionary<string, string> ReadProperties(ref Reader r)
    {
        var props = new Dictionary<string, string>(StringComparer.Ordinal);
        var end = r.ReadArrayStart(DBusType.Struct);
        while (r.HasNext(end))
        {
            r.AlignStruct();
            var key = r.ReadString();
            var value = r.ReadVariantValue();
            // Non-string values are kept as their text form, and a repeated key keeps its last
            // value.
            props[key] = value.Type == VariantValueType.String ? value.GetString() : value.ToString();
        }
        return props;
    }
}
