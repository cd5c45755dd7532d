using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The picture of a cat for notices and the shop: its own 3D model rendered at start-up over a disc of its
/// vehicle colour. The one place that makes portraits.</summary>
public static class CatPortrait
{
    static readonly Color Outline = Color.Hex("#2B2140");

    // Portraits depend only on the cat's look, so one set serves every run in the process.
    public static Sprite Make(CatDef def, int size = 128) => ArtCache.Get(("portrait", def.ToLook().Key, size), () => Render(def, size));

    static Sprite Render(CatDef def, int size)
    {
        var look = def.ToLook();
        var (cat, vehicle) = UnitMeshes.For(def);
        var parts = new List<(Mesh, Matrix4x4, Color)> { (vehicle, Matrix4x4.Identity, Color.white), (cat, Matrix4x4.Identity, Color.white) };
        var bounds = cat.bounds;
        bounds.Encapsulate(vehicle.bounds);
        var settings = new PortraitSettings { size = size, outlineWidth = 2.5f, outlineColor = Outline }
            .Frame(bounds, yaw: 200f, pitch: 18f, margin: 1.02f);
        // Light the face the camera sees.
        settings.lightDirection = Vector3.Transform(VecMath.Forward, VecMath.Euler(50, 160, 0));
        var model = PortraitRenderer.Render(parts, settings, "portrait-" + def.id);

        float s = size, c = s / 2f;
        var p = new Paint(size, size, "portrait-" + def.id)
            .Circle(c, c, s * 0.48f, Outline)
            .Circle(c, c, s * 0.45f, look.vehicleColor * 0.85f)
            .Circle(c - s * 0.1f, c - s * 0.14f, s * 0.28f, Color.Lerp(look.vehicleColor, Color.white, 0.3f));
        Over(p.tex, model);
        return p.ToSprite();
    }

    /// <summary>Lays the rendered model over the backdrop.</summary>
    static void Over(Texture2D dst, Texture2D src)
    {
        for (int y = 0; y < dst.height; y++)
            for (int x = 0; x < dst.width; x++)
            {
                var a = src.GetPixel(x, y);
                if (a.a <= 0f) continue;
                var b = dst.GetPixel(x, y);
                float outA = a.a + b.a * (1 - a.a);
                dst.SetPixel(x, y, new Color(
                    (a.r * a.a + b.r * b.a * (1 - a.a)) / outA, (a.g * a.a + b.g * b.a * (1 - a.a)) / outA,
                    (a.b * a.a + b.b * b.a * (1 - a.a)) / outA, outA));
            }
    }
}
