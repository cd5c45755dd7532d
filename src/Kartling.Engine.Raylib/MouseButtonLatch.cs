namespace Kartling.Engine.Raylib;

/// <summary>
/// Turns what the window layer says about the left button into <see cref="InputState"/> events. The presses and
/// releases heard one by one come first, in order, so a press and its release within one event poll (a touchpad's
/// tap) is still a click; the state at the poll has the last word, in case a window layer hears nothing.
/// </summary>
public sealed class MouseButtonLatch
{
    bool held;

    public bool Held => held;

    public void Deliver(InputState input, ReadOnlySpan<bool> heard, bool downAtPoll)
    {
        foreach (bool down in heard) Change(input, down);
        Change(input, downAtPoll);
    }

    void Change(InputState input, bool down)
    {
        if (down == held) return;
        held = down;
        input.MouseButtonEvent(down);
    }
}
