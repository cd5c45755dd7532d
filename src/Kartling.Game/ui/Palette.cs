using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The game's UI colours, shared by the scene builders and the views that recolour themselves.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.Hex("#2B2140");
    public static readonly Color Cream = Color.Hex("#FFF8EC");
    public static readonly Color Sun = Color.Hex("#FFC93C");
    public static readonly Color Grass = Color.Hex("#5CD85A");
    public static readonly Color Sky = Color.Hex("#3FA7F5");
    public static readonly Color Berry = Color.Hex("#FF5E8A");
    public static readonly Color Plum = Color.Hex("#6C4AB6");
}
