using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Small builders for the game's UI: rounded coloured panels, outlined bold labels, chunky buttons.</summary>
public static class UiKit
{
    public static readonly Color Ink = Palette.Ink;
    public static readonly Color Cream = Palette.Cream;
    public static readonly Color Sun = Palette.Sun;
    public static readonly Color Grass = Palette.Grass;
    public static readonly Color Sky = Palette.Sky;
    public static readonly Color Berry = Palette.Berry;
    public static readonly Color Plum = Palette.Plum;

    public static GameObject Canvas(string name, int order, Component? parent = null)
    {
        var go = new GameObject(name, parent?.transform);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0f;
        return go;
    }

    /// <summary>A rect anchored at a point of its parent (anchor and pivot the same), offset in reference pixels.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rect that fills its parent, less the given margins.</summary>
    public static RectTransform Fill(Component parent, string name, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var go = new GameObject(name, parent.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch(left, right, top, bottom);
        return rt;
    }

    public static Image Panel(RectTransform rt, Color color, float radius = 0f, Color? outline = null, float outlineWidth = 0f, Color? gradient = null)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.outlineColor = outline;
        img.outlineWidth = outlineWidth;
        img.gradientColor = gradient;
        return img;
    }

    public static Image Picture(RectTransform rt, Sprite? sprite, Color? tint = null)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = tint ?? Color.white;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    public static Text Label(RectTransform rt, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter, float outline = 5f)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = false;
        if (outline > 0)
        {
            var o = rt.gameObject.AddComponent<Outline>();
            o.effectColor = Ink;
            o.effectDistance = new Vector2(outline, outline);
        }
        return t;
    }

    public static Text Label(Component parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 position, Vector2 boxSize,
        TextAnchor align = TextAnchor.MiddleCenter, float outline = 5f)
        => Label(Rect(parent, name, anchor, position, boxSize), text, size, color, align, outline);

    /// <summary>A chunky rounded button with a darker lip below and an outlined label.</summary>
    public static Button Button(Component parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, int fontSize = 72)
    {
        var rt = Rect(parent, name, anchor, position, size);
        // The root only holds the button; the lip is drawn first so the face sits on top of it.
        var lip = Fill(rt, "Lip", 0, 0, 14, -14);
        Panel(lip, color * 0.7f, size.Y * 0.32f).raycastTarget = false;
        var face = Panel(Fill(rt, "Face"), color, size.Y * 0.32f, Ink, 6f, Color.Lerp(color, Color.white, 0.25f));
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddListener(onClick);
        ButtonPopper.AttachTo(button);
        if (!string.IsNullOrEmpty(label)) Label(Fill(rt, "Label", 20, 20, 0, 8), label, fontSize, Color.white);
        return button;
    }

    /// <summary>
    /// A dialog: a dimmed full-screen backdrop with a rounded card that pops in each time it is shown.
    /// Returns the backdrop (show and hide it), the card (fill it) and the card's animator (its closing state is the second name).
    /// </summary>
    public static (GameObject root, RectTransform card, Animator anim) Dialog(Component parent, string name, Vector2 size,
        string openState, string closeState, Color? cardColor = null)
    {
        var root = Fill(parent, name);
        Panel(root, Ink.WithAlpha(0.7f));
        var card = Rect(root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Panel(card, cardColor ?? Cream, 70, Ink, 8f);
        var anim = card.gameObject.AddComponent<Animator>();
        UiAnims.AddDialogStates(anim, openState, closeState);
        root.gameObject.AddComponent<PlayOnEnable>().Set(anim, openState);
        root.gameObject.SetActive(false);
        return (root.gameObject, card, anim);
    }

    /// <summary>A full-screen panel that takes every touch while shown.</summary>
    public static GameObject Blocker(Component parent, string name, Color color)
    {
        var rt = Fill(parent, name);
        Panel(rt, color).raycastTarget = true;
        return rt.gameObject;
    }
}
