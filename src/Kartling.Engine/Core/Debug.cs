namespace Kartling.Engine;

/// <summary>The debug log: a file in the data folder, the console when verbose, and a memory tail for tests.</summary>
public static class Debug
{
    static readonly object gate = new();
    static StreamWriter? file;
    static readonly List<string> recent = new();
    const int RecentCap = 2000;

    public static bool Verbose { get; set; }

    /// <summary>Opens (appending) the log file; earlier lines stay in memory only.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }

    public static void Log(string message) => Write("INFO", message);
    public static void LogWarning(string message) => Write("WARN", message);
    public static void LogError(string message) => Write("ERROR", message);
    public static void LogException(Exception e, string context = "") => Write("ERROR", $"{context}: {e}");

    /// <summary>The last lines logged, oldest first.</summary>
    public static IReadOnlyList<string> Recent { get { lock (gate) return recent.ToArray(); } }

    public static void ClearRecent() { lock (gate) recent.Clear(); }

    public static bool Contains(string fragment) { lock (gate) return recent.Exists(l => l.Contains(fragment, StringComparison.Ordinal)); }

    static void Write(string level, string message)
    {
        var line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level} {message}";
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > RecentCap) recent.RemoveRange(0, recent.Count - RecentCap);
            try { file?.WriteLine(line); } catch (IOException) { }
        }
        if (Verbose) Console.Error.WriteLine(line);
    }
}
