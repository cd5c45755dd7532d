using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// A rectangle laid out inside its parent's rect: anchors are fractions of the parent rect, the pivot is a
/// fraction of this rect, <see cref="anchoredPosition"/> places the pivot relative to the anchors and
/// <see cref="sizeDelta"/> is the size beyond the anchors' span. Sits next to the object's Transform,
/// whose localScale and z rotation still apply (pops and spins). Everything is computed from the current
/// values when asked, so a new screen size re-lays the whole tree.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal, Vertical }

    [SerializeField] Vector2 anchorMinValue = new(0.5f, 0.5f);
    [SerializeField] Vector2 anchorMaxValue = new(0.5f, 0.5f);
    [SerializeField] Vector2 pivotValue = new(0.5f, 0.5f);
    [SerializeField] Vector2 anchoredPositionValue;
    [SerializeField] Vector2 sizeDeltaValue = new(100, 100);

    // Each setter tells the canvases above only when the value really changes (layout rewrites these every pass).
    public Vector2 anchorMin { get => anchorMinValue; set { if (anchorMinValue != value) { anchorMinValue = value; UiChanges.Layout(gameObject); } } }
    public Vector2 anchorMax { get => anchorMaxValue; set { if (anchorMaxValue != value) { anchorMaxValue = value; UiChanges.Layout(gameObject); } } }
    public Vector2 pivot { get => pivotValue; set { if (pivotValue != value) { pivotValue = value; UiChanges.Layout(gameObject); } } }
    public Vector2 anchoredPosition { get => anchoredPositionValue; set { if (anchoredPositionValue != value) { anchoredPositionValue = value; UiChanges.Layout(gameObject); } } }
    public Vector2 sizeDelta { get => sizeDeltaValue; set { if (sizeDeltaValue != value) { sizeDeltaValue = value; UiChanges.Layout(gameObject); } } }

    /// <summary>Extra draw-only scale (button press feedback); raycasts ignore it.</summary>
    internal float visualScale = 1f;
    internal Canvas? canvasOwner;

    internal bool IsRootCanvasRect => canvasOwner != null && canvasOwner.isRootCanvas;

    /// <summary>This rect in its own space: the pivot is the origin.</summary>
    public Rect rect => Resolve(ParentRect(), out _);

    public Vector2 sizeInParent => rect.size;

    public Vector2 anchoredPosition3D { set => anchoredPosition = value; }

    /// <summary>The rect in screen pixels (bottom-left origin, y up), after canvas scale and every localScale up the tree.</summary>
    public Rect GetScreenRect() => UiMath.Bounds(rect, LocalToScreen(false));

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector2[] corners)
    {
        var r = rect; var m = LocalToScreen(false);
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set { var max = offsetMax; sizeDelta = max - value; anchoredPosition = value + sizeDelta * pivot; }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set { var min = offsetMin; sizeDelta = value - min; anchoredPosition = min + sizeDelta * pivot; }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var p = ParentRect();
        var d = sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - p.width * (anchorMax.X - anchorMin.X);
        else d.Y = size - p.height * (anchorMax.Y - anchorMin.Y);
        sizeDelta = d;
    }

    /// <summary>Fills the parent, with optional insets (left, right, top, bottom).</summary>
    public RectTransform Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2(left - (left + right) * pivot.X, bottom - (top + bottom) * pivot.Y);
        return this;
    }

    /// <summary>Anchors and pivots at one of the nine points of the parent, at an offset, with a size.</summary>
    public RectTransform Place(TextAnchor at, Vector2 offset, Vector2 size)
    {
        var p = at.Point();
        anchorMin = anchorMax = pivot = p;
        anchoredPosition = offset;
        sizeDelta = size;
        return this;
    }

    /// <summary>Resolves this rect against a parent rect (given in the parent's own space).</summary>
    internal Rect Resolve(in Rect parentRect, out Vector2 pivotPosition)
    {
        if (canvasOwner != null && canvasOwner.isRootCanvas)
        {
            var size = canvasOwner.RootSize(this);
            pivotPosition = Vector2.Zero;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
        var pmin = parentRect.min; var psize = parentRect.size;
        var amin = pmin + anchorMin * psize;
        var amax = pmin + anchorMax * psize;
        var sz = amax - amin + sizeDelta;
        pivotPosition = amin + (amax - amin) * pivot + anchoredPosition;
        return new Rect(-pivot.X * sz.X, -pivot.Y * sz.Y, sz.X, sz.Y);
    }

    /// <summary>Maps this object's local rect space to its parent's rect space.</summary>
    internal Matrix3x2 LocalMatrix(Vector2 pivotPosition, bool visual)
    {
        var t = transform;
        var s = t.localScale;
        float k = visual ? visualScale : 1f;
        var m = Matrix3x2.CreateScale(s.X * k, s.Y * k);
        float z = t.localEulerAngles.Z;
        if (MathF.Abs(z) > 1e-3f && MathF.Abs(z - 360f) > 1e-3f) m *= Matrix3x2.CreateRotation(z * Mathf.Deg2Rad);
        return m * Matrix3x2.CreateTranslation(pivotPosition);
    }

    internal RectTransform? ParentRectTransform()
    {
        for (var p = transform.parent; p != null; p = p.parent)
        {
            var rt = p.gameObject.GetComponent<RectTransform>();
            if (rt != null) return rt;
        }
        return null;
    }

    Rect ParentRect()
    {
        var prt = ParentRectTransform();
        if (prt != null) return prt.rect;
        return default;
    }

    /// <summary>Local rect space to screen pixels (y up).</summary>
    internal Matrix3x2 LocalToScreen(bool visual)
    {
        if (canvasOwner != null && canvasOwner.isRootCanvas) return canvasOwner.RootMatrix(this);
        var prt = ParentRectTransform();
        Rect pr = default; var pm = Matrix3x2.Identity;
        if (prt != null) { pr = prt.rect; pm = prt.LocalToScreen(visual); }
        Resolve(pr, out var pivotPos);
        return LocalMatrix(pivotPos, visual) * pm;
    }
}

internal static class UiMath
{
    public static Rect Bounds(in Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    public static Rect Intersect(in Rect a, in Rect b)
    {
        var min = Vector2.Max(a.min, b.min);
        var max = Vector2.Max(min, Vector2.Min(a.max, b.max));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>True when a screen point lies inside a local rect drawn through the matrix.</summary>
    public static bool Contains(in Rect r, in Matrix3x2 m, Vector2 screen)
    {
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        var p = Vector2.Transform(screen, inv);
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }
}
