using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>One kept replay as the store lists it.</summary>
public readonly record struct ReplayEntry(string id, string path, DateTime playedUtc, bool starred, long bytes);

/// <summary>
/// The replays in the data folder's <c>replays/</c>: the last <see cref="KeepLast"/> matches plus any starred ones.
/// Each is one file, "&lt;id&gt;.replay", written like the saves (a temp file flushed, then renamed over); a star is
/// an empty "&lt;id&gt;.star" beside it, so starring never rewrites the replay. Nothing here throws on a bad disk or a
/// bad file: a fault is one line in the log, and a file that cannot be read is refused, never deleted.
/// </summary>
public sealed class ReplayStore
{
    public const int KeepLast = 20;
    public const string Extension = ".replay", StarExtension = ".star";

    public readonly string folder;
    /// <summary>The last fault, as one line, or null.</summary>
    public string? LastFault { get; private set; }

    public ReplayStore(string dataDir) => folder = Path.Combine(dataDir, "replays");

    /// <summary>The id a replay is kept under: when it was played, to the millisecond, and a counter for ties.</summary>
    public static string IdFor(DateTime playedUtc) => playedUtc.ToUniversalTime().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);

    /// <summary>Writes the replay and drops the oldest unstarred ones past the last twenty; returns its id, or null on a fault.</summary>
    public string? Keep(ReplayRecord replay)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var id = IdFor(replay.playedUtc);
            for (int n = 2; File.Exists(PathOf(id)); n++) id = IdFor(replay.playedUtc) + "-" + n.ToString(CultureInfo.InvariantCulture);
            AtomicFile.WriteAllBytes(PathOf(id), ReplayCodec.Format(replay));
            Prune();
            LastFault = null;
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fault($"the replay could not be kept in '{folder}': {e.Message}");
            return null;
        }
    }

    /// <summary>Every kept replay, newest first.</summary>
    public IReadOnlyList<ReplayEntry> List()
    {
        var list = new List<ReplayEntry>();
        string[] files;
        try { files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + Extension) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fault($"the replays in '{folder}' cannot be listed: {e.Message}"); return list; }
        foreach (var path in files)
        {
            var id = Path.GetFileNameWithoutExtension(path);
            try
            {
                var info = new FileInfo(path);
                list.Add(new ReplayEntry(id, path, info.LastWriteTimeUtc, File.Exists(StarOf(id)), info.Length));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fault($"the replay '{path}' cannot be read: {e.Message}"); }
        }
        // Ids sort as the times they name.
        list.Sort((a, b) => string.CompareOrdinal(b.id, a.id));
        return list;
    }

    /// <summary>The replay kept under the id, or null and one line saying why it cannot be played.</summary>
    public ReplayRecord? Load(string id, out string? fault) => LoadFile(PathOf(id), out fault);

    /// <summary>A replay file anywhere (one shared with you, say), or null and one line saying why it is refused.</summary>
    public static ReplayRecord? LoadFile(string path, out string? fault)
    {
        byte[] bytes;
        try { bytes = UserFile.ReadAllBytes(path, ReplayCodec.MaxFileBytes); }
        catch (FileNotFoundException) { fault = $"the replay '{path}' does not exist"; return null; }
        catch (DirectoryNotFoundException) { fault = $"the replay '{path}' does not exist"; return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder, a FIFO, a device or a file far too big: never opened, or never read past the cap.
            fault = $"the replay '{path}' is refused: it is not a replay file ({e.Message})";
            return null;
        }
        var replay = ReplayCodec.Parse(bytes, out var why);
        fault = replay == null ? $"the replay '{path}' is refused: {why}" : null;
        return replay;
    }

    /// <summary>A starred replay is kept however many come after it.</summary>
    public bool Star(string id) => SetStar(id, true);
    public bool Unstar(string id) => SetStar(id, false);
    public bool IsStarred(string id) => File.Exists(StarOf(id));

    bool SetStar(string id, bool starred)
    {
        if (!File.Exists(PathOf(id))) { Fault($"there is no replay '{id}' to {(starred ? "star" : "unstar")}"); return false; }
        try
        {
            if (starred) AtomicFile.WriteAllBytes(StarOf(id), []);
            else File.Delete(StarOf(id));
            if (!starred) Prune();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fault($"the replay '{id}' could not be {(starred ? "starred" : "unstarred")}: {e.Message}");
            return false;
        }
    }

    void Prune()
    {
        int unstarred = 0;
        foreach (var entry in List())
        {
            if (entry.starred) continue;
            if (++unstarred <= KeepLast) continue;
            try { File.Delete(entry.path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fault($"the old replay '{entry.path}' could not be removed: {e.Message}"); }
        }
    }

    string PathOf(string id) => Path.Combine(folder, SafeId(id) + Extension);
    string StarOf(string id) => Path.Combine(folder, SafeId(id) + StarExtension);

    /// <summary>An id is a file name in the folder, never a path out of it.</summary>
    static string SafeId(string id) => Path.GetFileName(id);

    void Fault(string line)
    {
        LastFault = line;
        Debug.LogWarning(line);
    }
}
