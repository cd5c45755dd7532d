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
        => WriteAllBytes(path, TempPathOf(path), bytes, faultHook);

    // Unbuffered: the bytes go to the file in one write, and no buffer is made for them.
    static readonly FileStreamOptions CreateOptions = NewCreateOptions();

    static FileStreamOptions NewCreateOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    /// <summary>As <see cref="WriteAllBytes(string, byte[], Action{AtomicWriteStage, string}?)"/>, with the temp path given (<see cref="TempPathOf"/>) so a caller that saves often builds it once.</summary>
    public static void WriteAllBytes(string path, string tmp, ReadOnlySpan<byte> bytes, Action<AtomicWriteStage, string>? faultHook = null)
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
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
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

    /// <summary>Copies a damaged file aside as "name.broken-&lt;stamp&gt;" (user-only) and leaves the original in place.</summary>
    public static string CopyAside(string path, DateTime utcNow)
    {
        var aside = AsideName(path, utcNow);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var bytes = File.ReadAllBytes(path);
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
