namespace Kartling.Engine;

/// <summary>A local notification: shown at <paramref name="fireTimeUtc"/>; a positive badge sets the app badge then.</summary>
public sealed record LocalNotification(int id, string title, string text, DateTime fireTimeUtc, int badge = 0);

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
    /// <summary>Pending notifications, soonest first.</summary>
    IReadOnlyList<LocalNotification> Scheduled { get; }
    /// <summary>Notifications that came due and are still shown, oldest first.</summary>
    IReadOnlyList<LocalNotification> Shown { get; }
    /// <summary>Raised on the main thread when a notification comes due; the game draws its banner.</summary>
    event Action<LocalNotification>? NotificationShown;
}
