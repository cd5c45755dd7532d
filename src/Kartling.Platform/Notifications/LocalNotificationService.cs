using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kartling.Engine;

namespace Kartling.Platform;

/// <summary>
/// Local notifications for the desktop. The schedule, the badge and the on/off switch live in
/// "notifications.json" in the data folder (replaced atomically), so they survive runs. While the game runs, a
/// PostFrame check hands due notifications to the desktop notifier; one the desktop cannot show is raised as
/// <see cref="NotificationUndelivered"/> for the game's own notice. A reminder that fell due while the game was
/// closed is dropped when the file is read, not shown late (a repeating one keeps its next time). With a
/// <see cref="IReminderScheduler"/>, every pending notification is also armed outside the game, so it is shown at its
/// time while the game is closed (and <see cref="TakeForDelivery"/> hands it to the process that shows it).
/// Add it to the runtime's systems (Initialize does when a runtime runs).
/// </summary>
public sealed class LocalNotificationService : INotificationService, IEngineSystem
{
    public const string FileName = "notifications.json";
    /// <summary>Far above any real schedule (a few hundred bytes a reminder); a bigger file is refused unread.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;
    static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly IClock clock;
    readonly IDesktopNotifier? desktop;
    readonly IReminderScheduler? scheduler;
    // Kept sorted by fire time (then id) so the per-frame check looks at one entry.
    readonly List<LocalNotification> scheduled = new();
    readonly List<LocalNotification> shown = new();
    bool loaded;
    // A delivery reads the schedule as it stands: what fell due is what it has come to show.
    bool keepMissed;
    int badge;
    bool enabled = true;

    /// <param name="desktop">Shows due notifications on the desktop; null shows every one as the game's own notice.</param>
    /// <param name="scheduler">Arms pending notifications outside the game; null keeps them to the running game.</param>
    public LocalNotificationService(string folder, IClock clock, IDesktopNotifier? desktop = null, IReminderScheduler? scheduler = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.desktop = desktop;
        this.scheduler = scheduler;
        FilePath = Path.Combine(folder, FileName);
    }

    public string FilePath { get; }
    public bool IsInitialized { get; private set; }
    public int Badge { get { EnsureLoaded(); return badge; } }
    public bool Enabled { get { EnsureLoaded(); return enabled; } }
    public IReadOnlyList<LocalNotification> Scheduled { get { EnsureLoaded(); return scheduled; } }
    public IReadOnlyList<LocalNotification> Shown => shown;
    public event Action<LocalNotification>? NotificationShown;
    public event Action<LocalNotification>? NotificationUndelivered;

