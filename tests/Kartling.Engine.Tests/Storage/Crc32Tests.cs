using System.Text;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class Crc32Tests
{
    // The standard check values: a replay or settings file written here must read the same anywhere.
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("a", 0xE8B7BE43u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void Of_GivesTheStandardCheck(string text, uint expected) =>
        Assert.Equal(expected, Crc32.Of(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void RecordSum_IsTheSameCheckFedTheLengthKeyAndTextAsBytes()
    {
        var bytes = new List<byte> { 6, 0, 0, 0 };
        foreach (char ch in "player" + "1|2|é") { bytes.Add((byte)ch); bytes.Add((byte)(ch >> 8)); }
        Assert.Equal(Crc32.Of(bytes.ToArray()), RecordSum.Of("player", "1|2|é"));
    }
}
