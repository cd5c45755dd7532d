/*
 * Schedules local notifications through the registered service and remembers those scheduled by
 * kind. Initialize loads the saved record and books the three reminders under fixed ids, while
 * both AddScheduledNotification forms end in Add, which hands out running ids and records due
 * times. Update drops records whose time has passed. Start hooks ShowInGame to the service for
 * notifications it could not deliver, and OnDestroy unhooks it.
 */
using System.Text.RegularExpressions;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The game's local notifications: three reminders at every launch, scheduling by kind with one pending per
/// kind, and the "notification" record. A due notification the desktop cannot show becomes an in-game notice
/// while the window is up, and a log line otherwise.
/// </summary>
public sealed partial class PushNotificationManager : Manager<PushNotificationManager>
{
    public const int FirstReminderId = 2, SecondReminderId = 3, ThirdReminderId = 4;
    public const string ReminderTitle = "Meow..", ReminderText = "Let's Play!", SecondReminderTitle = "The Cats want to play!";

    public string pushProviderName = "";
    public string pushRegistrationId = "";
    public NotificationStrings[] notificationStrings =
    {
        new(NOTIFICATIONTYPE.NEW, "", "Play now to get a new cat!"),
        new(NOTIFICATIONTYPE.SCHEDULE, "Meow..", "Let's Play!"),
        new(NOTIFICATIONTYPE.MISSION, "New event is on.", "Beat it for a prize!"),
    };
    /// <summary>Per id scheduled by kind, when it fires (seconds of unscaled game time).</summary>
    public readonly Dictionary<int, float> notificationTimes = new();
    /// <summary>
    /// The pending id of each kind. Add does not enter NONE here, so notifications of that kind do
    /// not replace one another.
    /// </summary>
    public readonly Dictionary<NOTIFICATIONTYPE, int> singleNotifications = new();
    /// <summary>
    /// Seconds; applied only when the caller asks for the check.
    /// </summary>
    public float notificationMinimumDelay = 10f;
    public int notificationsCount;
    public bool notificationsEnabled = true;
    public int iosNotification;
    /// <summary>
    /// Delays in seconds, counted from the launch: one, three and seven days.
    /// </summary>
    public int firstNotiTime = 24 * 3600, secondNotiTime = 3 * 24 * 3600, thirdNotiTime = 7 * 24 * 3600;

    /// <summary>
    /// Spares Update the scan while nothing is tracked: Add sets it, and CheckExpired clears it
    /// once notificationTimes is empty.
    /// </summary>
    bool expiryArmed;
    /// <summary>
    /// The very service Start subscribed to, so OnDestroy detaches from that object without a new
    /// lookup. It stays null in a duplicate manager or when there was no service.
    /// </summary>
    INotificationService? subscribed;

    static INotificationService? Service => GameRuntime.Current.GetService<INotificationService>();

    protected override void Awake()
    {
        base.Awake();
        if (!IsTheInstance) return;
        pushProviderName = "";
        pushRegistrationId = "";
    }

    protected override void Start()
    {
        if (!IsTheInstance) return;
        var service = Service;
        if (service == null) return;
        service.Initialize();
        // The local service has no push provider, so no registration is ever reported: both strings stay empty.
        service.NotificationUndelivered += ShowInGame;
        subscribed = service;
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.NotificationUndelivered -= ShowInGame;
        subscribed = null;
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (expiryArmed) CheckExpired();
    }

    /// <summary>Forgets ids scheduled by kind once their time has come; the last one disarms the check.</summary>
    void CheckExpired()
    {
        // The same clock Add uses for due times, so a change of time scale does not shift them.
        float now = Time.unscaledTime;
        List<int>? gone = null;
        // Due ids are gathered first and removed after the walk; the list is created only when
        // something is due, so an ordinary frame allocates none.
        foreach (var (id, at) in notificationTimes) if (at <= now) (gone ??= new()).Add(id);
        if (gone != null)
            foreach (var id in gone)
            {
                notificationTimes.Remove(id);
                // Walks a copy because entries are removed on the way. An id scheduled as NONE
                // matches nothing here.
                foreach (var (kind, pending) in singleNotifications.ToArray()) if (pending == id) singleNotifications.Remove(kind);
            }
        if (notificationTimes.Count == 0) expiryArmed = false;
    }

    void ShowInGame(LocalNotification n)
    {
        var title = PlainText(n.title);
        var text = PlainText(n.text);
        // A paused game or a missing GameManager leaves nowhere to show the notice, so it is only
        // logged.
        if (GameRuntime.Current.IsPaused || !GameManager.HasInstance)
        {
            Debug.Log($"Notification {n.id} not shown (no desktop notifications, window hidden): {title} - {text}");
            return;
        }
        Debug.Log($"Notification {n.id} shown in the game: {title} - {text}");
        GameManager.instance.AddNotification(true, title, text, Icons.Paw(Palette.Sun));
    }

