/*
 * Checks that GlyphSizes.Pick returns the index of the glyph size to draw text from, and that the
 * sizes in GlyphSizes.Ui lie close enough together.
 */
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class GlyphSizesTests
{
    static readonly int[] Sizes = { 24, 48, 96 };

    [Theory]
    [InlineData(8f, 24)]
    [InlineData(24f, 24)]
    [InlineData(24.5f, 48)]
    [InlineData(32f, 48)]
    [InlineData(48f, 48)]
    [InlineData(75f, 96)]
    [InlineData(96f, 96)]
    [InlineData(150f, 96)]
    public void Text_IsDrawnFromTheSmallestSizeAtLeastItsHeight_ElseTheLargest(float pixels, int expected)
    {
        Assert.Equal(expected, Sizes[GlyphSizes.Pick(Sizes, pixels)]);
    }

    [Fact]
    public void TheFontsSizes_NeverShrinkTextByMoreThanHalf_FromTwelvePixelsUp()
    {
        // What lets the atlases go without mipmaps: smooth sampling alone holds up to a shrink of two.
        var sizes = GlyphSizes.Ui;
        Assert.Equal(sizes.OrderBy(s => s), sizes);
        for (float px = 12f; px <= sizes[^1]; px += 0.5f)
        {
            int size = sizes[GlyphSizes.Pick(sizes, px)];
            // Below 1 the glyphs would be enlarged, above 2 shrunk too far; at 12 px the picked
            // size must lie between 12 and 24.
            Assert.InRange(size / px, 1f, 2f);
        }
    }
}
