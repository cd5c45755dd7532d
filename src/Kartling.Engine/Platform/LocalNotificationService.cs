/*
 * Holds a time-ordered list of pending notifications and a badge number in memory, and mirrors
 * both to disk. Members that need this state first go through EnsureLoaded, which has Parse fill
 * the fields on first use. Schedule, Cancel, CancelAll and SetBadge change the fields and then
 * call Write, which saves the whole state again. PostFrame relies on the list order that Schedule
 * and Parse keep, and takes due entries from the front. The fields are shared without locks, so
 * calls have to come from one thread.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kartling.Engine;

/// <summary>
/// Desktop notifications: the scheduled list and the badge live in "notifications.json" in the data folder
/// (replaced atomically), so they survive runs. While the game runs, a PostFrame check moves due notifications
/// to <see cref="Shown"/> and raises <see cref="NotificationShown"/>. Ones that came due while the game was
/// closed are shown at the first check. Add it to the runtime's systems (Initialize does when a runtime runs).
/// </summary>
public sealed class LocalNotificationService : INotificationService, IEngineSystem
{
    public const string FileName = "notifications.json";
    static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly IClock clock;
    // Kept sorted by fire time (then id) so the per-frame check looks at one entry.
    readonly List<LocalNotification> scheduled = new();
    /// <summary>
    /// Lives in memory only: Write does not store it, so each run starts with it empty.
    /// </summary>
    readonly List<LocalNotification> shown = new();
    bool loaded;
    int badge;

    public LocalNotificationService(string folder, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(folder);
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        FilePath = Path.Combine(folder, FileName);
    }

    public string FilePath { get; }
    public bool IsInitialized { get; private set; }
    public int Badge { get { EnsureLoaded(); return badge; } }
    public IReadOnlyList<LocalNotification> Scheduled { get { EnsureLoaded(); return scheduled; } }
    public IReadOnlyList<LocalNotification> Shown => shown;
    public event Action<LocalNotification>? NotificationShown;

    /// <summary>
    /// Registers at most once. A call made while no runtime exists still sets the flag, so a later
    /// call will not register the service and the caller has to add it.
    /// </summary>
    public void Initialize()
    {
        EnsureLoaded();
        if (IsInitialized) return;
        IsInitialized = true;
        if (GameRuntime.HasCurrent) GameRuntime.Current.AddSystem(this);
    }

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        ArgumentNullException.ThrowIfNull(notification.title);
        ArgumentNullException.ThrowIfNull(notification.text);
        EnsureLoaded();
        // DateTime.CompareTo ignores Kind, so times are brought to UTC before they are compared.
        // The caller's notification stays unchanged.
        var n = notification with { fireTimeUtc = ToUtc(notification.fireTimeUtc) };
        // Scheduling an id again replaces its pending entry.
        scheduled.RemoveAll(s => s.id == n.id);
        // Finds the first entry that sorts after the new one; -1 means none does, so it goes last.
        // With entries at 10:00 and 12:00, one for 11:00 gets index 1.
        int at = scheduled.FindIndex(s => Compare(n, s) < 0);
        scheduled.Insert(at < 0 ? scheduled.Count : at, n);
        Write();
    }

    public void ScheduleAfter(int id, string title, string text, TimeSpan delay, int badge = 0)
        => Schedule(new LocalNotification(id, title, text, clock.UtcNow + delay, badge));

    public void Cancel(int id)
    {
        EnsureLoaded();
        // Needs no save, unlike a removal from the scheduled list.
        shown.RemoveAll(s => s.id == id);
        if (scheduled.RemoveAll(s => s.id == id) > 0) Write();
    }

    public void CancelAll()
    {
        EnsureLoaded();
        shown.Clear();
        if (scheduled.Count == 0) return;
        scheduled.Clear();
        Write();
    }

    public void HideShown() => shown.Clear();

    /// <summary>
    /// Negative values count as 0, and an unchanged badge costs no disk write.
    /// </summary>
    public void SetBadge(int value)
    {
        EnsureLoaded();
        value = Math.Max(0, value);
        if (badge == value) return;
        badge = value;
        Write();
    }

    /// <summary>Shows what is due by the clock. Cheap when nothing is: one comparison.</summary>
    public void PostFrame()
    {
        if (!loaded) EnsureLoaded();
        if (scheduled.Count == 0 || scheduled[0].fireTimeUtc > clock.UtcNow) return;
        var now = clock.UtcNow;
        int due = 0;
        while (due < scheduled.Count && scheduled[due].fireTimeUtc <= now) due++;
        // A separate list, so handlers may call Schedule or Cancel while the loop below runs over
        // it.
        var fired = scheduled.GetRange(0, due);
        scheduled.RemoveRange(0, due);
        foreach (var n in fired)
        {
            shown.RemoveAll(s => s.id == n.id);
            shown.Add(n);
            // Zero leaves the badge alone, and the latest positive value wins: badges 3, 0, 2 in
            // firing order end at 2.
            if (n.badge > 0) badge = n.badge;
        }
        // Saved before the game hears of them, so a crash in a handler cannot show them twice.
        Write();
        foreach (var n in fired) NotificationShown?.Invoke(n);
    }

    /// <summary>
    /// The id breaks ties because List.Sort does not keep equal elements in order.
    /// </summary>
    static int Compare(LocalNotification a, LocalNotification b)
    {
        int c = a.fireTimeUtc.CompareTo(b.fireTimeUtc);
        return c != 0 ? c : a.id.CompareTo(b.id);
    }

    /// <summary>
    /// A time of unspecified kind is taken as already UTC and keeps its digits; only local times
    /// are shifted.
    /// </summary>
    static DateTime ToUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    void EnsureLoaded()
    {
        if (loaded) return;
        // Set before reading, so a bad file is handled once and not retried every frame.
        loaded = true;
        AtomicFile.CleanLeftover(FilePath);
        if (!File.Exists(FilePath)) return;
        string? problem;
        try { problem = Parse(File.ReadAllBytes(FilePath)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"cannot be read ({e.Message})"; }
        if (problem == null) return;
        // Parse may have added some entries before it failed; dropping them makes loading all or
        // nothing.
        scheduled.Clear();
        badge = 0;
        try
        {
            // Moves the unreadable content out of the way before the next Write would replace it.
            var aside = AtomicFile.SetAside(FilePath, clock.UtcNow);
            Debug.LogWarning($"Notification file {FilePath} {problem}; moved to {Path.GetFileName(aside)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Notification file {FilePath} {problem} and could not be moved aside ({e.Message}).");
        }
    }

    /// <summary>
    /// Fills the badge and list directly. Returns null on success, else a phrase that completes the
    /// log sentence after the file path.
    /// </summary>
    string? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "is not a JSON object";
            if (!root.TryGetProperty("badge", out var b) || !IsInt(b, out badge)) return "has no whole-number \"badge\"";
            if (!root.TryGetProperty("scheduled", out var list) || list.ValueKind != JsonValueKind.Array) return "has no \"scheduled\" list";
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("id", out var id) || !IsInt(id, out int idValue)
                    || !e.TryGetProperty("title", out var title) || title.ValueKind != JsonValueKind.String
                    || !e.TryGetProperty("text", out var text) || text.ValueKind != JsonValueKind.String
                    || !e.TryGetProperty("fireTimeUtc", out var fire) || fire.ValueKind != JsonValueKind.String
                    || !DateTime.TryParse(fire.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var fireTime)
                    || !e.TryGetProperty("badge", out var nb) || !IsInt(nb, out int badgeValue))
                    return "holds a notification that is not {id, title, text, fireTimeUtc, badge}";
                scheduled.Add(new LocalNotification(idValue, title.GetString()!, text.GetString()!, ToUtc(fireTime), badgeValue));
            }
            // The file may list entries in another order, and PostFrame looks only at the first.
            scheduled.Sort(Compare);
            return null;
        }
        catch (JsonException e) { return $"is not valid JSON ({e.Message})"; }
        // Bad UTF-8 or an escaped lone surrogate only shows when a string is read.
        catch (InvalidOperationException e) { return $"holds text that cannot be read ({e.Message})"; }
        catch (ArgumentException e) { return $"holds text that cannot be read ({e.Message})"; }
    }

    /// <summary>
    /// TryGetInt32 throws on non-numbers, so the kind is tested first. 1.5 and 3000000000 both give
    /// false.
    /// </summary>
    static bool IsInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    void Write()
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, since disposal flushes the
        // remaining bytes.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("badge", badge);
            w.WriteStartArray("scheduled");
            foreach (var n in scheduled)
            {
                w.WriteStartObject();
                w.WriteNumber("id", n.id);
                w.WriteString("title", n.title);
                w.WriteString("text", n.text);
                // "O" keeps all seven decimals and the Z suffix, so the time reads back to the
                // same tick.
                w.WriteString("fireTimeUtc", n.fireTimeUtc.ToString("O", CultureInfo.InvariantCulture));
                w.WriteNumber("badge", n.badge);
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
            // A failed save is only logged. Memory keeps the change, and the next Write tries the
            // full state again.
            Debug.LogError($"Notifications could not be saved to {FilePath}: {e.Message}");
        }
    }
}
