using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Made-up flags for the cats' name tags: stripes, crosses and emblems in bright colours.</summary>
public static class Flags
{
    const int W = 96, H = 64;

    /// <summary>Every flag, painted once per process; the array is a fresh copy the caller may keep.</summary>
    public static Sprite[] All() => (Sprite[])ArtCache.Get("flags", MakeAll).Clone();

    static Sprite[] MakeAll() => new[]
    {
        Make("flag-sun", p => p.Fill(Color.Hex("#3FA7F5")).Circle(48, 32, 16, Color.Hex("#FFC93C"))),
        Make("flag-paw", p => p.Fill(Color.Hex("#5CD85A")).RoundRect(0, 40, W, H, 0, Color.Hex("#2E9E4A")).Circle(48, 28, 12, Color.white).Circle(34, 14, 5, Color.white).Circle(48, 10, 5, Color.white).Circle(62, 14, 5, Color.white)),
        Make("flag-stripes", p => { p.Fill(Color.Hex("#FF5E8A")); for (int i = 0; i < 4; i++) p.RoundRect(0, 8 + i * 16, W, 16 + i * 16, 0, Color.Hex("#FFF1DC")); }),
        Make("flag-star", p => p.Fill(Color.Hex("#6C4AB6")).Star(48, 32, 20, 9, 5, Color.Hex("#FFD23F"))),
        Make("flag-cross", p => p.Fill(Color.Hex("#FF9F1C")).RoundRect(38, 0, 58, H, 0, Color.white).RoundRect(0, 22, W, 42, 0, Color.white)),
        Make("flag-fish", p => p.Fill(Color.Hex("#1D3557")).Ellipse(44, 32, 22, 12, Color.Hex("#A8DADC")).Polygon(new[] { new Vector2(62, 32), new Vector2(80, 18), new Vector2(80, 46) }, Color.Hex("#A8DADC")).Circle(34, 29, 3, Color.Hex("#1D3557"))),
        Make("flag-moon", p => p.Fill(Color.Hex("#2B2140")).Circle(44, 32, 18, Color.Hex("#FFF1DC")).Circle(52, 26, 16, Color.Hex("#2B2140")).Star(70, 20, 7, 3, 5, Color.Hex("#FFD23F"))),
        Make("flag-split", p => p.Fill(Color.Hex("#E84855")).Polygon(new[] { new Vector2(0, 0), new Vector2(W, 0), new Vector2(0, H) }, Color.Hex("#FFFFFF")).Circle(48, 32, 10, Color.Hex("#3FA7F5"))),
    };

    static Sprite Make(string name, Action<Paint> draw)
    {
        var p = new Paint(W, H, name);
        draw(p);
        // A thin dark border keeps light flags readable over the sky.
        p.Shape((x, y) => MathF.Min(MathF.Min(x, W - x), MathF.Min(y, H - y)) - 2.5f, Color.Hex("#2B2140"));
        return p.ToSprite();
    }
}
