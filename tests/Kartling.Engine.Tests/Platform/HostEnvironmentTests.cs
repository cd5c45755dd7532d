/*
 * Checks the engine's dealings with the host system: private permissions on the data folder and
 * log, refusal of anything that is not a plain file, the single-holder data folder lock, display
 * probing, and fitting a window to the screen. Tests write inside a TempFolder that belongs to one
 * test case, since xUnit builds a new instance per case and disposes it afterwards. Plant puts an
 * obstacle at a path, and the theories that use it make the refused call through
 * SpecialFiles.WithoutBlocking. Tests guarded by an operating system check return early elsewhere,
 * and so pass there without checking anything.
 */
using System.Net.Sockets;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class HostEnvironmentTests : IDisposable
{
    readonly TempFolder dir = new();
    public void Dispose() => dir.Dispose();

    const UnixFileMode UserRW = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void DataFolder_IsCreatedUserOnly_AndTheLogUserOnly_EvenOverAWiderOldLog()
    {
        if (OperatingSystem.IsWindows()) return;
        var data = dir.File("a/b");
        // The result tells a new folder from one already there, not success from failure: the
        // second call returns false and is still no error.
        Assert.True(UserFile.CreateUserFolder(data));
        Assert.False(UserFile.CreateUserFolder(data));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));

        var log = Path.Combine(data, "log.txt");
        using (var fs = UserFile.OpenAppend(log)) fs.WriteByte((byte)'a');
        Assert.Equal(UserRW, File.GetUnixFileMode(log));
        // Widening the mode imitates a log left readable by group and others. The next open must
        // narrow it to user read and write again and still append, so the text ends as "ab".
        File.SetUnixFileMode(log, UserRW | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var fs = UserFile.OpenAppend(log)) fs.WriteByte((byte)'b');
        Assert.Equal(UserRW, File.GetUnixFileMode(log));
        Assert.Equal("ab", File.ReadAllText(log));
    }

    [Fact]
    public void Log_NeverFollowsALink_NorWritesIntoAFolder()
    {
        var outside = dir.File("outside.txt");
        File.WriteAllText(outside, "keep");
        var log = dir.File("log.txt");
        File.CreateSymbolicLink(log, outside);
        Assert.Contains("symbolic link", Assert.Throws<IOException>(() => UserFile.OpenAppend(log)).Message);
        // The exception alone would not show this: the target could have been changed through the
        // link before the refusal.
        Assert.Equal("keep", File.ReadAllText(outside));

        // Deleting the link removes only the link, which frees the same path for a folder.
        File.Delete(log);
        Directory.CreateDirectory(log);
        Assert.Contains("is a folder", Assert.Throws<IOException>(() => UserFile.OpenAppend(log)).Message);
    }

    [Fact]
    public void DataFolderLock_RefusesASecondHolder_UntilTheFirstLetsGo()
    {
        var first = DataFolderLock.TryTake(dir.Path, out var fault);
        Assert.NotNull(first);
        Assert.Null(fault);
        // The second attempt comes from the same process, so the lock has to exclude that too.
        // Refusal is a null result with a message in fault, not an exception.
        Assert.Null(DataFolderLock.TryTake(dir.Path, out fault));
        Assert.Equal($"the game is already running with the data folder '{dir.Path}'", fault);
        first!.Dispose();
        using var again = DataFolderLock.TryTake(dir.Path, out fault);
        Assert.NotNull(again);
    }

    /// <summary>What can sit where a data-folder file goes instead of a file: each is refused at once, never opened.</summary>
    static string Plant(string path, string kind, List<IDisposable> keep)
    {
        // The returned phrase is what the refusal must contain. A link to a device counts as "a
        // symbolic link", because the link itself is refused whatever it points to. Any unlisted
        // kind makes a folder.
        switch (kind)
        {
            case "fifo": SpecialFiles.MakeFifo(path); return "a FIFO";
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // The caller disposes the socket only after its assertions, so it stays bound
                // while the refusal is checked.
                keep.Add(socket);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return "a socket";
            case "device link": File.CreateSymbolicLink(path, "/dev/zero"); return "a symbolic link";
            default: Directory.CreateDirectory(path); return "a folder";
        }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("socket")]
    [InlineData("device link")]
    [InlineData("folder")]
    public void TheLogAndAppendedFiles_RefuseWhatIsNotAFile_WithoutBlocking(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var keep = new List<IDisposable>();
        var path = dir.File("analytics.log");
        var said = Plant(path, kind, keep);
        // Opening a FIFO can wait for its other end, so a regression here could hang the run
        // instead of failing it. Record.Exception gives null if the open succeeds, and the exact
        // type check below then fails.
        var e = SpecialFiles.WithoutBlocking(() => Record.Exception(() => UserFile.OpenAppend(path).Dispose()), kind == "fifo" ? path : null);
        Assert.Contains($"is {said}", Assert.IsType<IOException>(e).Message);
        foreach (var k in keep) k.Dispose();
    }

    [Theory]
    [InlineData("fifo", "a FIFO (named pipe)")]
    [InlineData("socket", "a socket")]
    [InlineData("folder", "a folder")]
    public void DataFolderLock_OnWhatIsNotAFile_SaysWhatIsThere(string kind, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        var keep = new List<IDisposable>();
        var path = dir.File(DataFolderLock.FileName);
        // Plant's phrase is ignored because the lock describes a FIFO at greater length and the
        // whole message is compared.
        Plant(path, kind, keep);
        string? fault = null;
        var held = SpecialFiles.WithoutBlocking(() => DataFolderLock.TryTake(dir.Path, out fault), kind == "fifo" ? path : null);
        Assert.Null(held);
        Assert.Equal($"cannot lock the data folder '{dir.Path}': '{path}' is {said}, not a file; remove it and start again", fault);
        foreach (var k in keep) k.Dispose();
    }

    [Fact]
    public void DataFolderLock_OnAFullDisk_SaysTheDiskIsFull()
    {
        // The system's own "no space" fault, as a write to /dev/full gives it, played at the moment the lock is written.
        if (!OperatingSystem.IsLinux()) return;
        // FileStream buffers the single byte, so Flush is what forces the write that fails.
        var full = Record.Exception(() => { using var fs = new FileStream("/dev/full", FileMode.Open, FileAccess.Write); fs.WriteByte(1); fs.Flush(); });
        Assert.True(UserFile.IsDiskFull(full!), $"{full?.GetType().Name} {full?.HResult}: {full?.Message}");
        Assert.False(UserFile.IsDiskFull(new IOException("other")));
        Assert.Null(DataFolderLock.TryTake(dir.Path, out var fault, _ => throw full!));
        Assert.Equal($"the disk holding the data folder '{dir.Path}' is full; free some space and start again", fault);
        // Taking the lock again without the hook shows that the failed attempt left nothing held.
        using var taken = DataFolderLock.TryTake(dir.Path, out fault);
        Assert.NotNull(taken);
    }

    /// <summary>
    /// The last colon splits host from number, so "[::1]:2" gives "[::1]" and 2. A screen after the
    /// dot is dropped: ":12.1" gives 12.
    /// </summary>
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":12.1", "", 12)]
    [InlineData("unix:3", "unix", 3)]
    [InlineData("remote.example:10.0", "remote.example", 10)]
    [InlineData("[::1]:2", "[::1]", 2)]
    public void DisplayNames_Parse(string display, string host, int number)
    {
        Assert.True(DisplayProbe.TryParse(display, out var h, out var n));
        Assert.Equal((host, number), (h, n));
    }

    /// <summary>
    /// The last case shows that a DISPLAY that is set decides the outcome: a Wayland name does not
    /// excuse a server that fails to answer.
    /// </summary>
    [Theory]
    [InlineData(null, null, "no display (DISPLAY is not set)")]
    [InlineData("", null, "no display (DISPLAY is not set)")]
    [InlineData("nonsense", null, "is not of the form")]
    [InlineData(":x", null, "is not of the form")]
    [InlineData(":4242", null, "no display server answers at DISPLAY ':4242'")]
    [InlineData(":4242", "wayland-0", "no display server answers")]
    public void ADisplayThatDoesNotAnswer_IsOneLine(string? display, string? wayland, string words)
    {
        var fault = DisplayProbe.Check(display, wayland, dir.Path);
        Assert.NotNull(fault);
        Assert.Contains(words, fault);
        Assert.DoesNotContain('\n', fault);
    }

    [Fact]
    public void ADisplayThatAnswers_Passes()
    {
        if (OperatingSystem.IsWindows()) return;
        // With no DISPLAY, the Wayland name is enough: this test has put no socket in the folder
        // yet.
        Assert.Null(DisplayProbe.Check(null, "wayland-0", dir.Path));
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint(dir.File("X4243")));
        server.Listen(1);
        Assert.Null(DisplayProbe.Check(":4243.0", null, dir.Path));
        // Only X4243 is listening, so the neighbouring number must still fail; otherwise the pass
        // above would prove nothing.
        Assert.NotNull(DisplayProbe.Check(":4244", null, dir.Path));
    }

    /// <summary>
    /// The smaller of the two screen-to-window ratios scales both sides, and never enlarges. For
    /// 1080x1920 on 1280x1024 it is 1024/1920, which gives 576x1024; for 4000x1000 on 1920x1080 it
    /// is 0.48, which gives 1920x480. A 0x0 screen leaves the size alone.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(16384, 16384, 1280, 1024, 1024, 1024)]
    [InlineData(1080, 1920, 1280, 1024, 576, 1024)]
    [InlineData(4000, 1000, 1920, 1080, 1920, 480)]
    [InlineData(800, 600, 0, 0, 800, 600)]
    public void WindowSize_IsFittedToTheScreen_KeepingItsShape(int w, int h, int sw, int sh, int ew, int eh)
        => Assert.Equal((ew, eh), WindowFit.Fit(w, h, sw, sh));
}
