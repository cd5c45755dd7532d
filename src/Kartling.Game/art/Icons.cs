/*
 * Paints the game's icons, backdrops and result badges as sprites. Each public method builds a key
 * from its arguments and asks ArtCache for the picture; the matching private method paints it on
 * the first request, and later calls with equal arguments get the same shared sprite. Callers
 * therefore must not alter what they receive, and a new input that changes a picture must also
 * join its key. Shapes are laid back to front, with y growing downwards, so the order of the calls
 * decides what covers what.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Icons painted at start-up: coins, experience, ranks, the pencil of the name field, a paw.</summary>
public static class Icons
{
    static readonly Color Outline = Color.Hex("#3B2A5A");

    /// <summary>
    /// The key is compared by value, and its leading word keeps a coin of 128 apart from an
    /// experience star of 128.
    /// </summary>
    public static Sprite Coin(int size = 128) => ArtCache.Get(("coin", size), () => MakeCoin(size));

    static Sprite MakeCoin(int size)
    {
        // At size 128 the radius is 56.32; the shadow, dropped 3.84 pixels, ends at 124.16, so it
        // still fits the canvas.
        float c = size / 2f, r = size * 0.44f;
        var p = new Paint(size, size, "coin")
            .Circle(c, c + size * 0.03f, r, Outline.WithAlpha(0.35f))
            .Circle(c, c, r, Color.Hex("#C98A12"))
            .Circle(c, c, r * 0.86f, Color.Hex("#FFC93C"))
            .Circle(c - r * 0.1f, c - r * 0.1f, r * 0.7f, Color.Hex("#FFD95E"))
            .Star(c, c, r * 0.5f, r * 0.22f, 5, Color.Hex("#E8A317"))
            .Ellipse(c - r * 0.35f, c - r * 0.45f, r * 0.22f, r * 0.12f, Color.white.WithAlpha(0.7f));
        return p.ToSprite();
    }

    public static Sprite Experience(int size = 128) => ArtCache.Get(("exp", size), () => MakeExperience(size));

    static Sprite MakeExperience(int size)
    {
        float c = size / 2f, r = size * 0.46f;
        var p = new Paint(size, size, "exp")
            .Star(c, c + size * 0.03f, r, r * 0.5f, 5, Outline.WithAlpha(0.35f))
            .Star(c, c, r, r * 0.5f, 5, Color.Hex("#2F7BE0"))
            .Star(c, c, r * 0.78f, r * 0.39f, 5, Color.Hex("#5EC8FF"))
            .Ellipse(c - r * 0.15f, c - r * 0.3f, r * 0.16f, r * 0.09f, Color.white.WithAlpha(0.75f));
        return p.ToSprite();
    }

    /// <summary>A shield in the rank's colour (from the rank table) with one star per rank step.</summary>
    public static Sprite Rank(int index, Color col, int size = 128) => ArtCache.Get(("rank", index, col, size), () => MakeRank(index, col, size));

    static Sprite MakeRank(int index, Color col, int size)
    {
        float s = size;
        // The inset is in pixels, not a share of the size, and a negative one grows the shield. At
        // size 128 the left edge lies at 17.48, 23.48 and 29.48 for the three layers, which leaves
        // six-pixel bands of outline and darker colour.
        Vector2[] Shield(float inset) => new[]
        {
            new Vector2(s * 0.16f + inset, s * 0.14f + inset), new Vector2(s * 0.84f - inset, s * 0.14f + inset),
            new Vector2(s * 0.84f - inset, s * 0.5f), new Vector2(s * 0.5f, s * 0.92f - inset * 1.3f),
            new Vector2(s * 0.16f + inset, s * 0.5f),
        };
        var p = new Paint(size, size, $"rank{index}")
            .Polygon(Shield(-3f), Outline)
            .Polygon(Shield(3f), col * 0.8f)
            .Polygon(Shield(9f), col);
        // Stars repeat in threes: indexes 0, 1, 2 give 1, 2, 3 stars and index 3 gives 1 again, so
        // the colour passed in has to tell those ranks apart.
        int stars = index % 3 + 1;
        for (int i = 0; i < stars; i++)
        {
            // Centres the row on the shield: at size 128 two stars sit at x 51.2 and 76.8, three
            // at 38.4, 64 and 89.6.
            float x = s * 0.5f + (i - (stars - 1) / 2f) * s * 0.2f;
            p.Star(x, s * 0.44f, s * 0.1f, s * 0.045f, 5, Color.white);
        }
        return p.ToSprite();
    }

    public static Sprite Pencil(int size = 96) => ArtCache.Get(("pencil", size), () => MakePencil(size));

    static Sprite MakePencil(int size)
    {
        // The three polygons repeat each other's corner points so that body, end and tip meet
        // without a gap; move a shared corner in both.
        float s = size;
        var p = new Paint(size, size, "pencil")
            .Polygon(new[] { new Vector2(s * 0.22f, s * 0.68f), new Vector2(s * 0.62f, s * 0.28f), new Vector2(s * 0.74f, s * 0.40f), new Vector2(s * 0.34f, s * 0.80f) }, Color.Hex("#FFC93C"))
            .Polygon(new[] { new Vector2(s * 0.62f, s * 0.28f), new Vector2(s * 0.70f, s * 0.20f), new Vector2(s * 0.82f, s * 0.32f), new Vector2(s * 0.74f, s * 0.40f) }, Color.Hex("#FF7A9A"))
            .Polygon(new[] { new Vector2(s * 0.22f, s * 0.68f), new Vector2(s * 0.34f, s * 0.80f), new Vector2(s * 0.16f, s * 0.86f) }, Color.Hex("#3B2A5A"));
        return p.ToSprite();
    }

    public static Sprite Paw(Color color, int size = 128) => ArtCache.Get(("paw", color, size), () => MakePaw(color, size));

    static Sprite MakePaw(Color color, int size)
    {
        float s = size;
        var p = new Paint(size, size, "paw")
            .Ellipse(s * 0.5f, s * 0.64f, s * 0.22f, s * 0.19f, color)
            .Ellipse(s * 0.24f, s * 0.40f, s * 0.09f, s * 0.12f, color)
            .Ellipse(s * 0.40f, s * 0.24f, s * 0.09f, s * 0.12f, color)
            .Ellipse(s * 0.60f, s * 0.24f, s * 0.09f, s * 0.12f, color)
            .Ellipse(s * 0.76f, s * 0.40f, s * 0.09f, s * 0.12f, color);
        return p.ToSprite();
    }

    /// <summary>A sky from zenith to horizon with a few soft clouds.</summary>
    public static Sprite Sky(Color top, Color horizon, int seed, int width = 256, int height = 512) =>
        ArtCache.Get(("sky", top, horizon, seed, width, height), () => MakeSky(top, horizon, seed, width, height));

    static Sprite MakeSky(Color top, Color horizon, int seed, int width, int height)
    {
        var p = new Paint(width, height, "sky").VerticalGradient(top, horizon);
        // The seed fixes the clouds. Each takes its x, y and radius from the generator in that
        // order, so an added or reordered draw changes the sky for a given seed.
        var rng = new System.Random(seed);
        for (int i = 0; i < 9; i++)
        {
            float cx = (float)rng.NextDouble() * width, cy = height * (0.15f + 0.6f * (float)rng.NextDouble());
            float r = width * (0.08f + 0.08f * (float)rng.NextDouble());
            // Four overlapping puffs at -1.05, -0.35, 0.35 and 1.05 radii make one cloud, the odd
            // ones a fifth of a radius lower.
            for (int k = 0; k < 4; k++) p.Glow(cx + (k - 1.5f) * r * 0.7f, cy + (k % 2) * r * 0.2f, r, Color.white.WithAlpha(0.55f));
        }
        return p.ToSprite();
    }

    /// <summary>Distant hills along the bottom of the backdrop.</summary>
    public static Sprite Hills(Color near, Color far, int seed, int width = 512, int height = 256) =>
        ArtCache.Get(("polygon-hills", near, far, seed, width, height), () => MakeHills(near, far, seed, width, height));

    static Sprite MakeHills(Color near, Color far, int seed, int width, int height)
    {
        var p = new Paint(width, height, "hills");
        var rng = new System.Random(seed);
        // The far ridge comes first so the near one overlaps it. Base heights are measured from
        // the top, so 0.65 lies lower than 0.45.
        foreach (var (col, baseY, amp) in new[] { (far, 0.45f, 0.12f), (near, 0.65f, 0.1f) })
        {
            var pts = new List<Vector2> { new(0, height) };
            float phase = (float)rng.NextDouble() * 6f;
            // A step of 8 lands on the right edge when the width is a multiple of 8: 512 gives 65
            // ridge points.
            for (int x = 0; x <= width; x += 8)
                pts.Add(new Vector2(x, height * (baseY - amp * MathF.Sin(x / (float)width * 6.28f * 1.5f + phase) - amp * 0.4f * MathF.Sin(x / (float)width * 6.28f * 4f))));
            pts.Add(new Vector2(width, height));
            p.Polygon(pts.ToArray(), col);
        }
        return p.ToSprite();
    }
}

/// <summary>Result place badges: medals for the podium, ribbons after.</summary>
public static class PlaceBadges
{
    static readonly string[] Colours = { "#FFC93C", "#C9D3E0", "#D98C4A", "#6CB4F0", "#9B8BD6", "#A0A7B4" };

    public static Sprite[] All(int places)
    {
        var list = new Sprite[places];
        // The array is new on each call but its sprites are shared. The closure gets its own copy
        // of the index, since the loop goes on changing i.
        for (int i = 0; i < places; i++) { int place = i; list[i] = ArtCache.Get(("place", place), () => Make(place)); }
        return list;
    }

    static Sprite Make(int place)
    {
        const int s = 192;
        // Places count from zero, and those past the sixth reuse the last colour.
        var c = Color.Hex(Colours[Math.Min(place, Colours.Length - 1)]);
        var ink = Color.Hex("#3B2A5A");
        var p = new Paint(s, s, $"place{place + 1}");
        // Ribbon tails behind the medal.
        p.Polygon(new[] { new System.Numerics.Vector2(62, 96), new System.Numerics.Vector2(96, 110), new System.Numerics.Vector2(80, 186), new System.Numerics.Vector2(62, 168), new System.Numerics.Vector2(42, 182) }, Color.Hex("#FF5E8A"));
        // Mirrors the first tail about x = 96 (62 becomes 130); the medal painted next hides where
        // they join.
        p.Polygon(new[] { new System.Numerics.Vector2(130, 96), new System.Numerics.Vector2(96, 110), new System.Numerics.Vector2(112, 186), new System.Numerics.Vector2(130, 168), new System.Numerics.Vector2(150, 182) }, Color.Hex("#3FA7F5"));
        p.Circle(96, 80, 70, ink).Circle(96, 80, 64, c * 0.78f).Circle(96, 80, 54, c);
        if (place < 3) p.Star(96, 80, 40, 18, 5, Color.white.WithAlpha(0.55f));
        p.Ellipse(76, 56, 16, 9, Color.white.WithAlpha(0.6f));
        return p.ToSprite();
    }
}
