using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>What the player is told about the save as the menu comes up: a notice, once, when progress came back
/// from the last good save; a dialog when the save cannot be read and the run will not be saved.</summary>
public class SaveNoticeTests : IDisposable
{
    readonly TempFolder data = new();
    string dir => data.Path;
    static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
    const string Older = "Kit|120|2|350|4|17|3||25|0|3|0|2|", Newer = "Kit|480|2|350|4|17|3||26|0|3|0|2|";

    public void Dispose() => data.Dispose();

    static GameHost Loaded(string dir)
    {
        var host = new GameHost(dir, Now, startWithSplash: true);
        Assert.True(host.RunUntil(() => GameManager.HasInstance && host.Game.gameLoaded, 10f));
        return host;
    }

    int RestoredNotices(GameHost host) => host.Game.shownNotices.Count(n => n.header == GameManager.RestoredNoticeHeader);

    [Fact]
    public void ProgressFromTheLastGoodSave_IsToldOnce_OnTheMenu()
    {
        var store = new FileSettingsStore(dir, new ManualClock(Now));
        store.SetString("player", Older);
        store.SetString("player", Newer);
        // One digit of the coins changed on disk: the record no longer matches its check.
        var file = Path.Combine(dir, FileSettingsStore.FileName);
        File.WriteAllText(file, File.ReadAllText(file).Replace("|480|", "|980|"));

        using (var host = Loaded(dir))
        {
            Assert.Equal((120, 25), (host.Game.coin, host.Game.matchPlayed));
            Assert.Equal(1, RestoredNotices(host));
            Assert.Equal(new NoticeBoard.Notice(GameManager.RestoredNoticeHeader, GameManager.RestoredNoticeInfo, Icons.Paw(Palette.Plum)),
                host.Game.shownNotices.Single(n => n.header == GameManager.RestoredNoticeHeader));
            Assert.False(host.Game.saveProblemPanel!.ActiveSelf);
            host.Run(10f);
            Assert.Equal(1, RestoredNotices(host));
            host.Close();
        }
        // The clean file is in place now: the next start has nothing to tell.
        using (var again = Loaded(dir))
        {
            Assert.Equal(0, RestoredNotices(again));
            Assert.Equal(120, again.Game.coin);
        }
    }

    [Fact]
    public void ProgressLostWithNoLastGoodSave_IsToldOnce_OnTheMenu()
    {
        var store = new FileSettingsStore(dir, new ManualClock(Now));
        store.SetString("player", Newer);
        var file = Path.Combine(dir, FileSettingsStore.FileName);
        File.WriteAllText(file, File.ReadAllText(file).Replace("|480|", "|980|"));
        using var host = Loaded(dir);
        // A new profile: the damaged one is kept aside, and the player hears of it instead of finding it gone.
        Assert.Equal(0, host.Game.coin);
        Assert.Single(Directory.GetFiles(dir, "settings.json.broken-*"));
        host.Run(5f);
        Assert.Equal(new NoticeBoard.Notice(GameManager.LostNoticeHeader, GameManager.LostNoticeInfo, Icons.Paw(Palette.Berry)),
            host.Game.shownNotices.Single(n => n.header is GameManager.LostNoticeHeader or GameManager.RestoredNoticeHeader));
    }

    [Fact]
    public void ASaveThatCannotBeRead_IsADialogBeforeTheMenu_AndIsNeverWritten()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var file = Path.Combine(dir, FileSettingsStore.FileName);
        SpecialFiles.MakeFifo(file);
        using var host = SpecialFiles.WithoutBlocking(() => Loaded(dir), file);
        var gm = host.Game;
        Assert.True(gm.saveProblemPanel!.ActiveSelf);
        Assert.Equal("'settings.json' is a FIFO (named pipe), not a file; it is not opened", gm.saveProblemDetail!.text);
        Assert.Equal(0, RestoredNotices(host));
        // The back key closes the dialog, not the game.
        host.PressKey(Key.Escape);
        Assert.False(gm.saveProblemPanel.ActiveSelf);
        Assert.False(gm.quitGamePanel!.ActiveSelf);
        using (host.Enter())
        {
            gm.coin += 10;
            gm.SaveData();
        }
        host.Close();
        Assert.Equal(FileKind.FIFO, FileKinds.Of(file));
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(dir, "settings*").Select(Path.GetFileName));
    }
}
