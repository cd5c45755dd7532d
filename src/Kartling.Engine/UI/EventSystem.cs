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
    readonly List<Canvas> sorted = new();
    readonly Dictionary<int, PointerEventData> pointers = new();
    readonly List<int> seen = new();
    readonly List<GameObject> chain = new();
    int registrations;
    GameObject? selected;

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
    }

    internal void RemoveCanvas(Canvas c) { canvases.Remove(c); }

    /// <summary>Root canvases bottom to top: world-space (far to near), then screen-space by sorting order.</summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].isActiveAndEnabled && canvases[i].isRootCanvas) sorted.Add(canvases[i]);
        // Insertion sort: few canvases, no allocation, stable.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            float cd = c.renderMode == RenderMode.WorldSpace ? c.ViewDepth : 0f;
            int j = i - 1;
            while (j >= 0 && Below(c, cd, sorted[j])) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        return sorted;
    }

    static bool Below(Canvas a, float aDepth, Canvas b)
    {
        bool aw = a.renderMode == RenderMode.WorldSpace, bw = b.renderMode == RenderMode.WorldSpace;
        if (aw != bw) return aw;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        if (aw) { float bd = b.ViewDepth; if (aDepth != bd) return aDepth > bd; }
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

    /// <summary>Applies the layout groups of every canvas.</summary>
    public void RefreshLayout()
    {
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].isActiveAndEnabled) LayoutRebuilder.Rebuild(canvases[i].rectTransform);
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
        GameObject? hit = p is { } pos ? UiRaycast.Raycast(pos)?.gameObject : null;
        if (p != null) d.pointerEnter = hit;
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
