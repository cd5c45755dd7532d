namespace Kartling.Engine;

/// <summary>
/// Which of a font's rendered sizes draws text of a given height on screen: the smallest one at least that tall, so
/// glyphs are only ever shrunk, and by less than half while the sizes are at most twice apart; taller text than the
/// largest size is drawn from the largest, enlarged.
/// </summary>
public static class GlyphSizes
{
    /// <summary>The sizes the window's UI font is rendered at: each at most twice the one before, so text from twelve
    /// pixels up is never shrunk by more than half and needs no mipmaps.</summary>
    public static readonly IReadOnlyList<int> Ui = new[] { 24, 48, 96 };

    /// <summary>The index into <paramref name="sizes"/> (ascending) for text <paramref name="pixels"/> tall on screen.</summary>
    public static int Pick(IReadOnlyList<int> sizes, float pixels)
    {
        for (int i = 0; i < sizes.Count; i++) if (sizes[i] >= pixels) return i;
        return sizes.Count - 1;
    }
}
