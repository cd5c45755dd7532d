using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kartling.Engine.Raylib;

/// <summary>
/// What the window layer knows after an event poll, in raylib's terms. <see cref="InputLatch"/> reads it; the window
/// passes <see cref="RaylibPolledInput"/>, tests a hand-made poll.
/// </summary>
public interface IPolledInput
{
    /// <summary>The next key pressed since the last poll, 0 once the queue is empty.</summary>
    int NextKeyPressed();
    bool IsKeyDown(KeyboardKey key);
    /// <summary>The next character typed since the last poll, 0 once the queue is empty.</summary>
    int NextCharPressed();
    /// <summary>The mouse in window pixels, y down.</summary>
    Vector2 MousePosition { get; }
    /// <summary>Left button presses (true) and releases (false) heard one by one since the last call.</summary>
    ReadOnlySpan<bool> TakeMouseButtonChanges();
    bool IsMouseDown { get; }
    /// <summary>Wheel turned since the last poll.</summary>
    float WheelMove { get; }
    bool IsPadAvailable(int pad);
    bool IsPadButtonDown(int pad, GamepadButton button);
    float PadAxis(int pad, GamepadAxis axis);
}

/// <summary>raylib's own input state, with the mouse button hook for clicks shorter than a poll.</summary>
public sealed class RaylibPolledInput : IPolledInput
{
    public static readonly RaylibPolledInput Instance = new();

    public int NextKeyPressed() => RL.GetKeyPressed();
    public bool IsKeyDown(KeyboardKey key) => RL.IsKeyDown(key);
    public int NextCharPressed() => RL.GetCharPressed();
    public Vector2 MousePosition => RL.GetMousePosition();
    public ReadOnlySpan<bool> TakeMouseButtonChanges() => MouseButtonHook.Install() ? MouseButtonHook.Take() : default;
    public bool IsMouseDown => RL.IsMouseButtonDown(MouseButton.Left);
    public float WheelMove => RL.GetMouseWheelMove();
    public bool IsPadAvailable(int pad) => RL.IsGamepadAvailable(pad);
    public bool IsPadButtonDown(int pad, GamepadButton button) => RL.IsGamepadButtonDown(pad, button);
    public float PadAxis(int pad, GamepadAxis axis) => RL.GetGamepadAxisMovement(pad, axis);
}
