using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// A soft dark disc lying flat on the ground under its object. The ground is at <see cref="groundY"/>, or at
/// <see cref="ground"/>'s height when set. The disc shrinks and fades as the object rises above it.
/// </summary>
public sealed class BlobShadow : Component
{
    public float radius = 0.6f;
    public float opacity = 0.45f;
    /// <summary>Lift above the ground so the disc never fights with it.</summary>
    public float height = 0.03f;
    public float groundY;
    public Transform? ground;
    /// <summary>Height above the ground at which the shadow has faded out; zero keeps it constant.</summary>
    public float fadeHeight = 4f;
    /// <summary>Shift in world XZ from the object's position.</summary>
    public Vector2 offset;

    public float GroundHeight => ground != null ? ground.position.Y : groundY;

    /// <summary>Centre, radius and opacity of the disc this frame; opacity 0 when the object is below the ground.</summary>
    public (Vector3 center, float radius, float alpha) Placement()
    {
        var p = transform.position;
        float gy = GroundHeight;
        float above = p.Y - gy;
        float k = 1f;
        if (above < -0.05f) k = 0f;
        else if (fadeHeight > 0f) k = 1f - Mathf.Clamp01(above / fadeHeight);
        return (new Vector3(p.X + offset.X, gy + height, p.Z + offset.Y), radius * (0.6f + 0.4f * k), opacity * k);
    }

    protected internal override void OnEnable() => RenderScene.Add(RenderScene.Current.blobShadows, this);
    protected internal override void OnDisable() => RenderScene.Current.blobShadows.Remove(this);
}
