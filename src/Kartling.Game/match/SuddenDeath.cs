namespace Kartling.Game;

/// <summary>
/// A match must not run for minutes with nobody able to win: after a long spell with no knock-out, every push grows
/// until somebody goes over the edge. The spell starts again at each knock-out. Values from content/match.json; the
/// match keeps the time of the last knock-out.
/// </summary>
public sealed class SuddenDeath
{
    /// <summary>Seconds without a knock-out before pushes start to grow.</summary>
    public float after { get; init; } = 30f;
    /// <summary>Push factor added per second of the phase.</summary>
    public float growthPerSecond { get; init; } = 0.1f;
    /// <summary>The largest push factor.</summary>
    public float maxScale { get; init; } = 3f;
    /// <summary>Top speed of a pushed unit, world units a second, so that no hard blow carries it through a mushroom.</summary>
    public float speedCap { get; init; } = 45f;

    /// <summary>The factor on every push after this many seconds without a knock-out: 1 until the spell is long, then growing to the cap.</summary>
    public float PushScale(float quiet) => Math.Min(maxScale, 1f + growthPerSecond * Math.Max(0f, quiet - after));

    public bool Active(float quiet) => quiet > after;

    public void Validate(string file)
    {
        if (!(after > 0f) || !float.IsFinite(after)) throw new ContentException(file, "suddenDeath.after", "must be above 0");
        if (!(growthPerSecond >= 0f) || !float.IsFinite(growthPerSecond)) throw new ContentException(file, "suddenDeath.growthPerSecond", "must be at least 0");
        if (!(maxScale >= 1f) || !float.IsFinite(maxScale)) throw new ContentException(file, "suddenDeath.maxScale", "must be at least 1");
        if (!(speedCap > 0f) || !float.IsFinite(speedCap)) throw new ContentException(file, "suddenDeath.speedCap", "must be above 0");
    }
}
