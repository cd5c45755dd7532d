/*
 * Covers how a window's place is stored as text, read back and fitted to the monitors present at
 * the next start. Format and Parse must be inverses, Parse gives null for text it cannot accept,
 * and Place either keeps the record or moves it to a monitor that exists.
 */
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class WindowRecordTests
{
    /// <summary>
    /// Side begins at x 1920, where Primary ends, so a window at x 2100 lies on Side.
    /// </summary>
    static readonly MonitorArea Primary = new("HDMI-1", 0, 0, 1920, 1080);
    static readonly MonitorArea Side = new("DP-2", 1920, 0, 2560, 1440);

    [Fact]
    public void Record_RoundTrips_ThroughTheSettingsStore()
    {
        var store = new MemorySettingsStore();
        var r = new WindowRecord(2100, 80, 700, 1244, true, "DP-2");
        store.SetString(WindowRecord.Key, r.Format());
        Assert.Equal(r, WindowRecord.Parse(store.GetString(WindowRecord.Key)));
    }

    /// <summary>
    /// The rows fail in turn for no fields, too few, a 100 by 100 size, a non-number and a flag
    /// other than 0 or 1.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1|2|3")]
    [InlineData("10|10|100|100|0|HDMI-1")]
    [InlineData("10|10|700|x|0|HDMI-1")]
    [InlineData("10|10|700|900|2|HDMI-1")]
    public void MalformedRecords_AreNotRead(string text) => Assert.Null(WindowRecord.Parse(text));

    [Fact]
    public void WindowOnAMonitorStillThere_KeepsItsPlace()
    {
        var r = new WindowRecord(2100, 80, 700, 1244, false, "DP-2");
        Assert.Equal(r, r.Place(new[] { Primary, Side }));
    }

    [Theory]
    [InlineData("DP-2", 2100, 80)]     // the side monitor was unplugged
    [InlineData("HDMI-1", 5000, 3000)] // the spot is off every monitor
    public void WindowWhoseMonitorIsGone_GoesOnThePrimaryOne_AndFitsIt(string monitor, int x, int y)
    {
        // At 1400 high the window exceeds the 1080 of the primary monitor, so moving it is not
        // enough: Place must shrink it too.
        var placed = new WindowRecord(x, y, 800, 1400, false, monitor).Place(new[] { Primary });
        Assert.Equal("HDMI-1", placed.monitor);
        Assert.True(Primary.Contains(placed.x, placed.y));
        Assert.True(placed.x + placed.width <= 1920 && placed.y + placed.height <= 1080, $"{placed}");
    }

    [Theory]
    [InlineData(1920, 1080, 486, 864)]
    [InlineData(3840, 2160, 972, 1728)]
    [InlineData(1280, 720, 324, 576)]
    public void FirstStart_PicksAPortraitSizeThatFitsTheMonitor(int mw, int mh, int w, int h)
    {
        // The expected height is 80 % of the monitor's and the width 9/16 of that: 1080 gives 864,
        // and 864 * 9 / 16 = 486.
        var (fw, fh) = WindowRecord.FirstSize(new MonitorArea("m", 0, 0, mw, mh));
        Assert.Equal((w, h), (fw, fh));
        Assert.True(fh < mh);
    }
}
