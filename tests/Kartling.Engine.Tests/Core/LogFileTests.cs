/*
 * Checks how LogFile limits its size on disk, by writing through it in a temporary directory and
 * reading the files back. One test fills the log line by line, the other opens it over an
 * oversized file. Both dispose the log before examining the files, and delete the directory even
 * when an assertion fails.
 */
using System.Text;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class LogFileTests
{
    [Fact]
    public void FullLog_RotatesOnce_SoAtMostTwoCappedFilesExist()
    {
        var dir = Directory.CreateTempSubdirectory("kartling-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "log.txt");
            // Each line is 49 characters and a newline, 50 bytes, so 20 lines fill a file exactly:
            // 080 to 099 end in the current file, 060 to 079 in the rotated one.
            using (var log = new LogFile(path, cap: 1000))
                for (int i = 0; i < 100; i++) log.WriteLine($"line {i:D3} " + new string('x', 40));
            Assert.InRange(new FileInfo(path).Length, 1, 1000);
            Assert.InRange(new FileInfo(path + ".1").Length, 900, 1000);
            Assert.Equal(new[] { "log.txt", "log.txt.1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            // The newest line is in the current file, the ones before it in the rotated one.
            Assert.EndsWith("line 099 " + new string('x', 40), File.ReadAllText(path, Encoding.UTF8).TrimEnd());
            Assert.EndsWith("line 079 " + new string('x', 40), File.ReadAllText(path + ".1").TrimEnd());
            Assert.StartsWith("line 080", File.ReadAllText(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void LogStartedOverTheCap_RotatesAtOpen_AndIsOwnerOnly()
    {
        var dir = Directory.CreateTempSubdirectory("kartling-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "log.txt");
            File.WriteAllText(path, new string('y', 5000));
            // Mode 0644 lets group and others read, so the owner-only mode asserted below must
            // come from LogFile.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
            using (var log = new LogFile(path, cap: 1000)) log.WriteLine("fresh");
            Assert.Equal("fresh\n", File.ReadAllText(path));
            Assert.Equal(5000, new FileInfo(path + ".1").Length);
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        finally { Directory.Delete(dir, true); }
    }
}
