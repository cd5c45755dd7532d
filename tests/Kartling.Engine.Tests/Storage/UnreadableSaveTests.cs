namespace Kartling.Engine.Tests;

/// <summary>A settings file that is there but cannot be read is never saved over: the store runs in memory, says
/// why, and opening it never blocks.</summary>
public class UnreadableSaveTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly ManualClock clock = new(new DateTime(2026, 12, 23, 11, 30, 0, DateTimeKind.Utc));

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows() && File.Exists(Current)) File.SetUnixFileMode(Current, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        dir.Dispose();
    }

    string Current => dir.File(FileSettingsStore.FileName);

    /// <summary>Each case makes the file and says whether it can run here (false: why not).</summary>
    public static TheoryData<string> Cases => new() { "fifo", "too large", "device", "no permission" };

    string? Make(string why)
    {
        switch (why)
        {
            case "fifo":
                if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return "no FIFOs here";
                SpecialFiles.MakeFifo(Current);
                return null;
            case "too large":
                // Sparse: no disk is spent on it.
                using (var fs = new FileStream(Current, FileMode.CreateNew)) fs.SetLength(FileSettingsStore.MaxFileBytes + 1);
                return null;
            case "device":
                if (!File.Exists("/dev/zero")) return "no /dev/zero here";
                File.CreateSymbolicLink(Current, "/dev/zero");
                return null;
            default:
                if (OperatingSystem.IsWindows()) return "no file modes here";
                // Permissions do not bind the root user: the FIFO and the size cases cover it there.
                if (Environment.IsPrivilegedProcess) return "running as root";
                File.WriteAllText(Current, "{\"player\": \"Kit|1|\"}");
                File.SetUnixFileMode(Current, UnixFileMode.None);
                return null;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFileThatCannotBeRead_IsNeverSavedOver(string why)
    {
        if (Make(why) is string skip) { Assert.True(skip.Length > 0); return; }
        var before = new FileInfo(Current);
        long length = before.LinkTarget == null && why != "fifo" ? before.Length : 0;
        using var log = Debug.Collect();

        var s = SpecialFiles.WithoutBlocking(() => new FileSettingsStore(dir.Path, clock), why == "fifo" ? Current : null);
        s.SetString("player", "New|0|");
        s.Save();

        Assert.NotNull(s.ReadFault);
        Assert.Contains("nothing is saved", s.ReadFault);
        Assert.Equal(s.ReadFault, s.LastWriteError);
        Assert.True(s.IsDirty);
        Assert.Equal("New|0|", s.GetString("player"));
        Assert.Single(log.Lines, l => l.Contains("ERROR") && l.Contains("cannot be read"));
        Assert.Equal(0, s.WriteCount);
        // The file is as it was: the same kind, the same size, no copy, no temp file, no new generation.
        var after = new FileInfo(Current);
        Assert.Equal(before.LinkTarget, after.LinkTarget);
        if (length > 0) Assert.Equal(length, after.Length);
        if (why == "fifo") Assert.Equal(FileKind.FIFO, FileKinds.Of(Current));
        Assert.Equal(new[] { FileSettingsStore.FileName }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }
}