    /// <summary>Texts are plain: tags of any markup are taken out, so a notice label cannot read them as its own.</summary>
    public static string PlainText(string text) => Markup().Replace(text, "");

    /// <summary>
    /// Matches a bracket pair with no bracket inside: "&lt;b&gt;Hi&lt;/b&gt; 1 &lt; 2" becomes "Hi
    /// 1 &lt; 2", as the lone sign has no partner.
    /// </summary>
    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex Markup();

    public void Initialize()
    {
        // Comes before the service lookup, so the record is loaded even when there is no service.
        LoadData();
        var service = Service;
        if (service == null) return;
        Schedule(service, FirstReminderId, firstNotiTime, ReminderTitle, ReminderText);
        Schedule(service, SecondReminderId, secondNotiTime, SecondReminderTitle, "");
        Schedule(service, ThirdReminderId, thirdNotiTime, ReminderTitle, ReminderText);
    }

    static void Schedule(INotificationService service, int id, int delaySeconds, string title, string text)
        => service.Schedule(new LocalNotification(id, title, text, GameRuntime.Current.Clock.UtcNow.AddSeconds(delaySeconds), -1));

    public void LoadData()
    {
        // A stored "1|" gives 1; with nothing stored, iosNotification keeps its present value.
        var record = NotificationRecord.Parse(Prefs.GetString(NotificationRecord.Key, ""));
        if (record == null)
        {
            Debug.Log("No saved notification record found");
            return;
        }
        iosNotification = record.iosNotification;
    }

    public void SaveData() => Prefs.SetString(NotificationRecord.Key, new NotificationRecord(iosNotification).Format());

    public void SetIOSNotification(int value)
    {
        iosNotification = value;
        SaveData();
    }

    public void SetNotificationsEnabled(bool state)
    {
        notificationsEnabled = state;
        Service?.SetEnabled(state);
    }

    public int AddScheduledNotification(NOTIFICATIONTYPE kind, int delaySeconds, bool checkMinimumTime, int repeatInterval)
    {
        // Returns -1 and schedules nothing when the delay is too short: with the minimum at 10, a
        // delay of 9 is refused and 10 is accepted.
        if (checkMinimumTime && notificationMinimumDelay > delaySeconds) return -1;
        foreach (var row in notificationStrings)
            if (row.notiType == kind) return Add(kind, row.title, row.message, delaySeconds, repeatInterval);
        // A kind without a row is still scheduled, with an empty title and its own name as the
        // message.
        Debug.LogError("Notification string id " + kind + " not found");
        return Add(kind, "", kind.ToString(), delaySeconds, repeatInterval);
    }

    public int AddScheduledNotification(NOTIFICATIONTYPE kind, string title, string message, int delaySeconds, bool checkMinimumTime, int repeatInterval)
    {
        if (checkMinimumTime && notificationMinimumDelay > delaySeconds) return -1;
        return Add(kind, title, message, delaySeconds, repeatInterval);
    }

    int Add(NOTIFICATIONTYPE kind, string title, string message, int delaySeconds, int repeatInterval)
    {
        // Taken even without a service, so the caller gets an id and the tables below are filled
        // either way.
        int id = notificationsCount++;
        var service = Service;
        service?.Schedule(new LocalNotification(id, title ?? "", message ?? "", GameRuntime.Current.Clock.UtcNow.AddSeconds(delaySeconds), -1,
            (int)kind, repeatInterval > 0 ? repeatInterval : 0));
        if (kind != NOTIFICATIONTYPE.NONE)
        {
            // Keeps one pending per kind. If MISSION holds id 4 and this call took 5, then 4 is
            // cancelled, its due time is dropped and MISSION points to 5.
            if (singleNotifications.TryGetValue(kind, out var pending))
            {
                service?.Cancel(pending);
                notificationTimes.Remove(pending);
            }
            singleNotifications[kind] = id;
        }
        // The service gets a UTC due time while this table counts in game time, so the entry
        // serves only the bookkeeping and fires nothing.
        notificationTimes[id] = Time.unscaledTime + delaySeconds;
        expiryArmed = true;
        return id;
    }

    public void RemoveScheduledNotification(int id) => Service?.Cancel(id);

    public void RemoveScheduledNotification(NOTIFICATIONTYPE kind)
    {
        // Does nothing for NONE or a kind with nothing pending; otherwise the service, the due
        // time and the kind's entry are cleared together.
        if (kind == NOTIFICATIONTYPE.NONE || !singleNotifications.TryGetValue(kind, out var id)) return;
        Service?.Cancel(id);
        notificationTimes.Remove(id);
        singleNotifications.Remove(kind);
    }

    public void CancelAllNotifications()
    {
        Service?.CancelAll();
        // With no due times left, the next Update disarms the expiry check.
        notificationTimes.Clear();
    }
}
