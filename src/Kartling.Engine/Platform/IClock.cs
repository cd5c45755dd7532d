using System.Globalization;

namespace Kartling.Engine;

/// <summary>Wall-clock time and culture. The game reads dates only through this, so tests can set them.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
    CultureInfo Culture { get; }
    /// <summary>Milliseconds since start, wrapping like the system tick; seeds random generators.</summary>
    int TickCount { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning disable RS0030 // The one place that reads the local wall clock; everything else asks the runtime's clock.
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
    public CultureInfo Culture => CultureInfo.CurrentCulture;
    public int TickCount => Environment.TickCount;
}

/// <summary>A clock whose tick stands still through a frame.</summary>
public interface IFrameClock
{
    /// <summary>Called as each frame starts: the tick reads as it is now until the next frame.</summary>
    void BeginFrame();
}

/// <summary>
/// The wall clock whose millisecond tick is read once a frame: every choice seeded from the tick in one frame sees the
/// same tick, as under a test's clock, so a kept match (which notes one tick a frame) plays again exactly.
/// </summary>
public sealed class FrameTickClock : IClock, IFrameClock
{
    readonly SystemClock wall = new();
    int tick = Environment.TickCount;

    public DateTime UtcNow => wall.UtcNow;
    public DateTime Now => wall.Now;
    public CultureInfo Culture => wall.Culture;
    public int TickCount => tick;

    public void BeginFrame() => tick = Environment.TickCount;
}

/// <summary>A clock that only moves when told; tests and autoplay use it.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcNow, int tick = 0) { UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc); TickCount = tick; }

    public DateTime UtcNow { get; set; }
    public TimeSpan UtcOffset { get; set; } = TimeSpan.Zero;
    public DateTime Now => DateTime.SpecifyKind(UtcNow + UtcOffset, DateTimeKind.Local);
    public CultureInfo Culture { get; set; } = CultureInfo.InvariantCulture;
    public int TickCount { get; set; }

    public void Advance(TimeSpan span)
    {
        UtcNow += span;
        TickCount = unchecked(TickCount + (int)span.TotalMilliseconds);
    }
}
