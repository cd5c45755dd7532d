using System.Collections.Concurrent;
using System.Globalization;
using Kartling.Engine;
using Tmds.DBus.Protocol;

namespace Kartling.Platform;

/// <summary>
/// Arms reminders as transient timers of the user's service manager (systemd on the session bus), so a reminder
/// reaches a player whose game is closed: the timer "kartling-arena-reminder-ID.timer" starts a one-shot service that
/// runs the game as <c>--deliver-reminder ID</c>, which shows it and exits. Bus calls run off the main thread, one
/// after another in the order asked. With no service manager on the bus the scheduler says so once and does nothing;
/// the game then shows reminders only while it runs.
/// </summary>
public sealed class SystemdReminderScheduler : IReminderScheduler, IDisposable
{
    const string Service = "org.freedesktop.systemd1";
    const string ObjectPath = "/org/freedesktop/systemd1";
    const string Manager = "org.freedesktop.systemd1.Manager";
    public const string UnitPrefix = "kartling-arena-reminder-";

    readonly DBusConnection? connection;
    readonly Task<bool> ready;
    readonly string[] command;
    readonly string? busAddress;
    readonly object gate = new();
    // Calls go out in order: a replace must never overtake the cancel before it.
    Task tail;
    readonly ConcurrentQueue<string> notes = new();

