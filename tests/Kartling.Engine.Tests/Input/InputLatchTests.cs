/*
 * Tests how InputState turns key and mouse events that arrive between frames into state that can
 * be read once per frame. Events are fed in directly, and BeginFrame steps to the next frame,
 * clearing the presses and applying releases that were held back. Without that delay a press and
 * release within one frame would cancel out before anything could read them.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class InputLatchTests
{
    [Fact]
    public void KeyPressedAndReleasedBetweenFrames_IsSeenOnce_AndReleasedTheFrameAfter()
    {
        var s = new InputState();
        s.KeyEvent(Key.Space, true);
        // The release comes in the same frame as the press, so the key still reads as held until
        // BeginFrame applies it.
        s.KeyEvent(Key.Space, false);
        Assert.True(s.GetKeyDown(Key.Space));
        Assert.True(s.GetKey(Key.Space));
        Assert.Equal(1, s.GetKeyPresses(Key.Space));
        s.BeginFrame();
        Assert.False(s.GetKeyDown(Key.Space));
        Assert.False(s.GetKey(Key.Space));
        Assert.True(s.GetKeyUp(Key.Space));
        s.BeginFrame();
        Assert.False(s.GetKeyUp(Key.Space));
    }

    [Fact]
    public void QuickTapsBetweenFrames_EachCount_AndAHeldKeyStaysHeld()
    {
        var s = new InputState();
        // GetKeyDown can only say yes or no for these ten taps; the press count is what keeps them
        // apart.
        for (int i = 0; i < 10; i++) { s.KeyEvent(Key.Backspace, true); s.KeyEvent(Key.Backspace, false); }
        s.KeyEvent(Key.Left, true);
        Assert.Equal(10, s.GetKeyPresses(Key.Backspace));
        s.BeginFrame();
        Assert.Equal(0, s.GetKeyPresses(Key.Backspace));
        Assert.True(s.GetKey(Key.Left));
        Assert.False(s.GetKeyDown(Key.Left));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void QuickClicksBetweenFrames_EachCount(int clicks)
    {
        var s = new InputState();
        for (int i = 0; i < clicks; i++) { s.MouseButtonEvent(true); s.MouseButtonEvent(false); }
        Assert.True(s.MouseDown);
        Assert.Equal(clicks, s.MousePresses);
        s.BeginFrame();
        Assert.Equal(0, s.MousePresses);
        Assert.False(s.MouseHeld);
    }

    [Fact]
    public void ClickBetweenFrames_IsOneTouchThatBeginsAndEndsAFrameLater()
    {
        var s = new InputState();
        s.SetMousePosition(new Vector2(50, 60));
        s.MouseButtonEvent(true);
        s.MouseButtonEvent(false);
        Assert.True(s.MouseDown);
        Assert.Equal(1, s.touchCount);
        Assert.Equal(TouchPhase.Began, s.GetTouch(0).phase);
        // The touch is still listed in the frame in which it ends, and is gone only after the next
        // BeginFrame.
        s.BeginFrame();
        Assert.True(s.MouseUp);
        Assert.Equal(TouchPhase.Ended, s.GetTouch(0).phase);
        s.BeginFrame();
        Assert.Equal(0, s.touchCount);
    }

    [Fact]
    public void ReleaseOfAKeyHeldSinceAnEarlierFrame_IsImmediate()
    {
        var s = new InputState();
        s.KeyEvent(Key.Up, true);
        // This makes the press an old one, so the release below shows at once, without another
        // BeginFrame.
        s.BeginFrame();
        s.KeyEvent(Key.Up, false);
        Assert.False(s.GetKey(Key.Up));
        Assert.True(s.GetKeyUp(Key.Up));
    }
}
