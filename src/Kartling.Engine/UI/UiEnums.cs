namespace Kartling.Engine;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>Where text sits in its rect; also used to name the nine anchor points of a parent.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Padding inside a layout group, in rect units.</summary>
public struct RectOffset
{
    public int left, right, top, bottom;
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

public static class TextAnchorExtensions
{
    /// <summary>0, 0.5 or 1 across: left, centre, right.</summary>
    public static float Horizontal(this TextAnchor a) => ((int)a % 3) * 0.5f;
    /// <summary>0, 0.5 or 1 up: lower, middle, upper.</summary>
    public static float Vertical(this TextAnchor a) => 1f - ((int)a / 3) * 0.5f;
    public static System.Numerics.Vector2 Point(this TextAnchor a) => new(a.Horizontal(), a.Vertical());
}
