/*
 * Feeds damaged settings files to FileSettingsStore and checks that it opens them, that what it
 * read survives a rewrite, and that the rewritten file is valid JSON. Both tests share one temp
 * folder, emptied before each input, and draw inputs from FuzzInputs.Bytes with a fixed seed;
 * failure messages give the input's number.
 */
using System.Text;
using System.Text.Json;
using Kartling.Tests;

namespace Kartling.Engine.Tests;

public class SettingsStoreFuzzTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly ManualClock clock = new(new DateTime(2026, 12, 23, 11, 30, 0, DateTimeKind.Utc));

    public void Dispose() => dir.Dispose();

    const string Player = "Kit 🐈|120|2|350|4|17|3|2026-12-24 11:30:00|25|0|3|0|2|";

    static readonly byte[][] Samples =
    [
        Encoding.UTF8.GetBytes($"{{\"player\": \"{Player}\", \"cats\": \"cat0,0,1|cat1,3,0|\", \"lastcat\": \"cat0\", \"audio\": \"1,0.5\"}}"),
        Encoding.UTF8.GetBytes($"{{\n  \"alert\": \"cat1|\",\n  \"player\": \"{Player}\"\n}}"),
        "{}"u8.ToArray(),
        "{\"a\": \"\\u00e9\\n\\\"q\\\"\"}"u8.ToArray(),
    ];

    /// <summary>
    /// Clears folders and files alike, not just settings.json, so nothing left by one input can
    /// change how the next one opens.
    /// </summary>
    void Reset()
    {
        foreach (var f in Directory.GetFileSystemEntries(dir.Path))
            if (Directory.Exists(f)) Directory.Delete(f, true); else File.Delete(f);
    }

    [Fact]
    public void AnyBytes_OpenWithoutThrowing_AndWhatIsKeptSurvivesTheNextStart()
    {
        int n = 0;
        foreach (var bytes in FuzzInputs.Bytes(seed: 1812, count: 2000, Samples))
        {
            Reset();
            File.WriteAllBytes(dir.File("settings.json"), bytes);
            FileSettingsStore s;
            try { s = new FileSettingsStore(dir.Path, clock); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"input {n} ({Convert.ToHexString(bytes)}) threw {e}"); }
            var kept = s.Keys.ToDictionary(k => k, k => s.GetString(k));
            // This write replaces the damaged file, so the second store reads what the first one
            // saved.
            s.SetString("fuzz", n.ToString());
            var again = new FileSettingsStore(dir.Path, clock);
            // A lost key returns the default, whose leading null character makes it unlikely to
            // equal a kept value.
            foreach (var (k, v) in kept) Assert.True(v == again.GetString(k, "\0missing"), $"input {n}: key {k} changed across a start");
            using (var doc = JsonDocument.Parse(File.ReadAllBytes(dir.File("settings.json"))))
                Assert.All(doc.RootElement.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
            n++;
        }
    }

    [Fact]
    public void AGoodRecord_IsNeverLost_WhateverFollowsIt()
    {
        // The player entry is complete, closing quote and comma included, before the altered bytes
        // begin; closing the object is left to the tail.
        var head = Encoding.UTF8.GetBytes($"{{\"player\": \"{Player}\", ");
        var tails = new[] { "\"cats\": \"cat0,0,1|\", \"audio\": \"1,1\"}"u8.ToArray(), "\"x\": 5, \"y\": [true, null]}"u8.ToArray() };
        int n = 0;
        foreach (var tail in FuzzInputs.Bytes(seed: 77, count: 1500, tails))
        {
            Reset();
            File.WriteAllBytes(dir.File("settings.json"), [.. head, .. tail]);
            var s = new FileSettingsStore(dir.Path, clock);
            Assert.True(Player == s.GetString("player"), $"input {n} ({Encoding.UTF8.GetString(tail)}) lost the player record");
            n++;
        }
    }
}
