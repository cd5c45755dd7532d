using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Checks what is on screen now the way a player would see it: no two controls a pointer can reach overlap,
/// every control lies on screen, every text fits its box and stays on screen, and no control sits on a text
/// that is not its own. Texts under a dialog's backdrop are left out (the dialog covers them). Returns one
/// line per fault, empty when the screen is right.
/// </summary>
public static class LayoutAudit
{
    /// <summary>Slack in screen pixels: rounding and outlines may touch, not overlap.</summary>
    public const float Slack = 1.5f;

    public static List<string> Check(GameRuntime runtime)
    {
        var faults = new List<string>();
        var screen = new Rect(0, 0, global::Kartling.Engine.Screen.width, global::Kartling.Engine.Screen.height);
        var controls = EventSystem.current?.focus.Reachable().ToList() ?? new List<Selectable>();

        for (int i = 0; i < controls.Count; i++)
        {
            var a = OnScreen(controls[i]);
            if (!Inside(a, screen)) faults.Add($"{Name(controls[i])} reaches off screen ({Show(a)})");
            for (int j = i + 1; j < controls.Count; j++)
            {
                if (Related(controls[i].gameObject, controls[j].gameObject)) continue;
                var b = OnScreen(controls[j]);
                if (Overlaps(a, b)) faults.Add($"{Name(controls[i])} ({Show(a)}) overlaps {Name(controls[j])} ({Show(b)})");
            }
        }

        var shown = VisibleTexts(runtime, screen);
        foreach (var t in shown)
        {
            var ink = Ink(t);
            if (!t.fitsRect) faults.Add($"text {Name(t)} '{Short(t.text)}' does not fit its box");
            if (!Inside(ink, screen)) faults.Add($"text {Name(t)} '{Short(t.text)}' reaches off screen ({Show(ink)})");
            foreach (var c in controls)
            {
                if (Related(c.gameObject, t.gameObject)) continue;
                var r = OnScreen(c);
                if (Overlaps(ink, r)) faults.Add($"{Name(c)} ({Show(r)}) covers text {Name(t)} '{Short(t.text)}' ({Show(ink)})");
            }
        }
        // Pictures and panels drawn after a text, over its lines (a demo drawn on a help text).
        var order = DrawOrder(runtime);
        float screenArea = screen.width * screen.height;
        foreach (var t in shown)
        {
            var ink = Ink(t);
            int index = order[t.gameObject];
            foreach (var (go, at) in order)
            {
                if (at <= index || Related(go, t.gameObject) || Alpha(go) < 0.3f) continue;
                foreach (var g in go.GetComponents<Graphic>())
                {
                    if (g is Text || !g.enabled || g.color.a < 0.3f) continue;
                    var r = g.rectTransform.GetScreenRect();
                    if (r.width * r.height >= 0.9f * screenArea) continue;
                    if (Overlaps(ink, r)) { faults.Add($"{Name(g)} ({Show(r)}) is drawn over text {Name(t)} '{Short(t.text)}' ({Show(ink)})"); break; }
                }
            }
        }
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                if (Related(shown[i].gameObject, shown[j].gameObject)) continue;
                Rect a = Ink(shown[i]), b = Ink(shown[j]);
                if (Overlaps(a, b)) faults.Add($"text {Name(shown[i])} '{Short(shown[i].text)}' overlaps text {Name(shown[j])} '{Short(shown[j].text)}'");
            }
        return faults;
    }

    /// <summary>Texts a player can see now: shown, not faded out, and not under a full-screen backdrop drawn after them.</summary>
    public static List<Text> VisibleTexts(GameRuntime runtime, Rect screen)
    {
        var order = DrawOrder(runtime);
        var backdrops = new List<(int index, GameObject go)>();
        float screenArea = screen.width * screen.height;
        foreach (var (go, index) in order)
            foreach (var g in go.GetComponents<Graphic>())
            {
                if (!g.enabled || g is Text || g.color.a < 0.3f || Alpha(go) < 0.3f) continue;
                var r = g.rectTransform.GetScreenRect();
                if (r.width * r.height >= 0.9f * screenArea) { backdrops.Add((index, go)); break; }
            }
        var list = new List<Text>();
        foreach (var (go, index) in order)
        {
            foreach (var t in go.GetComponents<Text>())
            {
                if (!t.enabled || string.IsNullOrWhiteSpace(t.text) || t.color.a < 0.05f || Alpha(go) < 0.05f) continue;
                var ink = Ink(t);
                if (ink.width <= 0 || ink.height <= 0) continue;
                if (backdrops.Any(b => b.index > index && !IsAncestorOrSelf(b.go, go))) continue;
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>Shown objects of the screen canvases in the order they are drawn (canvases by sorting order, then tree order).</summary>
    static Dictionary<GameObject, int> DrawOrder(GameRuntime runtime)
    {
        var canvases = runtime.Objects
            .Where(go => go.ActiveInHierarchy && go.GetComponent<Canvas>() is { isRootCanvas: true, renderMode: RenderMode.ScreenSpaceOverlay, enabled: true })
            .Select((go, i) => (go, i)).OrderBy(p => p.go.GetComponent<Canvas>()!.sortingOrder).ThenBy(p => p.i).Select(p => p.go);
        var order = new Dictionary<GameObject, int>();
        void Visit(GameObject go)
        {
            if (!go.ActiveSelf) return;
            order[go] = order.Count;
            for (int i = 0; i < go.transform.childCount; i++) Visit(go.transform.GetChild(i).gameObject);
        }
        foreach (var c in canvases) Visit(c);
        return order;
    }

    /// <summary>The drawn lines of a text in screen pixels.</summary>
    public static Rect Ink(Text t) => Bounds(t.inkRect, t.rectTransform);

    static Rect Bounds(Rect local, RectTransform rt)
    {
        // The rect's corners on screen give the mapping; the ink is a sub-rect of the same space.
        var r = rt.rect;
        var corners = new Vector2[4];
        rt.GetWorldCorners(corners);
        Vector2 origin = corners[0], ux = (corners[3] - corners[0]) / MathF.Max(r.width, 1e-4f), uy = (corners[1] - corners[0]) / MathF.Max(r.height, 1e-4f);
        Vector2 P(float x, float y) => origin + ux * (x - r.xMin) + uy * (y - r.yMin);
        var a = P(local.xMin, local.yMin); var b = P(local.xMax, local.yMax); var c = P(local.xMin, local.yMax); var d = P(local.xMax, local.yMin);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    static float Alpha(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g && g.enabled) { a *= g.alpha; if (g.ignoreParentGroups) break; }
        return a;
    }

    static Rect OnScreen(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect();

    static bool Overlaps(Rect a, Rect b)
        => MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin) > Slack && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin) > Slack;

    static bool Inside(Rect a, Rect screen)
        => a.xMin >= screen.xMin - Slack && a.yMin >= screen.yMin - Slack && a.xMax <= screen.xMax + Slack && a.yMax <= screen.yMax + Slack;

    static bool Related(GameObject a, GameObject b) => IsAncestorOrSelf(a, b) || IsAncestorOrSelf(b, a);

    static bool IsAncestorOrSelf(GameObject ancestor, GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent) if (t.gameObject == ancestor) return true;
        return false;
    }

    static string Name(Component c)
    {
        var p = c.transform.parent;
        return p != null ? $"{p.gameObject.name}/{c.gameObject.name}" : c.gameObject.name;
    }

    static string Short(string s) { s = s.Replace('\n', ' '); return s.Length > 24 ? s[..24] + "…" : s; }
    static string Show(Rect r) => $"{r.xMin:F0},{r.yMin:F0} {r.width:F0}x{r.height:F0}";
}
