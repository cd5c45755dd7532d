using Kartling.Engine;
using Kartling.Game;
using Kartling.Tests;

namespace Kartling.Game.Tests;

/// <summary>
/// Damaged saved records fed to the running game's readers: none may throw, what is read must be usable and in
/// its range (counts, flags, the name's length, an owned cat to play), and what the game writes back must read
/// back the same.
/// </summary>
public class RecordFuzzTests
{
    const int PerRecord = 2000;
    const int PerLastCat = 400;

    static void Each(GameHost host, string key, IEnumerable<string> inputs, Action<string> load, Func<string> state)
    {
        var store = host.Runtime.GetService<ISettingsStore>()!;
        int n = 0;
        foreach (var input in inputs)
        {
            store.SetString(key, input);
            try { load(input); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"{key} input {n} '{input}' threw {e}"); }
            _ = state();
            // What the game wrote after reading the damaged record is read and written again unchanged.
            var written = store.GetString(key);
            load(written);
            _ = state();
            var again = store.GetString(key);
            Assert.True(written == again, $"{key} input {n} '{input}': wrote '{written}', after reading that wrote '{again}'");
            n++;
        }
    }

    /// <summary>A game past start-up whose records live in memory, running one record's inputs on a thread of its own.</summary>
    static Task Fuzz(Action<GameHost> body) => Task.Run(() =>
    {
        using var host = new GameHost();
        host.Run(1f);
        // The readers are under test here, not the disk: thousands of synced writes would only slow the run.
        host.Runtime.SetService<ISettingsStore>(new MemorySettingsStore());
        body(host);
    });

    static string[] CatIds() => CatManager.instance!.allKartlingsDummy.Select(k => k.id).ToArray();

    // Each record is fed to a game of its own, so the readers are worked on side by side.
    [Fact]
    public Task DamagedRecords_NeverThrow_AndWhatIsReadWritesBackTheSame() => Task.WhenAll(
        Fuzz(host =>
        {
            var gm = host.Game;
            Each(host, GameManager.PlayerRecordKey,
                FuzzInputs.Records(seed: 11, PerRecord, ["Kit|120|2|350|4|17|3|2026-12-24 11:30:00|25|0|3|0|2|", "Player|0|0|0|0|0|1||0|1|0|0|0|"], ['|']),
                _ => { gm.LoadData(); gm.SaveData(); },
                () =>
                {
                    Assert.DoesNotContain('|', gm.currentName);
                    Assert.True(float.IsFinite(gm.exp));
                    Assert.Null(RecordCodecFuzzTests.PlayerOutOfRange(gm.ToPlayerRecord()));
                    // The label shows the name as read, never as colour tags.
                    Assert.False(gm.mainMenuName!.richText);
                    return $"{gm.currentName}|{gm.coin}|{gm.currentLevel}|{gm.exp}|{gm.totalGamesWon}|{gm.totalElimCount}|{gm.totalDaysPlayed}|{gm.playTimeString}|{gm.matchPlayed}|{gm.rated}|{gm.mapProgress}|{gm.grandPrixCompletedCount}|{gm.matchPlayedSinceLastWin}";
                });
        }),
        Fuzz(host =>
        {
            // The main-menu cat, whatever the record names, is one the player owns. The record is a bare id, so a few
            // hundred inputs reach every case (owned, not owned, unknown, empty), and each load makes a menu cat.
            var cats = CatManager.instance!;
            var ids = CatIds();
            Each(host, CatManager.LastCatRecordKey,
                FuzzInputs.Records(seed: 15, PerLastCat, [ids[1], ids[0], ids[^1]], ['|', ','], ids),
                _ => { cats.LoadData(); cats.SaveData(); },
                () =>
                {
                    var chosen = cats.GetMainMenuCat()!.id;
                    Assert.Contains(chosen, ids);
                    Assert.Equal(1, cats.GetKartlingWithId(chosen).owned);
                    return chosen;
                });
        }),
        Fuzz(host =>
        {
            var cats = CatManager.instance!;
            var ids = CatIds();
            var catSample = string.Concat(ids.Select((id, i) => $"{id},{i},{(i < 2 ? 1 : 0)}|"));
            Each(host, CatManager.CatsRecordKey,
                FuzzInputs.Records(seed: 12, PerRecord, [catSample, $"{ids[0]},0,1|"], ['|', ','], ids),
                _ => { cats.LoadData(); cats.SaveData(); },
                () =>
                {
                    Assert.Equal(ids, cats.allKartlingsDummy.Select(k => k.id));
                    Assert.All(cats.allKartlingsDummy, k => Assert.True(k.owned is 0 or 1 && k.currentProgress >= 0, $"{k.id}: {k.currentProgress},{k.owned}"));
                    Assert.Equal(1, cats.allKartlingsDummy[0].owned);
                    Assert.Equal(1, cats.GetKartlingWithId(cats.GetMainMenuCat()!.id).owned);
                    return string.Join(";", cats.allKartlingsDummy.Select(k => $"{k.id}:{k.currentProgress}:{k.owned}"));
                });
        }),
        Fuzz(host =>
        {
            var cats = CatManager.instance!;
            var ids = CatIds();
            Each(host, CatManager.AlertRecordKey,
                FuzzInputs.Records(seed: 13, PerRecord, [$"{ids[1]}|{ids[2]}|"], ['|'], ids),
                _ => { cats.alertCatId.Clear(); cats.LoadAlertData(); cats.SaveAlertData(); },
                () => string.Join(";", cats.alertCatId));
        }),
        Fuzz(host =>
        {
            var audio = AudioManager.instance!;
            Each(host, AudioManager.AudioRecordKey,
                FuzzInputs.Records(seed: 14, PerRecord, ["1,0.5", "0,1"], [','], null),
                _ => { audio.LoadData(); audio.SaveData(); },
                () =>
                {
                    float sfx = audio.sfxPlayer!.volume, bgm = audio.bgmPlayer!.volume;
                    Assert.InRange(sfx, 0f, 1f);
                    Assert.InRange(bgm, 0f, 1f);
                    return $"{sfx}:{bgm}";
                });
        }),
        Fuzz(host =>
        {
            var push = PushNotificationManager.instance!;
            Each(host, NotificationRecord.Key,
                FuzzInputs.Records(seed: 15, PerRecord, ["1|", "0|", "12|"], ['|'], null),
                _ => { push.LoadData(); push.SaveData(); },
                () => push.iosNotification.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }));
}
