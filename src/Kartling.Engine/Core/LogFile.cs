using System.Text;

namespace Kartling.Engine;

/// <summary>
/// An append-only text log kept under a size cap: when the next line would pass it, the file becomes
/// "<c>name.1</c>" (replacing the older one) and a fresh file starts, so at most two files of the cap exist.
/// On Unix the files are readable and writable by their owner only; a log can hold a player's name and paths.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultCap = 1024 * 1024;

    readonly string path;
    readonly long cap;
    FileStream? stream;

    public LogFile(string path, long cap = DefaultCap)
    {
        this.path = path;
        this.cap = Math.Max(256, cap);
        stream = OpenStream();
        if (stream.Length >= this.cap) Rotate();
    }

    public string Path => path;
    public string RotatedPath => path + ".1";

    public void WriteLine(string line)
    {
        if (stream == null) return;
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        if (stream.Length > 0 && stream.Length + bytes.Length > cap) Rotate();
        stream?.Write(bytes);
        stream?.Flush();
    }

    void Rotate()
    {
        stream?.Dispose();
        stream = null;
        File.Move(path, RotatedPath, overwrite: true);
        stream = OpenStream();
    }

    // User-only whatever the umask, tightened when an older build left it wider, and never through a link.
    FileStream OpenStream() => UserFile.OpenAppend(path);

    public void Dispose() { stream?.Dispose(); stream = null; }
}