    /// <param name="address">The session bus; null or empty means there is none.</param>
    /// <param name="command">The game and its arguments up to the reminder id, e.g. [game, "--data-dir", dir, "--deliver-reminder"].</param>
    public SystemdReminderScheduler(string? address, IReadOnlyList<string> command)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (command.Count == 0) throw new ArgumentException("the command names no program", nameof(command));
        this.command = command.ToArray();
        busAddress = string.IsNullOrEmpty(address) ? null : address;
        if (busAddress == null)
        {
            notes.Enqueue("No session bus: reminders are shown only while the game runs");
            ready = Task.FromResult(false);
        }
        else
        {
            connection = new DBusConnection(busAddress);
            ready = ConnectAsync(connection);
        }
        tail = ready;
    }

    /// <summary>The scheduler for this desktop session, running this very program to deliver.</summary>
    public static SystemdReminderScheduler ForSession(string dataDir)
    {
        var address = OperatingSystem.IsLinux() ? DBusAddress.Session : null;
        return new SystemdReminderScheduler(address, DeliveryCommand(dataDir));
    }

    /// <summary>How the service manager starts this program to deliver a reminder (the id goes last).</summary>
    public static string[] DeliveryCommand(string dataDir)
    {
        var exe = Environment.ProcessPath ?? "Kartling.App";
        var args = new List<string> { exe };
        // Started as "dotnet Kartling.App.dll" (from source): the host needs the game's assembly named.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            args.Add(Path.Combine(AppContext.BaseDirectory, "Kartling.App.dll"));
        args.AddRange(new[] { "--data-dir", dataDir, "--deliver-reminder" });
        return args.ToArray();
    }

    /// <summary>False while connecting, and for good once no service manager answered.</summary>
    public bool Available => ready.IsCompletedSuccessfully && ready.Result;
    public Task<bool> Ready => ready;

    /// <summary>Completes once every call asked for so far has been answered (for tests and for a process about to exit).</summary>
    public Task Idle { get { lock (gate) return tail.ContinueWith(static _ => { }, TaskScheduler.Default); } }

    public void Poll()
    {
        while (notes.TryDequeue(out var line)) Debug.Log(line);
    }

    public static string TimerName(int id) => UnitPrefix + id.ToString(CultureInfo.InvariantCulture) + ".timer";
    public static string ServiceName(int id) => UnitPrefix + id.ToString(CultureInfo.InvariantCulture) + ".service";

    /// <summary>The calendar time of a timer, in the service manager's own form, to the second in UTC.</summary>
    public static string CalendarTime(DateTime utc) => utc.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";

    async Task<bool> ConnectAsync(DBusConnection c)
    {
        try
        {
            await c.ConnectAsync().ConfigureAwait(false);
            string version = await c.CallMethodAsync(VersionMessage(c), static (Message m, object? _) => m.GetBodyReader().ReadVariantValue().GetString(), null)
                .ConfigureAwait(false);
            notes.Enqueue($"Reminders through the user's service manager (systemd {version})");
            return true;
        }
        catch (Exception e)
        {
            notes.Enqueue($"No user service manager on the session bus ({e.Message}): reminders are shown only while the game runs");
            return false;
        }
    }

    public void Arm(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        Enqueue(async c =>
        {
            // A timer of the same name would refuse the new one: the old one goes first.
            await StopAsync(c, TimerName(notification.id)).ConfigureAwait(false);
            await c.CallMethodAsync(StartMessage(c, notification)).ConfigureAwait(false);
        }, $"arming reminder {notification.id}");
    }

    public void Disarm(int id) => Enqueue(c => StopAsync(c, TimerName(id)), $"stopping reminder {id}");

    void Enqueue(Func<DBusConnection, Task> call, string what)
    {
        lock (gate)
        {
            tail = tail.ContinueWith(async previous =>
            {
                if (connection == null || !await ready.ConfigureAwait(false)) return;
                try { await call(connection).ConfigureAwait(false); }
                catch (Exception e) { notes.Enqueue($"The service manager failed {what}: {e.Message}"); }
            }, TaskScheduler.Default).Unwrap();
        }
    }

    static async Task StopAsync(DBusConnection c, string unit)
    {
        try { await c.CallMethodAsync(StopMessage(c, unit)).ConfigureAwait(false); }
        // Nothing to stop is what a cancel of an unarmed reminder finds.
        catch (DBusErrorReplyException e) when (e.ErrorName == "org.freedesktop.systemd1.NoSuchUnit") { }
    }

    static MessageBuffer VersionMessage(DBusConnection c)
    {
        using var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: "org.freedesktop.DBus.Properties", member: "Get", signature: "ss");
        w.WriteString(Manager);
        w.WriteString("Version");
        return w.CreateMessage();
    }

    static MessageBuffer StopMessage(DBusConnection c, string unit)
    {
        using var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Manager, member: "StopUnit", signature: "ss");
        w.WriteString(unit);
        w.WriteString("replace");
        return w.CreateMessage();
    }

    MessageBuffer StartMessage(DBusConnection c, LocalNotification n)
    {
        var w = c.GetMessageWriter();
        try { return StartMessage(ref w, n); }
        finally { w.Dispose(); }
    }

    MessageBuffer StartMessage(ref MessageWriter w, LocalNotification n)
    {
        w.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Manager, member: "StartTransientUnit", signature: "ssa(sv)a(sa(sv))");
        w.WriteString(TimerName(n.id));
        w.WriteString("replace");
        var timer = w.WriteArrayStart(DBusType.Struct);
        Property(ref w, "Description", $"Kartling Arena reminder {n.id}");
        Property(ref w, "OnCalendar", CalendarTime(n.fireTimeUtc));
        PropertyBool(ref w, "RemainAfterElapse", false);
        w.WriteArrayEnd(timer);

        var aux = w.WriteArrayStart(DBusType.Struct);
        w.WriteStructureStart();
        w.WriteString(ServiceName(n.id));
        var service = w.WriteArrayStart(DBusType.Struct);
        Property(ref w, "Description", $"Kartling Arena reminder {n.id}");
        Property(ref w, "Type", "oneshot");
        // Unloaded once done, even when it failed (a moved or removed game), so no failed unit is left behind.
        Property(ref w, "CollectMode", "inactive-or-failed");
        w.WriteStructureStart();
        w.WriteString("ExecStart");
        w.WriteSignature("a(sasb)");
        var exec = w.WriteArrayStart(DBusType.Struct);
        w.WriteStructureStart();
        w.WriteString(command[0]);
        w.WriteArray(command.Append(n.id.ToString(CultureInfo.InvariantCulture)).ToArray());
        w.WriteBool(false);
        w.WriteArrayEnd(exec);
        // The delivering game finds the same notification server the running one uses.
        w.WriteStructureStart();
        w.WriteString("Environment");
        w.WriteSignature("as");
        w.WriteArray(new[] { "DBUS_SESSION_BUS_ADDRESS=" + busAddress });
        w.WriteArrayEnd(service);
        w.WriteArrayEnd(aux);
        return w.CreateMessage();
    }

    // The writer is a struct: helpers take it by reference, or their writes would not move its position.
    static void Property(ref MessageWriter w, string name, string value)
    {
        w.WriteStructureStart();
        w.WriteString(name);
        w.WriteVariantString(value);
    }

    static void PropertyBool(ref MessageWriter w, string name, bool value)
    {
        w.WriteStructureStart();
        w.WriteString(name);
        w.WriteVariantBool(value);
    }

    public void Dispose()
    {
        try { Idle.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        connection?.Dispose();
    }
}
