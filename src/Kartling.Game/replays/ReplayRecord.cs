using Kartling.Engine;

namespace Kartling.Game;

/// <summary>A random draw a match made from the shared source: an integer from a range, or a fraction.</summary>
public readonly record struct ReplayDraw(bool fraction, int whole, float value);

/// <summary>
/// One kept match: what the game and the player's profile were when it was set up, and everything that fed it
/// from then to its decision (frame times, the clock's tick, the time scale, the heading the player's unit drives by,
/// the shared random source's draws, a few taps that only a person makes), and how it ended. Playing the same
/// inputs into the same game gives the same match.
/// </summary>
public sealed class ReplayRecord
{
    // Made by
    public string gameVersion = "";
    public string contentFingerprint = "";
    /// <summary>The system, processor and runtime that played it: floating point may differ between them.</summary>
    public string platform = "";
    public DateTime playedUtc;

    // The profile and match values the set-up reads
    public string catId = "";
    public int matchPlayed, mapProgress, currentLevel, chosenMapIndex, maxEnemyCount;
    public bool growthAdWatched;
    public float adGrowthSize;
    /// <summary>The enemy pool's cats in order (copies made by earlier matches included): choices index into it.</summary>
    public string[] poolIds = [];

    // Where the set-up started
    public TimeSnapshot startTime;
    public int startTick;

    // Per frame from the set-up to the decision
    public float[] frameTimes = [];
    public int[] tickSteps = [];
    public float[] timeScales = [];
    /// <summary>The heading the player's unit drives by in the frame's physics steps (the same for every step of a frame).</summary>
    public float[] headings = [];
    public ReplayDraw[] draws = [];
    public (int frame, ReplayEvent what)[] events = [];

    // How it ended
    public int releaseFrame, place, kills;
    public bool win;
    public float seconds;
    /// <summary>A hash of every unit's position and rotation at the decision, bit for bit.</summary>
    public ulong endFingerprint;

    public int FrameCount => frameTimes.Length;

    /// <summary>The match line of the headless autoplay: map, place, kills, length from the release to the decision.</summary>
    public string MatchLine => FormatLine(chosenMapIndex, place, kills, seconds);

    public static string FormatLine(int map, int place, int kills, float seconds) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "match: map {0}, place {1}, kills {2}, {3:F2} s", map, place, kills, seconds);
}

/// <summary>What a person did during a match that no recorded input carries.</summary>
public enum ReplayEvent : byte { HELP_CLOSED = 1, LEFT_MATCH = 2 }
