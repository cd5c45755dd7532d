using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kartling.Engine;

/// <summary>
/// The settings store kept as one JSON object of strings in "settings.json" in the data folder.
/// Every change rewrites the file atomically (see <see cref="AtomicFile"/>). A file that is not a JSON object
/// of strings is set aside as "settings.json.broken-&lt;UTC stamp&gt;" and the store starts empty.
/// Write failures are logged, never thrown into the game; the change stays pending for the next Save.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly object gate = new();
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    readonly IClock clock;
    bool dirty;

    /// <summary>Test seam: runs while the temp file is being written; throwing here plays a crash.</summary>
    internal Action<AtomicWriteStage, string>? faultHook;

    public FileSettingsStore(string folder, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(folder);
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Directory.CreateDirectory(folder);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>How many times the file was replaced; lets tests count writes.</summary>
    public int WriteCount { get; private set; }
    /// <summary>True while a change has not reached the disk (a write failed).</summary>
    public bool IsDirty { get { lock (gate) return dirty; } }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        RejectBrokenText(key, nameof(key));
        RejectBrokenText(value, nameof(value));
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value && !dirty) return;
            values[key] = value;
            dirty = true;
            WriteLocked();
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!values.Remove(key) && !dirty) return;
            dirty = true;
            WriteLocked();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            dirty = true;
            WriteLocked();
        }
    }

    public void Save()
    {
        lock (gate) { if (dirty) WriteLocked(); }
    }

    public IReadOnlyList<string> Keys { get { lock (gate) return values.Keys.Order(StringComparer.Ordinal).ToArray(); } }

    // Unpaired surrogates cannot be stored as UTF-8 text and would come back changed.
    static void RejectBrokenText(string s, string what)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) throw new ArgumentException($"The {what} holds an unpaired surrogate at {i}.", what);
        }
    }

    void WriteLocked()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var key in values.Keys.Order(StringComparer.Ordinal)) w.WriteString(key, values[key]);
            w.WriteEndObject();
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, buffer.ToArray(), faultHook);
            dirty = false;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Settings could not be saved to {FilePath}: {e.Message}");
        }
    }

    void Load()
    {
        AtomicFile.CleanLeftover(FilePath);
        if (!File.Exists(FilePath)) return;
        string? problem;
        try { problem = Parse(File.ReadAllBytes(FilePath), values); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"cannot be read ({e.Message})"; }
        if (problem == null) return;
        values.Clear();
        try
        {
            var aside = AtomicFile.SetAside(FilePath, clock.UtcNow);
            Debug.LogWarning($"Settings file {FilePath} {problem}; moved to {Path.GetFileName(aside)} and starting new.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings file {FilePath} {problem} and could not be moved aside ({e.Message}); starting new.");
        }
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns what is wrong, or null.</summary>
    static string? Parse(byte[] bytes, Dictionary<string, string> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"is not a JSON object (it holds {doc.RootElement.ValueKind})";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) return $"holds a {p.Value.ValueKind} value for key \"{p.Name}\"";
                into[p.Name] = p.Value.GetString()!;
            }
            return null;
        }
        catch (JsonException e) { return $"is not valid JSON ({e.Message})"; }
    }
}
