using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the window (its rect is the screen size divided by
/// the scaler's factor); a world-space canvas sits at its transform's position, faces the camera, and its
/// rect units times the transform's lossy scale are world units. Canvases draw by <see cref="sortingOrder"/>,
/// world-space ones first (right after the 3D scene), farther ones first.
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField] RenderMode renderModeValue = RenderMode.ScreenSpaceOverlay;
    public RenderMode renderMode { get => renderModeValue; set { if (renderModeValue != value) { renderModeValue = value; UiChanges.All(gameObject); } } }
    [SerializeField] int sortingOrderValue;
    public int sortingOrder { get => sortingOrderValue; set { if (sortingOrderValue != value) { sortingOrderValue = value; UiChanges.Sorting(gameObject); } } }
    /// <summary>The camera a world-space canvas is projected with; the main camera when unset.</summary>
    public Camera? worldCamera;

    RectTransform? rt;
    internal int registrationOrder;

    /// <summary>Set when something under this canvas that layout reads has changed since its last pass.</summary>
    internal bool layoutDirty = true;
    /// <summary>Set when layout components may have come, gone, been toggled, shown or hidden under this canvas.</summary>
    internal bool shapeDirty = true;
    /// <summary>Whether the last pass found a fitter or layout group to apply; without one a pass changes nothing.</summary>
    internal bool hasLayout = true;
    /// <summary>Set when something under this canvas that pointer hits read has changed.</summary>
    internal bool hitDirty = true;
    /// <summary>Whether an active raycast target sits under this canvas, known while <see cref="hitDirty"/> is clear.</summary>
    internal bool hasTargets;
    internal bool targetsKnown;
    /// <summary>Where a world-space canvas was (and whether it showed) at the last hover raycast.</summary>
    internal Matrix3x2 hitMatrix;
    internal bool hitVisible;
    internal float sortDepth;

    public RectTransform rectTransform
    {
        get
        {
            if (rt == null || rt.IsDestroyed)
            {
                rt = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
                rt.canvasOwner = this;
            }
            return rt;
        }
    }

    /// <summary>True when no ancestor holds a canvas; only root canvases are drawn on their own.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var p = transform.parent; p != null; p = p.parent)
                if (p.gameObject.GetComponent<Canvas>() is { enabled: true }) return false;
            return true;
        }
    }

    /// <summary>Pixels per canvas unit of a screen-space canvas.</summary>
    public float scaleFactor => renderMode == RenderMode.ScreenSpaceOverlay ? GetComponent<CanvasScaler>()?.scaleFactor ?? 1f : 1f;

    protected internal override void Awake() { _ = rectTransform; }
    protected internal override void OnEnable() { _ = rectTransform; EventSystem.Ensure().AddCanvas(this); }
    protected internal override void OnDisable() { GameRuntime.Current.GetSystem<EventSystem>()?.RemoveCanvas(this); }

    internal Camera? ProjectionCamera => worldCamera != null && worldCamera.isActiveAndEnabled ? worldCamera : Camera.main;

    /// <summary>A world-space canvas behind its camera (or with no camera) is neither drawn nor hit.</summary>
    public bool IsVisible
    {
        get
        {
            if (renderMode == RenderMode.ScreenSpaceOverlay) return true;
            var cam = ProjectionCamera;
            if (cam == null) return false;
            return cam.WorldToScreenPoint(transform.position).Z > cam.nearClipPlane;
        }
    }

    /// <summary>Distance along the camera's view axis (world space), for back-to-front order.</summary>
    internal float ViewDepth
    {
        get
        {
            var cam = ProjectionCamera;
            return cam == null ? 0f : cam.WorldToScreenPoint(transform.position).Z;
        }
    }

    internal Vector2 RootSize(RectTransform r)
    {
        if (renderMode == RenderMode.ScreenSpaceOverlay)
        {
            float k = Math.Max(1e-4f, scaleFactor);
            return new Vector2(Screen.width / k, Screen.height / k);
        }
        return r.sizeDelta;
    }

    internal Matrix3x2 RootMatrix(RectTransform r)
    {
        if (renderMode == RenderMode.ScreenSpaceOverlay)
        {
            float k = Math.Max(1e-4f, scaleFactor);
            return Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(r.pivot.X * Screen.width, r.pivot.Y * Screen.height);
        }
        var cam = ProjectionCamera;
        if (cam == null) return Matrix3x2.Identity;
        var sp = cam.WorldToScreenPoint(transform.position);
        float upp = cam.UnitsPerPixelAt(MathF.Max(sp.Z, cam.nearClipPlane));
        float ppu = upp <= 0 ? 1f : transform.lossyScale.X / upp;
        var m = Matrix3x2.CreateScale(ppu);
        float z = transform.localEulerAngles.Z;
        if (MathF.Abs(z) > 1e-3f) m *= Matrix3x2.CreateRotation(z * Mathf.Deg2Rad);
        return m * Matrix3x2.CreateTranslation(sp.X, sp.Y);
    }
}
