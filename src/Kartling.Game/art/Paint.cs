/*
 * Draws shapes into a texture in pixel coordinates. Most shape methods describe themselves as a
 * distance function and a bounding box and hand both to Shape, which turns distance into coverage
 * and lets Blend mix the colour in; stars go through Polygon first. Methods return the painter so
 * calls can be chained, and ToSprite ends the chain by applying the texture and wrapping it.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// A tiny anti-aliased painter for icons and backdrops made at start-up: shapes are signed-distance
/// functions blended over the texture. Row 0 is the top of the picture.
/// </summary>
public sealed class Paint
{
    public readonly Texture2D tex;
    readonly int w, h;

    public Paint(int width, int height, string name = "")
    {
        tex = new Texture2D(width, height, name);
        w = width; h = height;
    }

    public Sprite ToSprite() { tex.Apply(); return new Sprite(tex, tex.name); }

    /// <summary>Blends colour c at coverage a (0..1) over pixel (x, y).</summary>
    void Blend(int x, int y, Color c, float a)
    {
        if (a <= 0f) return;
        a = Math.Min(1f, a) * c.a;
        var d = tex.GetPixel(x, y);
        // Source-over blending with colours not premultiplied, hence the division by the resulting
        // alpha. Half-transparent white over opaque black gives alpha 1 and grey 0.5. The check
        // below avoids dividing by almost zero.
        float outA = a + d.a * (1 - a);
        if (outA <= 1e-6f) return;
        tex.SetPixel(x, y, new Color(
            (c.r * a + d.r * d.a * (1 - a)) / outA,
            (c.g * a + d.g * d.a * (1 - a)) / outA,
            (c.b * a + d.b * d.a * (1 - a)) / outA,
            outA));
    }

    /// <summary>Fills where sdf(x, y) &lt; 0 (in pixels), with a one-pixel soft edge, over a bounding box.</summary>
    public Paint Shape(Func<float, float, float> sdf, Color c, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        // The box is inclusive and clipped to the picture, so shapes may hang over the edge; one
        // entirely outside draws nothing.
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(w - 1, x1); y1 = Math.Min(h - 1, y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Samples the pixel's centre. A distance of -0.5 gives full coverage, 0 gives half
                // and 0.5 none, so distances must be in pixels for a one-pixel edge.
                float d = sdf(x + 0.5f, y + 0.5f);
                Blend(x, y, c, Mathf.Clamp01(0.5f - d));
            }
        return this;
    }

    public Paint Fill(Color c) { tex.Fill(c); return this; }

    public Paint VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < h; y++)
        {
            // The last row gets exactly the bottom colour; a one-row picture avoids 0 / 0 and
            // takes the top one.
            var c = Color.Lerp(top, bottom, h <= 1 ? 0 : y / (float)(h - 1));
            for (int x = 0; x < w; x++) tex.SetPixel(x, y, c);
        }
        return this;
    }

    /// <summary>
    /// The two extra pixels make up for the cast's truncation and leave room for the soft edge.
    /// </summary>
    public Paint Circle(float cx, float cy, float r, Color c)
        => Shape((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, c, (int)(cx - r - 2), (int)(cy - r - 2), (int)(cx + r + 2), (int)(cy + r + 2));

    public Paint Ellipse(float cx, float cy, float rx, float ry, Color c)
        => Shape((x, y) =>
        {
            // An approximate distance, exact along the shorter axis. With radii 20 and 10, a point
            // 4 pixels beyond the long end measures 2, so the edge is softer there. Both radii
            // must be above zero.
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            return (MathF.Sqrt(nx * nx + ny * ny) - 1f) * MathF.Min(rx, ry);
        }, c, (int)(cx - rx - 2), (int)(cy - ry - 2), (int)(cx + rx + 2), (int)(cy + ry + 2));

    /// <summary>
    /// The thickness is centred on r: radius 50 and thickness 10 cover 45 to 55.
    /// </summary>
    public Paint Ring(float cx, float cy, float r, float thickness, Color c)
        => Shape((x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - thickness / 2f, c,
            (int)(cx - r - thickness - 2), (int)(cy - r - thickness - 2), (int)(cx + r + thickness + 2), (int)(cy + r + thickness + 2));

    public Paint RoundRect(float x0, float y0, float x1, float y1, float radius, Color c)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = (x1 - x0) / 2, hy = (y1 - y0) / 2;
        return Shape((x, y) =>
        {
            // Measures from a rectangle shrunk by the radius. For a 100-pixel square with radius
            // 20, the middle of a side gives 20 - 20 = 0, while the sharp corner gives 28.3 - 20 =
            // 8.3 and is cut off.
            float qx = MathF.Abs(x - cx) - hx + radius, qy = MathF.Abs(y - cy) - hy + radius;
            float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        }, c, (int)x0 - 2, (int)y0 - 2, (int)x1 + 2, (int)y1 + 2);
    }

    /// <summary>A filled polygon (points in pixels), anti-aliased by distance to its edges.</summary>
    public Paint Polygon(Vector2[] pts, Color c)
    {
        float minX = pts.Min(p => p.X), maxX = pts.Max(p => p.X), minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        return Shape((x, y) => PolygonSdf(pts, new Vector2(x, y)), c, (int)minX - 2, (int)minY - 2, (int)maxX + 2, (int)maxY + 2);
    }

    /// <summary>
    /// Returns the distance to the nearest edge, negative inside, for either winding and for
    /// concave outlines. Neighbouring points must differ, as a zero-length edge would divide 0 by
    /// 0.
    /// </summary>
    public static float PolygonSdf(Vector2[] v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var wv = p - v[i];
            var b = wv - e * Mathf.Clamp01(Vector2.Dot(wv, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Flips the sign for each edge crossed by a horizontal ray. Each edge includes only
            // its lower-Y end, so a ray through a vertex is not counted twice.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * wv.Y > e.Y * wv.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A star with n points.</summary>
    public Paint Star(float cx, float cy, float outer, float inner, int n, Color c, float rotationDeg = -90f)
    {
        var pts = new Vector2[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            // Outer and inner points alternate every 180 / n degrees. The default -90 points the
            // star up, since y grows downwards.
            float a = (rotationDeg + i * 180f / n) * Mathf.Deg2Rad;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts, c);
    }

    /// <summary>A soft round glow, for shadows and highlights.</summary>
    public Paint Glow(float cx, float cy, float r, Color c)
    {
        int x0 = Math.Max(0, (int)(cx - r)), x1 = Math.Min(w - 1, (int)(cx + r)), y0 = Math.Max(0, (int)(cy - r)), y1 = Math.Min(h - 1, (int)(cy + r));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
                // Fades with the square of the remaining distance: halfway out, coverage is 0.25.
                if (d < 1f) Blend(x, y, c, (1f - d) * (1f - d));
            }
        return this;
    }
}
