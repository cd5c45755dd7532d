/*
 * Puts the light in the current render scene's list while it is enabled and takes it out on
 * disable; its direction is read from the transform at each call.
 */
namespace Kartling.Engine;

public enum LightType { DIRECTIONAL }

/// <summary>A directional light shining along its transform's forward axis.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.DIRECTIONAL;
    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;

    public System.Numerics.Vector3 direction => transform.forward;

    protected internal override void OnEnable() => RenderScene.Add(RenderScene.Current.lights, this);
    protected internal override void OnDisable() => RenderScene.Current.lights.Remove(this);
}
