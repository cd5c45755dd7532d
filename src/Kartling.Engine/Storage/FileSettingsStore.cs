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
    /// <summary>Why the last write failed, or null when the last write reached the disk.</summary>
    public string? LastWriteError { get; private set; }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        key = MendText(key);
        lock (gate) return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        key = MendText(key);
        value = MendText(value);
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
        key = MendText(key);
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        key = MendText(key);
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

    /// <summary>Unpaired surrogates cannot be written as UTF-8; they become U+FFFD so the store never refuses a value.</summary>
    internal static string MendText(string s)
    {
        int i = 0;
        for (; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) break;
        }
        if (i == s.Length) return s;
        var sb = new StringBuilder(s.Length);
        for (int k = 0; k < s.Length; k++)
        {
            char c = s[k];
            if (char.IsHighSurrogate(c) && k + 1 < s.Length && char.IsLowSurrogate(s[k + 1])) { sb.Append(c).Append(s[k + 1]); k++; }
            else sb.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return sb.ToString();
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
            if (LastWriteError != null) Debug.Log($"Settings are saved again to {FilePath}.");
            LastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logged on every failure: a save that keeps failing must never go quiet for the rest of the run.
            LastWriteError = e.Message;
            Debug.LogError($"Settings could not be saved to {FilePath}: {e.Message}");
        }
    }

    void Load()
    {
        AtomicFile.CleanLeftover(FilePath);
        SetAsideIfFolder(AtomicFile.TempPathOf(FilePath));
        if (!SetAsideIfFolder(FilePath)) return;
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Settings file {FilePath} cannot be read ({e.Message}); starting new and saving over it.");
            return;
        }
        var problems = SettingsFileReader.Read(bytes, values);
        if (problems.Count == 0) return;
        string kept = values.Count == 0 ? "nothing in it could be kept" : $"kept {values.Count} readable record(s)";
        try
        {
            var aside = AtomicFile.CopyAside(FilePath, clock.UtcNow);
            Debug.LogWarning($"Settings file {FilePath} {string.Join("; ", problems)}; {kept}, the original is copied to {Path.GetFileName(aside)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings file {FilePath} {string.Join("; ", problems)}; {kept}, and the original could not be copied aside ({e.Message}).");
        }
        // Put a clean file in place now, so the damage is not read again at the next start.
        dirty = true;
        WriteLocked();
    }

    /// <summary>A folder where the file belongs would make every save fail; it is moved aside. False when it stays.</summary>
    bool SetAsideIfFolder(string path)
    {
        if (!Directory.Exists(path)) return true;
        try
        {
            var aside = AtomicFile.SetAside(path, clock.UtcNow);
            Debug.LogWarning($"{path} is a folder, not a file; moved to {Path.GetFileName(aside)}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastWriteError = $"{path} is a folder and cannot be moved aside ({e.Message})";
            Debug.LogError($"Settings cannot be saved: {LastWriteError}.");
            return false;
        }
    }
}
