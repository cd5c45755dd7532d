using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The profile and the map progress as the "player" record: read at start-up, written when they change,
/// and the days-played rule that runs at start and on every resume.
/// </summary>
public sealed class ProfileStore
{
    readonly PlayerProfile profile;
    readonly MapProgression maps;

    /// <summary>The pieces of the last read "player" record.</summary>
    public string?[] saveDataModel = new string?[PlayerRecord.FieldCount];
    /// <summary>While true the record waits (half-way through a result the counters and the reward do not match yet).</summary>
    public Func<bool> holding = () => false;
    /// <summary>Puts the coins, experience and rank as the profile keeps them into a record to be written.</summary>
    public Action<PlayerRecord>? counters;
    /// <summary>Runs once a stored record has been read into the profile.</summary>
    public Action? read;

    // Saved on every knock-out: one record and one buffer serve every save.
    readonly PlayerRecord savingRecord = new();
    readonly RecordText savingText = new();
    // The record as this run last wrote it.
    readonly RecordText writtenText = new();
    bool written;

    public ProfileStore(PlayerProfile profile, MapProgression maps)
    {
        this.profile = profile;
        this.maps = maps;
    }

    public void LoadData()
    {
        saveDataModel = new string?[PlayerRecord.FieldCount];
        var record = PlayerRecord.Parse(Prefs.GetString(PlayerRecord.Key, ""));
        if (record == null)
        {
            Debug.Log("No saved player record found");
            return;
        }
        foreach (var problem in record.problems) Debug.LogWarning(problem);
        saveDataModel = record.fields;
        profile.Load(record);
        maps.mapProgress = record.mapProgress;
        maps.grandPrixCompletedCount = record.grandPrixCompletedCount;
        read?.Invoke();
    }

    /// <summary>The "player" record of the profile and the map progress as they stand.</summary>
    public PlayerRecord ToPlayerRecord()
    {
        var record = new PlayerRecord();
        Fill(record);
        return record;
    }

    void Fill(PlayerRecord record)
    {
        record.mapProgress = maps.mapProgress;
        record.grandPrixCompletedCount = maps.grandPrixCompletedCount;
        profile.Store(record);
        // Coins and experience still arriving (a match reward, a prize, a count-up) are kept with the counters.
        counters?.Invoke(record);
    }

    /// <summary>
    /// Writes the profile when it changed since this run last wrote it. A save with nothing new (the close of
    /// the window, a count-up of nothing) writes nothing, so a record wiped by the developer panel stays wiped
    /// until the profile really changes.
    /// </summary>
    public void SaveData()
    {
        if (holding()) return;
        Fill(savingRecord);
        savingRecord.FormatInto(savingText);
        if (written && savingText.Span.SequenceEqual(writtenText.Span)) return;
        Prefs.SetChars(PlayerRecord.Key, savingText.Span);
        writtenText.Clear().Append(savingText.Span);
        written = true;
    }

    public void CheckForDaysPlayed(DateTime utcNow)
    {
        var stored = profile.playTimeString;
        if (!profile.CheckForDaysPlayed(utcNow)) Debug.LogWarning($"Play time '{stored}' does not parse");
        SaveData();
    }

    public int GetNextPlayTime(DateTime utcNow)
    {
        int seconds = profile.SecondsUntilNextDay(utcNow);
        Debug.Log("Seconds Left: " + seconds);
        return seconds;
    }
}
