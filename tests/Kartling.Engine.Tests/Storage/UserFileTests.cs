/*
 * Checks UserFile.ReadAllBytes, which reads a whole file up to a byte cap. Each test puts
 * something at a path, or picks a system path, and looks at the bytes returned or at the
 * exception's type and message. The cases cover paths that are not regular files, sizes on both
 * sides of the cap, a file that reports no size, and a missing file.
 */
using System.Net.Sockets;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class UserFileTests : IDisposable
{
    readonly TempFolder dir = new();
    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("device", "a device")]
    [InlineData("zero link", "a device")]
    [InlineData("socket", "a socket")]
    [InlineData("folder", "a folder")]
    public void ReadAllBytes_RefusesWhatIsNotAFile_AtOnce(string kind, string said)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var path = dir.File("settings.json");
        // Created for every kind but bound only for "socket"; it stays open until the test ends,
        // so the path is a live socket during the read.
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        switch (kind)
        {
            case "fifo": SpecialFiles.MakeFifo(path); break;
            case "device": path = "/dev/null"; break;
            // The expected answer is "a device", so the kind is judged by the link's target, not
            // by the link.
            case "zero link": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "socket": socket.Bind(new UnixDomainSocketEndPoint(path)); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        // Opening a FIFO for reading can wait for a writer, so the call runs under a guard that
        // gets the path only in that case. Record.Exception hands the exception back as a value to
        // inspect.
        var e = SpecialFiles.WithoutBlocking(() => Record.Exception(() => UserFile.ReadAllBytes(path, 1 << 20)), kind == "fifo" ? path : null);
        // IsType wants IOException itself; a subclass such as FileNotFoundException would fail.
        var io = Assert.IsType<IOException>(e);
        Assert.Contains($"is {said}", io.Message);
        Assert.Contains(path, io.Message);
    }

    /// <summary>
    /// The cap is inclusive: 5 bytes pass with a cap of 5, and an empty file passes with a cap of
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(5, 100)]
    [InlineData(10_000, 10_000)]
    [InlineData(10_000, 1 << 20)]
    public void ReadAllBytes_ReadsAFileUpToTheCap_ThroughALinkToo(int size, long max)
    {
        var bytes = new byte[size];
        // Seeding with the size gives the same bytes on each run.
        new Random(size).NextBytes(bytes);
        var path = dir.File("notifications.json");
        File.WriteAllBytes(path, bytes);
        Assert.Equal(bytes, UserFile.ReadAllBytes(path, max));
        var link = dir.File("link.json");
        File.CreateSymbolicLink(link, path);
        Assert.Equal(bytes, UserFile.ReadAllBytes(link, max));
    }

    /// <summary>
    /// Each row is exactly one byte over, the smallest excess that must be refused.
    /// </summary>
    [Theory]
    [InlineData(6, 5)]
    [InlineData(10_001, 10_000)]
    [InlineData(1, 0)]
    public void ReadAllBytes_RefusesAFileOverTheCap(int size, long max)
    {
        var path = dir.File("notifications.json");
        File.WriteAllBytes(path, new byte[size]);
        Assert.Contains($"larger than {max} bytes", Assert.Throws<IOException>(() => UserFile.ReadAllBytes(path, max)).Message);
    }

    [Fact]
    public void ReadAllBytes_OfAFileThatSaysNoSize_StopsOneByteOverTheCap()
    {
        // /proc files report a size of 0 however much they hold; the cap, not the size, ends the read.
        if (!OperatingSystem.IsLinux()) return;
        const string path = "/proc/self/maps";
        // Confirms the premise: if this path reported a real size, the test would prove nothing
        // about unsized files.
        Assert.Equal(0, new FileInfo(path).Length);
        Assert.Contains("larger than 16 bytes", Assert.Throws<IOException>(() => UserFile.ReadAllBytes(path, 16)).Message);
        // Under a roomy cap the content arrives, so a reported size of 0 is not taken to mean an
        // empty file.
        Assert.NotEmpty(UserFile.ReadAllBytes(path, 1 << 24));
    }

    [Fact]
    public void ReadAllBytes_OfNothing_IsFileNotFound()
        => Assert.Throws<FileNotFoundException>(() => UserFile.ReadAllBytes(dir.File("none.json"), 100));
}
