using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// The one place where the engine's left-handed world (X right, Y up, Z forward) meets the right-handed
/// clip space of the GPU. Matrices use the row-vector convention of System.Numerics (v * M); a backend
/// that wants column vectors transposes them.
/// <para>
/// View space here is the camera's own left-handed frame (+Z ahead). <see cref="ToGlEye"/> mirrors Z so the
/// GPU sees its usual frame (-Z ahead). The mirror changes depth only, not where a point lands on screen,
/// so +X of the camera is still on the right. Faces whose corners run clockwise on screen (y up) are the
/// visible ones: a triangle (a, b, c) is seen from the side <c>Cross(b - a, c - a)</c> points to, and a
/// backend on a counter-clockwise-front GPU culls front faces instead of back faces.
/// </para>
/// </summary>
public static class RenderMath
{
    /// <summary>Visible faces run clockwise on screen (y up).</summary>
    public const bool FrontFacesClockwise = true;

    /// <summary>Mirrors view-space Z: left-handed camera frame to the GPU's right-handed eye frame.</summary>
    public static readonly Matrix4x4 ToGlEye = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to the camera's left-handed frame (+Z ahead), ignoring the camera's scale.</summary>
    public static Matrix4x4 WorldToView(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));

    /// <summary>Right-handed perspective projection to clip space with depth in -1..1 (eye looks down -Z).</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDeg, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDeg * 0.5f * Mathf.Deg2Rad);
        var m = new Matrix4x4();
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>Right-handed orthographic projection; <paramref name="size"/> is half the view height.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / (size * aspect);
        m.M22 = 1f / size;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>The GPU view matrix of a camera: world to right-handed eye space.</summary>
    public static Matrix4x4 GlView(Camera cam) => cam.worldToCameraMatrix * ToGlEye;

    /// <summary>World to clip space for a camera, as the GPU uses it.</summary>
    public static Matrix4x4 WorldToClip(Camera cam) => GlView(cam) * cam.projectionMatrix;

    /// <summary>
    /// Could any part of the world box show through this world-to-clip matrix? False only when all eight corners
    /// lie beyond one side of the view volume, so a box is never wrongly dropped (a few near misses are drawn).
    /// </summary>
    public static bool InFrustum(in Bounds box, in Matrix4x4 worldToClip)
    {
        var mn = box.min; var mx = box.max;
        // Bit per side (left, right, bottom, top, near, far); a side counts when every corner is beyond it.
        int outsideAll = 0b111111;
        for (int i = 0; i < 8; i++)
        {
            var c = Vector4.Transform(new Vector4((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z, 1f), worldToClip);
            int o = 0;
            if (c.X < -c.W) o |= 1;
            if (c.X > c.W) o |= 2;
            if (c.Y < -c.W) o |= 4;
            if (c.Y > c.W) o |= 8;
            if (c.Z < -c.W) o |= 16;
            if (c.Z > c.W) o |= 32;
            outsideAll &= o;
            if (outsideAll == 0) return true;
        }
        return false;
    }

    /// <summary>Pixels (origin bottom-left) of a clip-space point, the way the GPU places it.</summary>
    public static Vector2 ClipToPixels(Vector4 clip, int width, int height)
        => new((clip.X / clip.W + 1f) * 0.5f * width, (clip.Y / clip.W + 1f) * 0.5f * height);

    /// <summary>Twice the signed area of a screen triangle (y up): negative when its corners run clockwise.</summary>
    public static float SignedArea2(Vector2 a, Vector2 b, Vector2 c)
        => (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
}
