namespace Kartling.Engine;

/// <summary>Files in the data folder that only their user may read, opened without following links out of it and
/// read without blocking on a FIFO or a device.</summary>
public static class UserFile
{
    const UnixFileMode UserReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates <paramref name="dir"/> (and missing parents) user-only (0700) whatever the umask; an existing
    /// folder is left as it is. Returns whether it had to be created.</summary>
    public static bool CreateUserFolder(string dir)
    {
        if (Directory.Exists(dir)) return false;
        if (OperatingSystem.IsWindows()) { Directory.CreateDirectory(dir); return true; }
        const UnixFileMode UserAll = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Directory.CreateDirectory(dir, UserAll);
        // The umask can only take bits away from the create mode; set it exactly.
        File.SetUnixFileMode(dir, UserAll);
        return true;
    }

    /// <summary>Opens <paramref name="path"/> for appending, created user-only (0600) and tightened to it when it
    /// exists. A symbolic link, a folder, a FIFO, a device or a socket in its place is refused with an
    /// <see cref="IOException"/>, before anything is opened (opening a FIFO to write waits for a reader).</summary>
    public static FileStream OpenAppend(string path)
    {
        RefuseLinkOrFolder(path);
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserReadWrite;
        var fs = new FileStream(path, options);
        try
        {
            // Checked again once open: a link swapped in between the check and the open is not written through.
            RefuseLinkOrFolder(path);
            // The create mode covers a new file; one left by an older build or another umask is tightened.
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(fs.SafeFileHandle) & ~UserReadWrite) != 0)
                File.SetUnixFileMode(fs.SafeFileHandle, UserReadWrite);
            return fs;
        }
        catch
        {
            fs.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The bytes of <paramref name="path"/>, read without ever blocking: a FIFO, a device, a socket or a folder is
    /// refused before it is opened, and a file over <paramref name="maxBytes"/> is refused — also one whose size is
    /// not known up front (a link to /dev/zero, a /proc file): no more than maxBytes + 1 bytes are ever read.
    /// Links are followed; what they lead to is checked. Throws <see cref="IOException"/> with the reason, and
    /// <see cref="FileNotFoundException"/> when nothing is there.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        RefuseSpecial(path, FileKinds.Of(path));
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        long known = fs.CanSeek ? fs.Length : 0;
        if (known > maxBytes) throw TooLarge(path, maxBytes);
        // The size is only a hint (a file may grow while read, a device says 0): the cap is what holds.
        long cap = Math.Min(maxBytes + 1, Array.MaxLength);
        var buffer = new byte[Math.Min(cap, Math.Max(known + 1, 4096))];
        int count = 0;
        while (true)
        {
            if (count == buffer.Length)
            {
                if (buffer.Length >= cap) break;
                Array.Resize(ref buffer, (int)Math.Min(cap, (long)buffer.Length * 2));
            }
            int n = fs.Read(buffer, count, buffer.Length - count);
            if (n == 0) break;
            count += n;
        }
        if (count > maxBytes) throw TooLarge(path, maxBytes);
        Array.Resize(ref buffer, count);
        return buffer;
    }

    static IOException TooLarge(string path, long maxBytes) => new($"'{path}' is larger than {maxBytes} bytes; it is not read");

    /// <summary>Throws for anything but a regular file (or a path with nothing there, or one the system cannot type).</summary>
    static void RefuseSpecial(string path, FileKind kind)
    {
        if (kind is FileKind.FOLDER or FileKind.FIFO or FileKind.DEVICE or FileKind.SOCKET or FileKind.LINK)
            throw new IOException($"'{path}' is {FileKinds.Describe(kind)}, not a file; it is not opened");
    }

    static void RefuseLinkOrFolder(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) throw new IOException($"'{path}' is a symbolic link; it is not followed");
        if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file");
        RefuseSpecial(path, FileKinds.Of(path, followLinks: false));
    }

    /// <summary>Whether an I/O fault is a full disk (or a used-up disk quota), to be named as such.</summary>
    public static bool IsDiskFull(Exception e)
    {
        if (e is not IOException) return false;
        int code = e.HResult;
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 0x70 or 0x27; // ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL
        // On Unix the runtime keeps the system's error number: ENOSPC is 28 everywhere; EDQUOT 122 on Linux, 69 on macOS.
        return code == 28 || code == (OperatingSystem.IsMacOS() ? 69 : 122);
    }
}
