/*
 * Builds a GameRuntime on a manual clock with a fixed start, so a test decides exactly how many
 * frames run and how long each is.
 */
using Kartling.Engine;

namespace Kartling.Tests;

/// <summary>A fresh runtime with a manual clock; frames are stepped by hand.</summary>
public sealed class EngineFixture
{
    public readonly ManualClock Clock = new(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
    public readonly GameRuntime Runtime;

    public EngineFixture(FrameOrder? order = null) { Runtime = new GameRuntime(Clock, Path.GetTempPath(), order); }

    public void Run(float seconds, float dt = 1f / 60f)
    {
        // Rounds rather than truncates, so float error cannot drop a frame: 0.5 s at 1/60 gives
        // 30.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Runtime.Frame(dt);
    }

    public void Frames(int n, float dt = 1f / 60f) { for (int i = 0; i < n; i++) Runtime.Frame(dt); }
}
