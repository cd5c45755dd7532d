using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Keeps the player's "YOU" on the ground beside its ring, on the camera's side, whichever way the unit turns
/// and however big it grows; <see cref="LookAtCamera"/> turns it to face the camera.
/// </summary>
public sealed class YouMark : Component
{
    public Kartling? unit;
    /// <summary>Just past the ring's outer edge (world units at the unit's starting size).</summary>
    public float distance = 1.05f;
    public float height = 0.12f;
    float size;

    protected override void Awake() => size = transform.localScale.X;

    protected override void LateUpdate()
    {
        if (unit == null) return;
        float grow = unit.transform.lossyScale.X;
        // Kept one size however big the unit grows: a mark, not a second name tag.
        float own = grow > 0f ? size * unit.bodyDefaultSize / grow : size;
        if (transform.localScale.X != own) transform.localScale = new Vector3(own, own, own);
        // The camera looks along the world's forward axis: its side of the ring is the back.
        transform.position = unit.transform.position + new Vector3(0f, height * grow, -distance * grow);
    }
}
