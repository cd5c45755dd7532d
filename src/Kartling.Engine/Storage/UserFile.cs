namespace Kartling.Engine;

/// <summary>Files in the data folder that only their user may read, opened without following links out of it.</summary>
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
    /// exists. A symbolic link or a folder in its place is refused with an <see cref="IOException"/>.</summary>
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

    static void RefuseLinkOrFolder(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) throw new IOException($"'{path}' is a symbolic link; it is not followed");
        if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a file");
    }
}
