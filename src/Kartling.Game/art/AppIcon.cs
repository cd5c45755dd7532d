using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The game's icon, drawn in code: a white paw on a rounded sky tile with a dark rim.</summary>
public static class AppIcon
{
    public static Texture2D Draw(int size = 256)
    {
        float s = size;
        var p = new Paint(size, size, "app-icon")
            .RoundRect(s * 0.02f, s * 0.02f, s * 0.98f, s * 0.98f, s * 0.22f, UiKit.Ink)
            .RoundRect(s * 0.06f, s * 0.06f, s * 0.94f, s * 0.94f, s * 0.19f, UiKit.Sky)
            .Ellipse(s * 0.5f, s * 0.62f, s * 0.2f, s * 0.17f, Color.white)
            .Ellipse(s * 0.27f, s * 0.42f, s * 0.08f, s * 0.11f, Color.white)
            .Ellipse(s * 0.41f, s * 0.27f, s * 0.08f, s * 0.11f, Color.white)
            .Ellipse(s * 0.59f, s * 0.27f, s * 0.08f, s * 0.11f, Color.white)
            .Ellipse(s * 0.73f, s * 0.42f, s * 0.08f, s * 0.11f, Color.white);
        return p.tex;
    }
}
