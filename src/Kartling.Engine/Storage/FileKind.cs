using System.Runtime.InteropServices;

namespace Kartling.Engine;

/// <summary>What a path names, told without opening it: opening a FIFO blocks until a writer comes, and a device
/// has no end, so the data folder's files are looked at first.</summary>
public enum FileKind { MISSING, FILE, FOLDER, LINK, FIFO, DEVICE, SOCKET, UNKNOWN }

/// <summary>The file type of a path from the system's stat (the runtime's file APIs do not tell a FIFO or a device
/// from a file). <see cref="FileKind.UNKNOWN"/> where the system cannot say; callers then go on as before.</summary>
public static class FileKinds
{
    /// <summary>The kind of <paramref name="path"/>; a symbolic link is followed unless <paramref name="followLinks"/> is false,
    /// when it is <see cref="FileKind.LINK"/> itself.</summary>
    public static FileKind Of(string path, bool followLinks = true)
    {
        int mode;
        try
        {
            if (OperatingSystem.IsLinux()) mode = Linux.Mode(path, followLinks);
            else if (OperatingSystem.IsMacOS()) mode = Mac.Mode(path, followLinks);
            else return Managed(path, followLinks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Managed(path, followLinks);
        }
        return mode switch
        {
            -1 => FileKind.MISSING,
            -2 => Managed(path, followLinks),
            _ => (mode & 0xF000) switch
            {
                0x8000 => FileKind.FILE,
                0x4000 => FileKind.FOLDER,
                0xA000 => FileKind.LINK,
                0x1000 => FileKind.FIFO,
                0x2000 or 0x6000 => FileKind.DEVICE,
                0xC000 => FileKind.SOCKET,
                _ => FileKind.UNKNOWN,
            },
        };
    }

    /// <summary>A name for a kind in a message: "a FIFO", "a device".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.FOLDER => "a folder",
        FileKind.LINK => "a symbolic link",
        FileKind.FIFO => "a FIFO (named pipe)",
        FileKind.DEVICE => "a device",
        FileKind.SOCKET => "a socket",
        FileKind.MISSING => "missing",
        _ => "not a regular file",
    };

    // What the runtime can tell without the system call: enough for Windows, which has no FIFOs in the file system.
    static FileKind Managed(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileKind.LINK;
        if (Directory.Exists(path)) return FileKind.FOLDER;
        if (File.Exists(path)) return OperatingSystem.IsWindows() ? FileKind.FILE : FileKind.UNKNOWN;
        return info.LinkTarget != null ? FileKind.UNKNOWN : FileKind.MISSING;
    }

    // The path as the system takes it: UTF-8, ended by a zero byte.
    static byte[] CString(string path)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    // statx has one layout on every Linux architecture (stat does not): stx_mode is the u16 at byte 28.
    static class Linux
    {
        const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, StatxType = 0x1, ENOENT = 2, ENOTDIR = 20;

        [StructLayout(LayoutKind.Explicit, Size = 256)]
        struct Statx { [FieldOffset(28)] public ushort Mode; }

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        static extern int statx(int dirfd, byte[] path, int flags, uint mask, out Statx buf);

        /// <summary>The st_mode, -1 when nothing is there, -2 when the call is not available.</summary>
        public static int Mode(string path, bool followLinks)
        {
            if (statx(AtFdCwd, CString(path), followLinks ? 0 : AtSymlinkNoFollow, StatxType, out var buf) == 0) return buf.Mode;
            int errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR ? -1 : -2;
        }
    }

    // macOS's 64-bit-inode stat: st_dev is an int32, st_mode the u16 at byte 4, on both architectures.
    static class Mac
    {
        const int ENOENT = 2, ENOTDIR = 20;

        [StructLayout(LayoutKind.Explicit, Size = 256)]
        struct Stat { [FieldOffset(4)] public ushort Mode; }

        [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
        static extern int StatX64(byte[] path, out Stat buf);

        [DllImport("libc", EntryPoint = "lstat$INODE64", SetLastError = true)]
        static extern int LStatX64(byte[] path, out Stat buf);

        [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
        static extern int StatArm(byte[] path, out Stat buf);

        [DllImport("libc", EntryPoint = "lstat", SetLastError = true)]
        static extern int LStatArm(byte[] path, out Stat buf);

        public static int Mode(string path, bool followLinks)
        {
            bool x64 = RuntimeInformation.ProcessArchitecture == Architecture.X64;
            var name = CString(path);
            Stat buf;
            int rc = x64 ? (followLinks ? StatX64(name, out buf) : LStatX64(name, out buf))
                : (followLinks ? StatArm(name, out buf) : LStatArm(name, out buf));
            if (rc == 0) return buf.Mode;
            int errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR ? -1 : -2;
        }
    }
}
