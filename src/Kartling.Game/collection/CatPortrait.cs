using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The picture of a cat for notices and the shop: a flat head-and-shoulders drawing in the cat's colours
/// on a disc of its vehicle colour. The one place that makes portraits, so a rendered one can replace it.</summary>
public static class CatPortrait
{
    static readonly Color Outline = Color.Hex("#2B2140");
    static readonly Color Pink = Color.Hex("#FF8FA3");

    public static Sprite Make(CatDef def, int size = 128)
    {
        var look = def.ToLook();
        float s = size, c = s / 2f;
        var fur = look.fur;
        var darker = fur * 0.72f;
        var p = new Paint(size, size, "portrait-" + def.id);

        // Backdrop disc, the shoulders and the head.
        p.Circle(c, c, s * 0.48f, Outline)
         .Circle(c, c, s * 0.45f, look.vehicleColor)
         .Circle(c - s * 0.1f, c - s * 0.12f, s * 0.26f, Color.Lerp(look.vehicleColor, Color.white, 0.25f))
         .Ellipse(c, s * 0.92f, s * 0.3f, s * 0.2f, fur);
        foreach (var side in new[] { -1f, 1f })
        {
            var ear = new[] { new Vector2(c + side * s * 0.12f, s * 0.34f), new Vector2(c + side * s * 0.33f, s * 0.14f), new Vector2(c + side * s * 0.32f, s * 0.44f) };
            p.Polygon(ear, fur);
            var inner = new[] { new Vector2(c + side * s * 0.17f, s * 0.35f), new Vector2(c + side * s * 0.3f, s * 0.22f), new Vector2(c + side * s * 0.29f, s * 0.4f) };
            p.Polygon(inner, Pink);
        }
        p.Ellipse(c, s * 0.54f, s * 0.3f, s * 0.25f, fur);

        switch (look.marking)
        {
            case "stripes":
                for (int i = -1; i <= 1; i++) p.Ellipse(c + i * s * 0.08f, s * 0.34f, s * 0.022f, s * 0.06f, darker);
                break;
            case "spots":
                p.Circle(c + s * 0.15f, s * 0.42f, s * 0.05f, look.fur2).Circle(c - s * 0.17f, s * 0.5f, s * 0.04f, darker);
                break;
            case "patch":
                p.Ellipse(c + s * 0.12f, s * 0.48f, s * 0.12f, s * 0.11f, darker);
                break;
            case "tuxedo":
                p.Ellipse(c, s * 0.93f, s * 0.12f, s * 0.15f, look.fur2);
                break;
            case "mask":
                p.RoundRect(c - s * 0.3f, s * 0.45f, c + s * 0.3f, s * 0.55f, s * 0.04f, look.accent);
                break;
        }

        // Muzzle, nose, eyes.
        p.Circle(c - s * 0.07f, s * 0.64f, s * 0.08f, look.fur2)
         .Circle(c + s * 0.07f, s * 0.64f, s * 0.08f, look.fur2)
         .Ellipse(c, s * 0.6f, s * 0.035f, s * 0.025f, Pink);
        foreach (var side in new[] { -1f, 1f })
        {
            float ex = c + side * s * 0.11f, ey = s * 0.5f;
            p.Ellipse(ex, ey, s * 0.06f, s * 0.07f, Color.white)
             .Ellipse(ex, ey + s * 0.005f, s * 0.045f, s * 0.055f, look.eyes)
             .Ellipse(ex, ey + s * 0.005f, s * 0.02f, s * 0.04f, Outline)
             .Circle(ex - side * s * 0.015f, ey - s * 0.025f, s * 0.012f, Color.white);
        }
        return p.ToSprite();
    }
}
