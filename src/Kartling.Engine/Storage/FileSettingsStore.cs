using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kartling.Engine;

/// <summary>
/// The settings store kept as one JSON object of strings in "settings.json" in the data folder, each record followed
/// by its check (<see cref="RecordSum"/>). Every change rewrites the file atomically (see <see cref="AtomicFile"/>),
/// and the same replace keeps the file it replaces, when that one was good, as "settings.json.last-good".
/// A damaged file loses only its damaged records: the others are read (<see cref="SettingsFileReader"/>), a record
/// missing from it comes back from the last good save (<see cref="RestoredKeys"/>), and the original is copied
/// aside as "settings.json.broken-&lt;UTC stamp&gt;". A file that is there but cannot be read (no permission, a FIFO
/// or a device, over <see cref="MaxFileBytes"/>) is never saved over: the store runs in memory (<see cref="ReadFault"/>).
/// Write failures are logged, never thrown into the game; the change stays pending for the next Save.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The JSON writer writes into a managed buffer and holds nothing to free.")]
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";
    /// <summary>The generation before the current one, kept only when it was good.</summary>
    public const string LastGoodFileName = "settings.json.last-good";
    /// <summary>A settings file is a few kilobytes; anything near this is not one, and is not read into memory.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly object gate = new();
    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    // The keys in the order the file lists them, kept as keys come and go so a write sorts nothing.
    readonly List<string> sortedKeys = new();
    readonly IClock clock;
    readonly string tempPath;
    readonly SyncedFolder syncedFolder;
    bool dirty;
    // The file in place is known good (written by this store, or read without a fault): only then may a save keep it
    // as the last good generation. A damaged file is never rotated into it.
    bool currentGood;
    // Made once; the check of each record is written into it.
    readonly char[] sumChars = new char[RecordSum.Digits];
    readonly List<string> restoredKeys = new();
    bool noticeTaken;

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

        public Entry(string key, string text)
        {
            this.text = text;
            SumKey = key + RecordSum.KeySuffix;
        }

        /// <summary>The key its check is written under, made once.</summary>
        public readonly string SumKey;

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
        LastGoodPath = Path.Combine(folder, LastGoodFileName);
        Directory.CreateDirectory(folder);
        syncedFolder = new SyncedFolder(Path.GetFullPath(folder));
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string LastGoodPath { get; }
    /// <summary>Why the settings file in place could not be read, or null. While set, nothing is saved: the file may
    /// hold the player's progress, so it is never replaced by a new profile.</summary>
    public string? ReadFault { get; private set; }
    /// <summary>The system's words for <see cref="ReadFault"/> alone, for a short line on screen.</summary>
    public string? ReadFaultReason { get; private set; }
    /// <summary>The keys that were missing or damaged in the settings file and came back from the last good save.</summary>
    public IReadOnlyList<string> RestoredKeys => restoredKeys;
    /// <summary>Whether the last save synced the folder after its rename (tests read it).</summary>
    internal bool FolderSynced => syncedFolder.LastSynced;

    /// <summary>True when the settings file was damaged and some of it may be gone for good: a record that could not
    /// be read and did not come back, or a file cut short with nothing to fill it from.</summary>
    public bool SomeRecordsLost { get; private set; }

    /// <summary>What the player should be told about the save, once: the first call says it, later ones say NONE.</summary>
    public SaveNotice TakeNotice()
    {
        lock (gate)
        {
            if (noticeTaken) return SaveNotice.NONE;
            noticeTaken = true;
            return restoredKeys.Count > 0 ? SaveNotice.RESTORED : SomeRecordsLost ? SaveNotice.LOST : SaveNotice.NONE;
        }
    }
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
        RefuseSumKey(key);
        key = MendText(key);
        value = MendText(value);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old))
            {
                if (!dirty && old.Span.SequenceEqual(value)) return;
                old.Set(value);
            }
            else AddLocked(key, new Entry(key, value));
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
        RefuseSumKey(key);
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
                var entry = new Entry(key, "");
                entry.Set(value);
                AddLocked(key, entry);
            }
            dirty = true;
            WriteLocked();
        }
    }

    /// <summary>Keys ending in ".sum" name the checks in the file; a record under one would read back as a check.</summary>
    static void RefuseSumKey(string key)
    {
        if (RecordSum.IsSumKey(key)) throw new ArgumentException($"keys ending in \"{RecordSum.KeySuffix}\" are kept for the file's checks", nameof(key));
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
        // The file in place could not be read: it may be the player's progress, so it is left as it is.
        if (ReadFault != null)
        {
            LastWriteError = ReadFault;
            return;
        }
        output.ResetWrittenCount();
        if (json == null) json = new Utf8JsonWriter(output, WriterOptions);
        else json.Reset(output);
        json.WriteStartObject();
        foreach (var key in sortedKeys)
        {
            var entry = values[key];
            json.WriteString(key, entry.Span);
            RecordSum.Format(RecordSum.Of(key, entry.Span), sumChars);
            json.WriteString(entry.SumKey, sumChars);
        }
        json.WriteEndObject();
        json.Flush();
        try
        {
            AtomicFile.WriteAllBytes(FilePath, tempPath, output.WrittenSpan, faultHook, currentGood ? LastGoodPath : null, syncedFolder);
            currentGood = true;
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
        // A folder there would make every save's replace fail.
        SetAsideIfFolder(LastGoodPath);
        if (!SetAsideIfFolder(FilePath)) return;
        SettingsFile? current = null;
        byte[]? bytes = null;
        if (File.Exists(FilePath))
        {
            try { bytes = UserFile.ReadAllBytes(FilePath, MaxFileBytes); }
            catch (FileNotFoundException) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReadFaultReason = e.Message;
                ReadFault = $"the save {FilePath} cannot be read ({e.Message}); it is left as it is and nothing is saved";
                LastWriteError = ReadFault;
                Debug.LogError($"Settings: {ReadFault}.");
                return;
            }
            if (bytes != null) current = SettingsFileReader.Parse(bytes);
        }
        if (current is { Sound: true })
        {
            foreach (var (key, value) in current.records) AddLocked(key, new Entry(key, value));
            currentGood = true;
            return;
        }
        // A file that was never there is a first start, not a loss (unless a last good one says otherwise).
        if (current == null && !File.Exists(LastGoodPath)) return;
        // Damaged or gone: what the file lacks comes back from the last good save, when there is one.
        var lastGood = ReadLastGood();
        if (current == null && lastGood == null) return;
        foreach (var (key, value) in SettingsFileReader.Recover(current, lastGood, restoredKeys)) AddLocked(key, new Entry(key, value));
        SomeRecordsLost = current != null && (current.dropped.Exists(k => !values.ContainsKey(k)) || (current.cut && restoredKeys.Count == 0));
        string back = restoredKeys.Count == 0 ? "" : $"; {restoredKeys.Count} record(s) came back from {LastGoodFileName} ({string.Join(", ", restoredKeys.Select(Short))})";
        if (current == null)
            Debug.LogWarning($"Settings file {FilePath} is missing{back}.");
        else
        {
            string kept = current.records.Count == 0 ? "nothing in it could be kept" : $"kept {current.records.Count} readable record(s)";
            string problems = Problems(current.problems);
            try
            {
                var aside = AtomicFile.CopyAside(FilePath, bytes!, clock.UtcNow);
                Debug.LogWarning($"Settings file {FilePath} {problems}; {kept}{back}; the original is copied to {Path.GetFileName(aside)}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Settings file {FilePath} {problems}; {kept}{back}; the original could not be copied aside ({e.Message}).");
            }
        }
        // Put a clean file in place now, so the damage is not read again at the next start. The damaged file is not
        // kept as the last good one: that stays as it was until this clean file is replaced in turn.
        dirty = true;
        WriteLocked();
    }

    /// <summary>The last good generation's records, or null when there is none or it cannot be read.</summary>
    SettingsFile? ReadLastGood()
    {
        if (!File.Exists(LastGoodPath)) return null;
        try
        {
            var file = SettingsFileReader.Parse(UserFile.ReadAllBytes(LastGoodPath, MaxFileBytes));
            if (!file.Sound) Debug.LogWarning($"Settings: {LastGoodFileName} {Problems(file.problems)}; only its intact records are used.");
            return file;
        }
        catch (FileNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings: {LastGoodPath} cannot be read ({e.Message}); nothing comes back from it.");
            return null;
        }
    }

    // A badly damaged file can have a problem at every line; the log says the first few.
    static string Problems(List<string> problems)
        => problems.Count <= 4 ? string.Join("; ", problems) : string.Join("; ", problems.Take(4)) + $"; and {problems.Count - 4} more problem(s)";

    static string Short(string s) => s.Length <= 40 ? s : s[..40] + "...";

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
