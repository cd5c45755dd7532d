using System.Numerics;

namespace Kartling.Engine.Tests;

/// <summary>
/// Builds UI for the engine's UI tests: every call makes a child object with a RectTransform under
/// <c>parent</c> and returns its main component, so placing chains on.
/// </summary>
static class Ui
{
    public static readonly Color TextOutlineColor = new(0.12f, 0.1f, 0.22f);
    static readonly Color ButtonColor = Color.Hex("#FFB21E");
    const float ButtonCornerRadius = 44f;

    /// <summary>A screen-space canvas with a scaler at the game's reference resolution.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float matchWidthOrHeight = 0.5f, Vector2? referenceResolution = null)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        var s = go.AddComponent<CanvasScaler>();
        s.matchWidthOrHeight = matchWidthOrHeight;
        if (referenceResolution is { } r) s.referenceResolution = r;
        return c;
    }

    /// <summary>A canvas in the 3D world facing the camera; <paramref name="worldUnitsPerUnit"/> world units per rect unit.</summary>
    public static Canvas WorldCanvas(string name, Transform? parent, Vector2 size, float worldUnitsPerUnit = 0.01f)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        go.transform.localScale = new Vector3(worldUnitsPerUnit);
        var c = go.AddComponent<Canvas>();
        c.renderMode = RenderMode.WorldSpace;
        return c;
    }

    /// <summary>An empty rect filling its parent: a container.</summary>
    public static RectTransform Panel(Component parent, string name = "Panel")
    {
        var go = new GameObject(name, parent.transform);
        return go.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>A coloured panel filling its parent (it catches pointers, like a modal backdrop).</summary>
    public static Image Panel(Component parent, string name, Color color, float cornerRadius = 0)
    {
        var img = Image(parent, null, color, name);
        img.cornerRadius = cornerRadius;
        img.rectTransform.Stretch();
        return img;
    }

    /// <summary>An image, 100×100 at the centre; without a sprite a plain or rounded rectangle.</summary>
    public static Image Image(Component parent, Sprite? sprite = null, Color? color = null, string name = "Image")
    {
        var go = new GameObject(name, parent.transform);
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.white;
        if (sprite != null) img.SetNativeSize();
        return img;
    }

    public static Image RoundedRect(Component parent, Color color, float cornerRadius, string name = "Box")
    {
        var img = Image(parent, null, color, name);
        img.cornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A label filling its parent; pointers pass through it.</summary>
    public static Text Text(Component parent, string text, int size = 48, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Text")
    {
        var go = new GameObject(name, parent.transform);
        go.AddComponent<RectTransform>().Stretch();
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? Color.white;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A white label with the thick dark outline of casual games.</summary>
    public static Text Label(Component parent, string text, int size = 56, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Label")
        => Text(parent, text, size, Color.white, alignment, name).WithOutline(TextOutlineColor, Math.Max(2f, size * 0.07f));

    /// <summary>A rounded button with a darker bottom, a drop edge and an outlined label (reached as .GetComponentInChildren&lt;Text&gt;()).</summary>
    public static Button Button(Component parent, string label, Action? onClick = null, Color? color = null, string? name = null, int fontSize = 60)
    {
        var c = color ?? ButtonColor;
        var img = Image(parent, null, c, name ?? label);
        img.rectTransform.sizeDelta = new Vector2(480, 160);
        img.cornerRadius = ButtonCornerRadius;
        img.gradientColor = Darken(c, 0.82f);
        img.outlineColor = Darken(c, 0.55f);
        img.outlineWidth = 5f;
        img.WithShadow(Darken(c, 0.45f).WithAlpha(1f), new Vector2(0, -10));
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddListener(onClick);
        if (!string.IsNullOrEmpty(label)) Label(img, label, fontSize);
        return b;
    }

    /// <summary>A round-cornered square check box with a label to its right.</summary>
    public static Toggle Toggle(Component parent, string label, bool isOn, Action<bool>? onChanged = null, string? name = null)
    {
        var root = new GameObject(name ?? label, parent.transform);
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(480, 100);
        var hit = root.AddComponent<Image>();
        hit.color = Color.clear;
        var box = RoundedRect(root.transform, Color.white, 22, "Box").Place(TextAnchor.MiddleLeft, 0, 0, 96, 96);
        box.outlineColor = TextOutlineColor; box.outlineWidth = 5;
        var check = RoundedRect(box, Color.Hex("#36C25B"), 14, "Checkmark").Stretch(16, 16, 16, 16);
        check.raycastTarget = false;
        Label(root.transform, label, 48, TextAnchor.MiddleLeft).Stretch(120, 0, 0, 0);
        var t = root.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        if (onChanged != null) t.onValueChanged.AddListener(onChanged);
        return t;
    }

    /// <summary>A white rounded entry box with dark text and a grey placeholder.</summary>
    public static InputField InputField(Component parent, string placeholder = "", int characterLimit = 0, Action<string>? onEndEdit = null, string name = "InputField")
    {
        var bg = RoundedRect(parent, Color.white, 28, name);
        bg.rectTransform.sizeDelta = new Vector2(640, 120);
        bg.outlineColor = TextOutlineColor.WithAlpha(0.85f);
        bg.outlineWidth = 5;
        var area = Panel(bg, "Text Area").Stretch(32, 32, 10, 10);
        var ph = Text(area, placeholder, 50, new Color(0.55f, 0.55f, 0.62f), TextAnchor.MiddleLeft, "Placeholder");
        var txt = Text(area, "", 50, new Color(0.13f, 0.12f, 0.2f), TextAnchor.MiddleLeft, "Text");
        area.gameObject.AddComponent<RectMask>();
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.textComponent = txt;
        f.placeholder = ph;
        f.characterLimit = characterLimit;
        f.SetTextWithoutNotify("");
        if (onEndEdit != null) f.onEndEdit.AddListener(onEndEdit);
        return f;
    }

    static Color Darken(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}

/// <summary>Placing and styling helpers that chain on any UI component.</summary>
static class UiExtensions
{
    public static RectTransform Rt(this Component c) => c as RectTransform ?? c.GetComponent<RectTransform>() ?? c.gameObject.AddComponent<RectTransform>();

    /// <summary>Anchors and pivots at one of the parent's nine points, offset by (x, y), sized w × h.</summary>
    public static T Place<T>(this T c, TextAnchor at, float x, float y, float w, float h) where T : Component
    { c.Rt().Place(at, new Vector2(x, y), new Vector2(w, h)); return c; }

    /// <summary>Fills the parent with insets.</summary>
    public static T Stretch<T>(this T c, float left = 0, float right = 0, float top = 0, float bottom = 0) where T : Component
    { c.Rt().Stretch(left, right, top, bottom); return c; }

    /// <summary>A band along the top of the parent, <paramref name="height"/> tall, <paramref name="inset"/> below the edge.</summary>
    public static T StretchTop<T>(this T c, float height, float inset = 0) where T : Component
    { var r = c.Rt(); r.anchorMin = new(0, 1); r.anchorMax = new(1, 1); r.pivot = new(0.5f, 1); r.sizeDelta = new(0, height); r.anchoredPosition = new(0, -inset); return c; }

    /// <summary>Preferred (and flexible) sizes for a layout group; negative leaves a value unset.</summary>
    public static T Layout<T>(this T c, float preferredWidth = -1, float preferredHeight = -1, float flexibleWidth = -1, float flexibleHeight = -1) where T : Component
    {
        var e = c.GetComponent<LayoutElement>() ?? c.gameObject.AddComponent<LayoutElement>();
        e.preferredWidth = preferredWidth; e.preferredHeight = preferredHeight; e.flexibleWidth = flexibleWidth; e.flexibleHeight = flexibleHeight;
        return c;
    }

    public static T WithOutline<T>(this T g, Color? color = null, float width = 4f) where T : Component
    {
        var o = g.GetComponent<Outline>() ?? g.gameObject.AddComponent<Outline>();
        o.effectColor = color ?? Ui.TextOutlineColor;
        o.effectDistance = new Vector2(width, width);
        return g;
    }

    public static T WithShadow<T>(this T g, Color? color = null, Vector2? offset = null) where T : Component
    {
        var s = g.gameObject.AddComponent<Shadow>();
        s.effectColor = color ?? new Color(0, 0, 0, 0.45f);
        s.effectDistance = offset ?? new Vector2(0, -6);
        return g;
    }

    /// <summary>A canvas group on the object (added if missing).</summary>
    public static CanvasGroup Group(this Component c) => c.GetComponent<CanvasGroup>() ?? c.gameObject.AddComponent<CanvasGroup>();
}
