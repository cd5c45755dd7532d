using System.Numerics;

namespace Kartling.Engine;

/// <summary>Draws a copy of the graphic behind it, offset by <see cref="effectDistance"/> (rect units, y up).</summary>
public class Shadow : Component
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(1, -1);
    /// <summary>Multiplies the effect's alpha by the graphic's.</summary>
    public bool useGraphicAlpha = true;
}
