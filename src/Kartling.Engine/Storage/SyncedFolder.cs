using System.Runtime.InteropServices;

namespace Kartling.Engine;

/// <summary>
/// A folder whose entries are flushed to disk on request: a rename is only durable once its folder is synced
/// (fsync of the folder itself). The runtime's file APIs refuse to open a folder, so this asks the system directly.
/// Nothing to do on Windows, where a rename is written through. Failures are ignored: the rename is done either way.
/// </summary>
public sealed class SyncedFolder
{
    // The path as the system takes it, made once: a store that saves often syncs without allocating.
    readonly byte[]? name;

    public SyncedFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        name = new byte[System.Text.Encoding.UTF8.GetByteCount(folder) + 1];
        System.Text.Encoding.UTF8.GetBytes(folder, name);
    }

    /// <summary>Whether the last <see cref="Sync"/> reached the system's fsync and it succeeded (tests read it).</summary>
    public bool LastSynced { get; private set; }

    public void Sync()
    {
        LastSynced = false;
        if (name == null) return;
        try
        {
            int fd = open(name, 0);
            if (fd < 0) return;
            LastSynced = fsync(fd) == 0;
            _ = close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // O_RDONLY is 0 on Linux and macOS; a folder opened read-only can be synced.
    [DllImport("libc", SetLastError = true)]
    static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}
