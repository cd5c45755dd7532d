/*
 * Paints a five-pointed gold star once per size: the public method asks ArtCache for the sprite,
 * and the private painter runs only when that size has no entry yet.
 */
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Pictures of the small dialogs, painted at start-up.</summary>
public static class DialogArt
{
    static readonly Color Outline = Color.Hex("#3B2A5A");

    /// <summary>A fat gold star for the rate-us dialog.</summary>
    public static Sprite RateStar(int size = 128) => ArtCache.Get(("rate-star", size), () => MakeRateStar(size));

    static Sprite MakeRateStar(int size)
    {
        float c = size / 2f, r = size * 0.47f;
        // Layers go back to front: a faint shadow dropped by 3% of the size, the darker rim, the
        // lighter face, then the shine.
        var p = new Paint(size, size, "rate-star")
            .Star(c, c + size * 0.03f, r, r * 0.52f, 5, Outline.WithAlpha(0.4f))
            .Star(c, c, r, r * 0.52f, 5, Color.Hex("#E8A317"))
            .Star(c, c, r * 0.8f, r * 0.42f, 5, Color.Hex("#FFC93C"))
            .Ellipse(c - r * 0.15f, c - r * 0.28f, r * 0.16f, r * 0.09f, Color.white.WithAlpha(0.75f));
        return p.ToSprite();
    }
}