    public void Initialize()
    {
        EnsureLoaded();
        if (IsInitialized) return;
        IsInitialized = true;
        // Timers of the service manager do not outlive a log-out or a restart: the schedule is armed again.
        if (enabled) foreach (var n in scheduled) scheduler?.Arm(n);
        if (GameRuntime.HasCurrent) GameRuntime.Current.AddSystem(this);
    }

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        ArgumentNullException.ThrowIfNull(notification.title);
        ArgumentNullException.ThrowIfNull(notification.text);
        EnsureLoaded();
        var n = notification with { fireTimeUtc = ToUtc(notification.fireTimeUtc), repeatSeconds = Math.Max(0, notification.repeatSeconds) };
        scheduled.RemoveAll(s => s.id == n.id);
        Insert(n);
        Write();
        if (enabled) scheduler?.Arm(n);
    }

    public void ScheduleAfter(int id, string title, string text, TimeSpan delay, int badge = 0)
        => Schedule(new LocalNotification(id, title, text, clock.UtcNow + delay, badge));

    public void Cancel(int id)
    {
        EnsureLoaded();
        if (shown.RemoveAll(s => s.id == id) > 0) desktop?.Close(id);
        if (scheduled.RemoveAll(s => s.id == id) > 0)
        {
            Write();
            scheduler?.Disarm(id);
        }
    }

    public void CancelAll()
    {
        EnsureLoaded();
        HideShown();
        if (scheduled.Count == 0) return;
        foreach (var n in scheduled) scheduler?.Disarm(n.id);
        scheduled.Clear();
        Write();
    }

    public void HideShown()
    {
        foreach (var n in shown) desktop?.Close(n.id);
        shown.Clear();
    }

    public void SetBadge(int value)
    {
        EnsureLoaded();
        value = Math.Max(0, value);
        desktop?.SetBadge(value);
        if (badge == value) return;
        badge = value;
        Write();
    }

    public void SetEnabled(bool value)
    {
        EnsureLoaded();
        if (enabled == value) return;
        enabled = value;
        Debug.Log(value ? "Notifications on" : "Notifications off");
        Write();
        foreach (var n in scheduled)
        {
            if (value) scheduler?.Arm(n);
            else scheduler?.Disarm(n.id);
        }
    }

    /// <summary>Shows what is due by the clock; runs after every frame once initialised. Cheap when nothing is: one comparison.</summary>
    public void PostFrame() => Check();

    public void Check()
    {
        if (!loaded) EnsureLoaded();
        scheduler?.Poll();
        if (desktop != null)
        {
            // Indexed, so the per-frame look allocates nothing when the desktop has nothing to give back.
            var back = desktop.TakeRefused();
            for (int i = 0; i < back.Count; i++)
            {
                Debug.LogWarning($"Notification {back[i].id} was refused by the desktop; shown in the game instead");
                NotificationUndelivered?.Invoke(back[i]);
            }
        }
        if (scheduled.Count == 0 || scheduled[0].fireTimeUtc > clock.UtcNow) return;
        var now = clock.UtcNow;
        var fired = new List<LocalNotification>();
        while (scheduled.Count > 0 && scheduled[0].fireTimeUtc <= now)
        {
            var n = scheduled[0];
            scheduled.RemoveAt(0);
            fired.Add(n);
            if (n.repeatSeconds > 0) Rearm(n, now);
            // Shown here: the outside timer of the same moment must not show it a second time.
            else scheduler?.Disarm(n.id);
        }
        if (enabled)
            foreach (var n in fired)
            {
                shown.RemoveAll(s => s.id == n.id);
                shown.Add(n);
                if (n.badge > 0) { badge = n.badge; desktop?.SetBadge(badge); }
            }
        // Saved before anything is shown, so a crash in a handler cannot show them twice.
        Write();
        foreach (var n in fired)
        {
            if (!enabled) { Debug.Log($"Notification {n.id} came due while notifications are off; not shown"); continue; }
            bool onDesktop = false;
            if (desktop != null)
            {
                try { onDesktop = desktop.Show(n); }
                catch (Exception e) { Debug.LogException(e, "desktop notification"); }
            }
            NotificationShown?.Invoke(n);
            if (!onDesktop) NotificationUndelivered?.Invoke(n);
        }
    }

    /// <summary>
    /// For the process a reminder's timer started: takes notification <paramref name="id"/> off the schedule (a
    /// repeating one moves to its next time) and returns it when it is due by now, give or take
    /// <paramref name="slack"/> (a timer may fire a little early or late); null when it is not scheduled, not due,
    /// or notifications are off. What else fell due is left for its own timer.
    /// </summary>
    public LocalNotification? TakeForDelivery(int id, TimeSpan slack)
    {
        keepMissed = true;
        EnsureLoaded();
        var now = clock.UtcNow;
        int at = scheduled.FindIndex(s => s.id == id);
        if (at < 0) { Debug.Log($"Reminder {id} is no longer scheduled; nothing to show"); return null; }
        var n = scheduled[at];
        if (n.fireTimeUtc > now + slack) { Debug.Log($"Reminder {id} is not due until {n.fireTimeUtc:O}; not shown"); return null; }
        scheduled.RemoveAt(at);
        if (n.repeatSeconds > 0) Rearm(n, now);
        Write();
        if (!enabled) { Debug.Log($"Reminder {id} came due while notifications are off; not shown"); return null; }
        return n;
    }

    void Rearm(LocalNotification n, DateTime now)
    {
        var next = n with { fireTimeUtc = NextAfter(n, now) };
        Insert(next);
        if (enabled) scheduler?.Arm(next);
    }

    void Insert(LocalNotification n)
    {
        int at = scheduled.FindIndex(s => Compare(n, s) < 0);
        scheduled.Insert(at < 0 ? scheduled.Count : at, n);
    }

    /// <summary>The first time of a repeating notification after <paramref name="now"/>.</summary>
    static DateTime NextAfter(LocalNotification n, DateTime now)
    {
        var period = TimeSpan.FromSeconds(n.repeatSeconds);
        long missed = (now - n.fireTimeUtc).Ticks / period.Ticks + 1;
        return n.fireTimeUtc + TimeSpan.FromTicks(period.Ticks * missed);
    }

    static int Compare(LocalNotification a, LocalNotification b)
    {
        int c = a.fireTimeUtc.CompareTo(b.fireTimeUtc);
        return c != 0 ? c : a.id.CompareTo(b.id);
    }

    static DateTime ToUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        AtomicFile.CleanLeftover(FilePath);
        if (!File.Exists(FilePath)) return;
        string? problem;
        bool unreadable = false;
        // Never blocks on a FIFO nor reads a device without end: those are refused, as is a file far too big to be a schedule.
        try { problem = Parse(UserFile.ReadAllBytes(FilePath, MaxFileBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"cannot be read ({e.Message})"; unreadable = true; }
        if (problem == null)
        {
            if (!keepMissed) DropMissed();
            return;
        }
        scheduled.Clear();
        badge = 0;
        enabled = true;
        // Moved aside, never opened or written over: what could not be read is still there to look at.
        string said;
        try { said = $"Notification file {FilePath} {problem}; moved to {Path.GetFileName(AtomicFile.SetAside(FilePath, clock.UtcNow))}, reminders start afresh."; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            said = $"Notification file {FilePath} {problem} and could not be moved aside ({e.Message}).";
        }
        // A file that cannot even be read is the player's to hear of; damaged contents only the log's.
        if (unreadable) Debug.Tell(said);
        else Debug.LogWarning(said);
    }

    /// <summary>What fell due while the game was closed is stale: a one-off is dropped, a repeating one moves on.</summary>
    void DropMissed()
    {
        var now = clock.UtcNow;
        bool changed = false;
        for (int i = scheduled.Count - 1; i >= 0; i--)
        {
            var n = scheduled[i];
            if (n.fireTimeUtc > now) continue;
            scheduled.RemoveAt(i);
            changed = true;
            if (n.repeatSeconds > 0)
            {
                Insert(n with { fireTimeUtc = NextAfter(n, now) });
                Debug.Log($"Notification {n.id} fell due while the game was closed; its next time stands");
            }
            else Debug.Log($"Notification {n.id} (\"{n.title}\") fell due while the game was closed; dropped");
        }
        if (changed) Write();
    }

    string? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "is not a JSON object";
            if (!root.TryGetProperty("badge", out var b) || !IsInt(b, out badge)) return "has no whole-number \"badge\"";
            if (root.TryGetProperty("enabled", out var on))
            {
                if (on.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "has an \"enabled\" that is not true or false";
                enabled = on.GetBoolean();
            }
            if (!root.TryGetProperty("scheduled", out var list) || list.ValueKind != JsonValueKind.Array) return "has no \"scheduled\" list";
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("id", out var id) || !IsInt(id, out int idValue)
                    || !e.TryGetProperty("title", out var title) || title.ValueKind != JsonValueKind.String
                    || !e.TryGetProperty("text", out var text) || text.ValueKind != JsonValueKind.String
                    || !e.TryGetProperty("fireTimeUtc", out var fire) || fire.ValueKind != JsonValueKind.String
                    || !DateTime.TryParse(fire.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var fireTime)
                    || !e.TryGetProperty("badge", out var nb) || !IsInt(nb, out int badgeValue)
                    || !OptionalInt(e, "kind", out int kind) || !OptionalInt(e, "repeatSeconds", out int repeat) || repeat < 0)
                    return "holds a notification that is not {id, title, text, fireTimeUtc, badge[, kind, repeatSeconds]}";
                scheduled.Add(new LocalNotification(idValue, title.GetString()!, text.GetString()!, ToUtc(fireTime), badgeValue, kind, repeat));
            }
            scheduled.Sort(Compare);
            return null;
        }
        catch (JsonException e) { return $"is not valid JSON ({e.Message})"; }
        // Bad UTF-8 or an escaped lone surrogate only shows when a string is read.
        catch (InvalidOperationException e) { return $"holds text that cannot be read ({e.Message})"; }
        catch (ArgumentException e) { return $"holds text that cannot be read ({e.Message})"; }
    }

    static bool OptionalInt(JsonElement e, string name, out int value)
    {
        value = 0;
        return !e.TryGetProperty(name, out var p) || IsInt(p, out value);
    }

    static bool IsInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    void Write()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("badge", badge);
            w.WriteBoolean("enabled", enabled);
            w.WriteStartArray("scheduled");
            foreach (var n in scheduled)
            {
                w.WriteStartObject();
                w.WriteNumber("id", n.id);
                w.WriteNumber("kind", n.kind);
                w.WriteString("title", n.title);
                w.WriteString("text", n.text);
                w.WriteString("fireTimeUtc", n.fireTimeUtc.ToString("O", CultureInfo.InvariantCulture));
                w.WriteNumber("badge", n.badge);
                w.WriteNumber("repeatSeconds", n.repeatSeconds);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.WriteAllBytes(FilePath, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Notifications could not be saved to {FilePath}: {e.Message}");
        }
    }
}
