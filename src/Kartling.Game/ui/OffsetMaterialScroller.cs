using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Scrolls the main texture of a renderer's shared material (the sea, the sky's streaks). The speed follows the
/// physics step count, not the frame time: one texture width takes 100 ÷ (scrollSpeed × multiplier) steps.
/// </summary>
public sealed class OffsetMaterialScroller : Component
{
    public MeshRenderer? myRenderer;
    public float scrollSpeed;
    public float multiplier;
    public bool scrollHorizontal;
    public bool scrollVertical;
    public float timeElapsed;
    public Vector2 savedOffset;

    protected override void Start()
    {
        savedOffset = myRenderer?.sharedMaterial?.GetTextureOffset(MaterialProps.MainTex) ?? Vector2.Zero;
    }

    protected override void FixedUpdate()
    {
        // In double, so whole texture widths land on 0 rather than just under 1, however long the game runs.
        float v = (float)Repeat(timeElapsed * 0.01 * ((double)scrollSpeed * multiplier));
        timeElapsed += 1f;
        var offset = new Vector2(scrollHorizontal ? v : savedOffset.X, scrollVertical ? v : savedOffset.Y);
        myRenderer?.sharedMaterial?.SetTextureOffset(MaterialProps.MainTex, offset);
    }

    /// <summary>a − ⌊a⌋, in [0, 1).</summary>
    public static double Repeat(double a)
    {
        double r = a - Math.Floor(a);
        return r >= 1.0 ? 0.0 : r;
    }
}
