namespace Kartling.Engine;

/// <summary>Turns its object to face the main camera every LateUpdate (world-space name tags).</summary>
public sealed class Billboard : Component
{
    /// <summary>Turn only about the world up axis, staying upright.</summary>
    public bool lockUpright;
    /// <summary>A camera to face instead of the main one.</summary>
    public Camera? target;

    protected internal override void LateUpdate()
    {
        var cam = target != null && target.isActiveAndEnabled ? target : Camera.main;
        if (cam == null) return;
        Face(cam.transform);
    }

    /// <summary>Parallel to the camera's view plane, so text reads straight on screen.</summary>
    public void Face(Transform cam)
    {
        if (!lockUpright) { transform.rotation = cam.rotation; return; }
        var f = VecMath.Flat(cam.forward);
        if (f.LengthSquared() > 1e-8f) transform.rotation = VecMath.LookRotation(f);
    }
}
