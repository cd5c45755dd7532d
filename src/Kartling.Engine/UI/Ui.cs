/*
 * Builds UI objects in code, then places and styles them through chained helpers. Factories create
 * a GameObject and give it a RectTransform before the visual component, and larger controls are
 * put together from smaller factories. Controls are wired in a set order: child graphics, the
 * control component, its references and starting value, and the caller's callback last, so setting
 * up the value does not reach that callback. The extension methods find the rect through Rt and
 * mostly return their receiver with its own type, so a chain can end in the component it started
 * from.
 */
using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Builds UI in code with a casual look by default (rounded, outlined white bold labels). Every call makes a
/// child object with a RectTransform under <c>parent</c> (any component of the parent object) and returns
/// its main component, so placing chains on: <c>Ui.Button(panel, "PLAY", Play).Place(TextAnchor.LowerCenter, 0, 240, 620, 180)</c>.
/// </summary>
public static class Ui
{
    /// <summary>
    /// Shared by labels, check boxes, input fields and slider handles, and the fallback colour of
    /// WithOutline.
    /// </summary>
    public static readonly Color TextOutlineColor = new(0.12f, 0.1f, 0.22f);
    public static readonly Color ButtonColor = Color.Hex("#FFB21E");
    public const float ButtonCornerRadius = 44f;

