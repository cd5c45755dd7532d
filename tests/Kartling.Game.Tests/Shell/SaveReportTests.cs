/*
 * Feeds SaveReport.Tell real FileSettingsStore objects opened on a temporary folder, and checks
 * which of its two outlets it uses: the notice callback or the save problem dialog. The
 * constructor enters a runtime scope before it creates any game object, and Dispose leaves that
 * scope before the folder goes. Each test spoils the file first and then opens the store that it
 * hands to Tell.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The save report alone: a settings file made to come back damaged or unreadable, the dialog and the notices recorded.</summary>
public sealed class SaveReportTests : IDisposable
{
    sealed class Owner : Component { }

    static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
    readonly TempFolder data = new();
    readonly GameRuntime.Scope scope;
    readonly SaveReport report;
    readonly List<string> notices = new();

    public SaveReportTests()
    {
        scope = new GameRuntime(new ManualClock(Now), data.Path).Enter();
        var owner = new GameObject("owner").AddComponent<Owner>();
        report = new SaveReport(new Dialog(owner, 0f) { panel = new GameObject("save problem") })
        {
            saveProblemDetail = new GameObject("detail").AddComponent<Text>(),
            notice = (header, info, sprite) => notices.Add($"{header}: {info}"),
        };
        // The panel starts hidden, so IsShown can only turn true through Tell.
        report.saveProblemDialog.panel!.SetActive(false);
    }

    public void Dispose()
    {
        scope.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the tests spell that type out
    /// in full.
    /// </summary>
    string File => Path.Combine(data.Path, FileSettingsStore.FileName);

    [Fact]
    public void ProgressBackFromTheLastGoodSave_IsOneNotice_AndNoDialog()
    {
        var first = new FileSettingsStore(data.Path, new ManualClock(Now));
        first.SetString("player", "Kit|120|2|350|4|17|3||25|0|3|0|2|");
        first.SetString("player", "Kit|480|2|350|4|17|3||26|0|3|0|2|");
        // Only the second record contains |480|, so the edit spoils the newer save and leaves the
        // one with 120 coins to fall back on.
        System.IO.File.WriteAllText(File, System.IO.File.ReadAllText(File).Replace("|480|", "|980|"));

        var store = new FileSettingsStore(data.Path, new ManualClock(Now));
        report.Tell(store);
        // Telling the same store again must add no second notice, and a null store must be
        // accepted in silence; the one-item list below proves both.
        report.Tell(store);
        report.Tell(null);
        Assert.Equal(new[] { $"{SaveReport.RestoredNoticeHeader}: {SaveReport.RestoredNoticeInfo}" }, notices);
        Assert.False(report.saveProblemDialog.IsShown);
    }

    [Fact]
    public void ASaveThatCannotBeRead_IsTheDialog_NamingTheFileAsThePlayerKnowsIt()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        SpecialFiles.MakeFifo(File);
        var store = SpecialFiles.WithoutBlocking(() => new FileSettingsStore(data.Path, new ManualClock(Now)), File);
        report.Tell(store);
        Assert.True(report.saveProblemDialog.IsShown);
        Assert.Equal("'settings.json' is a FIFO (named pipe), not a file; it is not opened", report.saveProblemDetail!.text);
        Assert.DoesNotContain(data.Path, report.saveProblemDetail.text);
        Assert.Empty(notices);
    }
}
