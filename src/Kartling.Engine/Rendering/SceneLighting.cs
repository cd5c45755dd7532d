namespace Kartling.Engine;

/// <summary>One runtime's scene-wide lighting: ambient sky/ground colours, rim light and distance fog.</summary>
public sealed class SceneLighting
{
    /// <summary>Ambient light from above (sky side).</summary>
    public Color ambientLight;
    /// <summary>Ambient light from below; faces pointing down get this.</summary>
    public Color ambientGroundColor;
    /// <summary>Soft light on silhouettes, for a friendly toy-like look; black turns it off.</summary>
    public Color rimColor;
    public bool fog;
    public Color fogColor;
    /// <summary>Exponential-squared fog density per world unit.</summary>
    public float fogDensity;

    public SceneLighting() => Reset();

    public void Reset()
    {
        ambientLight = new(0.55f, 0.6f, 0.7f);
        ambientGroundColor = new(0.35f, 0.32f, 0.3f);
        rimColor = new(0.35f, 0.35f, 0.4f);
        fog = false;
        fogColor = new(0.7f, 0.85f, 0.95f);
        fogDensity = 0.01f;
    }
}
