/*
 * Checks how an antialiasing setting is parsed, stored and turned into an on or off decision, and
 * how a software renderer is recognised. The two halves meet in auto, where the answer depends on
 * the kind of renderer.
 */
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class AntialiasSettingTests
{
    /// <summary>
    /// Matching is exact, so "ON", "1|0" and the empty text fall back to auto, which is on for a
    /// card and off for a software renderer.
    /// </summary>
    [Theory]
    [InlineData("on", "on", true, true)]
    [InlineData("off", "off", false, false)]
    [InlineData("auto", "auto", true, false)]
    [InlineData("", "auto", true, false)]
    [InlineData("ON", "auto", true, false)]
    [InlineData("1|0", "auto", true, false)]
    public void ARecord_ReadsBack_AndDecidesPerRenderer(string text, string stored, bool onCard, bool onSoftware)
    {
        var s = AntialiasSetting.Parse(text);
        Assert.Equal(stored, s.Format());
        Assert.Equal((onCard, onSoftware), (s.Enabled(softwareRenderer: false), s.Enabled(softwareRenderer: true)));
        var store = new MemorySettingsStore();
        s.Save(store);
        Assert.Equal(s, AntialiasSetting.Load(store));
    }

    /// <summary>
    /// Having no GPU device is enough by itself. With one present, a switch must say so, and "0"
    /// does not count as forced.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, true, false)]
    [InlineData(null, null, null, false, true)]
    [InlineData("1", null, null, true, true)]
    [InlineData("true", null, null, true, true)]
    [InlineData("0", null, null, true, false)]
    [InlineData(null, "llvmpipe", null, true, true)]
    [InlineData(null, "radeonsi", null, true, false)]
    [InlineData(null, null, "swrast", true, true)]
    public void ASoftwareRenderer_IsToldBySwitchesOrByNoGpuDevice(string? forced, string? gallium, string? loader, bool gpuDevice, bool software)
    {
        // Passing the lookup in keeps the result independent of the variables set on the machine
        // running the tests.
        var env = new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = forced, ["GALLIUM_DRIVER"] = gallium, ["MESA_LOADER_DRIVER_OVERRIDE"] = loader };
        Assert.Equal(software, AntialiasSetting.LooksLikeSoftwareRenderer(k => env.GetValueOrDefault(k), () => gpuDevice));
    }
}
