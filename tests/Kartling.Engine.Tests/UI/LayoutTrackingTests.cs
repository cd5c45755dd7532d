/*
 * Checks that skipping layout and hover work on unchanged frames never shows in the result.
 * LayoutTrackingTests builds two equal Worlds, draws edits with NextOp, applies each to both,
 * gives both the same mouse state and lets Compare match rects and hover events. A node's index in
 * World.nodes stands for the same object in both worlds, so both must make nodes in the same
 * order. HoverWithoutMovingTests keeps the mouse still and changes what lies under it instead.
 */
using System.Numerics;

namespace Kartling.Engine.Tests;

/// <summary>
/// Canvases lay out and hover raycasts run only after a change they read. Two identical UI worlds get the same
/// random edits, one laying out every canvas and raycasting every hover each frame as the engine always did;
/// after every frame each rect and every enter/exit must match.
/// </summary>
public class LayoutTrackingTests
{
    /// <summary>
    /// Writes enter and exit into a list shared by the nodes of one world, so the order of events
    /// across objects is compared too, not just their number. Events are dropped while log is null.
    /// </summary>
    sealed class HoverLog : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string>? log;
        public void OnPointerEnter(PointerEventData e) => log?.Add("enter " + gameObject.name);
        public void OnPointerExit(PointerEventData e) => log?.Add("exit " + gameObject.name);
    }

    /// <summary>
    /// One UI tree on its own runtime, mixing the cases where one change affects others: nested
    /// layout groups, content fitters, wrapped text, a canvas inside a canvas, and three root
    /// canvases.
    /// </summary>
    sealed class World
    {
        public readonly UiFixture ui = new(540, 960);
        public readonly List<RectTransform> nodes = new();
        public readonly List<string> events = new();
        public readonly Sprite sprite;
        public readonly Canvas nested;
        /// <summary>
        /// Counts the nodes made by Make. Both worlds run the same edits in the same order, so the
        /// numbers, and the names built from them, agree.
        /// </summary>
        int made;

        public World(bool reference)
        {
            // Two runtimes live side by side, so this one must be the current one while objects
            // are created; the scope ends with the constructor.
            using var scope = ui.Engine.Runtime.Enter();
            sprite = new Sprite(new Texture2D(8, 8, "dot"), new Rect(0, 0, 70, 30));
            var es = EventSystem.Ensure();
            // The sole setting in which the two worlds differ. Any other difference in
            // construction would make Compare fail for reasons unrelated to tracking.
            es.fullLayoutEachFrame = reference;
            Add(ui.Canvas.rectTransform);

            // The column takes its height from its children, so a line that wraps differently
            // changes the column's own height and moves the siblings below it.
            var col = Ui.Image(ui.Canvas, color: Color.gray, name: "Column").Place(TextAnchor.UpperLeft, 20, -20, 400, 100).rectTransform;
            var vg = col.gameObject.AddComponent<VerticalLayoutGroup>();
            vg.spacing = 8; vg.padding = new RectOffset(10, 12, 6, 4);
            col.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            Add(col);
            for (int i = 0; i < 3; i++) Add(Ui.Text(col, "Words that wrap inside the column " + i, 40 + 6 * i, name: "Line" + i).rectTransform);

            var row = Ui.Panel(col, "Row");
            var hg = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            // Without width control the chips keep their own widths, which gives a group that
            // places children but does not size them across.
            hg.childControlWidth = false; hg.spacing = 4; hg.childAlignment = TextAnchor.MiddleCenter;
            Add(row);
            for (int i = 0; i < 3; i++) Add(Ui.Image(row, color: Color.white, name: "Chip" + i).Layout(60 + 10 * i, 40).rectTransform);

            var inner = Ui.Panel(col, "Inner");
            // A canvas placed inside the column's layout group, so a change below it may matter to
            // the outer canvas as well. The field is kept because one edit switches this canvas on
            // and off.
            nested = inner.gameObject.AddComponent<Canvas>();
            inner.gameObject.AddComponent<HorizontalLayoutGroup>();
            Add(inner);
            Add(Ui.Text(inner, "Nested", 36, name: "NestedText").rectTransform);
            Add(Ui.Image(inner, sprite, Color.white, "NestedImage").rectTransform);

            var side = Ui.Canvas("Side", sortingOrder: 1, matchWidthOrHeight: 0.3f);
            Add(side.rectTransform);
            var free = Ui.Panel(side, "Free", Color.gray).Place(TextAnchor.LowerRight, -30, 40, 300, 200);
            Add(free.rectTransform);
            var badge = Ui.Text(free, "Badge", 44, name: "Badge");
            // Fitted on both axes, the badge gets its size from its text alone, with no layout
            // group above it.
            var fit = badge.gameObject.AddComponent<ContentSizeFitter>();
            fit.horizontalFit = fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            Add(badge.rectTransform);
            Add(Ui.Image(free, color: Color.red, name: "Corner").Place(TextAnchor.UpperRight, 0, 0, 80, 80).rectTransform);

            var third = Ui.Canvas("List", sortingOrder: 2);
            Add(third.rectTransform);
            var list = Ui.Image(third, color: Color.gray, name: "List").Place(TextAnchor.MiddleCenter, 0, 0, 500, 100).rectTransform;
            list.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
            // Here one object carries both a group and a fitter on both axes, so a longer entry
            // widens the list itself.
            var listFit = list.gameObject.AddComponent<ContentSizeFitter>();
            listFit.verticalFit = listFit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            Add(list);
            for (int i = 0; i < 3; i++) Add(Ui.Text(list, "Entry number " + i, 44, name: "Entry" + i).rectTransform);
        }

        /// <summary>
        /// Registers a node for random edits. Raycasts are switched on for its graphic, since
        /// otherwise the mouse could not hit it, and the null check keeps a node from logging each
        /// event twice.
        /// </summary>
        public void Add(RectTransform rt)
        {
            nodes.Add(rt);
            if (rt.GetComponent<Graphic>() is { } g) g.raycastTarget = true;
            if (rt.GetComponent<HoverLog>() == null) rt.gameObject.AddComponent<HoverLog>().log = events;
        }

        /// <summary>A new child under a node, named the same in both worlds.</summary>
        public void Make(RectTransform parent, bool text)
        {
            string name = "Made" + made++;
            Add(text ? Ui.Text(parent, name + " says hello", 38, name: name).rectTransform : Ui.Panel(parent, name, Color.blue).rectTransform);
        }
    }

    /// <summary>
    /// Covers the empty string, wrapping, hard line breaks, rich text tags and letters outside
    /// ASCII. Assigning the text a node already has is possible too.
    /// </summary>
    static readonly string[] Words = { "", "Go", "Hello there", "A much longer line of text that wraps", "1\n2\n3", "<color=#FF0000>red</color> tag", "Ünïcödé" };
    static readonly TextAnchor[] Anchors = Enum.GetValues<TextAnchor>();

    /// <summary>One random edit, applied the same way to either world.</summary>
    static (string name, Action<World> apply) NextOp(Random r, int nodeCount)
    {
        // The random numbers are drawn here, before the edit is built, and captured by the
        // returned action. Drawing inside the action would give the two worlds different values,
        // as it runs once for each.
        int k = r.Next(nodeCount);
        int other = r.Next(nodeCount);
        float a = r.Next(-200, 400), b = r.Next(-200, 400);
        float f1 = r.Next(0, 11) / 10f, f2 = r.Next(0, 11) / 10f;
        int n = r.Next(1000);
        int kind = r.Next(24);
        // Kind 22 becomes 5 and 23 becomes 6, the two text edits; 21 stays and falls to the
        // default case.
        if (kind >= 22) kind -= 17; // texts twice as often: they are what most screens change
        switch (kind)
        {
            case 0: return ("anchoredPosition", w => Rt(w, k)?.Let(t => t.anchoredPosition = new(a, b)));
            case 1: return ("sizeDelta", w => Rt(w, k)?.Let(t => t.sizeDelta = new(a, b)));
            // Ordering the values keeps the maximum anchor from lying below the minimum. With f1 =
            // 0.7 and f2 = 0.2, the minimum is (0.2, 0.7) and the maximum (0.7, 0.7).
            case 2: return ("anchors", w => Rt(w, k)?.Let(t => { t.anchorMin = new(Math.Min(f1, f2), f1); t.anchorMax = new(Math.Max(f1, f2), Math.Max(f1, f2)); }));
            case 3: return ("pivot", w => Rt(w, k)?.Let(t => t.pivot = new(f1, f2)));
            case 4: return ("offsets", w => Rt(w, k)?.Let(t => { if (n % 2 == 0) t.offsetMin = new(a, b); else t.Stretch(f1 * 20, f2 * 20, a / 10, b / 10); }));
            case 5: return ("text", w => Get<Text>(w, k)?.Let(t => t.text = Words[n % Words.Length]));
            case 6:
                return ("text style", w => Get<Text>(w, k)?.Let(t =>
                {
                    switch (n % 5)
                    {
                        case 0: t.fontSize = 20 + n % 50; break;
                        case 1: t.wordWrap = !t.wordWrap; break;
                        case 2: t.bestFit = !t.bestFit; t.minFontSize = 10 + n % 20; break;
                        case 3: t.lineSpacing = 0.8f + f1; break;
                        default: t.richText = !t.richText; break;
                    }
                }));
            case 7:
                return ("layout element", w => Rt(w, k)?.Let(t =>
                {
                    var e = t.GetComponent<LayoutElement>() ?? t.gameObject.AddComponent<LayoutElement>();
                    switch (n % 6)
                    {
                        case 0: e.preferredWidth = n % 3 == 0 ? -1 : a; break;
                        case 1: e.preferredHeight = n % 3 == 0 ? -1 : b; break;
                        // The flexible width runs from -0.5 to 1.5, so negative values are laid
                        // out as well.
                        case 2: e.flexibleWidth = f1 * 2 - 0.5f; e.flexibleHeight = f2; break;
                        case 3: e.minWidth = a / 2; e.minHeight = b / 2; break;
                        case 4: e.ignoreLayout = !e.ignoreLayout; break;
                        default: e.enabled = !e.enabled; break;
                    }
                }));
            case 8:
                return ("layout group", w => Rt(w, k)?.Let(t =>
                {
                    var g = t.GetComponent<HorizontalOrVerticalLayoutGroup>();
                    // A node without a group gets one and the edit ends there; its settings can
                    // change when a later edit picks the same node.
                    if (g == null) { if (n % 2 == 0) t.gameObject.AddComponent<VerticalLayoutGroup>(); else t.gameObject.AddComponent<HorizontalLayoutGroup>(); return; }
                    switch (n % 7)
                    {
                        case 0: g.spacing = f1 * 30; break;
                        case 1: g.padding = new RectOffset(n % 20, n % 7, n % 11, n % 5); break;
                        case 2: g.childAlignment = Anchors[n % Anchors.Length]; break;
                        case 3: g.childControlWidth = !g.childControlWidth; break;
                        case 4: g.childControlHeight = !g.childControlHeight; break;
                        case 5: g.childForceExpandWidth = !g.childForceExpandWidth; g.childForceExpandHeight = n % 3 == 0; break;
                        default: g.enabled = !g.enabled; break;
                    }
                }));
            case 9:
                return ("fitter", w => Rt(w, k)?.Let(t =>
                {
                    var c = t.GetComponent<ContentSizeFitter>() ?? t.gameObject.AddComponent<ContentSizeFitter>();
                    if (n % 3 == 0) c.enabled = !c.enabled;
                    else if (n % 3 == 1) c.horizontalFit = n % 2 == 0 ? ContentSizeFitter.FitMode.PreferredSize : ContentSizeFitter.FitMode.Unconstrained;
                    else c.verticalFit = n % 2 == 0 ? ContentSizeFitter.FitMode.PreferredSize : ContentSizeFitter.FitMode.Unconstrained;
                }));
            case 10: return ("active", w => Rt(w, k, root: false)?.Let(t => t.gameObject.SetActive(!t.gameObject.ActiveSelf)));
            case 11:
                return ("reparent", w =>
                {
                    var t = Rt(w, k, root: false); var p = Rt(w, other);
                    if (t == null || p == null) return;
                    // Walks up from the new parent and gives up if it meets the moved node,
                    // because a node placed under itself or its own descendant would close the
                    // hierarchy into a loop.
                    for (var q = p.transform; q != null; q = q.parent) if (q == t.transform) return;
                    t.transform.SetParent(p.transform, false);
                }
                );
            case 12:
                return ("sibling", w => Rt(w, k, root: false)?.Let(t =>
                {
                    if (n % 3 == 0) t.transform.SetAsFirstSibling();
                    else if (n % 3 == 1) t.transform.SetAsLastSibling();
                    else t.transform.SetSiblingIndex(n % 4);
                }));
            // The new child joins the node list, so later edits can pick it too.
            case 13: return ("new child", w => Rt(w, k)?.Let(t => w.Make(t, n % 2 == 0)));
            // Canvas objects are not picked for destruction, though one can still go along with a
            // destroyed parent. Destroyed nodes stay in the list, which keeps the indices of the
            // others unchanged.
            case 14: return ("destroy", w => Rt(w, k, root: false)?.Let(t => { if (t.GetComponent<Canvas>() == null) EngineObject.Destroy(t.gameObject); }));
            // Width runs from 300 to 1199 and height from 400 to 1599. With n = 200 the window is
            // 500 by 600, since 1400 % 1200 is 200.
            case 15: return ("window size", w => w.ui.Engine.Runtime.SetScreenSize(300 + n % 900, 400 + (n * 7) % 1200));
            case 16:
                return ("scaler", w =>
                {
                    var s = w.ui.Canvas.GetComponent<CanvasScaler>()!;
                    if (n % 2 == 0) s.matchWidthOrHeight = f1; else s.referenceResolution = new(800 + n, 1400 + n);
                }
                );
            case 17: return ("sprite", w => Get<Image>(w, k)?.Let(i => i.sprite = n % 2 == 0 ? w.sprite : null));
            // The scale stays between 0.5 and 1.5, so a node never collapses to nothing or flips;
            // odd n also tilts it by 15 degrees.
            case 18: return ("scale and spin", w => Rt(w, k, root: false)?.Let(t => { t.transform.localScale = new(0.5f + f1, 0.5f + f2, 1); t.transform.localEulerAngles = new(0, 0, n % 2 == 0 ? 0 : 15); }));
            case 19:
                return ("raycast target", w => Get<Graphic>(w, k)?.Let(g => { if (n % 2 == 0) g.raycastTarget = !g.raycastTarget; else g.enabled = !g.enabled; }));
            // The nested canvas may have been destroyed together with the column or another
            // parent, so that is checked before it is touched.
            case 20: return ("nested canvas", w => { if (!w.nested.IsDestroyed) w.nested.enabled = !w.nested.enabled; });
            default:
                return ("canvas group", w => Rt(w, k, root: false)?.Let(t =>
                {
                    var g = t.GetComponent<CanvasGroup>() ?? t.gameObject.AddComponent<CanvasGroup>();
                    g.blocksRaycasts = !g.blocksRaycasts;
                }));
        }
    }

    /// <summary>
    /// Gives the node at an index, or null if it is destroyed. With root false it also refuses
    /// nodes without a parent, which protects the root canvases from being hidden, moved, scaled or
    /// destroyed.
    /// </summary>
    static RectTransform? Rt(World w, int k, bool root = true)
    {
        var t = w.nodes[k];
        if (t.IsDestroyed || (!root && t.transform.parent == null)) return null;
        return t;
    }

    static T? Get<T>(World w, int k) where T : class => Rt(w, k)?.GetComponent<T>();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void RandomEdits_LayOutAndHoverExactlyAsAFullPassEveryFrame(int seed)
    {
        var tracked = new World(reference: false);
        var full = new World(reference: true);
        var r = new Random(seed);
        var mouse = new Vector2(270, 480);
        var done = new List<string>();

        for (int step = 0; step < 600; step++)
        {
            // Mostly one edit a frame, so a missed mark is not hidden by another edit on the same canvas.
            int ops = r.Next(10) switch { < 4 => 0, < 9 => 1, _ => 3 };
            // No edit falls in four draws of ten, one in five and three in the last. The empty
            // frames matter: there the tracked world may skip its work while the reference does it
            // in full.
            for (int i = 0; i < ops; i++)
            {
                // Drawn once and applied to both worlds. The count may come from either, as
                // Compare has checked that the lists are equally long.
                var (name, apply) = NextOp(r, tracked.nodes.Count);
                done.Add(name);
                using (tracked.ui.Engine.Runtime.Enter()) apply(tracked);
                using (full.ui.Engine.Runtime.Enter()) apply(full);
            }
            // Mostly over the column and the free panel, where the targets are.
            if (r.Next(2) == 0) mouse = r.Next(3) != 0 ? new Vector2(r.Next(0, 300), r.Next(600, 960)) : new Vector2(r.Next(0, 1100), r.Next(0, 1300));
            // One frame in six has the button down, so hovering is also compared during presses
            // and releases.
            bool held = r.Next(6) == 0;

            tracked.ui.Mouse(mouse, held);
            full.ui.Mouse(mouse, held);
            Compare(tracked, full, $"seed {seed}, step {step}, after {string.Join(", ", done.TakeLast(4))}");
        }
        // Guards the test itself: a sequence that never resized the window, or hardly hovered over
        // anything, would pass without proving much.
        Assert.Contains("window size", done);

        Assert.True(full.events.Count > 25, $"the mouse hovered over too little to test: {full.events.Count} events");
    }

    /// <summary>
    /// Takes the tracked world first and the reference second. The event lists are never cleared,
    /// so the whole history is compared after each step, and the message names the latest edits.
    /// </summary>
    static void Compare(World a, World b, string when)
    {
        Assert.Equal(b.nodes.Count, a.nodes.Count);
        using (a.ui.Engine.Runtime.Enter())
        using (b.ui.Engine.Runtime.Enter())
        {
            for (int i = 0; i < a.nodes.Count; i++)
            {
                var x = a.nodes[i]; var y = b.nodes[i];
                Assert.Equal(y.IsDestroyed, x.IsDestroyed);
                // Both sides agree that the node is gone, so there is no rect left to compare.
                if (x.IsDestroyed) continue;
                string at = $"{x.gameObject.name}, {when}";
                Assert.True(y.sizeDelta == x.sizeDelta && y.anchoredPosition == x.anchoredPosition && y.anchorMin == x.anchorMin && y.anchorMax == x.anchorMax,
                    $"rect fields differ at {at}: {x.sizeDelta} {x.anchoredPosition} vs {y.sizeDelta} {y.anchoredPosition}");
                // The local rect can match while the place on screen does not, for example after a
                // missed change of scale higher up, so both are compared.
                Assert.True(Same(y.rect, x.rect) && Same(y.GetScreenRect(), x.GetScreenRect()), $"rect differs at {at}: {x.GetScreenRect()} vs {y.GetScreenRect()}");
            }
        }
        Assert.True(b.events.SequenceEqual(a.events), $"hover events differ, {when}:\n{string.Join(", ", a.events.TakeLast(6))}\nvs\n{string.Join(", ", b.events.TakeLast(6))}");
    }

    /// <summary>
    /// Compares without tolerance, since both worlds should reach the same floats. Equals also
    /// treats NaN as equal to NaN, which == would not.
    /// </summary>
    static bool Same(Rect p, Rect q) => p.x.Equals(q.x) && p.y.Equals(q.y) && p.width.Equals(q.width) && p.height.Equals(q.height);

    [Fact]
    public void SettledCanvas_IsNotLaidOutAgain_UntilSomethingUnderItChanges()
    {
        var ui = new UiFixture(540, 960);
        var col = Ui.Panel(ui.Canvas, "Column").Place(TextAnchor.UpperLeft, 0, 0, 400, 100);
        col.gameObject.AddComponent<VerticalLayoutGroup>();
        var line = Ui.Text(col, "One", 40);
        ui.Engine.Frames(3);
        Assert.False(ui.Canvas.layoutDirty);
        var other = Ui.Canvas("Other");
        ui.Engine.Frames(3);

        // Assigning an equal text must not mark the canvas; a changed one must, and it must leave
        // the other canvas alone.
        line.text = "One";
        Assert.False(ui.Canvas.layoutDirty);
        line.text = "Two";
        Assert.True(ui.Canvas.layoutDirty);
        Assert.False(other.layoutDirty);
        ui.Engine.Frames(2);
        Assert.False(ui.Canvas.layoutDirty);

        ui.Engine.Runtime.SetScreenSize(1280, 720);
        ui.Engine.Frames(1);
        // The rect is in canvas units, so the line still fills the column's 400 whatever the
        // window measures.
        Assert.Equal(400, line.rectTransform.rect.width, 3);
    }
}

