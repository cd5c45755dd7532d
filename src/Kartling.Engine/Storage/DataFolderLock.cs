namespace Kartling.Engine;

/// <summary>
/// An exclusive hold on a data folder for as long as the game runs, so two copies never write over each other's
/// saves. The hold is the open ".lock" file itself; the system lets go of it when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";
    readonly FileStream stream;

    DataFolderLock(FileStream stream) { this.stream = stream; }

    /// <summary>Takes the folder, or returns null with the reason: another copy holds it, the disk is full, or
    /// something that is not a file (a FIFO, a device) sits where the lock goes.</summary>
    public static DataFolderLock? TryTake(string folder, out string? fault) => TryTake(folder, out fault, null);

    /// <param name="beforeWrite">Runs once the file is held, before the process id is written (tests play a full disk with it).</param>
    internal static DataFolderLock? TryTake(string folder, out string? fault, Action<FileStream>? beforeWrite)
    {
        var path = Path.Combine(folder, FileName);
        fault = null;
        FileStream fs;
        try
        {
            var kind = FileKinds.Of(path, followLinks: false);
            if (kind == FileKind.LINK) { File.Delete(path); kind = FileKind.MISSING; }
            // A FIFO would be opened (and block or fail oddly), a device written to: neither can hold a lock.
            if (kind is not (FileKind.FILE or FileKind.MISSING or FileKind.UNKNOWN))
            {
                fault = $"cannot lock the data folder '{folder}': '{path}' is {FileKinds.Describe(kind)}, not a file; remove it and start again";
                return null;
            }
            // Unbuffered: a write that fails fails here, not again when the file is let go.
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None, BufferSize = 0 };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            fs = new FileStream(path, options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            fault = IsHeldElsewhere(e) ? $"the game is already running with the data folder '{folder}'" : Fault(folder, e);
            return null;
        }
        try
        {
            beforeWrite?.Invoke(fs);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            fs.Write(pid);
            fs.Flush();
            return new DataFolderLock(fs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Held, so no other copy has it: whatever failed here is the disk's or the file's.
            try { fs.Dispose(); } catch (IOException) { }
            fault = Fault(folder, e);
            return null;
        }
    }

    static string Fault(string folder, Exception e) => UserFile.IsDiskFull(e)
        ? $"the disk holding the data folder '{folder}' is full; free some space and start again"
        : $"cannot lock the data folder '{folder}': {e.Message}";

    /// <summary>FileShare.None is an exclusive lock on the open file: refused with "would block" (EWOULDBLOCK, 11 on
    /// Linux, 35 on macOS) or a sharing violation on Windows when another copy has it.</summary>
    static bool IsHeldElsewhere(Exception e)
    {
        if (e is not IOException || UserFile.IsDiskFull(e)) return false;
        int code = e.HResult;
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 0x20 or 0x21; // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION
        return code == (OperatingSystem.IsMacOS() ? 35 : 11);
    }

    public void Dispose() => stream.Dispose();
}
