using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Camera, light and look of a <see cref="PortraitRenderer"/> picture. The camera works like a <see cref="Camera"/>
/// placed at <see cref="cameraPosition"/> looking at <see cref="lookAt"/> with world up, on a square screen.
/// Lighting defaults are the scene defaults of <see cref="RenderSettings"/> and <see cref="Light"/>.
/// </summary>
public sealed class PortraitSettings
{
    /// <summary>Width and height of the picture in pixels.</summary>
    public int size = 256;
    /// <summary>Samples per pixel along each axis; the picture is drawn this much larger and averaged down.</summary>
    public int supersample = 2;

    public Vector3 cameraPosition = new(0, 0.9f, -4f);
    public Vector3 lookAt = new(0, 0.5f, 0);
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 30f;
    /// <summary>Geometry closer to the camera than this is left out, whole triangles at a time.</summary>
    public float nearClip = 0.05f;

    /// <summary>The way the light travels, like <see cref="Light.direction"/>.</summary>
    public Vector3 lightDirection = Vector3.Transform(VecMath.Forward, VecMath.Euler(50, 30, 0));
    public Color lightColor = new(1f, 0.97f, 0.9f);
    public float lightIntensity = 1f;
    /// <summary>Ambient light from above; <see cref="ambientGround"/> from below.</summary>
    public Color ambient = new(0.55f, 0.6f, 0.7f);
    public Color ambientGround = new(0.35f, 0.32f, 0.3f);
    /// <summary>Soft light on the silhouette; black turns it off.</summary>
    public Color rimColor = new(0.35f, 0.35f, 0.4f);
    /// <summary>0 gives no highlight; 1 a small bright one, as on a material.</summary>
    public float shininess;

    public Color background = Color.clear;
    /// <summary>Thickness in pixels of the dark ring drawn around the silhouette; 0 for none.</summary>
    public float outlineWidth = 3f;
    public Color outlineColor = new(0.1f, 0.08f, 0.12f);

    /// <summary>Takes the ambient and rim colours from <see cref="RenderSettings"/> and, if given, the sun's direction and colour.</summary>
    public PortraitSettings UseSceneLighting(Light? sun = null)
    {
        ambient = RenderSettings.ambientLight;
        ambientGround = RenderSettings.ambientGroundColor;
        rimColor = RenderSettings.rimColor;
        if (sun != null)
        {
            lightDirection = sun.direction;
            lightColor = sun.color;
            lightIntensity = sun.intensity;
        }
        return this;
    }

    /// <summary>
    /// Aims the camera at the box and backs it off until the box's bounding sphere fills the picture less
    /// <paramref name="margin"/>. Yaw 0 looks along +Z (from behind a model facing +Z), 180 from its front;
    /// positive pitch looks down. The light stays put: for a front view let it shine towards -Z,
    /// e.g. <c>Vector3.Transform(VecMath.Forward, VecMath.Euler(50, 160, 0))</c>.
    /// </summary>
    public PortraitSettings Frame(Bounds bounds, float yaw = 0f, float pitch = 15f, float margin = 1.12f)
    {
        float radius = MathF.Max(bounds.extents.Length(), 1e-3f);
        float distance = radius * margin / MathF.Sin(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var dir = Vector3.Transform(VecMath.Forward, VecMath.Euler(pitch, yaw, 0));
        lookAt = bounds.center;
        cameraPosition = bounds.center - dir * distance;
        return this;
    }

    public PortraitSettings Clone() => (PortraitSettings)MemberwiseClone();
}
