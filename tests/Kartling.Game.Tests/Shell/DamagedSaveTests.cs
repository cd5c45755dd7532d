/*
 * Writes damaged bytes to settings.json or notifications.json, then starts the game through
 * GameHost on that folder and checks that loading still completes. xUnit builds a new instance of
 * the class for each case, so no two cases share a folder, and Dispose runs only after the test
 * body has disposed its host.
 */
using System.Text;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The game started on damaged files in its data folder: it starts, and keeps what can be read.</summary>
public class DamagedSaveTests : IDisposable
{
    readonly TempFolder data = new();
    string dir => data.Path;

    public DamagedSaveTests() { }

    public void Dispose() => data.Dispose();

    /// <summary>
    /// The rows carry the same intact player record, so one assertion serves them all: split at the
    /// bars, field 0 is the name Kit, field 1 the 120 coins and field 8 the 25 matches played.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedSettings => new()
    {
        { "wrong types beside the record", "{\"cats\": 5, \"player\": \"Kit|120|2|350|4|17|3||25|0|3|0|2|\", \"alert\": null, \"audio\": [1]}"u8.ToArray() },
        { "a bad byte", [.. "{\"player\": \"Kit|120|2|350|4|17|3||25|0|3|0|2|\", \"lastcat\": \"x"u8.ToArray(), 0xFF, .. "\"}"u8.ToArray()] },
        { "a lone surrogate escape", "{\"lastcat\": \"\\udc00\", \"player\": \"Kit|120|2|350|4|17|3||25|0|3|0|2|\"}"u8.ToArray() },
        { "UTF-16 with a BOM", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("{\"player\": \"Kit|120|2|350|4|17|3||25|0|3|0|2|\"}")] },
    };

    [Theory]
    [MemberData(nameof(DamagedSettings))]
    public void DamagedSettings_StartTheGame_WithThePlayerRecordKept(string why, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(dir, "settings.json"), bytes);
        using var host = new GameHost(dir, startWithSplash: true);
        // HasInstance is asked first, so host.Game is not read before the manager exists.
        Assert.True(host.RunUntil(() => GameManager.HasInstance && host.Game.gameLoaded, 10f), why);
        Assert.Equal(("Kit", 120, 25), (host.Game.currentName, host.Game.coin, host.Game.matchPlayed));
    }

    [Fact]
    public void UnreadableNotifications_DoNotHoldTheGameOnLoading()
    {
        // The title is damaged twice: an escaped lone surrogate, then 0xC3 0x28, which is not
        // UTF-8 because 0x28 cannot continue a two-byte sequence.
        File.WriteAllBytes(Path.Combine(dir, "notifications.json"),
            [.. "{\"badge\": 1, \"scheduled\": [{\"id\": 1, \"title\": \"\\udc00"u8.ToArray(), 0xC3, 0x28, .. "\", \"text\": \"b\", \"fireTimeUtc\": \"2026-01-01T12:00:00Z\", \"badge\": 1}]}"u8.ToArray()]);
        using var host = new GameHost(dir, startWithSplash: true);
        Assert.True(host.RunUntil(() => GameManager.HasInstance && host.Game.gameLoaded, 10f));
        Assert.Single(Directory.GetFiles(dir, "notifications.json.broken-*"));
    }
}
