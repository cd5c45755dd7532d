using System.Globalization;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>The window's clock: the tick every choice of a frame is seeded from is the one the frame started with.</summary>
public class FrameTickClockTests
{
    sealed class CountingClock : IClock, IFrameClock
    {
        public int frames;
        public DateTime UtcNow => new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
        public DateTime Now => UtcNow;
        public CultureInfo Culture => CultureInfo.InvariantCulture;
        public int TickCount => frames * 16;
        public void BeginFrame() => frames++;
    }

    [Fact]
    public void EveryFrame_LatchesTheTick_BeforeAnythingInItReadsIt()
    {
        var clock = new CountingClock();
        var runtime = new GameRuntime(clock, Path.GetTempPath());
        var seen = new List<int>();
        var go = new GameObject("reader");
        go.AddComponent<TickReader>().seen = seen;
        for (int i = 0; i < 3; i++) runtime.Frame(1f / 60f);
        Assert.Equal(3, clock.frames);
        // Read twice in each frame's Update: the tick of that frame, latched as it began.
        Assert.Equal(new[] { 16, 16, 32, 32, 48, 48 }, seen.Skip(seen.Count - 6));
    }

    sealed class TickReader : Component
    {
        public List<int> seen = new();
        protected internal override void Update()
        {
            seen.Add(GameRuntime.Current.Clock.TickCount);
            seen.Add(GameRuntime.Current.Clock.TickCount);
        }
    }
}
