using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Puts a map's fog and sky colour on the scene whenever the map's menu platform or arena is shown.</summary>
public sealed class MapAtmosphere : Component
{
    public Color fogColor = Color.white;
    public Color skyColor = Color.white;
    public Camera? sceneCamera;

    protected override void OnEnable()
    {
        RenderSettings.fogColor = fogColor;
        if (sceneCamera != null) sceneCamera.backgroundColor = skyColor;
    }
}
