/*
 * Checks that analytics events wait in memory and reach analytics.log, one JSON object per line,
 * only on Flush. One service goes through two flushes under a ManualClock, so the timestamps can
 * be compared exactly.
 */
using System.Text.Json;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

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
        Assert.False(File.Exists(dir.File("analytics.log")));

        a.Flush();
        Assert.Empty(a.Events);
        a.CustomEvent("third", new Dictionary<string, object> { ["n"] = 1 });
        new LocalAnalyticsService(dir.Path, clock).Flush(); // nothing queued: writes nothing
        a.Flush();

        var lines = File.ReadAllLines(dir.File("analytics.log"));
        // Two lines come from the first flush and one from the second, so a flush adds to the log
        // instead of replacing it.
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var r = first.RootElement;
        // The stamp is taken when the event is queued: the clock already stood at 05:06:10 at the
        // flush, yet this line keeps 05:06:07.
        Assert.Equal("2026-03-04T05:06:07.0000000Z", r.GetProperty("t").GetString());
        Assert.Equal("match_end", r.GetProperty("name").GetString());
        var ps = r.GetProperty("params");
        Assert.Equal("Candy \"Isle\"", ps.GetProperty("map").GetString());
        Assert.Equal(2, ps.GetProperty("place").GetInt32());
        Assert.Equal(61.5, ps.GetProperty("time").GetDouble());
        Assert.False(ps.GetProperty("won").GetBoolean());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("2026-03-04T05:06:10.0000000Z", second.RootElement.GetProperty("t").GetString());
        // Null parameters are written as an empty object; EnumerateObject would throw on a JSON
        // null.
        Assert.Empty(second.RootElement.GetProperty("params").EnumerateObject());
        Assert.Equal(3, a.FlushedCount);
    }
}
