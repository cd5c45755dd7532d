using System.Numerics;

namespace Kartling.Engine;

/// <summary>One pointer (finger, or the mouse as -1) as UI handlers see it. Positions are screen pixels, y up.</summary>
public sealed class PointerEventData
{
    public enum InputButton { Left, Right, Middle }

    public int pointerId;
    public Vector2 position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public InputButton button = InputButton.Left;
    /// <summary>The object whose handler got the pointer down (or would get the click).</summary>
    public GameObject? pointerPress;
    /// <summary>The object receiving drag events.</summary>
    public GameObject? pointerDrag;
    /// <summary>The graphic's object the pointer is over now.</summary>
    public GameObject? pointerEnter;
    public bool dragging;
    public bool eligibleForClick;
    public int clickCount;

    internal bool pressed;
    internal GameObject? clickTarget;
    internal readonly List<GameObject> hovered = new();
    // The last hover raycast: reused while the pointer stays put and nothing it could hit has changed.
    internal bool hoverCached;
    internal Vector2 hoverPosition;
    internal int hoverEpoch;
    internal GameObject? hoverHit;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
