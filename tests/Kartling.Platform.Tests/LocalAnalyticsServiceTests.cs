/*
 * Checks the analytics service against a temporary folder and a clock moved by hand. CustomEvent
 * puts a time-stamped event in memory and Flush appends the queue to analytics.log, one JSON
 * object per line, so each test queues, flushes and then reads the file back. The first class
 * covers the line format, the file's permissions and paths that are not regular files; the second
 * covers the size cap, with its single older file, and switching the service off.
 */
using System.Text.Json;
using Kartling.Engine;
using Kartling.Platform;

namespace Kartling.Platform.Tests;

public class LocalAnalyticsServiceTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly ManualClock clock = new(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Events_AreQueued_UntilFlush_ThenAppendedAsJsonLines()
    {
        var a = new LocalAnalyticsService(dir.Path, clock);
        var p = new Dictionary<string, object> { ["map"] = "Candy \"Isle\"", ["place"] = 2, ["time"] = 61.5, ["won"] = false };
        a.CustomEvent("match_end", p);
        p["place"] = 99; // the queued copy must not change
        clock.Advance(TimeSpan.FromSeconds(3));
        a.CustomEvent("shop_open", null);
        Assert.Equal(2, a.Events.Count);
        // Queuing alone does not even create the file.
        Assert.False(File.Exists(dir.File("analytics.log")));

        a.Flush();
        Assert.Empty(a.Events);
        a.CustomEvent("third", new Dictionary<string, object> { ["n"] = 1 });
        new LocalAnalyticsService(dir.Path, clock).Flush(); // nothing queued: writes nothing
        a.Flush();

        var lines = File.ReadAllLines(dir.File("analytics.log"));
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var r = first.RootElement;
        // The stamp is taken when the event is queued, not when it is flushed: both lines were
        // written by one Flush, yet the second reads three seconds later, 05:06:10.
        Assert.Equal("2026-03-04T05:06:07.0000000Z", r.GetProperty("t").GetString());
        Assert.Equal("match_end", r.GetProperty("name").GetString());
        var ps = r.GetProperty("params");
        Assert.Equal("Candy \"Isle\"", ps.GetProperty("map").GetString());
        Assert.Equal(2, ps.GetProperty("place").GetInt32());
        Assert.Equal(61.5, ps.GetProperty("time").GetDouble());
        Assert.False(ps.GetProperty("won").GetBoolean());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("2026-03-04T05:06:10.0000000Z", second.RootElement.GetProperty("t").GetString());
        // Null parameters are written as an empty object, so a reader finds "params" on this line
        // too.
        Assert.Empty(second.RootElement.GetProperty("params").EnumerateObject());
        // Counts events over this instance's flushes, 2 + 1 = 3.
        Assert.Equal(3, a.FlushedCount);
    }

    [Fact]
    public void TheLog_IsUserOnly_EvenOverAWiderOldOne()
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode UserRW = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        File.WriteAllText(dir.File("analytics.log"), "");
        // Starts from mode 0644 on an existing file: flushing has to narrow it to 0600, as a mode
        // given at creation would not touch a file that is already there.
        File.SetUnixFileMode(dir.File("analytics.log"), UserRW | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var a = new LocalAnalyticsService(dir.Path, clock);
        a.CustomEvent("x", null);
        a.Flush();
        Assert.Equal(UserRW, File.GetUnixFileMode(a.FilePath));
    }

    [Theory]
    [InlineData("link", "is a symbolic link; it is not followed")]
    [InlineData("fifo", "is a FIFO (named pipe), not a file")]
    public void AFileThatIsNotAFile_IsNotWrittenThrough_SaidOnce_AndTheEventsKept(string kind, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = dir.File("analytics.log");
        var outside = dir.File("outside.txt");
        File.WriteAllText(outside, "keep");
        if (kind == "link") File.CreateSymbolicLink(path, outside);
        else SpecialFiles.MakeFifo(path);
        var a = new LocalAnalyticsService(dir.Path, clock);
        using var log = Debug.Collect();
        // Opening a FIFO for writing can wait until someone reads from it, so the flushes run
        // under a helper that is given the path; a link cannot block this way and passes null.
        SpecialFiles.WithoutBlocking(() =>
        {
            for (int i = 0; i < 3; i++) { a.CustomEvent("e" + i, null); a.Flush(); }
            return 0;
        }, kind == "fifo" ? path : null);
        Assert.Equal("keep", File.ReadAllText(outside));
        // Three failed flushes lose nothing: e0, e1 and e2 are still queued, and the log has one
        // line rather than three.
        Assert.Equal(3, a.Events.Count);
        var line = Assert.Single(log.Lines, l => l.Contains("Analytics could not be written", StringComparison.Ordinal));
        Assert.Contains(said, line);
    }
}

public class LocalAnalyticsRotationTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly ManualClock clock = new(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));

    public void Dispose() => dir.Dispose();

    static string[] Names(string path) => File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray();

    [Fact]
    public void Flush_PastTheCap_MovesTheFileAside_KeepingOneOlderFileOnly()
    {
        // A line here takes roughly 70 bytes, so about four fit under 300 and twelve events rotate
        // the file more than once, which is needed to see the older file itself being replaced.
        var a = new LocalAnalyticsService(dir.Path, clock, maxBytes: 300);
        for (int i = 0; i < 12; i++)
        {
            a.CustomEvent("event_" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), new Dictionary<string, object> { ["n"] = i });
            a.Flush();
            // Holds after each flush: the file is moved aside before a write would take it past
            // the cap, and the new line then goes into a fresh file, so it is not left empty.
            Assert.InRange(new FileInfo(a.FilePath).Length, 1, 300);
        }
        Assert.Equal(new[] { "analytics.log", "analytics.log.1" }, dir.Names());
        var current = Names(a.FilePath);
        var older = Names(a.RotatedPath);
        Assert.Equal("event_11", current[^1]);
        // The older file ends where the current one begins: nothing in between was lost, nothing older kept.
        int olderLast = int.Parse(older[^1]["event_".Length..], System.Globalization.CultureInfo.InvariantCulture);
        int currentFirst = int.Parse(current[0]["event_".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // For example, if the older file ends with event_07, the current one must begin with
        // event_08.
        Assert.Equal(olderLast + 1, currentFirst);
        Assert.True(older.Length + current.Length < 12);
    }

    [Fact]
    public void SwitchedOff_DropsEvents_AndWritesNothing()
    {
        var a = new LocalAnalyticsService(dir.Path, clock, enabled: false);
        a.CustomEvent("x", null);
        a.Flush();
        Assert.Empty(a.Events);
        Assert.Empty(dir.Names());
        // The event is queued while the service is on, but switching off before the flush still
        // keeps it from reaching the disk.
        a.SetEnabled(true);
        a.CustomEvent("y", null);
        a.SetEnabled(false);
        a.Flush();
        Assert.Empty(dir.Names());
    }
}
