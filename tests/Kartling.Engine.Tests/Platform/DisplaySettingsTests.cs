/*
 * Checks that display settings survive a save and load through a settings store as one text record
 * of five fields joined by bars, and that a malformed record yields the defaults.
 */
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class DisplaySettingsTests
{
    [Fact]
    public void Settings_RoundTripThroughTheStore()
    {
        var store = new MemorySettingsStore();
        new DisplaySettings { fullScreen = true, vsync = true, frameCap = 120, reducedMotion = true, colourBlindMarks = true }.Save(store);
        var back = DisplaySettings.Load(store);
        Assert.Equal((true, true, 120, true, true), (back.fullScreen, back.vsync, back.frameCap, back.reducedMotion, back.colourBlindMarks));
        Assert.Equal("1|1|120|1|1", store.GetString(DisplaySettings.Key));
    }

    /// <summary>
    /// One bad field discards the whole record: "1|1|45|0|0" fails on its frame cap, and full
    /// screen comes back false although its own field is 1.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1|1|45|0|0")]
    [InlineData("1|2|60|0|0")]
    [InlineData("1|1|60|0")]
    public void MalformedRecords_GiveTheDefaults(string text)
    {
        var d = DisplaySettings.Parse(text);
        Assert.Equal((false, false, 60, false, false), (d.fullScreen, d.vsync, d.frameCap, d.reducedMotion, d.colourBlindMarks));
    }
}
