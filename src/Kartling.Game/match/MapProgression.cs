namespace Kartling.Game;

/// <summary>What a first-place win did to the map progression.</summary>
public enum MapAdvance
{
    /// <summary>The next map of the sequence is up.</summary>
    NEXTMAP,
    /// <summary>The next map of the sequence is up and is new to the player: no sequence completed yet.</summary>
    NEWMAP,
    /// <summary>The last map was won: the sequence starts over and its prize is due.</summary>
    COMPLETED,
}

/// <summary>
/// The fixed sequence of maps and the player's place in it, with the count of completed sequences.
/// Plain state: <see cref="GameManager"/> owns one; the place and the count are saved in the "player" record.
/// </summary>
public sealed class MapProgression
{
    /// <summary>Map indices in the order they are played.</summary>
    public int[] mapSequence = { 0 };
    public int mapProgress;
    /// <summary>Set when a sequence was completed; cleared when its prize is paid.</summary>
    public bool grandPrixCompleted;
    public int grandPrixCompletedCount;

    /// <summary>The map index at a step of the sequence; a step outside it (a damaged save) reads as the nearest step.</summary>
    public int SequenceEntry(int step, out string? problem)
    {
        problem = null;
        if (mapSequence.Length == 0) { problem = "The map sequence is empty"; return 0; }
        if (step < 0 || step >= mapSequence.Length)
        {
            problem = $"Map progress {step} is outside the map sequence";
            step = Math.Clamp(step, 0, mapSequence.Length - 1);
        }
        return mapSequence[step];
    }

    /// <summary>Moves on after a win in first place; past the last map the sequence starts over and counts as completed.</summary>
    public MapAdvance Advance()
    {
        mapProgress = Math.Max(0, mapProgress + 1);
        if (mapProgress > mapSequence.Length - 1)
        {
            mapProgress = 0;
            grandPrixCompleted = true;
            grandPrixCompletedCount = Saturating.Increment(grandPrixCompletedCount);
            return MapAdvance.COMPLETED;
        }
        return !grandPrixCompleted && grandPrixCompletedCount <= 0 ? MapAdvance.NEWMAP : MapAdvance.NEXTMAP;
    }

    /// <summary>The step the main menu shows: a place past the end is pulled back to the last map.</summary>
    public int MenuStep()
    {
        if (mapProgress >= mapSequence.Length - 1) mapProgress = mapSequence.Length - 1;
        return Math.Max(0, mapProgress);
    }
}
