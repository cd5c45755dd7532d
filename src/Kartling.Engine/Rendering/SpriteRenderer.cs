using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// A flat textured quad in the object's local XY plane, visible from -Z (a camera looking along +Z sees it).
/// Used for sky and background pictures. Drawn after opaque meshes, in <see cref="sortingOrder"/>, unlit by default.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>World size of the quad; zero takes the sprite's pixels / <see cref="pixelsPerUnit"/>.</summary>
    public Vector2 size;
    public float pixelsPerUnit = 100f;
    /// <summary>Where the object's origin sits on the quad: (0.5, 0.5) is the centre.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public int sortingOrder;
    public bool lit;
    public bool flipX, flipY;

    public Vector2 worldSize
    {
        get
        {
            if (size != Vector2.Zero || sprite == null) return size;
            return new Vector2(sprite.rect.width, sprite.rect.height) / MathF.Max(1e-3f, pixelsPerUnit);
        }
    }

    protected internal override void OnEnable() => RenderScene.Add(RenderScene.Current.spriteRenderers, this);
    protected internal override void OnDisable() => RenderScene.Current.spriteRenderers.Remove(this);
}
