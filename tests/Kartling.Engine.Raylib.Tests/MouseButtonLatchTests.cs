using Kartling.Engine;
using Kartling.Engine.Raylib;

namespace Kartling.Engine.Raylib.Tests;

/// <summary>The left button as the window layer reports it: each press and release heard, then the state at the poll.</summary>
public class MouseButtonLatchTests
{
    // heard: presses (true) and releases (false) within one poll; then how many clicks the frame sees.
    public static TheoryData<bool[], bool, int, bool> Polls => new()
    {
        { new[] { true, false }, false, 1, false },             // a tap: press and release in the same poll
        { new[] { true, false, true, false }, false, 2, false }, // two taps in one poll
        { new[] { true }, true, 1, true },                       // a press still held
        { Array.Empty<bool>(), true, 1, true },                  // a layer that hears nothing: the state alone
        { new[] { true, true, false }, false, 1, false },        // a press told twice is one press
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void WhatIsHeardInOnePoll_ReachesTheFrameAsClicks(bool[] heard, bool downAtPoll, int clicks, bool heldAfter)
    {
        var input = new InputState();
        var latch = new MouseButtonLatch();
        latch.Deliver(input, heard, downAtPoll);
        Assert.True(input.MouseDown);
        Assert.Equal(clicks, input.MousePresses);
        Assert.Equal(heldAfter, latch.Held);
        // The click is a whole press and release for the UI: down on this frame, up on the next unless still held.
        input.BeginFrame();
        latch.Deliver(input, ReadOnlySpan<bool>.Empty, downAtPoll);
        Assert.Equal(!heldAfter, input.MouseUp);
        Assert.Equal(heldAfter, input.MouseHeld);
    }

    [Fact]
    public void AReleaseHeardAfterAHeldPress_EndsTheHold()
    {
        var input = new InputState();
        var latch = new MouseButtonLatch();
        latch.Deliver(input, new[] { true }, true);
        input.BeginFrame();
        latch.Deliver(input, new[] { false, true, false }, false);
        Assert.Equal(1, input.MousePresses);
        Assert.False(latch.Held);
    }
}
