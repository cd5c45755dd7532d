using Kartling.Engine;

namespace Kartling.Platform;

/// <summary>A desktop that keeps what it was asked to show; <see cref="available"/> false plays a desktop with no notification server.</summary>
public sealed class RecordingDesktopNotifier : IDesktopNotifier
{
    public bool available = true;
    readonly List<LocalNotification> shown = new();
    readonly List<int> closed = new();
    readonly List<LocalNotification> refused = new();

    /// <summary>Every notification handed over, in order.</summary>
    public IReadOnlyList<LocalNotification> Shown => shown;
    /// <summary>Ids taken off the desktop, in order.</summary>
    public IReadOnlyList<int> Closed => closed;
    public int Badge { get; private set; }

    public bool Show(LocalNotification notification)
    {
        if (!available) return false;
        shown.Add(notification);
        return true;
    }

    public void Close(int id) => closed.Add(id);
    public void SetBadge(int value) => Badge = value;

    /// <summary>Plays a server that took a notification and then failed it.</summary>
    public void Refuse(LocalNotification notification) => refused.Add(notification);

    public IReadOnlyList<LocalNotification> TakeRefused()
    {
        if (refused.Count == 0) return Array.Empty<LocalNotification>();
        var list = refused.ToArray();
        refused.Clear();
        return list;
    }
}
