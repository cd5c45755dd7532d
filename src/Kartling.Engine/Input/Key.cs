namespace Kartling.Engine;

/// <summary>Keys the game and its text fields read.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Tab, Space, Left, Right, Up, Down, Home, End,
    W, A, S, D, F1, F2, F3, F11, F12, LeftShift, RightShift, LeftControl, RightControl,
    // Any connected gamepad's buttons, as one set.
    PadA, PadB, PadStart, PadUp, PadDown, PadLeft, PadRight, PadLeftShoulder, PadRightShoulder,
    F, Two,
    Count
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions are pixels with the origin at the bottom-left.</summary>
public struct Touch
{
    public int fingerId;
    public System.Numerics.Vector2 position;
    public System.Numerics.Vector2 deltaPosition;
    public TouchPhase phase;
}
