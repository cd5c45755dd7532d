/*
 * Sets what raylib would report by hand in HandPoll, passes it through InputLatch and checks what
 * reaches a real InputState. Each Sample call plays one event poll, and BeginFrame separates one
 * frame's presses and releases from the next. The wheel and the left stick are checked only after
 * EndOfFrameState, which hands them over once a frame.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Engine.Raylib;
using Raylib_cs;

namespace Kartling.Engine.Raylib.Tests;

/// <summary>A poll of the window layer set by hand: what raylib would report after one event poll.</summary>
sealed class HandPoll : IPolledInput
{
    public readonly Queue<KeyboardKey> pressed = new();
    /// <summary>
    /// Held keys, pads, axes, mouse position and wheel stay as set until a test changes them, while
    /// the queues and button changes are used up by reading.
    /// </summary>
    public readonly HashSet<KeyboardKey> down = new();
    public readonly Queue<int> chars = new();
    public readonly List<bool> buttonChanges = new();
    public readonly HashSet<int> pads = new();
    public readonly HashSet<(int pad, GamepadButton button)> padDown = new();
    public readonly Dictionary<(int pad, GamepadAxis axis), float> axes = new();
    public Vector2 mouse;
    public bool mouseDown;
    public float wheel;
    bool[] taken = Array.Empty<bool>();

    /// <summary>
    /// Zero means the queue is empty, as with raylib's own call, and so ends the reader's loop.
    /// </summary>
    public int NextKeyPressed() => pressed.TryDequeue(out var k) ? (int)k : 0;
    public bool IsKeyDown(KeyboardKey key) => down.Contains(key);
    public int NextCharPressed() => chars.TryDequeue(out var c) ? c : 0;
    public Vector2 MousePosition => mouse;
    public bool IsMouseDown => mouseDown;
    public float WheelMove => wheel;
    public bool IsPadAvailable(int pad) => pads.Contains(pad);
    public bool IsPadButtonDown(int pad, GamepadButton button) => padDown.Contains((pad, button));
    public float PadAxis(int pad, GamepadAxis axis) => axes.GetValueOrDefault((pad, axis));

    /// <summary>
    /// Copies the changes before clearing the list, so the span stays valid and the next poll does
    /// not report the same click again.
    /// </summary>
    public ReadOnlySpan<bool> TakeMouseButtonChanges()
    {
        taken = buttonChanges.ToArray();
        buttonChanges.Clear();
        return taken;
    }
}

/// <summary>What raylib reports at each poll reaches the game's input state as the changes it saw.</summary>
public class InputLatchTests
{
    readonly HandPoll poll = new();
    readonly InputState input = new();
    readonly InputLatch latch;

    public InputLatchTests() { latch = new InputLatch(poll); }

    [Fact]
    public void KeysPressedAndReleasedWithinOnePoll_EachArrive_PastOnesTheGameDoesNotUse()
    {
        // raylib's key state is up again by the poll: only the queue saw them.
        poll.pressed.Enqueue(KeyboardKey.Space);
        // Q has no use in the game; it sits in the middle to show that the reading goes on to
        // Escape behind it.
        poll.pressed.Enqueue(KeyboardKey.Q);
        poll.pressed.Enqueue(KeyboardKey.Escape);
        latch.Sample(input, 100);
        Assert.Equal(1, input.GetKeyPresses(Key.Space));
        Assert.Equal(1, input.GetKeyPresses(Key.Escape));
        input.BeginFrame();
        // Nothing is queued or down at this poll, so the release of Space shows up in the frame
        // after its press.
        latch.Sample(input, 100);
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Escape));
    }

    [Fact]
    public void TheTwoEnterKeys_HoldOneEnter_UntilTheLastIsLetGo()
    {
        poll.pressed.Enqueue(KeyboardKey.Enter);
        poll.pressed.Enqueue(KeyboardKey.KpEnter);
        poll.down.UnionWith(new[] { KeyboardKey.Enter, KeyboardKey.KpEnter });
        latch.Sample(input, 100);
        input.BeginFrame();
        // The keypad Enter is still down, so the shared key must stay held.
        poll.down.Remove(KeyboardKey.Enter);
        latch.Sample(input, 100);
        Assert.True(input.GetKey(Key.Enter));
        poll.down.Clear();
        latch.Sample(input, 100);
        Assert.False(input.GetKey(Key.Enter));
        Assert.True(input.GetKeyUp(Key.Enter));
    }

    [Fact]
    public void TypedCharacters_KeepPrintableOnes_WholeBeyondTheFirstPlane()
    {
        // Dropped are the control codes 0x08 and 0x1F, the lone surrogate 0xD800 and 0x110000, one
        // past the last code point. 0x1F600 must arrive as a surrogate pair.
        foreach (int c in new[] { 'a', 0x08, 0xD800, 0x1F600, 0x110000, 0xE9, 0x1F }) poll.chars.Enqueue(c);
        latch.Sample(input, 100);
        Assert.Equal("a\U0001F600\u00E9", input.inputString);
    }

    [Fact]
    public void TheMouse_IsTurnedUpright_AndAClickWithinOnePollCounts()
    {
        poll.mouse = new Vector2(10, 30);
        // A press and its release; mouseDown stays false, so the click can be seen only in this
        // list.
        poll.buttonChanges.AddRange(new[] { true, false });
        latch.Sample(input, 100);
        // The 100 given to Sample is the window height: 30 from the top becomes 100 - 30 = 70 from
        // the bottom.
        Assert.Equal(new Vector2(10, 70), input.mousePosition);
        Assert.Equal(1, input.MousePresses);
        Assert.False(latch.MouseHeld);
    }

    [Fact]
    public void TheWheel_AddsUpOverTheFramesPolls_AndStartsAgainEachFrame()
    {
        poll.wheel = 1;
        latch.Sample(input, 100);
        poll.wheel = 2;
        latch.Sample(input, 100);
        // The two polls add up to 1 + 2 = 3. Handing the sum over also clears it, which is why the
        // next frame gives 0.
        latch.EndOfFrameState(input);
        Assert.Equal(3f, input.scrollDelta);
        poll.wheel = 0;
        latch.Sample(input, 100);
        latch.EndOfFrameState(input);
        Assert.Equal(0f, input.scrollDelta);
    }

    [Fact]
    public void PadButtons_OfAnyConnectedPad_HoldTheirKey()
    {
        poll.pads.Add(3);
        poll.padDown.Add((3, GamepadButton.RightFaceDown));
        poll.padDown.Add((1, GamepadButton.MiddleRight)); // pad 1 is not connected
        latch.Sample(input, 100);
        Assert.True(input.GetKeyDown(Key.PadA));
        Assert.False(input.GetKey(Key.PadStart));
        input.BeginFrame();
        poll.padDown.Clear();
        latch.Sample(input, 100);
        Assert.True(input.GetKeyUp(Key.PadA));
    }

    // Left sticks of pads 0 to 2 (x, y as raylib gives them, y down); pad 2 is not connected.
    public static TheoryData<float[], Vector2> Sticks => new()
    {
        { new[] { 0.1f, 0f, 0.5f, -0.6f, 0.9f, 0.9f }, new Vector2(0.5f, 0.6f) }, // the strongest connected one, y up
        { new[] { 0.1f, 0.1f, -0.15f, 0f, 0.9f, 0.9f }, Vector2.Zero },         // all within the dead zone
    };

    /// <summary>
    /// In the first case pad 1 at (0.5, -0.6) beats pad 0 at (0.1, 0), and its y changes sign. Pad
    /// 2 pushes hardest but is not connected. In the second, lengths of about 0.14 and 0.15 both
    /// count as rest.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sticks))]
    public void TheStick_IsTheStrongestConnectedPads_OutsideTheDeadZone(float[] xy, Vector2 expected)
    {
        poll.pads.UnionWith(new[] { 0, 1 });
        for (int p = 0; p < 3; p++)
        {
            // Pad p has its x at 2p and its y at 2p + 1, so pad 1 reads entries 2 and 3.
            poll.axes[(p, GamepadAxis.LeftX)] = xy[2 * p];
            poll.axes[(p, GamepadAxis.LeftY)] = xy[2 * p + 1];
        }
        latch.EndOfFrameState(input);
        Assert.Equal(expected, input.gamepadLeftStick);
    }
}
