using System.Text;

namespace Kartling.Engine;

/// <summary>Points where a fault-injection hook runs while a file is replaced; tests use them to play a crash.</summary>
public enum AtomicWriteStage { TEMP_PARTLY_WRITTEN, TEMP_FLUSHED }

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new contents:
/// write "name.tmp" in the same folder, flush it to disk, then rename it over the old file.
/// The file is readable and writable by its user only.
/// </summary>
public static class AtomicFile
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static string TempPathOf(string path) => path + ".tmp";

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>. IO errors are thrown; the temp file is removed on them.</summary>
    public static void WriteAllText(string path, string text, Action<AtomicWriteStage, string>? faultHook = null)
        => WriteAllBytes(path, Utf8.GetBytes(text), faultHook);

    public static void WriteAllBytes(string path, byte[] bytes, Action<AtomicWriteStage, string>? faultHook = null)
        => WriteAllBytes(path, TempPathOf(path), bytes, faultHook, folder: new SyncedFolder(Path.GetDirectoryName(Path.GetFullPath(path))!));

    // Unbuffered: the bytes go to the file in one write, and no buffer is made for them.
    static readonly FileStreamOptions CreateOptions = NewCreateOptions();

    static FileStreamOptions NewCreateOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    /// <summary>As <see cref="WriteAllBytes(string, byte[], Action{AtomicWriteStage, string}?)"/>, with the temp path given (<see cref="TempPathOf"/>) so a caller that saves often builds it once.</summary>
    /// <param name="keepPreviousAs">When given and the file exists, the replaced file stays there under this name
    /// (the same replace moves it: at no moment is neither there). Only pass it when the file in place is a good one.</param>
    /// <param name="folder">The file's folder, synced after the rename so the rename itself survives a power cut.</param>
    public static void WriteAllBytes(string path, string tmp, ReadOnlySpan<byte> bytes, Action<AtomicWriteStage, string>? faultHook = null,
        string? keepPreviousAs = null, SyncedFolder? folder = null)
    {
        try
        {
            // A leftover temp file may carry other permissions; the create mode only applies to new files.
            if (File.Exists(tmp)) File.Delete(tmp);
            using (var fs = new FileStream(tmp, CreateOptions))
            {
                if (faultHook != null)
                {
                    int half = bytes.Length / 2;
                    fs.Write(bytes[..half]);
                    fs.Flush(true);
                    faultHook(AtomicWriteStage.TEMP_PARTLY_WRITTEN, tmp);
                    fs.Write(bytes[half..]);
                }
                else fs.Write(bytes);
                fs.Flush(true);
            }
            faultHook?.Invoke(AtomicWriteStage.TEMP_FLUSHED, tmp);
            // Replace links the old file under the backup name before renaming the new one over it.
            if (keepPreviousAs != null && File.Exists(path)) File.Replace(tmp, path, keepPreviousAs, ignoreMetadataErrors: true);
            else File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
        folder?.Sync();
    }

    /// <summary>Removes a temp file a crash left behind; it never holds the last good contents.</summary>
    public static void CleanLeftover(string path) => TryDelete(TempPathOf(path));

    /// <summary>Moves a file that cannot be used aside as "name.broken-20261223T113000Z" and returns the new path.</summary>
    public static string SetAside(string path, DateTime utcNow)
    {
        var aside = AsideName(path, utcNow);
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>Copies a damaged file aside as "name.broken-&lt;stamp&gt;" (user-only) and leaves the original in place.
    /// <paramref name="bytes"/> are the file's contents as read (it is not read twice).</summary>
    public static string CopyAside(string path, byte[] bytes, DateTime utcNow)
    {
        var aside = AsideName(path, utcNow);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(aside, options)) { fs.Write(bytes); fs.Flush(true); }
        return aside;
    }

    static string AsideName(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.broken-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.broken-{stamp}-{n}";
        return aside;
    }

    static void TryDelete(string p)
    {
        try { if (File.Exists(p)) File.Delete(p); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Could not remove {p}: {e.Message}"); }
    }
}
