/*
 * Holds the palette, seed and shape numbers that MapArt reads to build a map's pieces, with
 * defaults that form a complete meadow theme.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The look of one map: palette, island shape and obstacles.</summary>
public sealed class MapTheme
{
    public string id = "meadow";
    public string name = "Meadow";
    public Color grass = Color.Hex("#6DD35B");
    public Color grassEdge = Color.Hex("#4DB848");
    public Color rim = Color.Hex("#E9C27A");
    public Color rock = Color.Hex("#9A7B66");
    public Color water = Color.Hex("#3BA7E8");
    public Color skyTop = Color.Hex("#5FB8FF");
    public Color skyHorizon = Color.Hex("#CDEBFF");
    public Color hillsNear = Color.Hex("#7FCF6A");
    public Color hillsFar = Color.Hex("#A7DDB0");
    public Color mushroomCap = Color.Hex("#FF5E8A");
    public Color mushroomStem = Color.Hex("#FFF1DC");
    public Color fog = Color.Hex("#BFE3FF");
    /// <summary>
    /// Feeds both the island's outline and the cloud layout, so changing it alters both.
    /// </summary>
    public int seed = 3;
    public float radius = 8f;
    public float wobble = 0.1f;
    public Vector3[] mushrooms = { new(0, 0, 0.8f) };

    /// <summary>
    /// Relies wholly on the field defaults, so editing one changes this theme too.
    /// </summary>
    public static MapTheme Meadow() => new();
}
