namespace Kartling.Engine;

/// <summary>
/// The debug log. A line goes to the current runtime's tail (<see cref="Recent"/>), to every capture scope open on
/// this flow, to the process's log file when the app opened one, and to the console when verbose.
/// </summary>
public static class Debug
{
    static readonly object gate = new();
    // The app's own output, set once at start-up; tests never open it.
    static LogFile? file;
    static readonly AsyncLocal<CaptureNode?> captures = new();
    static readonly AsyncLocal<bool> muted = new();

    internal sealed record CaptureNode(RuntimeLog log, CaptureNode? next);

    public static bool Verbose { get; set; }

    /// <summary>Opens (appending) the app's log file, user-only and never through a link; earlier lines stay in memory only.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be opened.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            try { file?.Dispose(); } catch (IOException) { }
            file = null;
            file = new LogFile(path);
        }
    }

    public static void CloseFile()
    {
        // A full disk must not turn closing the log into a crash at exit.
        lock (gate) { try { file?.Dispose(); } catch (IOException) { } file = null; }
    }

    public static void Log(string message) => Write("INFO", message);
    public static void LogWarning(string message) => Write("WARN", message);
    public static void LogError(string message) => Write("ERROR", message);
    public static void LogException(Exception e, string context = "") => Write("ERROR", $"{context}: {e}");

    /// <summary>Where the app says a <see cref="Tell"/> line to the person running it (its console); null in tests.</summary>
    public static Action<string>? Told { get; set; }

    /// <summary>A fault in the player's files that the person running the game must hear of, not only the log:
    /// logged as a warning and handed to <see cref="Told"/>. One line, said once by the caller.</summary>
    public static void Tell(string message)
    {
        LogWarning(message);
        if (!muted.Value) Told?.Invoke(message);
    }

    /// <summary>The last lines logged while the current runtime was current, oldest first (none without a runtime).</summary>
    public static IReadOnlyList<string> Recent => GameRuntime.HasCurrent ? GameRuntime.Current.Log.Lines : Array.Empty<string>();

    public static void ClearRecent() { if (GameRuntime.HasCurrent) GameRuntime.Current.Log.Clear(); }

    public static bool Contains(string fragment) => GameRuntime.HasCurrent && GameRuntime.Current.Log.Contains(fragment);

    /// <summary>Collects every line logged on this flow (and the tasks it starts) until disposed: for code that runs without a runtime.</summary>
    public static Capture Collect()
    {
        var log = new RuntimeLog();
        var node = new CaptureNode(log, captures.Value);
        captures.Value = node;
        return new Capture(log, node.next);
    }

    /// <summary>Until disposed, lines logged on this flow stay in the current runtime's tail and go to no file or console
    /// (a rehearsal build of a scene on a worker thread must not repeat the real one's lines in the log).</summary>
    public static Mute Silence()
    {
        bool before = muted.Value;
        muted.Value = true;
        return new Mute(before);
    }

    public readonly struct Mute : IDisposable
    {
        readonly bool before;
        internal Mute(bool before) { this.before = before; }
        public void Dispose() => muted.Value = before;
    }

    public sealed class Capture : IDisposable
    {
        readonly CaptureNode? previous;
        public readonly RuntimeLog Log;
        internal Capture(RuntimeLog log, CaptureNode? previous) { Log = log; this.previous = previous; }
        public IReadOnlyList<string> Lines => Log.Lines;
        public bool Contains(string fragment) => Log.Contains(fragment);
        public void Dispose() => captures.Value = previous;
    }

    static void Write(string level, string message)
    {
        var line = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level} {message}";
        if (GameRuntime.HasCurrent) GameRuntime.Current.Log.Add(line);
        if (muted.Value) return;
        for (var n = captures.Value; n != null; n = n.next) n.log.Add(line);
        if (file != null)
        {
            lock (gate) { try { file?.WriteLine(line); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
        }
        if (Verbose) Console.Error.WriteLine(line);
    }
}
