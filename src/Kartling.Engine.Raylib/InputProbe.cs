using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kartling.Engine.Raylib;

/// <summary>
/// A bare window that counts clicks of the left button and presses of Space through the same latching the
/// game host uses, for checking under a virtual X screen that short presses arrive. Prints "ready" once
/// the window is up, then one line with the counts when the time is up or both goals are reached.
/// </summary>
public static class InputProbe
{
    public static int Run(double seconds, int clickGoal, int spaceGoal, TextWriter output)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(320, 240, "Kartling Arena input probe");
        if (!RL.IsWindowReady()) { output.WriteLine("input probe: no window"); return 1; }
        RL.SetTargetFPS(0);
        var input = new InputState();
        var latch = new InputLatch();
        int clicks = 0, taps = 0;
        output.WriteLine("ready");
        output.Flush();
        double start = RL.GetTime();
        // A slow frame rate on purpose: more presses fall between two frames.
        const double Frame = 1.0 / 20;
        while (!RL.WindowShouldClose() && RL.GetTime() - start < seconds && (clicks < clickGoal || taps < spaceGoal))
        {
            double frameStart = RL.GetTime();
            latch.Sample(input, RL.GetScreenHeight());
            clicks += input.MousePresses;
            taps += input.GetKeyPresses(Key.Space);
            input.BeginFrame();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(30, 40, 60, 255));
            RL.DrawText($"clicks {clicks}  space {taps}", 10, 10, 20, Raylib_cs.Color.White);
            RL.EndDrawing();
            // The swap polls events too, and the next poll empties raylib's key queue: what it saw is read now,
            // as the game's host does.
            latch.Sample(input, RL.GetScreenHeight());
            while (RL.GetTime() < frameStart + Frame)
            {
                RL.WaitTime(0.001);
                RL.PollInputEvents();
                latch.Sample(input, RL.GetScreenHeight());
            }
        }
        RL.CloseWindow();
        output.WriteLine($"input probe: clicks {clicks}, space presses {taps}");
        return 0;
    }
}
