namespace Kartling.Engine;

/// <summary>Scene-wide lighting of the current runtime: ambient sky/ground colours, rim light and distance fog.</summary>
public static class RenderSettings
{
    static SceneLighting L => GameRuntime.Current.Lighting;

    /// <summary>Ambient light from above (sky side).</summary>
    public static Color ambientLight { get => L.ambientLight; set => L.ambientLight = value; }
    /// <summary>Ambient light from below; faces pointing down get this.</summary>
    public static Color ambientGroundColor { get => L.ambientGroundColor; set => L.ambientGroundColor = value; }
    /// <summary>Soft light on silhouettes, for a friendly toy-like look; black turns it off.</summary>
    public static Color rimColor { get => L.rimColor; set => L.rimColor = value; }
    public static bool fog { get => L.fog; set => L.fog = value; }
    public static Color fogColor { get => L.fogColor; set => L.fogColor = value; }
    /// <summary>Exponential-squared fog density per world unit.</summary>
    public static float fogDensity { get => L.fogDensity; set => L.fogDensity = value; }

    public static void Reset() => L.Reset();
}
