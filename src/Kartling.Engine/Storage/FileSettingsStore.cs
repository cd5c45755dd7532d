using System.Buffers;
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
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The JSON writer writes into a managed buffer and holds nothing to free.")]
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly object gate = new();
    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    // The keys in the order the file lists them, kept as keys come and go so a write sorts nothing.
    readonly List<string> sortedKeys = new();
    readonly IClock clock;
    readonly string tempPath;
    bool dirty;

    // One buffer and one writer serve every write: a save in play makes no new arrays.
    readonly ArrayBufferWriter<byte> output = new(4096);
    Utf8JsonWriter? json;

    /// <summary>
    /// One value: a string as given, or characters copied into a buffer that the next change of the same key reuses
    /// (records saved over and over in play); the string of those is made only when someone reads it.
    /// </summary>
    sealed class Entry
    {
        string? text;
        char[] chars = Array.Empty<char>();
        int length;

        public Entry(string text) => this.text = text;

        public string Text => text ??= new string(chars, 0, length);
        public ReadOnlySpan<char> Span => text != null ? text.AsSpan() : chars.AsSpan(0, length);

        public void Set(string value) => text = value;

        public void Set(ReadOnlySpan<char> value)
        {
            if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, chars.Length * 2)];
            value.CopyTo(chars);
            length = value.Length;
            text = null;
        }
    }

    /// <summary>Test seam: runs while the temp file is being written; throwing here plays a crash.</summary>
    internal Action<AtomicWriteStage, string>? faultHook;

    public FileSettingsStore(string folder, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(folder);
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        tempPath = AtomicFile.TempPathOf(FilePath);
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
        lock (gate) return values.TryGetValue(key, out var v) ? v.Text : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        key = MendText(key);
        value = MendText(value);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old))
            {
                if (!dirty && old.Span.SequenceEqual(value)) return;
                old.Set(value);
            }
            else AddLocked(key, new Entry(value));
            dirty = true;
            WriteLocked();
        }
    }

    /// <summary>
    /// Sets a value from characters, as <see cref="SetString"/> does, without making a string: the characters are
    /// copied into the key's own buffer. The file is byte for byte the one SetString would write.
    /// </summary>
    public void SetChars(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWellFormed(value))
        {
            SetString(key, new string(value));
            return;
        }
        key = MendText(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old))
            {
                if (!dirty && old.Span.SequenceEqual(value)) return;
                old.Set(value);
            }
            else
            {
                var entry = new Entry("");
                entry.Set(value);
                AddLocked(key, entry);
            }
            dirty = true;
            WriteLocked();
        }
    }

    void AddLocked(string key, Entry entry)
    {
        values.Add(key, entry);
        int at = sortedKeys.BinarySearch(key, StringComparer.Ordinal);
        sortedKeys.Insert(~at, key);
    }

    void RemoveLocked(string key) => sortedKeys.Remove(key);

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
            bool removed = values.Remove(key);
            if (!removed && !dirty) return;
            if (removed) RemoveLocked(key);
            dirty = true;
            WriteLocked();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            sortedKeys.Clear();
            dirty = true;
            WriteLocked();
        }
    }

    public void Save()
    {
        lock (gate) { if (dirty) WriteLocked(); }
    }

    public IReadOnlyList<string> Keys { get { lock (gate) return sortedKeys.ToArray(); } }

    /// <summary>True when the text has no unpaired surrogate, so it can be written as UTF-8 as it is.</summary>
    static bool IsWellFormed(ReadOnlySpan<char> s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>Unpaired surrogates cannot be written as UTF-8; they become U+FFFD so the store never refuses a value.</summary>
    internal static string MendText(string s)
    {
        if (IsWellFormed(s)) return s;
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
        output.ResetWrittenCount();
        if (json == null) json = new Utf8JsonWriter(output, WriterOptions);
        else json.Reset(output);
        json.WriteStartObject();
        foreach (var key in sortedKeys) json.WriteString(key, values[key].Span);
        json.WriteEndObject();
        json.Flush();
        try
        {
            AtomicFile.WriteAllBytes(FilePath, tempPath, output.WrittenSpan, faultHook);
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
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        var problems = SettingsFileReader.Read(bytes, read);
        foreach (var (key, value) in read) AddLocked(key, new Entry(value));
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
