using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// How colours look to players with the common colour-vision deficiencies, and how far apart they stay:
/// full-strength protanopia, deuteranopia and tritanopia simulated in linear RGB (the matrices of
/// Machado, Oliveira and Fernandes, 2009), distance as ΔE in CIELAB (1976). Also the contrast ratio of text
/// against what is behind it, from relative luminance.
/// </summary>
public static class ColourVision
{
    public enum Deficiency { NONE, PROTAN, DEUTAN, TRITAN }

    public static readonly Deficiency[] All = { Deficiency.NONE, Deficiency.PROTAN, Deficiency.DEUTAN, Deficiency.TRITAN };

    static readonly float[][,] Matrices =
    {
        new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        new float[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        new float[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        new float[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>Two match colours closer than this (under any deficiency) are too easy to mix up.</summary>
    public const float MinimumDeltaE = 15f;

    /// <summary>Text at least this many times brighter or darker than what is behind it.</summary>
    public const float MinimumContrast = 3f;

    static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>The colour in CIELAB as a player with the deficiency sees it.</summary>
    public static (float L, float a, float b) Lab(Color c, Deficiency d)
    {
        float r = Linear(Math.Clamp(c.r, 0, 1)), g = Linear(Math.Clamp(c.g, 0, 1)), b = Linear(Math.Clamp(c.b, 0, 1));
        var m = Matrices[(int)d];
        float sr = Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, 0, 1);
        float sg = Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, 0, 1);
        float sb = Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b, 0, 1);
        float x = 0.4124f * sr + 0.3576f * sg + 0.1805f * sb;
        float y = 0.2126f * sr + 0.7152f * sg + 0.0722f * sb;
        float z = 0.0193f * sr + 0.1192f * sg + 0.9505f * sb;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x / 0.95047f), fy = F(y), fz = F(z / 1.08883f);
        return (116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    public static float DeltaE(Color x, Color y, Deficiency d)
    {
        var (l1, a1, b1) = Lab(x, d);
        var (l2, a2, b2) = Lab(y, d);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>The closest pair of a palette under any deficiency.</summary>
    public static (float deltaE, int i, int j, Deficiency d) ClosestPair(IReadOnlyList<Color> palette)
    {
        var worst = (float.MaxValue, -1, -1, Deficiency.NONE);
        foreach (var d in All)
            for (int i = 0; i < palette.Count; i++)
                for (int j = i + 1; j < palette.Count; j++)
                {
                    float e = DeltaE(palette[i], palette[j], d);
                    if (e < worst.Item1) worst = (e, i, j, d);
                }
        return worst;
    }

    public static float RelativeLuminance(Color c) => 0.2126f * Linear(Math.Clamp(c.r, 0, 1)) + 0.7152f * Linear(Math.Clamp(c.g, 0, 1)) + 0.0722f * Linear(Math.Clamp(c.b, 0, 1));

    public static float Contrast(Color x, Color y)
    {
        float a = RelativeLuminance(x), b = RelativeLuminance(y);
        return (Math.Max(a, b) + 0.05f) / (Math.Min(a, b) + 0.05f);
    }
}
