using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The shapes that tell units apart without colour: one per player number in a match, each a different silhouette
/// whichever way it is turned (no square beside a diamond), painted for the name tag and built as a mesh for the ring.
/// </summary>
public static class MarkShapes
{
    public static readonly string[] Names = { "circle", "triangle", "square", "star", "cross", "half-moon", "arrow", "hexagon" };

    public static int Count => Names.Length;

    /// <summary>The shape of the unit with this player number (0 is the player).</summary>
    public static int For(int playerNumber) => ((playerNumber % Count) + Count) % Count;

    /// <summary>The outline around the origin within radius 1, counter-clockwise, y up (forward on the ground).</summary>
    public static Vector2[] Outline(int shape) => shape switch
    {
        0 => Regular(24, 0.95f, 0f),
        1 => Regular(3, 1f, 90f),
        2 => Regular(4, 1f, 45f),
        3 => StarPoints(5, 1f, 0.45f),
        4 => new Vector2[] { new(-0.3f, -0.9f), new(0.3f, -0.9f), new(0.3f, -0.3f), new(0.9f, -0.3f), new(0.9f, 0.3f), new(0.3f, 0.3f),
            new(0.3f, 0.9f), new(-0.3f, 0.9f), new(-0.3f, 0.3f), new(-0.9f, 0.3f), new(-0.9f, -0.3f), new(-0.3f, -0.3f) },
        5 => HalfMoon(),
        6 => new Vector2[] { new(0f, 1f), new(0.9f, 0.05f), new(0.35f, 0.05f), new(0.35f, -0.9f), new(-0.35f, -0.9f), new(-0.35f, 0.05f), new(-0.9f, 0.05f) }
            .Reverse().ToArray(),
        _ => Regular(6, 1f, 0f),
    };

    static Vector2[] Regular(int n, float r, float startDeg)
    {
        var p = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (startDeg + i * 360f / n) * Mathf.Deg2Rad;
            p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return p;
    }

    static Vector2[] StarPoints(int n, float outer, float inner)
    {
        var p = new Vector2[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = (90f + i * 180f / n) * Mathf.Deg2Rad;
            p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        return p;
    }

    static Vector2[] HalfMoon()
    {
        // The upper half of a disc, its flat side down.
        var p = new Vector2[13];
        for (int i = 0; i < p.Length; i++)
        {
            float a = i * 15f * Mathf.Deg2Rad;
            p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a) - 0.35f);
        }
        return p;
    }

    /// <summary>The shape filled white inside a dark outline, for tinting with the unit's colour on its name tag.</summary>
    public static Sprite Sprite(int shape, int size = 64) => ArtCache.Get(("mark", shape, size), () =>
    {
        float c = size / 2f;
        var outline = Outline(shape);
        Vector2[] At(float r) => outline.Select(v => new Vector2(c + v.X * r, c - v.Y * r)).ToArray();
        return new Paint(size, size, "mark-" + Names[shape])
            .Polygon(At(size * 0.47f), Palette.Ink)
            .Polygon(At(size * 0.34f), Color.white)
            .ToSprite();
    });

    /// <summary>The shape four times round the player ring, a little above it, for a dark unlit material.</summary>
    public static Mesh RingMesh(int shape) => ArtCache.Get(("ringmark", shape), () =>
    {
        var b = new MeshBuilder("ringmark-" + Names[shape]).Paint(Color.white);
        var outline = Outline(shape);
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + i * 90f) * Mathf.Deg2Rad;
            // On the ring's outer edge, where the vehicle does not hide it.
            var centre = new Vector2(MathF.Sin(a), MathF.Cos(a)) * 0.86f;
            b.Polygon(outline.Select(v => centre + v * 0.17f).ToArray(), 0.03f);
        }
        return b.ToMesh();
    });
}
