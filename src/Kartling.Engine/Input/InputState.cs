using System.Numerics;
using System.Text;

namespace Kartling.Engine;

/// <summary>
/// What the host reports for one frame: keys held, pointer and touches, typed characters, gamepad stick.
/// The host calls <see cref="BeginFrame"/> and then sets the new state before each frame.
/// The mouse counts as one touch (finger id -1) while its left button is held or on its release frame.
/// Hosts that see presses between frames report them with <see cref="KeyEvent"/> and <see cref="MouseButtonEvent"/>:
/// a press released before the frame that reads it still counts, and its release shows a frame later.
/// </summary>
public sealed class InputState
{
    readonly bool[] held = new bool[(int)Key.Count];
    readonly bool[] prev = new bool[(int)Key.Count];
    readonly int[] presses = new int[(int)Key.Count];
    readonly bool[] releaseLater = new bool[(int)Key.Count];
    readonly bool[] swallowed = new bool[(int)Key.Count];
    bool mousePressedUnseen, mouseReleaseLater;
    int mousePresses;
    readonly List<Touch> touches = new();
    readonly Dictionary<int, Vector2> lastTouchPos = new();
    readonly StringBuilder typed = new();
    bool mouseHeld, mousePrev;
    Vector2 mousePos, mousePrevPos;

    public Vector2 gamepadLeftStick;
    public float scrollDelta;

    public void BeginFrame()
    {
        // A swallowed key is free again once the frame after its release has passed.
        for (int k = 0; k < held.Length; k++) if (swallowed[k] && !held[k]) swallowed[k] = false;
        Array.Copy(held, prev, held.Length);
        Array.Clear(presses);
        for (int k = 0; k < held.Length; k++)
            if (releaseLater[k]) { releaseLater[k] = false; held[k] = false; }
        mousePrev = mouseHeld;
        mousePressedUnseen = false;
        mousePresses = 0;
        if (mouseReleaseLater) { mouseReleaseLater = false; mouseHeld = false; }
        mousePrevPos = mousePos;
        typed.Clear();
        scrollDelta = 0;
        // Ended touches live one frame.
        touches.RemoveAll(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < touches.Count; i++) { var t = touches[i]; t.phase = TouchPhase.Stationary; t.deltaPosition = default; touches[i] = t; }
    }

    public void SetKey(Key k, bool down) => held[(int)k] = down;

    /// <summary>A key went down or up since the last frame. Every press counts, however short.</summary>
    public void KeyEvent(Key k, bool down)
    {
        int i = (int)k;
        if (down)
        {
            presses[i]++;
            held[i] = true;
            releaseLater[i] = false;
        }
        else if (presses[i] > 0) releaseLater[i] = true; // the frame has not seen this press yet
        else held[i] = false;
    }

    /// <summary>The left mouse button went down or up since the last frame; a click between two frames is kept.</summary>
    public void MouseButtonEvent(bool down)
    {
        if (down)
        {
            mousePresses++;
            if (!mouseHeld) mousePressedUnseen = true;
            mouseHeld = true;
            mouseReleaseLater = false;
        }
        else if (mousePressedUnseen) mouseReleaseLater = true;
        else mouseHeld = false;
    }

    /// <summary>Marks this frame's press of the key as handled: later readers see no down edge.</summary>
    public void ConsumeKey(Key k)
    {
        presses[(int)k] = 0;
        prev[(int)k] = held[(int)k];
    }

    /// <summary>
    /// Marks the key's press as handled and hides its release too: a press that ends an edit must not also be
    /// read as the back key by screens that act on the release.
    /// </summary>
    public void SwallowKey(Key k)
    {
        ConsumeKey(k);
        swallowed[(int)k] = true;
    }

    public void SetMousePosition(Vector2 position) => mousePos = position;
    public void Type(char c) => typed.Append(c);
    public void Type(string s) => typed.Append(s);

    public void SetMouse(Vector2 position, bool leftHeld)
    {
        mousePos = position;
        mouseHeld = leftHeld;
    }

    /// <summary>Reports a real touch this frame (host or test).</summary>
    public void SetTouch(int fingerId, Vector2 position, bool down)
    {
        int idx = touches.FindIndex(t => t.fingerId == fingerId);
        if (down)
        {
            if (idx < 0)
            {
                touches.Add(new Touch { fingerId = fingerId, position = position, phase = TouchPhase.Began });
            }
            else
            {
                var t = touches[idx];
                t.deltaPosition = position - t.position;
                t.phase = t.deltaPosition.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
                t.position = position;
                touches[idx] = t;
            }
        }
        else if (idx >= 0)
        {
            var t = touches[idx];
            t.deltaPosition = position - t.position;
            t.position = position;
            t.phase = TouchPhase.Ended;
            touches[idx] = t;
        }
    }

    public bool GetKey(Key k) => held[(int)k];
    public bool GetKeyDown(Key k) => presses[(int)k] > 0 || (held[(int)k] && !prev[(int)k]);
    /// <summary>How many times the key went down since the last frame (at least 1 on a down edge).</summary>
    public int GetKeyPresses(Key k) => Math.Max(presses[(int)k], held[(int)k] && !prev[(int)k] ? 1 : 0);
    public bool GetKeyUp(Key k) => !held[(int)k] && prev[(int)k] && !swallowed[(int)k];
    public string inputString => typed.ToString();
    public Vector2 mousePosition => mousePos;
    public bool MouseHeld => mouseHeld;
    public bool MouseDown => mouseHeld && (!mousePrev || mousePressedUnseen);
    public bool MouseUp => !mouseHeld && mousePrev;
    /// <summary>Presses of the left button this frame: two quick clicks between frames count twice.</summary>
    public int MousePresses => Math.Max(mousePresses, MouseDown ? 1 : 0);
    public Vector2 MouseDelta => mousePos - mousePrevPos;

    /// <summary>All touches including the mouse as finger -1.</summary>
    public int touchCount => touches.Count + (mouseHeld || mousePrev ? 1 : 0);

    public Touch GetTouch(int i)
    {
        if (i < touches.Count) return touches[i];
        var phase = MouseDown ? TouchPhase.Began : MouseUp ? TouchPhase.Ended
            : (mousePos - mousePrevPos).LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch { fingerId = -1, position = mousePos, deltaPosition = MouseDown ? default : mousePos - mousePrevPos, phase = phase };
    }
}

/// <summary>The current frame's input, read by game code.</summary>
public static class Input
{
    static InputState S => GameRuntime.Current.input;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static int GetKeyPresses(Key k) => S.GetKeyPresses(k);
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static Vector2 mousePosition => S.mousePosition;
    public static bool GetMouseButton(int button) => button == 0 && S.MouseHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.MouseDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.MouseUp;
    public static string inputString => S.inputString;
    public static void SwallowKey(Key k) => S.SwallowKey(k);
    public static Vector2 gamepadLeftStick => S.gamepadLeftStick;
    /// <summary>The mouse wheel's movement this frame; positive away from the user.</summary>
    public static float mouseScrollDelta => S.scrollDelta;
}
