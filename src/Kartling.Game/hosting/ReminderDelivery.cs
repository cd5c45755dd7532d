using Kartling.Engine;
using Kartling.Platform;

namespace Kartling.Game;

/// <summary>
/// What the game does when a reminder's timer starts it with --deliver-reminder: no window, no scene; the reminder is
/// taken off the schedule and shown through the desktop's notification server. A running game shows its reminders
/// itself, so a delivery that finds the data folder taken leaves everything to it.
/// </summary>
public static class ReminderDelivery
{
    /// <summary>A timer fires within its accuracy of the time asked for (a minute by default).</summary>
    public static readonly TimeSpan Slack = TimeSpan.FromMinutes(2);
    /// <summary>How long the notification server may take to answer before the delivery gives up.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>Returns the exit code: 0 when shown or when there was nothing to show, 1 when the desktop took nothing.</summary>
    /// <param name="keepLog">Write the data folder's log.txt (the process's own log; a test leaves it alone).</param>
    public static int Run(string dataDir, int id, IClock clock, FreedesktopNotifier notifier, IReminderScheduler? scheduler, TextWriter console,
        bool keepLog = false, TimeSpan? patience = null)
    {
        using var folderLock = DataFolderLock.TryTake(dataDir, out _);
        if (folderLock == null)
        {
            console.WriteLine($"reminder {id}: the game is running and shows it itself");
            return 0;
        }
        if (keepLog)
        {
            try { Debug.OpenFile(Path.Combine(dataDir, "log.txt")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { console.WriteLine($"reminder {id}: no log ({e.Message})"); }
        }
        try { return Deliver(dataDir, id, clock, notifier, scheduler, console, patience ?? Patience); }
        finally
        {
            scheduler?.Poll();
            if (keepLog) Debug.CloseFile();
        }
    }

    static int Deliver(string dataDir, int id, IClock clock, FreedesktopNotifier notifier, IReminderScheduler? scheduler, TextWriter console, TimeSpan patience)
    {
        var service = new LocalNotificationService(dataDir, clock, notifier, scheduler);
        var reminder = service.TakeForDelivery(id, Slack);
        if (reminder == null)
        {
            console.WriteLine($"reminder {id}: nothing to show");
            return 0;
        }
        bool shown;
        try { shown = notifier.ShowAsync(reminder).WaitAsync(patience).GetAwaiter().GetResult(); }
        catch (TimeoutException) { shown = false; }
        notifier.TakeRefused();
        if (shown)
        {
            Debug.Log($"Reminder {id} (\"{reminder.title}\") shown while the game was closed");
            console.WriteLine($"reminder {id}: shown");
            return 0;
        }
        Debug.LogWarning($"Reminder {id} could not be shown: no notification server answered");
        console.WriteLine($"reminder {id}: no notification server answered");
        return 1;
    }
}