    /// <summary>A screen-space canvas with a scaler at the game's reference resolution.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float matchWidthOrHeight = 0.5f, Vector2? referenceResolution = null)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        var s = go.AddComponent<CanvasScaler>();
        s.matchWidthOrHeight = matchWidthOrHeight;
        // Null leaves the scaler's own reference resolution in place.
        if (referenceResolution is { } r) s.referenceResolution = r;
        return c;
    }

    /// <summary>A canvas in the 3D world facing the camera; <paramref name="worldUnitsPerUnit"/> world units per rect unit.</summary>
    public static Canvas WorldCanvas(string name, Transform? parent, Vector2 size, float worldUnitsPerUnit = 0.01f)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        // The size stays in rect units and the scale turns it into world units: 400 × 200 at 0.01
        // covers 4 × 2 under an unscaled parent.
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
        // Replaces the small centred rect that Image starts with.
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
        // Without a sprite there is no native size to take, so the rect keeps its default.
        if (sprite != null) img.SetNativeSize();
        return img;
    }

    public static Image RoundedRect(Component parent, Color color, float cornerRadius, string name = "Box")
    {
        // Keeps the default rect of Image, so callers follow up with Place, Stretch or a
        // sizeDelta.
        var img = Image(parent, null, color, name);
        img.cornerRadius = cornerRadius;
        return img;
    }

    public static RawImage RawImage(Component parent, Texture? texture, string name = "RawImage")
    {
        // Unlike Image with a sprite, this does not size itself to the texture; the caller has to
        // set the size.
        var go = new GameObject(name, parent.transform);
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<RawImage>();
        img.texture = texture;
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
        // The label doubles as the object name when no name is given, so changing the wording also
        // changes what a search by name must look for.
        var img = Image(parent, null, c, name ?? label);
        img.rectTransform.sizeDelta = new Vector2(480, 160);
        img.cornerRadius = ButtonCornerRadius;
        // Bottom, outline and drop edge are all derived from the one base colour, so a custom
        // colour gets matching shades: a channel of 1 becomes 0.82, 0.55 and 0.45.
        img.gradientColor = Darken(c, 0.82f);
        img.outlineColor = Darken(c, 0.55f);
        img.outlineWidth = 5f;
        // The alpha is forced to 1 because Darken keeps the alpha of the base, and a translucent
        // button would otherwise get a translucent edge. Negative y puts the edge below the
        // button.
        img.WithShadow(Darken(c, 0.45f).WithAlpha(1f), new Vector2(0, -10));
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddListener(onClick);
        // An empty label creates no text child, so looking for a Text under such a button finds
        // nothing.
        if (!string.IsNullOrEmpty(label)) Label(img, label, fontSize);
        return b;
    }

    /// <summary>A round-cornered square check box with a label to its right.</summary>
    public static Toggle Toggle(Component parent, string label, bool isOn, Action<bool>? onChanged = null, string? name = null)
    {
        var root = new GameObject(name ?? label, parent.transform);
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(480, 100);
        // A transparent graphic on the root lets the whole 480 × 100 area take the click,
        // including the label, which ignores pointers itself. Hit tests go by raycastTarget and
        // not by colour, so removing this image would leave just the box clickable.
        var hit = root.AddComponent<Image>();
        hit.color = Color.clear;
        var box = RoundedRect(root.transform, Color.white, 22, "Box").Place(TextAnchor.MiddleLeft, 0, 0, 96, 96);
        box.outlineColor = TextOutlineColor; box.outlineWidth = 5;
        // Insets of 16 leave a 64 × 64 mark inside the 96 × 96 box.
        var check = RoundedRect(box, Color.Hex("#36C25B"), 14, "Checkmark").Stretch(16, 16, 16, 16);
        check.raycastTarget = false;
        // The left inset of 120 clears the 96 wide box and leaves a gap of 24.
        Label(root.transform, label, 48, TextAnchor.MiddleLeft).Stretch(120, 0, 0, 0);
        var t = root.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = check;
        // Must follow the graphic assignment, since this call shows or hides the check mark. The
        // component starts as on, so a false value has to be applied here.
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
        // Leaves 576 × 100 of the 640 × 120 box for text.
        var area = Panel(bg, "Text Area").Stretch(32, 32, 10, 10);
        // Placeholder and typed text fill the same area with the same size and alignment, so they
        // start at the same spot.
        var ph = Text(area, placeholder, 50, new Color(0.55f, 0.55f, 0.62f), TextAnchor.MiddleLeft, "Placeholder");
        var txt = Text(area, "", 50, new Color(0.13f, 0.12f, 0.2f), TextAnchor.MiddleLeft, "Text");
        // The mask sits on the inner area rather than the box, so it applies to the two texts and
        // not to the box's own outline.
        area.gameObject.AddComponent<RectMask>();
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.textComponent = txt;
        f.placeholder = ph;
        f.characterLimit = characterLimit;
        // Comes after both text references are set, so the field has its targets when it is given
        // its empty value.
        f.SetTextWithoutNotify("");
        if (onEndEdit != null) f.onEndEdit.AddListener(onEndEdit);
        return f;
    }

    /// <summary>A track with a coloured fill and a round handle.</summary>
    public static Slider Slider(Component parent, float value, Action<float>? onChanged = null, float min = 0, float max = 1, Color? fill = null, string name = "Slider")
    {
        var root = new GameObject(name, parent.transform);
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(600, 80);
        // The one graphic here that is left to take pointers: track, fill and handle all switch
        // raycasts off, so a press anywhere on the 600 × 80 root lands on the object holding the
        // Slider.
        var hit = root.AddComponent<Image>();
        hit.color = Color.clear;
        // Insets of 22 above and below leave a track 36 high, and a radius of 18 is half of that,
        // which makes the ends round.
        var track = RoundedRect(root.transform, new Color(0, 0, 0, 0.3f), 18, "Background").Stretch(0, 0, 22, 22);
        track.raycastTarget = false;
        // Uses the same insets as the track, so the fill lies exactly over it.
        var fillArea = Panel(root.transform, "Fill Area").Stretch(0, 0, 22, 22);
        var fillImg = RoundedRect(fillArea, fill ?? Color.Hex("#3FB7FF"), 18, "Fill");
        fillImg.raycastTarget = false;
        // With a zero sizeDelta the fill is exactly as large as its anchor span, so moving
        // anchorMax.x alone changes its length.
        fillImg.rectTransform.anchorMin = Vector2.Zero; fillImg.rectTransform.anchorMax = new Vector2(0.5f, 1); fillImg.rectTransform.sizeDelta = Vector2.Zero;
        var handleArea = Panel(root.transform, "Handle Slide Area");
        var handle = RoundedRect(handleArea, Color.white, 38, "Handle");
        handle.raycastTarget = false;
        handle.outlineColor = TextOutlineColor; handle.outlineWidth = 5;
        var hr = handle.rectTransform;
        // Both anchors share one x, so the width is the fixed 76, while the height follows the
        // area. The radius of 38 is half the width.
        hr.anchorMin = new Vector2(0.5f, 0); hr.anchorMax = new Vector2(0.5f, 1); hr.sizeDelta = new Vector2(76, 0);
        var s = root.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.fillRect = fillImg.rectTransform;
        s.handleRect = hr;
        // The range goes in before the value, so the value is applied against the caller's limits
        // and not the defaults.
        s.minValue = min; s.maxValue = max;
        s.SetValueWithoutNotify(value);
        if (onChanged != null) s.onValueChanged.AddListener(onChanged);
        return s;
    }

    /// <summary>A rounded progress bar; returns its background (place that) and gives the horizontally filled image (set its fillAmount).</summary>
    public static Image Bar(Component parent, float amount, Color fill, out Image fillImage, Color? back = null, float cornerRadius = 24, string name = "Bar")
    {
        var bg = RoundedRect(parent, back ?? new Color(0, 0, 0, 0.35f), cornerRadius, name);
        bg.rectTransform.sizeDelta = new Vector2(600, 56);
        // The fill is inset by 6 and its radius is smaller by 6, which keeps both corners
        // concentric: 24 outside gives 18 inside. Radii under 6 end at 0 instead of going
        // negative.
        var f = RoundedRect(bg, fill, Math.Max(0, cornerRadius - 6), "Fill").Stretch(6, 6, 6, 6);
        f.gradientColor = Darken(fill, 0.8f);
        // Inside this class the plain name Image means the factory method, so the type has to be
        // reached through its namespace.
        f.type = Engine.Image.Type.Filled;
        f.fillMethod = Engine.Image.FillMethod.Horizontal;
        f.fillAmount = amount;
        f.raycastTarget = false;
        fillImage = f;
        return bg;
    }

    /// <summary>A row that lines its children up left to right.</summary>
    public static HorizontalLayoutGroup Row(Component parent, float spacing = 16, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Row")
    {
        var go = new GameObject(name, parent.transform);
        go.AddComponent<RectTransform>().Stretch();
        var g = go.AddComponent<HorizontalLayoutGroup>();
        g.spacing = spacing; g.childAlignment = alignment;
        g.childForceExpandWidth = false; g.childForceExpandHeight = false;
        return g;
    }

    /// <summary>A column that lines its children up top to bottom.</summary>
    public static VerticalLayoutGroup Column(Component parent, float spacing = 16, TextAnchor alignment = TextAnchor.UpperCenter, string name = "Column")
    {
        var go = new GameObject(name, parent.transform);
        go.AddComponent<RectTransform>().Stretch();
        var g = go.AddComponent<VerticalLayoutGroup>();
        g.spacing = spacing; g.childAlignment = alignment;
        g.childForceExpandWidth = false; g.childForceExpandHeight = false;
        // Row leaves this setting alone; here it is off so that children keep the widths they were
        // given.
        g.childControlWidth = false;
        return g;
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha: 0.5 with k = 0.8 gives 0.4. A k above 1
    /// brightens without clamping.
    /// </summary>
    public static Color Darken(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
    /// <summary>
    /// Moves each channel the fraction k of the way to 1: 0.2 with k = 0.5 gives 0.6. Here k = 0
    /// changes nothing, while for Darken that is k = 1.
    /// </summary>
    public static Color Lighten(Color c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);
}

/// <summary>Placing and styling helpers that chain on any UI component.</summary>
public static class UiExtensions
{
    /// <summary>
    /// Tries the component itself, then its object, and adds a rect as a last resort, so a placing
    /// helper can change which components an object has.
    /// </summary>
    public static RectTransform Rt(this Component c) => c as RectTransform ?? c.GetComponent<RectTransform>() ?? c.gameObject.AddComponent<RectTransform>();

    /// <summary>Anchors and pivots at one of the parent's nine points, offset by (x, y), sized w × h.</summary>
    public static T Place<T>(this T c, TextAnchor at, float x, float y, float w, float h) where T : Component
    { c.Rt().Place(at, new Vector2(x, y), new Vector2(w, h)); return c; }

    /// <summary>
    /// Relies on RectTransform having its own Place, which C# prefers over an extension; without it
    /// this call would bind to itself and recurse.
    /// </summary>
    public static T Place<T>(this T c, TextAnchor at, Vector2 offset, Vector2 size) where T : Component
    { c.Rt().Place(at, offset, size); return c; }

    /// <summary>Fills the parent with insets.</summary>
    public static T Stretch<T>(this T c, float left = 0, float right = 0, float top = 0, float bottom = 0) where T : Component
    { c.Rt().Stretch(left, right, top, bottom); return c; }

    /// <summary>A band along the top of the parent, <paramref name="height"/> tall, <paramref name="inset"/> below the edge.</summary>
    public static T StretchTop<T>(this T c, float height, float inset = 0) where T : Component
    { var r = c.Rt(); r.anchorMin = new(0, 1); r.anchorMax = new(1, 1); r.pivot = new(0.5f, 1); r.sizeDelta = new(0, height); r.anchoredPosition = new(0, -inset); return c; }

    /// <summary>
    /// The anchors span the full bottom edge, so a sizeDelta.x of 0 means the parent's width. The
    /// pivot lies on that edge, which makes inset the gap below the band.
    /// </summary>
    public static T StretchBottom<T>(this T c, float height, float inset = 0) where T : Component
    { var r = c.Rt(); r.anchorMin = new(0, 0); r.anchorMax = new(1, 0); r.pivot = new(0.5f, 0); r.sizeDelta = new(0, height); r.anchoredPosition = new(0, inset); return c; }

    /// <summary>
    /// The same scheme turned sideways: height follows the parent, width is fixed, and inset pushes
    /// right from the left edge.
    /// </summary>
    public static T StretchLeft<T>(this T c, float width, float inset = 0) where T : Component
    { var r = c.Rt(); r.anchorMin = new(0, 0); r.anchorMax = new(0, 1); r.pivot = new(0, 0.5f); r.sizeDelta = new(width, 0); r.anchoredPosition = new(inset, 0); return c; }

    /// <summary>
    /// The inset is negated because x grows to the right: in a parent 1000 wide, width 200 with
    /// inset 20 covers 780 to 980.
    /// </summary>
    public static T StretchRight<T>(this T c, float width, float inset = 0) where T : Component
    { var r = c.Rt(); r.anchorMin = new(1, 0); r.anchorMax = new(1, 1); r.pivot = new(1, 0.5f); r.sizeDelta = new(width, 0); r.anchoredPosition = new(-inset, 0); return c; }

    /// <summary>
    /// Sets the real size only while the anchors coincide; on a stretched axis the number is added
    /// to the anchor span, so 0 means as large as the span.
    /// </summary>
    public static T Size<T>(this T c, float w, float h) where T : Component { c.Rt().sizeDelta = new(w, h); return c; }
    public static T Pos<T>(this T c, float x, float y) where T : Component { c.Rt().anchoredPosition = new(x, y); return c; }
    /// <summary>
    /// Leaves sizeDelta and position as they were, so call Size and Pos with the new anchors in
    /// mind.
    /// </summary>
    public static T Anchors<T>(this T c, Vector2 min, Vector2 max) where T : Component { var r = c.Rt(); r.anchorMin = min; r.anchorMax = max; return c; }
    public static T Pivot<T>(this T c, float x, float y) where T : Component { c.Rt().pivot = new(x, y); return c; }

    /// <summary>Preferred (and flexible) sizes for a layout group; negative leaves a value unset.</summary>
    public static T Layout<T>(this T c, float preferredWidth = -1, float preferredHeight = -1, float flexibleWidth = -1, float flexibleHeight = -1) where T : Component
    {
        // Reuses an existing element but writes all four values, so a second call resets to -1
        // whatever it leaves out.
        var e = c.GetComponent<LayoutElement>() ?? c.gameObject.AddComponent<LayoutElement>();
        e.preferredWidth = preferredWidth; e.preferredHeight = preferredHeight; e.flexibleWidth = flexibleWidth; e.flexibleHeight = flexibleHeight;
        return c;
    }

    public static T WithOutline<T>(this T g, Color? color = null, float width = 4f) where T : Component
    {
        // Reuses the outline already there, so calling this on a Label restyles it instead of
        // adding a second one.
        var o = g.GetComponent<Outline>() ?? g.gameObject.AddComponent<Outline>();
        o.effectColor = color ?? Ui.TextOutlineColor;
        o.effectDistance = new Vector2(width, width);
        return g;
    }

    public static T WithShadow<T>(this T g, Color? color = null, Vector2? offset = null) where T : Component
    {
        // Adds a new shadow on each call, so two calls leave two shadows on the object.
        var s = g.gameObject.AddComponent<Shadow>();
        s.effectColor = color ?? new Color(0, 0, 0, 0.45f);
        s.effectDistance = offset ?? new Vector2(0, -6);
        return g;
    }

    public static T NoRaycast<T>(this T g) where T : Graphic { g.raycastTarget = false; return g; }

    /// <summary>
    /// Writes all three settings, so leaving out the outline arguments removes an outline set
    /// earlier.
    /// </summary>
    public static Image Rounded(this Image img, float radius, Color? outlineColor = null, float outlineWidth = 0)
    { img.cornerRadius = radius; img.outlineColor = outlineColor; img.outlineWidth = outlineWidth; return img; }

    /// <summary>
    /// Sets just the bottom colour; the image's own colour stays as it is.
    /// </summary>
    public static Image Gradient(this Image img, Color bottom) { img.gradientColor = bottom; return img; }

    /// <summary>A canvas group on the object (added if missing).</summary>
    public static CanvasGroup Group(this Component c) => c.GetComponent<CanvasGroup>() ?? c.gameObject.AddComponent<CanvasGroup>();
}
