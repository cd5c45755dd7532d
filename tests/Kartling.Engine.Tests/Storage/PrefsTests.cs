/*
 * Checks that the static Prefs calls reach the settings store registered on the current runtime,
 * and that values stay in that runtime's memory when it has no store. Creating another
 * EngineFixture makes its runtime the one Prefs uses.
 */
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class PrefsTests
{
    [Fact]
    public void Prefs_ReachTheStoreRegisteredOnTheRuntime()
    {
        var f = new EngineFixture();
        var store = new MemorySettingsStore();
        f.Runtime.SetService<ISettingsStore>(store);
        Prefs.SetString("name", "Tom|cat");
        Assert.Equal("Tom|cat", store.GetString("name"));
        Assert.True(Prefs.HasKey("name"));
        Prefs.DeleteKey("name");
        Assert.False(store.HasKey("name"));
        Prefs.SetString("a", "1");
        Prefs.DeleteAll();
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void Prefs_WithoutStore_KeepValuesInMemory_AndWarnOnce()
    {
        var f = new EngineFixture();
        using var log = Debug.Collect();
        Prefs.SetString("a", "1");
        Assert.Equal("1", Prefs.GetString("a"));
        Prefs.Save();
        // Set, get and save all ran without a store, yet a single warning line results.
        Assert.Single(log.Lines, l => l.Contains("No settings store is registered"));
        // A new runtime starts with nothing.
        new EngineFixture();
        Assert.Equal("none", Prefs.GetString("a", "none"));
    }
}