/// <summary>
/// Guards the case where hover must be worked out again although the pointer has not moved: each
/// change has to trigger a new raycast by itself.
/// </summary>
public class HoverWithoutMovingTests
{
    sealed class Hovered : Component, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Holds the latest state rather than a history, so a test reads it after the frame in
        /// which enter or exit was due.
        /// </summary>
        public bool over;
        public void OnPointerEnter(PointerEventData e) => over = true;
        public void OnPointerExit(PointerEventData e) => over = false;
    }

    /// <summary>
    /// Each name must match a case in the switch below; a name without one would change nothing,
    /// and the card would never be hovered.
    /// </summary>
    public static TheoryData<string> Changes => new() { "scale", "spin", "size", "active", "raycast target", "sibling above", "window size" };

    /// <summary>The mouse never moves; what is under it changes, and enter and exit still follow.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void StillMouse_SeesWhatChangesUnderIt(string change)
    {
        var ui = new UiFixture(1000, 1000);
        var card = Ui.Image(ui.Canvas, color: Color.white, name: "Card").Place(TextAnchor.LowerLeft, 0, 0, 200, 200);
        var h = card.gameObject.AddComponent<Hovered>();
        var cover = Ui.Image(ui.Canvas, color: Color.red, name: "Cover").Place(TextAnchor.LowerLeft, 0, 0, 200, 200);
        cover.gameObject.SetActive(false);
        var still = new Vector2(250, 250); // outside the card (185 px at a canvas scale of 1000/1080) until it grows
        // The first call brings the mouse here; by the second it is already resting, so later
        // calls count as no movement.
        ui.Mouse(still, false);
        ui.Mouse(still, false);
        Assert.False(h.over);
        switch (change)
        {
            // Doubling the scale takes the card from 185 to 370 px, past the mouse at 250. A size
            // of 400 units gives the same 370 px.
            case "scale": card.transform.localScale = new Vector3(2, 2, 1); break;
            // The flat strip reaches about 46 px above the bottom edge and misses the mouse.
            // Turned by 45 degrees it runs along the diagonal, where the mouse is about 354 px
            // from the corner and the strip 370 px long.
            case "spin": card.rectTransform.pivot = new(0, 0.5f); card.rectTransform.sizeDelta = new(400, 100); ui.Mouse(still, false); Assert.False(h.over); card.transform.localEulerAngles = new(0, 0, 45); break;
            case "size": card.rectTransform.sizeDelta = new(400, 400); break;
            // The frame between switching off and on lets hover run without the card, so its
            // return is a change of its own.
            case "active": card.rectTransform.sizeDelta = new(400, 400); ui.Mouse(still, false); card.gameObject.SetActive(false); ui.Mouse(still, false); card.gameObject.SetActive(true); break;
            case "raycast target": card.raycastTarget = false; card.rectTransform.sizeDelta = new(400, 400); ui.Mouse(still, false); Assert.False(h.over); card.raycastTarget = true; break;
            // The cover is the later sibling and so lies in front and takes the hit, until the
            // card is moved to the end.
            case "sibling above": card.rectTransform.sizeDelta = new(400, 400); cover.rectTransform.sizeDelta = new(400, 400); cover.gameObject.SetActive(true); ui.Mouse(still, false); Assert.False(h.over); card.transform.SetAsLastSibling(); break;
            // The canvas scale doubles with the window, so the card's 200 units now cover 370 px.
            case "window size": ui.Engine.Runtime.SetScreenSize(2000, 2000); break;
        }
        ui.Mouse(still, false);
        Assert.True(h.over, change);
        // At a tenth of the scale and 100 units the card is under 20 px in each case, so the mouse
        // must leave it without having moved.
        card.transform.localScale = new Vector3(0.1f, 0.1f, 1);
        card.rectTransform.sizeDelta = new(100, 100);
        ui.Mouse(still, false);
        Assert.False(h.over, change + ", then shrunk away");
    }

    [Fact]
    public void StillMouse_SeesAWorldSpaceCanvasMoveUnderIt_AndTheCameraTurn()
    {
        var ui = new UiFixture(1000, 1000);
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 90f;
        // 200 by 100 units at 0.01 make a tag of 2 by 1 in world space. At distance 10 with a
        // 90-degree view, the 1000 px window spans 20 world units, so the tag is 100 px wide.
        var tag = Ui.WorldCanvas("Tag", null, new Vector2(200, 100), 0.01f);
        tag.transform.position = new Vector3(5, 0, 10);
        var h = Ui.Image(tag, color: Color.white).Stretch().gameObject.AddComponent<Hovered>();
        var centre = new Vector2(500, 500);
        ui.Mouse(centre, false);
        Assert.False(h.over);
        // At x = 5 the tag was 250 px to the side of the centre; at 0 it lies right under the
        // mouse.
        tag.transform.position = new Vector3(0, 0, 10);
        ui.Mouse(centre, false);
        Assert.True(h.over);
        // A turn of 40 degrees shifts the tag by about 420 px, though neither the tag nor the
        // mouse has moved.
        cam.transform.localEulerAngles = new Vector3(0, 40, 0);
        ui.Mouse(centre, false);
        Assert.False(h.over);
    }
}

/// <summary>
/// Lets an edit run at the end of a ?. chain: on null the call is skipped together with its lambda,
/// so edits aimed at destroyed or unsuitable nodes do nothing.
/// </summary>
static class LetExtension
{
    /// <summary>Runs an edit on a value that may be missing in a chain of ?. calls.</summary>
    public static void Let<T>(this T value, Action<T> edit) => edit(value);
}
