using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Which of a renderer's two meshes to draw: the full one, or a lighter one while the renderer covers few pixels.
/// Size on screen is the diameter of the mesh's bounding sphere in pixels, which does not change as the object
/// turns, so a spinning unit keeps its level. A light renderer returns to full only once it has grown a margin
/// past the switch size, so one that hovers around it does not flicker between the two.
/// </summary>
public static class DetailLevel
{
    public const int Full = 0, Light = 1;
    /// <summary>No level forced: each renderer picks by its size on screen.</summary>
    public const int Auto = -1;

    /// <summary>How far past the switch size a light renderer must grow before it draws the full mesh again.</summary>
    public const float Hysteresis = 0.2f;

    /// <summary>The level to draw at <paramref name="pixels"/> on screen, given the level drawn last time.</summary>
    public static int Choose(float pixels, float lightBelowPixels, int current)
    {
        if (!(pixels >= 0f)) return current == Light ? Light : Full;
        if (current == Light) return pixels > lightBelowPixels * (1f + Hysteresis) ? Full : Light;
        return pixels < lightBelowPixels ? Light : Full;
    }

    /// <summary>Diameter in pixels of a sphere of world <paramref name="radius"/> at <paramref name="center"/>, seen by the view.</summary>
    public static float ScreenSize(in DetailView view, Vector3 center, float radius)
    {
        if (view.orthographic) return 2f * radius * view.pixelsPerUnit;
        float depth = Vector3.Dot(center - view.position, view.forward);
        // Anything touching the camera plane is as big as it gets.
        if (depth <= radius) return float.PositiveInfinity;
        return 2f * radius * view.pixelsPerUnit / depth;
    }

    /// <summary>The bounding sphere of a mesh under a world matrix (scale taken as its largest axis).</summary>
    public static (Vector3 center, float radius) Sphere(in Bounds local, in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float scale = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return (Vector3.Transform(local.center, world), local.extents.Length() * scale);
    }
}

/// <summary>What a level choice needs of a camera, worked out once per drawn view.</summary>
public readonly struct DetailView
{
    public readonly Vector3 position, forward;
    /// <summary>Perspective: pixels per world unit at a depth of one unit; orthographic: pixels per world unit.</summary>
    public readonly float pixelsPerUnit;
    public readonly bool orthographic;
    /// <summary><see cref="DetailLevel.Auto"/>, or the level every renderer draws (to compare the two).</summary>
    public readonly int forced;

    public DetailView(Vector3 position, Vector3 forward, float pixelsPerUnit, bool orthographic, int forced = DetailLevel.Auto)
    {
        this.position = position;
        this.forward = forward;
        this.pixelsPerUnit = pixelsPerUnit;
        this.orthographic = orthographic;
        this.forced = forced;
    }

    /// <summary>The view of a camera drawing into a target <paramref name="viewHeight"/> pixels tall.</summary>
    public static DetailView Of(Camera cam, float viewHeight, int forced = DetailLevel.Auto)
    {
        var rot = cam.transform.rotation;
        float ppu = cam.orthographic
            ? viewHeight / (2f * MathF.Max(1e-6f, cam.orthographicSize))
            : viewHeight / (2f * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad));
        return new DetailView(cam.transform.position, Vector3.Transform(VecMath.Forward, rot), ppu, cam.orthographic, forced);
    }
}
