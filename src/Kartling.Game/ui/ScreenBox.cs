using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Where a unit's models land on the screen: the box around its projected bounds, in screen pixels (y up).</summary>
public static class ScreenBox
{
    /// <summary>False when the unit has no models or lies wholly behind the camera.</summary>
    public static bool OfUnit(Camera cam, Kartling unit, out Rect box)
    {
        box = default;
        if (unit.modelRendererRef == null || unit.modelRendererRef.Length == 0) return false;
        var b = unit.modelRendererRef[0].bounds;
        for (int i = 1; i < unit.modelRendererRef.Length; i++) b.Encapsulate(unit.modelRendererRef[i].bounds);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z);
            var s = cam.WorldToScreenPoint(corner);
            if (s.Z <= cam.nearClipPlane) continue;
            any = true;
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        if (!any) return false;
        box = Rect.FromMinMax(min, max);
        return true;
    }

    public static bool Overlap(in Rect a, in Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}
