using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>A value set from characters is the value set from a string: the same file, byte for byte, and the same reads.</summary>
public class SetCharsTests : IDisposable
{
    readonly TempFolder viaString = new(), viaChars = new();
    readonly ManualClock clock = new(new DateTime(2026, 12, 23, 11, 30, 0, DateTimeKind.Utc));

    public void Dispose()
    {
        viaString.Dispose();
        viaChars.Dispose();
    }

    [Theory]
    [InlineData("pipes", "a|b||c|")]
    [InlineData("unicode", "Katze 猫 🐈 émoji")]
    [InlineData("quotes", "he said \"hi\" \\ back")]
    [InlineData("unpaired", "half \uD83D surrogate")]
    [InlineData("empty", "")]
    public void SetChars_WritesTheFile_SetStringWrites(string key, string value)
    {
        var a = new FileSettingsStore(viaString.Path, clock);
        var b = new FileSettingsStore(viaChars.Path, clock);
        // A longer value first, then a shorter one into the same buffer: nothing of the first may remain.
        a.SetString("zz", "kept");
        b.SetString("zz", "kept");
        b.SetChars(key, (value + " and a much longer tail than the value itself").AsSpan());
        a.SetString(key, value);
        b.SetChars(key, value.AsSpan());
        Assert.Equal(File.ReadAllBytes(a.FilePath), File.ReadAllBytes(b.FilePath));
        Assert.Equal(a.GetString(key), b.GetString(key));
        Assert.Equal(a.Keys, b.Keys);
        Assert.Equal(a.GetString(key), new FileSettingsStore(viaChars.Path, clock).GetString(key, "missing"));
    }

    [Fact]
    public void SetChars_OfTheSameValue_WritesNothing()
    {
        var s = new FileSettingsStore(viaChars.Path, clock);
        s.SetChars("player", "Mia|3|".AsSpan());
        int writes = s.WriteCount;
        s.SetChars("player", "Mia|3|".AsSpan());
        Assert.Equal(writes, s.WriteCount);
        s.SetChars("player", "Mia|4|".AsSpan());
        Assert.Equal(writes + 1, s.WriteCount);
        Assert.Equal("Mia|4|", s.GetString("player"));
    }
}
