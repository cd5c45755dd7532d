using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The floating stick over the lower screen: where the finger lands becomes the centre, the drag from there sets
/// the heading of the player's unit. The arrow keys, WASD and a gamepad's left stick steer the same way.
/// </summary>
public sealed class MovementAnalog : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Kartling? mainKartling;
    public Vector2 pressPosition;
    public float maxDistance = 100f;
    public Vector2 inputAxis;

    /// <summary>The ring and knob drawn while the stick is held.</summary>
    public RectTransform? ring, knob;
    RectTransform? area;
    bool held;

    protected override void Awake()
    {
        inputAxis = Vector2.Zero;
        area = GetComponent<RectTransform>();
        ShowStick(false);
    }

    public void SetKartling(Kartling unit) => mainKartling = unit;

    public void OnPointerDown(PointerEventData eventData)
    {
        pressPosition = ToLocal(eventData.position);
        inputAxis = Vector2.Zero;
        held = true;
        mainKartling?.SetIsDraggingBud(true);
        if (ring != null) ring.anchoredPosition = pressPosition;
        if (knob != null) knob.anchoredPosition = pressPosition;
        ShowStick(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!held) return;
        var p = ToLocal(eventData.position);
        var delta = p - pressPosition;
        if (delta.Length() > maxDistance) delta = Vector2.Normalize(delta) * maxDistance;
        var n = delta.LengthSquared() > 0f ? Vector2.Normalize(delta) : Vector2.Zero;
        inputAxis = n;
        if (knob != null) knob.anchoredPosition = pressPosition + delta;
        if (mainKartling == null) return;
        mainKartling.SetAnalogForce(n);
        mainKartling.SetEulerAngleY(AngleBetweenVector2(new Vector2(0, 1), n));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        held = false;
        ShowStick(false);
        if (mainKartling == null) return;
        mainKartling.SetIsDraggingBud(false);
        mainKartling.SetAnalogForce(Vector2.Zero);
    }

    /// <summary>Twice the unsigned angle between screen-right and (vec2 − vec1), in degrees: for a unit vector,
    /// the clockwise angle from screen-up.</summary>
    public static float AngleBetweenVector2(Vector2 vec1, Vector2 vec2)
    {
        var d = vec2 - vec1;
        if (d == Vector2.Zero) return 0f;
        float cos = Mathf.Clamp(d.X / d.Length(), -1f, 1f);
        return MathF.Acos(cos) * Mathf.Rad2Deg * 2f;
    }

    protected override void Update()
    {
        if (mainKartling == null || held) return;
        var dir = KeyDirection();
        if (dir == Vector2.Zero) return;
        var n = Vector2.Normalize(dir);
        mainKartling.SetAnalogForce(n);
        mainKartling.SetEulerAngleY(AngleBetweenVector2(new Vector2(0, 1), n));
    }

    /// <summary>The direction the keys or the gamepad ask for, screen-up positive.</summary>
    static Vector2 KeyDirection()
    {
        var v = Vector2.Zero;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.W) || Input.GetKey(Key.PadUp)) v.Y += 1;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.S) || Input.GetKey(Key.PadDown)) v.Y -= 1;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D) || Input.GetKey(Key.PadRight)) v.X += 1;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A) || Input.GetKey(Key.PadLeft)) v.X -= 1;
        var pad = Input.gamepadLeftStick;
        if (pad.LengthSquared() > 0.09f) v += pad;
        return v;
    }

    /// <summary>A screen point in the area's own units (reference pixels from its lower-left corner).</summary>
    Vector2 ToLocal(Vector2 screen)
    {
        if (area == null) return screen;
        var r = area.GetScreenRect();
        var size = area.rect.size;
        float sx = r.width > 0 ? size.X / r.width : 1f, sy = r.height > 0 ? size.Y / r.height : 1f;
        return new Vector2((screen.X - r.x) * sx, (screen.Y - r.y) * sy);
    }

    void ShowStick(bool state)
    {
        ring?.gameObject.SetActive(state);
        knob?.gameObject.SetActive(state);
    }

    protected override void OnDisable()
    {
        held = false;
        ShowStick(false);
    }
}
