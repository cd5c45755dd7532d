using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kartling.Engine;

namespace Kartling.Platform;

/// <summary>
/// Queues events in memory; Flush appends them to "analytics.log" in the data folder, one JSON object a line:
/// {"t":"2026-01-01T12:00:00.0000000Z","name":"…","params":{…}}. Numbers and booleans stay JSON numbers and
/// booleans; other values are written as their invariant text. A failed flush keeps the queue. The file is capped:
/// a flush that would take it past <see cref="MaxBytes"/> first moves it to "analytics.log.1" (replacing the older
/// one), so at most two files' worth is ever kept. Nothing leaves the machine. While switched off, events are
/// dropped and nothing is written.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.log";
    public const string RotatedSuffix = ".1";
    public const long DefaultMaxBytes = 1024 * 1024;
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();

    readonly IClock clock;
    readonly List<AnalyticsEvent> queue = new();
    bool writeFaultSaid;

    public LocalAnalyticsService(string folder, IClock clock, bool enabled = true, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Enabled = enabled;
        MaxBytes = maxBytes;
        ArgumentNullException.ThrowIfNull(folder);
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        FilePath = Path.Combine(folder, FileName);
    }

    public string FilePath { get; }
    public string RotatedPath => FilePath + RotatedSuffix;
    public long MaxBytes { get; }
    /// <summary>Off: events are dropped as they come and the queue is emptied.</summary>
    public bool Enabled { get; private set; }

    public void SetEnabled(bool value)
    {
        if (Enabled == value) return;
        Enabled = value;
        if (!value) queue.Clear();
        Debug.Log(value ? "Analytics on (kept in " + FileName + " only)" : "Analytics off");
    }

    /// <summary>Events queued since the last successful flush.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => queue;
    public int FlushedCount { get; private set; }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (!Enabled) return;
        if (string.IsNullOrEmpty(name)) { Debug.LogWarning("Analytics event without a name ignored"); return; }
        // Copied so later changes by the caller do not rewrite history.
        var copy = parameters == null || parameters.Count == 0 ? NoParameters : new Dictionary<string, object>(parameters);
        queue.Add(new AnalyticsEvent(clock.UtcNow, name, copy));
    }

    public void Flush()
    {
        if (!Enabled || queue.Count == 0) return;
        var buffer = new MemoryStream();
        foreach (var e in queue)
        {
            using (var w = new Utf8JsonWriter(buffer, WriterOptions))
            {
                w.WriteStartObject();
                w.WriteString("t", e.timeUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
                w.WriteString("name", e.name);
                w.WriteStartObject("params");
                foreach (var (key, value) in e.parameters) { w.WritePropertyName(key); WriteValue(w, value); }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            RotateIfFull(buffer.Length);
            // As the log: user-only, never through a link, never into a FIFO or a device.
            using (var fs = UserFile.OpenAppend(FilePath))
            {
                buffer.Position = 0;
                buffer.CopyTo(fs);
                fs.Flush(true);
            }
            FlushedCount += queue.Count;
            queue.Clear();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once a run: a planted link or a FIFO stays what it is, and every later flush would say it again.
            if (writeFaultSaid) return;
            writeFaultSaid = true;
            Debug.Tell($"Analytics could not be written to {FilePath}: {ex.Message}; events are kept in memory only");
        }
    }

    void RotateIfFull(long adding)
    {
        var info = new FileInfo(FilePath);
        if (!info.Exists || info.Length == 0 || info.Length + adding <= MaxBytes) return;
        File.Move(FilePath, RotatedPath, overwrite: true);
        Debug.Log($"Analytics log reached {info.Length} bytes; moved to {Path.GetFileName(RotatedPath)}");
    }

    static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short or byte or sbyte or ushort or uint: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case DateTime t: w.WriteStringValue(t.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture)); break;
            case IFormattable fm: w.WriteStringValue(fm.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}
