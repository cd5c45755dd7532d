using System.Numerics;

namespace Kartling.Engine;

public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A perspective (or orthographic) view from its transform: looks along its forward axis.
/// Renders to the screen or, with a target texture, into that texture. Cameras draw in order of depth.
/// Screen points are pixels with the origin at the bottom-left.
/// </summary>
public sealed class Camera : Component
{
    // The enabled cameras of the current runtime.
    static List<Camera> all => GameRuntime.Current.cameras;

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.5f, 0.75f, 0.95f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public RenderTexture? targetTexture;
    public float depth;
    /// <summary>Bit mask of object layers this camera draws.</summary>
    public int cullingMask = -1;

    public static IReadOnlyList<Camera> allCameras => all;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in all)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.gameObject.tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    protected internal override void OnEnable() { var list = gameObject.runtime.cameras; if (!list.Contains(this)) list.Add(this); }
    protected internal override void OnDisable() => gameObject.runtime.cameras.Remove(this);

    public int pixelWidth => targetTexture?.width ?? Screen.width;
    public int pixelHeight => targetTexture?.height ?? Screen.height;
    public float aspect => pixelHeight == 0 ? 1f : (float)pixelWidth / pixelHeight;

    /// <summary>Pixels (x, y) and the distance along the view axis (z). z is negative behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float w = pixelWidth, h = pixelHeight;
        float nx, ny;
        if (orthographic)
        {
            nx = local.X / (orthographicSize * aspect);
            ny = local.Y / orthographicSize;
        }
        else
        {
            float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * t * aspect);
            ny = local.Y / (z * t);
        }
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, local.Z);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / pixelWidth * 2f - 1f, ny = screen.Y / pixelHeight * 2f - 1f;
        if (orthographic)
        {
            var o = transform.TransformPoint(Vector3.Zero) + transform.right * nx * orthographicSize * aspect + transform.up * ny * orthographicSize;
            return new Ray(o, transform.forward);
        }
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var dirLocal = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1f));
        return new Ray(transform.position, Vector3.Transform(dirLocal, transform.rotation));
    }

    /// <summary>World to this camera's left-handed frame (+Z ahead).</summary>
    public Matrix4x4 worldToCameraMatrix => RenderMath.WorldToView(transform.position, transform.rotation);

    /// <summary>Right-handed clip projection (see <see cref="RenderMath"/>), for the camera's aspect.</summary>
    public Matrix4x4 projectionMatrix => orthographic
        ? RenderMath.Orthographic(orthographicSize, aspect, nearClipPlane, farClipPlane)
        : RenderMath.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>Is the layer's bit set in <see cref="cullingMask"/>?</summary>
    public bool SeesLayer(int layer) => (cullingMask & (1 << (layer & 31))) != 0;

    /// <summary>Could any part of a world box show on this camera's picture (its layer aside)?</summary>
    public bool CanSee(in Bounds box) => RenderMath.InFrustum(box, RenderMath.WorldToClip(this));

    /// <summary>World units per pixel at a given distance along the view axis.</summary>
    public float UnitsPerPixelAt(float distance)
    {
        if (orthographic) return orthographicSize * 2f / pixelHeight;
        return 2f * distance * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) / pixelHeight;
    }
}
