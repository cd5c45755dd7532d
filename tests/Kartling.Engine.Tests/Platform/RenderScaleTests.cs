using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class RenderScaleTests
{
    [Theory]
    [InlineData("auto", RenderScaleMode.Auto, "auto")]
    [InlineData("100", RenderScaleMode.Full, "100")]
    [InlineData("75", RenderScaleMode.ThreeQuarters, "75")]
    [InlineData("50", RenderScaleMode.Half, "50")]
    [InlineData("", RenderScaleMode.Auto, "auto")]
    [InlineData("60", RenderScaleMode.Auto, "auto")]
    [InlineData("100 ", RenderScaleMode.Auto, "auto")]
    public void Setting_ReadsItsFourWords_AndAnythingElseAsAuto(string text, RenderScaleMode mode, string written)
    {
        var s = RenderScaleSetting.Parse(text);
        Assert.Equal(mode, s.mode);
        Assert.Equal(written, s.Format());
    }

    [Fact]
    public void DisplaySettings_KeepTheScaleUnderItsOwnKey_AndWriteNoneUntilChosen()
    {
        var store = new MemorySettingsStore();
        store.SetString(DisplaySettings.Key, "1|0|30|0|1");
        var d = DisplaySettings.Load(store);
        d.SaveIfChanged(store);
        d.Save(store);
        Assert.False(store.HasKey(RenderScaleSetting.Key));
        d.renderScale = RenderScaleMode.Half;
        d.SaveIfChanged(store);
        Assert.Equal("50", store.GetString(RenderScaleSetting.Key));
        Assert.Equal("1|0|30|0|1", store.GetString(DisplaySettings.Key));
        Assert.Equal(RenderScaleMode.Half, DisplaySettings.Load(store).renderScale);
    }

    [Theory]
    [InlineData(540, 960, false, 1f)]
    [InlineData(2560, 1440, false, 1f)]
    [InlineData(540, 960, true, 1f)]
    [InlineData(1280, 720, true, 1f)]
    [InlineData(1920, 1080, true, 0.75f)]
    [InlineData(2560, 1440, true, 0.5f)]
    [InlineData(3840, 2160, true, 0.5f)]
    public void Auto_StartsLowerOnlyForBigWindowsOnASoftwareRasteriser(int width, int height, bool software, float start)
    {
        var c = new RenderScaleChooser(software);
        Assert.Equal(start, c.Next(RenderScaleMode.Auto, width, height, null));
        // Unmeasured frames (a swap waiting for the screen) never move it.
        for (int i = 0; i < 1000; i++) c.Next(RenderScaleMode.Auto, width, height, null);
        Assert.Equal(start, c.Scale);
    }

    [Theory]
    [InlineData(RenderScaleMode.Full, 1f)]
    [InlineData(RenderScaleMode.ThreeQuarters, 0.75f)]
    [InlineData(RenderScaleMode.Half, 0.5f)]
    public void FixedChoices_HoldWhateverTheFramesCost(RenderScaleMode mode, float scale)
    {
        var c = new RenderScaleChooser(true);
        for (int i = 0; i < 600; i++) Assert.Equal(scale, c.Next(mode, 1920, 1080, i % 2 == 0 ? 40 : 0.5));
    }

    static int Frames(RenderScaleChooser c, int frames, double ms, int width = 1280, int height = 720)
    {
        int changes = 0;
        float last = c.Scale;
        for (int i = 0; i < frames; i++)
        {
            if (c.Next(RenderScaleMode.Auto, width, height, ms) != last) changes++;
            last = c.Scale;
        }
        return changes;
    }

    [Fact]
    public void Auto_StepsDownWhileFramesRunOverBudget_AndBackUpWhenTheyWouldFit()
    {
        var c = new RenderScaleChooser(false);
        c.Next(RenderScaleMode.Auto, 1280, 720, null);
        Frames(c, 30, 12);
        Assert.Equal(1f, c.Scale); // half a second of slow frames is needed, and a few after a change are not counted
        Frames(c, 40, 12);
        Assert.Equal(0.75f, c.Scale);
        Frames(c, 60, 12);
        Assert.Equal(0.5f, c.Scale);
        Frames(c, 600, 12);
        Assert.Equal(0.5f, c.Scale);
        // 2.5 ms at half size would be 5.6 ms at three quarters: within the margin.
        Frames(c, 150, 2.5);
        Assert.Equal(0.5f, c.Scale);
        Frames(c, 60, 2.5);
        Assert.Equal(0.75f, c.Scale);
        // 4.5 ms at three quarters would be 8 ms at full size: too close to the budget to try.
        Frames(c, 2000, 4.5);
        Assert.Equal(0.75f, c.Scale);
    }

    [Fact]
    public void Auto_ThatMustTakeARaiseBack_WaitsLongerEachTimeBeforeTheNext()
    {
        var c = new RenderScaleChooser(false);
        c.Next(RenderScaleMode.Auto, 1280, 720, null);
        Frames(c, 60, 12);
        Assert.Equal(0.75f, c.Scale);
        // A frame cost that fits below 100 % but not at it: each raise to full size is taken back.
        int changes = 0;
        for (int round = 0; round < 60; round++)
            for (int i = 0; i < 60; i++)
            {
                float before = c.Scale;
                c.Next(RenderScaleMode.Auto, 1280, 720, c.Scale == 1f ? 9 : 2);
                if (c.Scale != before) changes++;
            }
        // 3,600 frames (a minute at 60 fps): retrying every few seconds would be some thirty changes; waiting
        // 10, 20 and 40 s between tries leaves the climb from 50 % and four tries.
        Assert.InRange(changes, 2, 10);
    }

    [Fact]
    public void Auto_StartsAgainForANewWindowSize_AndAfterAFixedChoice()
    {
        var c = new RenderScaleChooser(true);
        c.Next(RenderScaleMode.Auto, 1280, 720, null);
        Frames(c, 200, 12);
        Assert.Equal(0.5f, c.Scale);
        Assert.Equal(0.75f, c.Next(RenderScaleMode.Auto, 1920, 1080, 12));
        c.Next(RenderScaleMode.Full, 1920, 1080, 12);
        Assert.Equal(0.75f, c.Next(RenderScaleMode.Auto, 1920, 1080, 12));
    }
}
