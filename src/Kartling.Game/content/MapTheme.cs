using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>A round bouncy obstacle standing on the map: its centre on the ground plane (x, z) and its cap radius.</summary>
public readonly record struct MushroomSpot(float x, float z, float radius)
{
    public Vector3 position => new(x, 0f, z);
}

/// <summary>The look of one map: palette, island shape and obstacles.</summary>
public sealed class MapTheme
{
    public string id = "meadow";
    public string name = "Meadow";
    public Color grass = Color.Hex("#6DD35B");
    public Color rim = Color.Hex("#E9C27A");
    public Color rock = Color.Hex("#9A7B66");
    public Color water = Color.Hex("#3BA7E8");
    public Color skyTop = Color.Hex("#5FB8FF");
    public Color skyHorizon = Color.Hex("#CDEBFF");
    public Color hillsNear = Color.Hex("#7FCF6A");
    public Color hillsFar = Color.Hex("#A7DDB0");
    public Color cloud = Color.white;
    public Color mushroomCap = Color.Hex("#FF5E8A");
    public Color mushroomStem = Color.Hex("#FFF1DC");
    public Color fog = Color.Hex("#BFE3FF");
    /// <summary>How much the water glows by itself (lava).</summary>
    public float waterGlow;

    // Island outline: a wobbly circle of `radius`, optionally with `lobes` bulges of relative depth `lobeDepth`,
    // and stretched along X by `stretch` (and squeezed along Z by the same factor, so the area stays about the same).
    public int seed = 3;
    public float radius = 8f;
    public float wobble = 0.1f;
    public int lobes;
    public float lobeDepth;
    public float stretch = 1f;
    public MushroomSpot[] mushrooms = { new(0, 0, 0.8f) };

    public const int OutlinePoints = 48;

    /// <summary>
    /// Every field of the theme in one string: art made from a theme is cached under it, so two themes that look
    /// the same share their pictures and meshes, and a change to any field makes new ones.
    /// </summary>
    public string LookKey
    {
        get
        {
            var sb = new System.Text.StringBuilder();
            foreach (var f in typeof(MapTheme).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                var v = f.GetValue(this);
                sb.Append(f.Name).Append('=');
                if (v is System.Collections.IEnumerable list and not string) foreach (var e in list) sb.Append(e).Append(';');
                else sb.Append(System.Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture));
                sb.Append('|');
            }
            return sb.ToString();
        }
    }

    public static MapTheme Meadow() => new();

    /// <summary>The island's edge on the ground plane (X, Z), counter-clockwise; every ray from the centre crosses it once.</summary>
    public Vector2[] Outline(float scale = 1f)
    {
        var rand = new System.Random(seed);
        float p1 = (float)rand.NextDouble() * MathF.Tau, p2 = (float)rand.NextDouble() * MathF.Tau;
        var pts = new Vector2[OutlinePoints];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = MathF.Tau * i / pts.Length;
            pts[i] = EdgePoint(a, p1, p2) * scale;
        }
        return pts;
    }

    /// <summary>Where the ray from the centre at angle <paramref name="angle"/> (radians, from +X towards +Z) meets the edge.</summary>
    public Vector2 EdgeAt(float angle)
    {
        var rand = new System.Random(seed);
        float p1 = (float)rand.NextDouble() * MathF.Tau, p2 = (float)rand.NextDouble() * MathF.Tau;
        // The outline is parametrised by a pre-stretch angle; find the one whose stretched point lies on the ray.
        float pre = MathF.Atan2(MathF.Sin(angle) * stretch, MathF.Cos(angle) / stretch);
        return EdgePoint(pre, p1, p2);
    }

    Vector2 EdgePoint(float a, float p1, float p2)
    {
        float r = radius * (1f + wobble * (0.6f * MathF.Sin(3 * a + p1) + 0.4f * MathF.Sin(5 * a + p2)));
        if (lobes > 0) r *= 1f + lobeDepth * MathF.Cos(lobes * a);
        return new Vector2(MathF.Cos(a) * r * stretch, MathF.Sin(a) * r / stretch);
    }

    /// <summary>Smallest distance from the centre to the edge.</summary>
    public float InnerRadius
    {
        get
        {
            float m = float.MaxValue;
            foreach (var p in Outline()) m = MathF.Min(m, p.Length());
            return m;
        }
    }

    /// <summary>Largest distance from the centre to the edge.</summary>
    public float OuterRadius
    {
        get
        {
            float m = 0f;
            foreach (var p in Outline()) m = MathF.Max(m, p.Length());
            return m;
        }
    }
}
