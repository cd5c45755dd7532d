namespace Kartling.Engine;

/// <summary>
/// A local notification: shown at <paramref name="fireTimeUtc"/>; a positive badge sets the app badge then.
/// <paramref name="kind"/> is the caller's own label, kept with it; a positive <paramref name="repeatSeconds"/>
/// shows it again that often.
/// </summary>
public sealed record LocalNotification(int id, string title, string text, DateTime fireTimeUtc, int badge = 0, int kind = 0, int repeatSeconds = 0);

/// <summary>Local notifications: scheduled for a time, shown when due, hidden by the game.</summary>
public interface INotificationService
{
    void Initialize();
    /// <summary>Schedules a notification; one with the same id is replaced.</summary>
    void Schedule(LocalNotification notification);
    /// <summary>Schedules a notification <paramref name="delay"/> from now by the game's clock.</summary>
    void ScheduleAfter(int id, string title, string text, TimeSpan delay, int badge = 0);
    /// <summary>Cancels the scheduled notification and hides a shown one with this id.</summary>
    void Cancel(int id);
    void CancelAll();
    /// <summary>Hides every notification shown now.</summary>
    void HideShown();
    void SetBadge(int value);
    int Badge { get; }
    /// <summary>While off, notifications that come due are dropped unseen; the schedule itself is kept.</summary>
    bool Enabled { get; }
    void SetEnabled(bool value);
    /// <summary>Pending notifications, soonest first.</summary>
    IReadOnlyList<LocalNotification> Scheduled { get; }
    /// <summary>Notifications that came due and are still shown, oldest first.</summary>
    IReadOnlyList<LocalNotification> Shown { get; }
    /// <summary>Raised on the main thread when a notification comes due and is shown.</summary>
    event Action<LocalNotification>? NotificationShown;
    /// <summary>Raised on the main thread for a due notification the desktop could not show; the game shows its own notice.</summary>
    event Action<LocalNotification>? NotificationUndelivered;
}

/// <summary>Where due notifications go on the desktop (a notification server on the session bus, or a recorder in tests).</summary>
public interface IDesktopNotifier
{
    /// <summary>Hands a notification over; false when nothing on the desktop can show it now.</summary>
    bool Show(LocalNotification notification);
    /// <summary>Takes a shown notification off the desktop.</summary>
    void Close(int id);
    void SetBadge(int value);
    /// <summary>Notifications handed over earlier that the desktop turned down after all (polled on the main thread).</summary>
    IReadOnlyList<LocalNotification> TakeRefused();
}
