/*
 * Exercises ProfileStore against a real settings file, with Prefs reading and writing through the
 * store that the constructor registers. Saving gathers the profile and the map progress into one
 * record with fields split by bars, and loading spreads such a record back over both. The tests
 * compare the stored text itself, so a change in the order of the fields shows up here. Time comes
 * from a fixed start, which makes the dates in the record exact.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The "player" record alone: a profile, the map progress and a settings file in a bare runtime.</summary>
public sealed class ProfileStoreTests : IDisposable
{
    static readonly DateTime Now = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);
    readonly TempFolder dir = new();
    readonly ManualClock clock = new(Now);
    readonly GameRuntime runtime;
    readonly GameRuntime.Scope scope;
    readonly PlayerProfile profile = new();
    readonly MapProgression maps = new();
    readonly ProfileStore store;

    public ProfileStoreTests()
    {
        runtime = new GameRuntime(clock, dir.Path);
        // The settings service is registered before the scope is entered and before the store is
        // built.
        runtime.SetService<ISettingsStore>(new FileSettingsStore(dir.Path, clock));
        scope = runtime.Enter();
        store = new ProfileStore(profile, maps);
    }

    public void Dispose()
    {
        scope.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Null means that there is no record, which an empty text would not tell apart.
    /// </summary>
    static string? Stored => Prefs.HasKey(PlayerRecord.Key) ? Prefs.GetString(PlayerRecord.Key, "") : null;

    [Fact]
    public void ASaveWritesOnlyWhatIsNew_WaitsWhileHeld_AndKeepsTheCountersAsTheHookPutsThem()
    {
        profile.currentName = "Kit";
        profile.coin = 5;
        maps.mapProgress = 2;
        store.SaveData();
        // Coins are field 1 and the map progress field 10, counted from zero.
        Assert.Equal("Kit|5|0|0|0|0|0||0|0|2|0|0|", Stored);

        // A record wiped meanwhile stays wiped by a save with nothing new.
        Prefs.DeleteKey(PlayerRecord.Key);
        store.SaveData();
        Assert.Null(Stored);

        bool held = true;
        store.holding = () => held;
        profile.coin = 6;
        store.SaveData();
        Assert.Null(Stored);
        // The coin changed during the hold is not lost: the first save after it still finds 6 to
        // be new.
        held = false;
        // The hook changes the record on its way out, 6 + 100 = 106, and leaves the profile at 6.
        store.counters = r => r.coin += 100;
        store.SaveData();
        Assert.Equal("Kit|106|0|0|0|0|0||0|0|2|0|0|", Stored);
        Assert.Equal(6, profile.coin);
        Assert.Equal(106, store.ToPlayerRecord().coin);
    }

    [Fact]
    public void LoadingTakesTheRecordIntoTheProfileAndTheMaps_AndTellsOnlyWhenThereWasOne()
    {
        int reads = 0;
        store.read = () => reads++;
        store.LoadData();
        Assert.Equal((0, PlayerProfile.DefaultName), (reads, profile.currentName));
        Assert.All(store.saveDataModel, Assert.Null);

        Prefs.SetString(PlayerRecord.Key, "Kit|120|2|350|4|17|3||25|0|3|1|2|");
        store.LoadData();
        Assert.Equal(1, reads);
        Assert.Equal(("Kit", 120, 2, 350f, 25), (profile.currentName, profile.coin, profile.currentLevel, profile.exp, profile.matchPlayed));
        Assert.Equal((3, 1, 2), (maps.mapProgress, maps.grandPrixCompletedCount, profile.matchPlayedSinceLastWin));
        Assert.Equal("Kit", store.saveDataModel[0]);
        Assert.Equal("25", store.saveDataModel[8]);
    }

    [Fact]
    public void TheDaysRule_CountsADayADayApart_AndEachCheckIsSaved()
    {
        store.CheckForDaysPlayed(Now);
        Assert.Equal(1, profile.totalDaysPlayed);
        Assert.Contains("|1|2026-03-02 08:00:00|", Stored);
        // The next day is due 24 hours after the check, so a minute later 86400 - 60 = 86340
        // seconds remain.
        Assert.Equal(24 * 3600 - 60, store.GetNextPlayTime(Now.AddMinutes(1)));

        store.CheckForDaysPlayed(Now.AddHours(23));
        Assert.Equal(1, profile.totalDaysPlayed);
        // Exactly 24 hours is enough, and the next due time moves on by another day.
        store.CheckForDaysPlayed(Now.AddHours(24));
        Assert.Equal(2, profile.totalDaysPlayed);
        Assert.Contains("|2|2026-03-03 08:00:00|", Stored);
    }
}
