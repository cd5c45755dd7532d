using System.Collections.Concurrent;
using System.Text;
using Kartling.Engine;
using Tmds.DBus.Protocol;

namespace Kartling.Platform;

/// <summary>
/// Shows notifications through the freedesktop notification interface on the session bus. Bus calls run off
/// the main thread and never block a frame: a call the server turns down comes back through
/// <see cref="TakeRefused"/>, so the game can show its own notice instead. With no bus, or no server on it,
/// <see cref="Show"/> says so at once.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    const string Service = "org.freedesktop.Notifications";
    const string ObjectPath = "/org/freedesktop/Notifications";
    const string Interface = "org.freedesktop.Notifications";

    readonly string appName;
    readonly DBusConnection? connection;
    readonly Task<bool> ready;
    readonly ConcurrentQueue<LocalNotification> refused = new();
    // Lines from the bus threads, written to the log on the main thread.
    readonly ConcurrentQueue<string> notes = new();
    // Our ids to the server's, so showing an id again replaces it and hiding finds it.
    readonly ConcurrentDictionary<int, uint> serverIds = new();

    /// <param name="address">The session bus address; null or empty means there is none.</param>
    public FreedesktopNotifier(string? address, string appName = "Kartling Arena")
    {
        this.appName = appName;
        if (string.IsNullOrEmpty(address))
        {
            Debug.Log("No session bus: notifications are shown in the game");
            ready = Task.FromResult(false);
            return;
        }
        connection = new DBusConnection(address);
        ready = ConnectAsync(connection);
    }

    /// <summary>The notifier for this desktop session, from the environment.</summary>
    public static FreedesktopNotifier ForSession() => new(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? null : DBusAddress.Session);

    /// <summary>False while connecting, and for good once the bus or the server did not answer.</summary>
    public bool Available => ready.IsCompletedSuccessfully && ready.Result;
    /// <summary>Completes once the bus and the server have answered or failed.</summary>
    public Task<bool> Ready => ready;

    async Task<bool> ConnectAsync(DBusConnection c)
    {
        try
        {
            await c.ConnectAsync().ConfigureAwait(false);
            var server = await c.CallMethodAsync(ServerInformationMessage(c), static (Message m, object? _) =>
            {
                var r = m.GetBodyReader();
                return r.ReadString() + " " + r.ReadString();
            }, null).ConfigureAwait(false);
            notes.Enqueue($"Desktop notifications through {server}");
            return true;
        }
        catch (Exception e)
        {
            notes.Enqueue($"No notification server on the session bus ({e.Message}): notifications are shown in the game");
            return false;
        }
    }

    public bool Show(LocalNotification notification)
    {
        if (connection == null || (ready.IsCompleted && !Available)) return false;
        _ = SendAsync(notification);
        return true;
    }

    /// <summary>Test seam: runs on a bus thread once a call to show has its answer (true: shown, false: given back).</summary>
    internal Action<LocalNotification, bool>? settled;

    /// <summary>Shows a notification and completes with whether the server took it (for a process that exits after).</summary>
    public async Task<bool> ShowAsync(LocalNotification notification)
    {
        if (connection == null) return false;
        return await SendAsync(notification).ConfigureAwait(false);
    }

    async Task<bool> SendAsync(LocalNotification n)
    {
        bool shown = false;
        try
        {
            if (!await ready.ConfigureAwait(false)) { refused.Enqueue(n); return false; }
            uint id = await connection!.CallMethodAsync(NotifyMessage(connection, n), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            serverIds[n.id] = id;
            shown = true;
            return true;
        }
        catch (Exception e)
        {
            notes.Enqueue($"Desktop notification {n.id} failed: {e.Message}");
            refused.Enqueue(n);
            return false;
        }
        finally { settled?.Invoke(n, shown); }
    }

    public void Close(int id)
    {
        if (connection == null || !serverIds.TryRemove(id, out var serverId)) return;
        _ = CloseAsync(serverId);
    }

    async Task CloseAsync(uint serverId)
    {
        try
        {
            await connection!.CallMethodAsync(CloseMessage(connection, serverId)).ConfigureAwait(false);
        }
        catch (Exception e) { notes.Enqueue($"Closing a desktop notification failed: {e.Message}"); }
    }

    /// <summary>The notification interface has no app badge; the count is only logged.</summary>
    static MessageBuffer ServerInformationMessage(DBusConnection c)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, member: "GetServerInformation", signature: null, flags: MessageFlags.None);
        return writer.CreateMessage();
    }

    MessageBuffer NotifyMessage(DBusConnection c, LocalNotification n)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, member: "Notify", signature: "susssasa{sv}i", flags: MessageFlags.None);
        writer.WriteString(appName);
        writer.WriteUInt32(serverIds.TryGetValue(n.id, out var old) ? old : 0u);
        writer.WriteString("");
        writer.WriteString(n.title);
        writer.WriteString(EscapeBody(n.text));
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    static MessageBuffer CloseMessage(DBusConnection c, uint serverId)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, member: "CloseNotification", signature: "u", flags: MessageFlags.None);
        writer.WriteUInt32(serverId);
        return writer.CreateMessage();
    }

    public void SetBadge(int value) => Debug.Log($"App badge {value}");

    public IReadOnlyList<LocalNotification> TakeRefused()
    {
        while (notes.TryDequeue(out var line)) Debug.Log(line);
        if (refused.IsEmpty) return Array.Empty<LocalNotification>();
        var list = new List<LocalNotification>();
        while (refused.TryDequeue(out var n)) list.Add(n);
        return list;
    }

    /// <summary>Servers may read the body as markup; ours is plain text, so its markup characters are escaped.</summary>
    public static string EscapeBody(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
            sb.Append(c switch { '&' => "&amp;", '<' => "&lt;", '>' => "&gt;", _ => c.ToString() });
        return sb.ToString();
    }

    public void Dispose() => connection?.Dispose();
}
