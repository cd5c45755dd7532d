namespace Kartling.Engine;

/// <summary>
/// A scheduler outside the game that shows a notification at its time even while the game is closed (on Linux the
/// user's service manager). The notification service keeps its own schedule and hands every change over here.
/// </summary>
public interface IReminderScheduler
{
    /// <summary>Arms a timer for the notification; one already armed for the same id is replaced.</summary>
    void Arm(LocalNotification notification);
    /// <summary>Stops the timer of this id, if there is one.</summary>
    void Disarm(int id);
    /// <summary>Main-thread housekeeping, every frame: writes what the scheduler's own threads noted to the log.</summary>
    void Poll();
}
