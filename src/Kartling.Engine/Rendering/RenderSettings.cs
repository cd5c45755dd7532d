namespace Kartling.Engine;

/// <summary>Scene-wide lighting: ambient sky/ground colours, rim light and distance fog.</summary>
public static class RenderSettings
{
    /// <summary>Ambient light from above (sky side).</summary>
    public static Color ambientLight = new(0.55f, 0.6f, 0.7f);
    /// <summary>Ambient light from below; faces pointing down get this.</summary>
    public static Color ambientGroundColor = new(0.35f, 0.32f, 0.3f);
    /// <summary>Soft light on silhouettes, for a friendly toy-like look; black turns it off.</summary>
    public static Color rimColor = new(0.35f, 0.35f, 0.4f);
    public static bool fog;
    public static Color fogColor = new(0.7f, 0.85f, 0.95f);
    /// <summary>Exponential-squared fog density per world unit.</summary>
    public static float fogDensity = 0.01f;

    public static void Reset()
    {
        ambientLight = new(0.55f, 0.6f, 0.7f);
        ambientGroundColor = new(0.35f, 0.32f, 0.3f);
        rimColor = new(0.35f, 0.35f, 0.4f);
        fog = false;
        fogColor = new(0.7f, 0.85f, 0.95f);
        fogDensity = 0.01f;
    }
}
