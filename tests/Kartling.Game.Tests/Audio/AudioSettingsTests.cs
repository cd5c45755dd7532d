/*
 * These tests check that the stored "audio" record, the volumes of the four players, the panel's
 * two toggles and the sounds the host plays agree with one another. Volumes go from the record to
 * the players at start-up and from a toggle to the players at once, then back to the record when
 * the panel closes. Tests that need a game start one and run it for a second before they read the
 * manager. Those that name a data folder delete it themselves, after the host on it is disposed.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class AudioSettingsTests
{
    /// <summary>
    /// Null gives a folder with no record at all, while "" gives one whose record exists but is
    /// empty, so both cases reach start-up.
    /// </summary>
    static string FolderWithAudio(string? record) => record == null ? TempFolder.Create() : TempFolder.Create(("audio", record));

    static GameHost Started(string dir)
    {
        // The host is handed over running: the caller disposes it, and must do so before deleting
        // the folder.
        var host = new GameHost(dir);
        host.Run(1f);
        return host;
    }

    /// <summary>
    /// Looked up on each use, so after a restart it gives the new host's manager; a copy kept in a
    /// local still belongs to the old one.
    /// </summary>
    static AudioManager Audio => AudioManager.instance!;

    /// <summary>
    /// A null in the last column means the record must stay as stored. Values are held to 0..1, so
    /// "-3,7" gives 0 and 1; a missing or unreadable one counts as 1, and empty pieces are passed
    /// over, so ",,0.75,,0.5," gives 0.75 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, 1f, "1,1")]
    [InlineData("", 1f, 1f, "1,1")]
    [InlineData("0.5,0", 0.5f, 0f, null)]
    [InlineData("0,1", 0f, 1f, null)]
    [InlineData("garbage", 1f, 1f, null)]
    [InlineData("0.25", 0.25f, 1f, null)]
    [InlineData("-3,7", 0f, 1f, null)]
    [InlineData("NaN,Infinity", 1f, 1f, null)]
    [InlineData(",,0.75,,0.5,", 0.75f, 0.5f, null)]
    [InlineData("1,0,junk", 1f, 0f, null)]
    public void StoredRecord_SetsTheVolumesAndToggles_NeverThrows(string? stored, float sfx, float bgm, string? written)
    {
        var dir = FolderWithAudio(stored);
        try
        {
            using var host = Started(dir);
            var a = Audio;
            // Stingers are music: a saved music volume holds for them too.
            Assert.Equal((sfx, sfx, bgm, bgm), (a.sfxPlayer!.volume, a.loopSFXPlayer!.volume, a.bgmPlayer!.volume, a.stingerPlayer!.volume));
            // Only a missing or empty record is replaced at start-up; even "garbage" is left as it
            // was, because reading alone does not save.
            if (written != null) Assert.Equal(written, host.Record("audio"));
            else
            {
                Assert.Equal(stored, host.Record("audio"));
                // A toggle is on for any volume above zero: "0.5,0" shows sound on and music off.
                Assert.Equal((sfx > 0f, bgm > 0f), (a.soundToggle!.isOn, a.musicToggle!.isOn));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(1f, 1f, "1,1")]
    [InlineData(0f, 1f, "0,1")]
    [InlineData(0.5f, 0f, "0.5,0")]
    [InlineData(0.1234567f, 0.3333333f, "0.1234567,0.3333333")]
    [InlineData(-0f, float.NaN, "0,0")]
    public void Record_WritesPointDecimalsWithSevenDigits(float sfx, float bgm, string expected)
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, and the comma also parts the two volumes: formatted that
        // way, 0.5 and 0 would become "0,5,0" and read back wrongly. The old culture is put back
        // in finally so that later tests on the thread keep theirs.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try { Assert.Equal(expected, AudioRecord.Format(sfx, bgm)); }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("sound", "0,1")]
    [InlineData("music", "1,0")]
    public void TurningOneOffOnThePanel_SilencesOnlyItsPlayers_AndSurvivesARestart(string which, string record)
    {
        var dir = FolderWithAudio(null);
        try
        {
            // The first host is disposed before the second starts on the same folder, so the
            // second knows only what was saved.
            using (var host = Started(dir))
            {
                var a = Audio;
                host.Tap(a.settingsButton!);
                Assert.Equal("SETTINGS", host.Game.currentScene);
                Assert.True(a.audioSettingsUI!.ActiveSelf);
                host.Run(0.4f);
                // With no record both toggles start on, so one tap turns the chosen one off.
                host.Tap(which == "sound" ? a.soundToggle! : a.musicToggle!);
                bool soundOn = which != "sound", musicOn = which != "music";
                Assert.Equal(soundOn ? 1f : 0f, a.sfxPlayer!.volume);
                Assert.Equal(soundOn ? 1f : 0f, a.loopSFXPlayer!.volume);
                Assert.Equal(musicOn ? 1f : 0f, a.bgmPlayer!.volume);
                Assert.Equal(musicOn ? 1f : 0f, a.stingerPlayer!.volume);
                // Flipping a switch changes the players at once; the record waits for the panel to close.
                Assert.Equal("1,1", host.Record("audio"));
                // Emptied first so that each Single below finds just the one sound played after
                // the switch.
                host.Audio.Clear();
                a.PlayBumpSFX();
                a.PlayWinStinger();
                host.Frame();
                Assert.Equal(soundOn ? 1f : 0f, host.Audio.Played.Single(p => p.sourceName == "Effects").volume);
                Assert.Equal(musicOn ? 1f : 0f, host.Audio.Played.Single(p => p.sourceName == "Stingers").volume);
                // Escape changes the scene and saves the record at once, but the panel object goes
                // inactive only later, within the 0.6 s run below.
                host.PressKey(Key.Escape);
                Assert.Equal("MAINMENU", host.Game.currentScene);
                Assert.Equal(record, host.Record("audio"));
                host.Run(0.6f);
                Assert.False(a.audioSettingsUI.ActiveSelf);
            }
            using (var again = Started(dir))
            {
                var a = Audio;
                Assert.Equal((which != "sound", which != "music"), (a.soundToggle!.isOn, a.musicToggle!.isOn));
                // Muted music still plays, at volume 0: Single would throw if it had not been
                // started.
                Assert.Equal(which == "music" ? 0f : 1f, again.Audio.Playing.Single(p => p.sourceName == "Music").volume);
                again.Audio.Clear();
                a.PlayCamIntroStinger();
                a.PlayWinStinger();
                a.PlayLoseStinger();
                again.Frame();
                var stingers = again.Audio.Played.Where(p => p.sourceName == "Stingers").Select(p => p.volume).ToArray();
                Assert.Equal(Enumerable.Repeat(which == "music" ? 0f : 1f, 3), stingers);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ClosingButton_ClosesThePanelAfterHalfASecond_AndTheVersionLineShows()
    {
        using var host = new GameHost();
        host.Run(1f);
        var a = Audio;
        Assert.Matches(@"^v\d+\.\d+\.\d+ \(\d+\)$", a.versionText!.text);
        host.Tap(a.settingsButton!);
        host.Run(0.5f);
        var close = a.audioSettingsUI!.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Close");
        host.Tap(close);
        Assert.Equal("MAINMENU", host.Game.currentScene);
        Assert.True(a.audioSettingsUI.ActiveSelf);
        // The scene is already the main menu while the panel is still active; this half second
        // covers its closing.
        host.Run(0.5f);
        Assert.False(a.audioSettingsUI.ActiveSelf);
    }

    [Fact]
    public void WhileTheAppIsAway_SoundHoldsItsPlace_AndGoesOnAfter()
    {
        using var host = new GameHost();
        host.Run(1f);
        var music = Audio.bgmPlayer!;
        host.Run(0.5f);
        float at = music.time;
        host.Pause();
        host.Run(1f);
        Assert.True(AudioListener.pause);
        // The second run while paused must add nothing to the position, compared to three
        // decimals.
        Assert.Equal(at, music.time, 3);
        host.Resume();
        host.Run(0.5f);
        Assert.False(AudioListener.pause);
        // Half a second is run after resuming, and 0.3 s of progress is enough, which leaves room
        // for a slow restart of the sound.
        Assert.True(music.time > at + 0.3f);
    }
}
