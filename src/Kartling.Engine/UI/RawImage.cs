namespace Kartling.Engine;

/// <summary>Shows any texture, including one a camera renders into.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>The part of the texture shown, in 0..1 texture units (x, y from the top-left).</summary>
    public Rect uvRect = new(0, 0, 1, 1);
}
