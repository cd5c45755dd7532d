using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Routes pointers to UI handlers once per frame, before Update. Every touch (the mouse counts as touch -1)
/// is raycast; the handler of an event is the first enabled component implementing it on the hit object or
/// its ancestors. A click is an up on the same click handler that got the down; a drag starts past
/// <see cref="pixelDragThreshold"/> and keeps going to the pressed drag handler even off it.
/// The mouse also hovers (enter and exit) while no button is held. Added by the first canvas.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> roots = new();
    readonly List<Canvas> sorted = new();
    readonly Dictionary<int, PointerEventData> pointers = new();
    readonly List<int> seen = new();
    readonly List<GameObject> chain = new();
    int registrations;
    GameObject? selected;

    // What changed since layout, sorting and hover raycasts last ran (see UiChanges).
    bool allChanged = true, rootsChanged = true, sortValid, hasWorldRoots, hitsChanged = true;
    int screenW = -1, screenH = -1;
    IFontMetrics? font;
    int hitEpoch;

    /// <summary>Canvas layout passes run so far (what change tracking saves shows here).</summary>
    internal int layoutPasses;
    /// <summary>Hover raycasts run so far.</summary>
    internal int hoverRaycasts;

    /// <summary>Lays out every canvas every frame and raycasts every hover, whatever changed: the reference that tests compare change tracking with.</summary>
    internal bool fullLayoutEachFrame;

    public float pixelDragThreshold = 10f;

    /// <summary>The keyboard and gamepad focus, moved after the pointers each frame.</summary>
    public readonly FocusNavigator focus = new();

    public static EventSystem? current => GameRuntime.HasCurrent ? GameRuntime.Current.GetSystem<EventSystem>() : null;

    /// <summary>The runtime's event system, added if missing.</summary>
    public static EventSystem Ensure()
    {
        var rt = GameRuntime.Current;
        var es = rt.GetSystem<EventSystem>();
        if (es == null) { es = new EventSystem(); rt.AddSystem(es); }
        return es;
    }

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationOrder = registrations++;
        canvases.Add(c);
        MarkAllChanged();
    }

    internal void RemoveCanvas(Canvas c) { if (canvases.Remove(c)) MarkAllChanged(); }

    /// <summary>The tree changed shape (or a canvas came or went): every canvas lays out, sorts and raycasts again.</summary>
    internal void MarkAllChanged() { allChanged = true; rootsChanged = true; hitsChanged = true; }

    internal void MarkSortChanged() { sortValid = false; hitsChanged = true; }

    /// <summary>Root canvases bottom to top: world-space (far to near), then screen-space by sorting order.</summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        RefreshRoots();
        // Screen-space order only changes when told; world-space canvases move with their objects and the camera.
        if (sortValid && !hasWorldRoots) return sorted;
        sorted.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            c.sortDepth = c.renderMode == RenderMode.WorldSpace ? c.ViewDepth : 0f;
            sorted.Add(c);
        }
        // Insertion sort: few canvases, no allocation, stable.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && Below(c, sorted[j])) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        sortValid = true;
        return sorted;
    }

    /// <summary>The active root canvases in registration order, gathered again only after a change of the set.</summary>
    void RefreshRoots()
    {
        if (!rootsChanged) return;
        rootsChanged = false;
        sortValid = false;
        roots.Clear();
        hasWorldRoots = false;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            roots.Add(c);
            hasWorldRoots |= c.renderMode == RenderMode.WorldSpace;
        }
    }

    static bool Below(Canvas a, Canvas b)
    {
        bool aw = a.renderMode == RenderMode.WorldSpace, bw = b.renderMode == RenderMode.WorldSpace;
        if (aw != bw) return aw;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        if (aw && a.sortDepth != b.sortDepth) return a.sortDepth > b.sortDepth;
        return a.registrationOrder < b.registrationOrder;
    }

    public GameObject? currentSelectedGameObject => selected != null && !selected.IsDestroyed ? selected : null;

    /// <summary>Selects a control (an input field takes the keyboard); the previous one is told first.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == selected) return;
        var old = selected;
        selected = go;
        if (old != null && !old.IsDestroyed) old.GetComponent<Selectable>()?.OnDeselectInternal();
        if (go != null) go.GetComponent<Selectable>()?.OnSelectInternal();
    }

    /// <summary>True when the pointer (a finger id, or -1 for the mouse) is over a raycast target.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        var input = GameRuntime.Current.input;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.fingerId == pointerId) return UiRaycast.Raycast(t.position) != null;
        }
        if (pointerId == -1) return UiRaycast.Raycast(input.mousePosition) != null;
        return false;
    }

    /// <summary>Static shorthand for game code.</summary>
    public static bool IsPointerOverUIObject(int pointerId = -1) => current?.IsPointerOverUI(pointerId) ?? false;

    /// <summary>
    /// Applies the layout groups of every canvas with a change under it since its last pass. A pass that wrote
    /// a new value marks its canvas again, so chained sizes settle over the same frames as laying out always would.
    /// </summary>
    public void RefreshLayout()
    {
        NoticeScreenAndFont();
        bool all = allChanged || fullLayoutEachFrame;
        allChanged = false;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !(all || c.layoutDirty)) continue;
            c.layoutDirty = false;
            // No fitter or group was there to apply, and none can have joined: values alone change nothing.
            if (!all && !c.shapeDirty && !c.hasLayout) continue;
            c.shapeDirty = false;
            layoutPasses++;
            c.hasLayout = LayoutRebuilder.Rebuild(c.rectTransform);
        }
    }

    /// <summary>The window size (with each scaler's factor) and the font's measures feed every layout.</summary>
    void NoticeScreenAndFont()
    {
        var f = FontMetrics.Current;
        if (Screen.width == screenW && Screen.height == screenH && ReferenceEquals(f, font)) return;
        screenW = Screen.width; screenH = Screen.height; font = f;
        MarkAllChanged();
    }

    /// <summary>
    /// Whether anything a hover raycast reads changed since the last check: marks under a canvas, the set or
    /// order of canvases, or a world-space canvas holding raycast targets that moved or turned out of view.
    /// </summary>
    void CheckHits()
    {
        NoticeScreenAndFont();
        RefreshRoots();
        bool changed = hitsChanged || fullLayoutEachFrame;
        hitsChanged = false;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.hitDirty) continue;
            c.hitDirty = false;
            c.targetsKnown = false;
            changed = true;
        }
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            if (c.renderMode != RenderMode.WorldSpace) continue;
            if (!c.targetsKnown) { c.hasTargets = UiChanges.Hittable(c.gameObject); c.targetsKnown = true; }
            if (!c.hasTargets) continue;
            bool visible = c.IsVisible;
            var m = visible ? c.RootMatrix(c.rectTransform) : default;
            if (visible == c.hitVisible && m == c.hitMatrix) continue;
            c.hitVisible = visible;
            c.hitMatrix = m;
            changed = true;
        }
        if (changed) hitEpoch++;
    }

    void IEngineSystem.PreUpdate()
    {
        RefreshLayout();
        var input = GameRuntime.Current.input;
        seen.Clear();
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            seen.Add(t.fingerId);
            Process(t);
        }
        // The mouse hovers while no button is held.
        if (!seen.Contains(-1)) Hover(Data(-1), input.mousePosition);
        foreach (var (id, data) in pointers)
        {
            if (seen.Contains(id)) continue;
            if (data.pressed) Release(data, data.position, cancelled: true);
            if (id != -1 && data.hovered.Count > 0) Hover(data, null);
        }
        focus.Step(input);
    }

    PointerEventData Data(int id)
    {
        if (!pointers.TryGetValue(id, out var d)) { d = new PointerEventData { pointerId = id }; pointers[id] = d; }
        return d;
    }

    void Process(Touch t)
    {
        var d = Data(t.fingerId);
        d.delta = t.position - d.position;
        d.position = t.position;
        switch (t.phase)
        {
            case TouchPhase.Began:
                if (d.pressed) Release(d, d.position, cancelled: true);
                d.delta = Vector2.Zero;
                Hover(d, t.position);
                Press(d, t.position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Hover(d, t.position);
                if (d.pressed) Move(d);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                Hover(d, t.position);
                if (d.pressed) Release(d, t.position, t.phase == TouchPhase.Canceled);
                if (t.fingerId != -1) Hover(d, null);
                break;
        }
    }

    void Press(PointerEventData d, Vector2 p)
    {
        var hit = UiRaycast.Raycast(p)?.gameObject;
        d.pressed = true;
        d.pressPosition = p;
        d.dragging = false;
        d.eligibleForClick = true;
        d.pointerEnter = hit;
        var down = FindHandler<IPointerDownHandler>(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        d.clickTarget = click;
        d.pointerPress = down ?? click;
        d.pointerDrag = FindHandler<IDragHandler>(hit);
        SetSelectedGameObject(FindHandler<Selectable>(hit));
        if (down != null) Send<IPointerDownHandler>(down, d, static (h, e) => h.OnPointerDown(e));
    }

    void Move(PointerEventData d)
    {
        if (d.pointerDrag == null) return;
        if (!d.dragging && Vector2.Distance(d.position, d.pressPosition) >= pixelDragThreshold)
        {
            d.dragging = true;
            if (d.pointerDrag != d.clickTarget) d.eligibleForClick = false;
            Send<IBeginDragHandler>(d.pointerDrag, d, static (h, e) => h.OnBeginDrag(e));
        }
        if (d.dragging && d.delta != Vector2.Zero) Send<IDragHandler>(d.pointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    void Release(PointerEventData d, Vector2 p, bool cancelled)
    {
        d.position = p;
        var hit = UiRaycast.Raycast(p)?.gameObject;
        d.pointerEnter = hit;
        if (d.pointerPress != null) Send<IPointerUpHandler>(d.pointerPress, d, static (h, e) => h.OnPointerUp(e));
        var click = FindHandler<IPointerClickHandler>(hit);
        if (!cancelled && d.eligibleForClick && click != null && click == d.clickTarget)
        {
            d.clickCount++;
            Send<IPointerClickHandler>(click, d, static (h, e) => h.OnPointerClick(e));
        }
        if (d.dragging && d.pointerDrag != null) Send<IEndDragHandler>(d.pointerDrag, d, static (h, e) => h.OnEndDrag(e));
        d.pressed = false;
        d.dragging = false;
        d.pointerPress = null;
        d.pointerDrag = null;
        d.clickTarget = null;
    }

    /// <summary>Enter and exit for every object whose hovered state changed (a null point leaves everything).</summary>
    void Hover(PointerEventData d, Vector2? p)
    {
        GameObject? hit = null;
        if (p is { } pos)
        {
            CheckHits();
            // Same point, nothing under it changed: the same hit, so no enter or exit is due.
            if (d.hoverCached && d.hoverPosition == pos && d.hoverEpoch == hitEpoch)
            {
                d.pointerEnter = d.hoverHit;
                return;
            }
            hit = UiRaycast.Raycast(pos)?.gameObject;
            hoverRaycasts++;
            d.pointerEnter = hit;
            d.hoverHit = hit;
            d.hoverPosition = pos;
            d.hoverEpoch = hitEpoch;
            d.hoverCached = true;
        }
        else d.hoverCached = false;
        chain.Clear();
        for (var t = hit?.transform; t != null; t = t.parent) chain.Add(t.gameObject);
        for (int i = d.hovered.Count - 1; i >= 0; i--)
        {
            var go = d.hovered[i];
            if (chain.Contains(go)) continue;
            d.hovered.RemoveAt(i);
            if (!go.IsDestroyed) SendAll<IPointerExitHandler>(go, d, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var go = chain[i];
            if (d.hovered.Contains(go)) continue;
            d.hovered.Add(go);
            SendAll<IPointerEnterHandler>(go, d, static (h, e) => h.OnPointerEnter(e));
        }
    }

    /// <summary>The hit object or nearest ancestor with an enabled component implementing T.</summary>
    internal static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    static void Send<T>(GameObject go, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].isActiveAndEnabled)
            {
                try { call(h, d); } catch (Exception e) { Debug.LogException(e, $"{typeof(T).Name} on {go.name}"); }
                return;
            }
        }
    }

    static void SendAll<T>(GameObject go, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].isActiveAndEnabled)
            {
                try { call(h, d); } catch (Exception e) { Debug.LogException(e, $"{typeof(T).Name} on {go.name}"); }
            }
        }
    }
}
