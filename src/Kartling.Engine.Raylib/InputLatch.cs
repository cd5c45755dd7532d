using System.Numerics;
using Raylib_cs;

namespace Kartling.Engine.Raylib;

/// <summary>
/// Samples raylib's input after every event poll (the host polls several times while it waits for the next
/// frame) and hands each change to the game's <see cref="InputState"/> as it happens. raylib itself keeps only
/// the state at the poll, so a press and release between two frames would otherwise never be seen.
/// The key queue gives presses however short; the key states give releases; the mouse button hook gives
/// each click of the left button, however short.
/// </summary>
public sealed class InputLatch
{
    static readonly (KeyboardKey rl, Key key)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12), (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.F, Key.F), (KeyboardKey.Two, Key.Two), (KeyboardKey.Kp2, Key.Two),
    };

    static readonly (GamepadButton rl, Key key)[] PadMap =
    {
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB), (GamepadButton.MiddleRight, Key.PadStart),
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.LeftTrigger1, Key.PadLeftShoulder), (GamepadButton.RightTrigger1, Key.PadRightShoulder),
    };

    public const int Pads = 4;
    const float StickDeadZone = 0.2f;

    readonly bool[] keyHeld = new bool[KeyMap.Length];
    readonly bool[] padHeld = new bool[PadMap.Length];
    readonly MouseButtonLatch mouse = new();
    readonly IPolledInput poll;
    float wheel;

    /// <param name="poll">Where the polled state comes from; raylib's when null.</param>
    public InputLatch(IPolledInput? poll = null) { this.poll = poll ?? RaylibPolledInput.Instance; }

    /// <summary>Reads what the last poll saw and reports every change to the input state.</summary>
    public void Sample(InputState input, int screenHeight)
    {
        for (int k = poll.NextKeyPressed(); k != 0; k = poll.NextKeyPressed())
        {
            int i = IndexOf((KeyboardKey)k);
            if (i < 0) continue;
            keyHeld[i] = true;
            input.KeyEvent(KeyMap[i].key, true);
        }
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool down = poll.IsKeyDown(KeyMap[i].rl);
            if (down == keyHeld[i]) continue;
            keyHeld[i] = down;
            if (down || !OtherHeld(i)) input.KeyEvent(KeyMap[i].key, down);
        }
        for (int c = poll.NextCharPressed(); c != 0; c = poll.NextCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) input.Type(char.ConvertFromUtf32(c));

        var m = poll.MousePosition;
        input.SetMousePosition(new Vector2(m.X, screenHeight - m.Y));
        mouse.Deliver(input, poll.TakeMouseButtonChanges(), poll.IsMouseDown);
        wheel += poll.WheelMove;

        for (int b = 0; b < PadMap.Length; b++)
        {
            bool down = false;
            for (int p = 0; p < Pads && !down; p++) down = poll.IsPadAvailable(p) && poll.IsPadButtonDown(p, PadMap[b].rl);
            if (down == padHeld[b]) continue;
            padHeld[b] = down;
            input.KeyEvent(PadMap[b].key, down);
        }
    }

    /// <summary>Once per frame: the wheel turned since the last frame and the strongest stick of any pad.</summary>
    public void EndOfFrameState(InputState input)
    {
        input.scrollDelta = wheel;
        wheel = 0;
        var stick = Vector2.Zero;
        for (int p = 0; p < Pads; p++)
        {
            if (!poll.IsPadAvailable(p)) continue;
            var s = new Vector2(poll.PadAxis(p, GamepadAxis.LeftX), -poll.PadAxis(p, GamepadAxis.LeftY));
            if (s.LengthSquared() > stick.LengthSquared()) stick = s;
        }
        input.gamepadLeftStick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
    }

    public bool MouseHeld => mouse.Held;

    static int IndexOf(KeyboardKey k)
    {
        for (int i = 0; i < KeyMap.Length; i++) if (KeyMap[i].rl == k) return i;
        return -1;
    }

    bool OtherHeld(int i)
    {
        for (int j = 0; j < KeyMap.Length; j++) if (j != i && keyHeld[j] && KeyMap[j].key == KeyMap[i].key) return true;
        return false;
    }
}
