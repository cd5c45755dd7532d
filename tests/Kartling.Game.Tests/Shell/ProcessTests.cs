/*
 * Starts the built game as a child process and judges it from outside: by its exit code, its exact
 * error lines and what it leaves in the data folder. A test prepares the folder or the
 * environment, starts the game through AppProcess, waits for a line or for the exit, then
 * compares. Tests that send a signal in mid-run first wait for a match line, so that the game is
 * known to be playing. Runs of 500 matches are meant to be interrupted, runs of one match to end
 * by themselves. The tests do their work only on Linux, since they rely on signals, /proc, file
 * modes and special files.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kartling.Engine;

namespace Kartling.Game.Tests;

/// <summary>The game as a whole process: how it closes on signals, refuses a second copy, sets file modes and
/// reports a display that does not answer.</summary>
public class ProcessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder of
    /// its own.
    /// </summary>
    readonly TempFolder data = new("kartling-proc-");
    string dir => data.Path;

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Reads the settings file straight from disk, past the game's own store. A missing key gives
    /// null, while a missing file or broken JSON throws and fails the test.
    /// </summary>
    static string? Record(string dataDir, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataDir, "settings.json")));
        return doc.RootElement.TryGetProperty(key, out var v) ? v.GetString() : null;
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void AQuitSignal_ClosesAsTheWindowDoes_SavingAndExitingZero(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "data");
        using var app = AppProcess.Start(["--headless", "--autoplay", "--matches", "500", "--seed", "3", "--data-dir", data]);
        // By the second match's end the first is counted and paid.
        Assert.True(app.WaitForLine("match 2:"), string.Join("\n", app.Errors));
        app.Signal(signal);
        Assert.Equal(0, app.WaitForExit());
        Assert.Contains($"Closed by {name}.", File.ReadAllText(Path.Combine(data, "log.txt")));
        // Field 8 of the player record is the number of matches played. It is at least 1 rather
        // than exactly 1, because the signal may land after the second match is counted too.
        Assert.True(int.Parse(Record(data, "player")!.Split('|')[8]) >= 1);
    }

    /// <summary>Signals ignored by whoever started the suite (a background shell ignores SIGINT) do not reach
    /// the game as ignored, or a quit signal test would wait on a game that never hears it.</summary>
    [Fact]
    public void TheGameStarts_WithTheQuitSignalsAtTheirDefault_WhateverTheSuiteIgnores()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A signal ignored with trap '' stays ignored in the programs the shell starts, which
        // recreates the background shell's case.
        using var app = AppProcess.Start(["--headless", "--autoplay", "--matches", "500", "--data-dir", Path.Combine(dir, "data")],
            shellPrefix: "trap '' INT TERM HUP");
        Assert.True(app.WaitForLine("match 1:"), string.Join("\n", app.Errors));
        // The kernel gives the ignored signals as a hexadecimal mask in which signal n is bit n -
        // 1. With 1, 2 and 15 all ignored, the mask would have 0x1 + 0x2 + 0x4000 = 0x4003 set.
        var ignored = File.ReadLines($"/proc/{app.process.Id}/status").Single(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        ulong mask = Convert.ToUInt64(ignored["SigIgn:".Length..].Trim(), 16);
        foreach (int signal in new[] { 1, 2, 15 })
            Assert.True((mask & (1UL << (signal - 1))) == 0, $"signal {signal} is ignored in the game: {ignored}");
        // The mask only shows that the signal is not ignored; a clean exit shows that the game
        // also acts on it.
        app.Signal(2);
        Assert.Equal(0, app.WaitForExit());
    }

    [Fact]
    public void AScratchFolder_IsRemoved_WhenASignalEndsTheRun()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Without --data-dir the game makes a scratch folder of its own. Pointing TMPDIR into the
        // test's folder keeps other runs' scratch folders out of the search.
        using var app = AppProcess.Start(["--headless", "--autoplay", "--matches", "500"], new Dictionary<string, string?> { ["TMPDIR"] = dir });
        Assert.True(app.WaitForLine("match 1:"), string.Join("\n", app.Errors));
        // The folder has to be seen while the game runs, or finding none afterwards would prove
        // nothing.
        Assert.Single(Directory.GetDirectories(dir, "kartling-autoplay-*"));
        app.Signal(2);
        Assert.Equal(0, app.WaitForExit());
        Assert.Empty(Directory.GetDirectories(dir, "kartling-autoplay-*"));
    }

    [Fact]
    public void ASecondCopy_OnTheSameDataFolder_SaysSoAndExitsOne()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "data");
        using var first = AppProcess.Start(["--headless", "--autoplay", "--matches", "500", "--data-dir", data]);
        // A finished match means the first copy is past start-up and holds the folder before the
        // second one tries it.
        Assert.True(first.WaitForLine("match 1:"), string.Join("\n", first.Errors));
        using (var second = AppProcess.Start(["--headless", "--autoplay", "--matches", "1", "--data-dir", data]))
        {
            Assert.Equal(1, second.WaitForExit());
            Assert.Equal([$"Kartling.App: the game is already running with the data folder '{data}'"], second.Errors);
        }
        // The refused copy must not have disturbed the first, which still closes normally.
        first.Signal(15);
        Assert.Equal(0, first.WaitForExit());
    }

    [Fact]
    public void FilesAreUserOnly_WhateverTheUmask()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "data");
        // A umask of 0 takes no permission away, so whatever mode the game asks for is the mode
        // that shows. Files created with the usual defaults would come out readable and writable
        // by everybody.
        using var app = AppProcess.Start(["--headless", "--autoplay", "--matches", "1", "--data-dir", data], shellPrefix: "umask 0");
        Assert.Equal(0, app.WaitForExit());
        // The folder is 0700, and the files in it are 0600.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        foreach (var f in new[] { "log.txt", "settings.json", DataFolderLock.FileName })
            Assert.True(File.GetUnixFileMode(Path.Combine(data, f)) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), f);
    }

    [Fact]
    public void ADisplayThatDoesNotAnswer_IsOneLineAndExitOne_NotACrash()
    {
        if (!OperatingSystem.IsLinux()) return;
        // No --headless here, so the game has to open a window. DISPLAY names a server that is not
        // there, and Wayland is ruled out, so the message must be about that display.
        using var app = AppProcess.Start(["--data-dir", Path.Combine(dir, "data"), "--quit-after", "1"],
            new Dictionary<string, string?> { ["DISPLAY"] = ":4241", ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, app.WaitForExit());
        Assert.Equal(["Kartling.App: cannot open a window: no display server answers at DISPLAY ':4241'; use --headless to run without one"], app.Errors);
    }

    [Fact]
    public void ALogThatCannotBeWritten_IsOneLine_AndTheGamePlaysAndSavesOn()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "data");
        // A folder standing where the log should be cannot be opened as a file, whichever user
        // runs the test; file modes would not stop root.
        Directory.CreateDirectory(Path.Combine(data, "log.txt"));
        // The same obstacle for the settings, but this one has to give way: the record is read
        // from a plain file of that name at the end, and the only error line is the log's.
        Directory.CreateDirectory(Path.Combine(data, "settings.json"));
        using var app = AppProcess.Start(["--headless", "--autoplay", "--matches", "1", "--data-dir", data]);
        Assert.Equal(0, app.WaitForExit());
        var line = Assert.Single(app.Errors);
        Assert.StartsWith($"Kartling.App: cannot write the log in '{data}': ", line);
        Assert.EndsWith("going on without it", line);
        Assert.Equal("1", Record(data, "player")!.Split('|')[8]);
    }

    /// <summary>A content file broken in a copy of the game: one line naming the file and the field, and exit 1 before anything is played.</summary>
    [Fact]
    public void ABrokenContentFile_IsOneLineAndExitOne_NotACrash()
    {
        if (!OperatingSystem.IsLinux()) return;
        var game = Path.Combine(dir, "game");
        // The edits are made in a copy, because the build output is what the other tests run.
        CopyFolder(Path.GetDirectoryName(AppProcess.AppDll)!, game);
        var content = Path.Combine(game, "content");
        // Each case breaks one field, and the expected line gives the path to it:
        // missions[2].maxProgress is the third mission's, since the index counts from zero. The
        // cases cover a null list, a null element and values of the wrong kind.
        var cases = new (string file, Action<JsonObject> edit, string line)[]
        {
            ("missions.json", d => d["missions"] = null, "content/missions.json: missions: must not be null"),
            ("missions.json", d => d["missions"]![0] = null, "content/missions.json: missions[0]: must not be null"),
            ("missions.json", d => d["missions"]![2]!["maxProgress"] = "3", "content/missions.json: missions[2].maxProgress: must be a whole number, not the text \"3\""),
            ("cats.json", d => d["cats"]![1]!["look"] = "grey", "content/cats.json: cats[1].look: must be an object { ... }, not the text \"grey\""),
            ("shop.json", d => d["rotateDuration"] = new JsonArray(2), "content/shop.json: rotateDuration: must be a number, not a list"),
            ("ads.json", d => d["cooldownSeconds"] = 30, "content/ads.json: cooldownSeconds: must be an object { ... }, not 30"),
        };
        foreach (var (file, edit, line) in cases)
        {
            var path = Path.Combine(content, file);
            // Kept so that the file can be put back after its case; otherwise the next case would
            // meet two faults, and the line reported might be the earlier one's.
            var shipped = File.ReadAllText(path);
            // By default the parser rejects comments and trailing commas, so both are allowed here
            // for the shipped files. The edited text is written back without them.
            var doc = JsonNode.Parse(shipped, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
            edit(doc);
            File.WriteAllText(path, doc.ToJsonString());
            using (var app = AppProcess.Start(["--headless", "--autoplay", "--matches", "1", "--data-dir", Path.Combine(dir, "data")], dll: Path.Combine(game, "Kartling.App.dll")))
            {
                Assert.Equal(1, app.WaitForExit());
                Assert.Equal(["Kartling.App: " + line], app.Errors);
            }
            File.WriteAllText(path, shipped);
        }
    }

    /// <summary>
    /// Copies the whole tree, going down folder by folder. File.Copy refuses to overwrite, so the
    /// target must not already hold files of the same names, and it must lie outside the source.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("too large")]
    [InlineData("no permission")]
    public void ASaveThatCannotBeRead_IsLeftAsItIs_AndAHeadlessRunStopsWithOneLine(string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, "settings.json");
        // One byte over the limit, the smallest size that has to be refused. SetLength gives the
        // file that size without its contents being written.
        long length = FileSettingsStore.MaxFileBytes + 1;
        bool asNobody = false;
        // Opening a FIFO for reading normally waits for a writer, so a game that opened it would
        // hang instead of exiting with a line.
        if (why == "fifo") SpecialFiles.MakeFifo(settings);
        else if (why == "too large") using (var fs = new FileStream(settings, FileMode.CreateNew)) fs.SetLength(length);
        else
        {
            File.WriteAllText(settings, "{\"player\": \"Kit|120|\"}");
            length = new FileInfo(settings).Length;
            File.SetUnixFileMode(settings, UnixFileMode.None);
            // Root reads whatever the mode says: the game runs as another user, who owns the folder but not the right to read.
            if (Environment.IsPrivilegedProcess)
            {
                asNobody = true;
                // 0755: the other user has to be able to pass through the test's own folder to
                // reach the data folder inside it.
                File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
                // The folder goes to that user as well as the file, so that the unreadable save is
                // the only thing in the way.
                foreach (var p in new[] { data, settings }) Chown(p);
            }
        }
        using var app = AppProcess.Start(["--headless", "--autoplay", "--matches", "1", "--data-dir", data], asNobody: asNobody);
        Assert.Equal(1, app.WaitForExit());
        var line = Assert.Single(app.Errors);
        Assert.StartsWith($"Kartling.App: the save {settings} cannot be read (", line);
        Assert.EndsWith("it is left as it is and nothing is saved", line);
        Assert.Equal(why == "fifo" ? FileKind.FIFO : FileKind.FILE, FileKinds.Of(settings));
        // A FIFO has no contents to measure; for the other two cases an unchanged length shows
        // that the save was not rewritten or cut.
        if (why != "fifo") Assert.Equal(length, new FileInfo(settings).Length);
        if (why == "no permission") Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(settings));
        // The pattern would also catch a backup or temporary file whose name begins with settings,
        // so none may be left beside the save.
        Assert.Equal(["settings.json"], Directory.GetFiles(data, "settings*").Select(Path.GetFileName));
    }

    /// <summary>
    /// Hands a path to the unprivileged user and group. A failed chown fails the test here, before
    /// it can be mistaken for the game's behaviour.
    /// </summary>
    static void Chown(string path)
    {
        using var p = System.Diagnostics.Process.Start("chown", [$"{AppProcess.Nobody}:{AppProcess.Nobody}", path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Name, kind, exit code, and the start of the expected line, where {0} is the full path and
    /// {1} the data folder. Only the start is compared, because a moved file's new name goes on
    /// after "broken-". The lock alone has exit code 1: without it the game does not play.
    /// </summary>
    public static TheoryData<string, string, int, string> NotFiles => new()
    {
        { "notifications.json", "fifo", 0, "Kartling.App: Notification file {0} cannot be read ('{0}' is a FIFO (named pipe), not a file; it is not opened); moved to notifications.json.broken-" },
        { "notifications.json", "zero link", 0, "Kartling.App: Notification file {0} cannot be read ('{0}' is a device, not a file; it is not opened); moved to notifications.json.broken-" },
        { "log.txt", "fifo", 0, "Kartling.App: cannot write the log in '{1}': '{0}' is a FIFO (named pipe), not a file; it is not opened; going on without it" },
        { "analytics.log", "fifo", 0, "Kartling.App: Analytics could not be written to {0}: '{0}' is a FIFO (named pipe), not a file; it is not opened; events are kept in memory only" },
        { ".lock", "fifo", 1, "Kartling.App: cannot lock the data folder '{1}': '{0}' is a FIFO (named pipe), not a file; remove it and start again" },
    };

    /// <summary>A FIFO or a link to a device in the data folder: refused at once with one line, never opened; the game
    /// plays and saves on without that file, or stops when it is the lock.</summary>
    [Theory]
    [MemberData(nameof(NotFiles))]
    public void WhatIsNotAFile_InTheDataFolder_IsOneLine_AndTheGameGoesOnWhereItCan(string name, string kind, int exit, string line)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, name);
        if (kind == "fifo") SpecialFiles.MakeFifo(path);
        else File.CreateSymbolicLink(path, "/dev/zero");
        using var app = AppProcess.Start(["--headless", "--autoplay", "--matches", "1", "--data-dir", data]);
        Assert.Equal(exit, app.WaitForExit());
        var said = Assert.Single(app.Errors);
        Assert.StartsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, path, data), said);
        // With the lock refused no match is played, so there is a record to check only when the
        // exit code is 0.
        if (exit == 0) Assert.Equal("1", Record(data, "player")!.Split('|')[8]);
    }

    /// <summary>A signal from the moment the game catches it: before the frame loop runs it ends start-up at once.</summary>
    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void AQuitSignal_DuringStartUp_EndsTheGameAtOnce_ExitingZero(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "data");
        using var app = AppProcess.Start(["--headless", "--autoplay", "--matches", "1", "--data-dir", data]);
        // SIGHUP is the last of the three the game catches, and the runtime never catches it for itself: once it is
        // caught, all three are the game's. What follows (data folder, content, services, scene) is start-up.
        while (!CatchesHangUp(app.process.Id)) Assert.False(app.process.HasExited, string.Join("\n", app.Errors));
        app.Signal(signal);
        Assert.Equal(0, app.WaitForExit());
        Assert.Equal([$"Kartling.App: closed by {name} during start-up"], app.Errors);
        // A game closed this early has no progress to keep, so it must not have written a save.
        Assert.False(File.Exists(Path.Combine(data, "settings.json")));
    }

    /// <summary>
    /// Tells whether the process has a handler for SIGHUP, signal 1, which is the lowest bit of the
    /// mask: a mask ending in 4003 has it, one ending in 4002 does not. If the status cannot be
    /// read or has no such line the answer is false, and the caller's own check finds out whether
    /// the process is gone.
    /// </summary>
    static bool CatchesHangUp(int pid)
    {
        string[] status;
        try { status = File.ReadAllLines($"/proc/{pid}/status"); }
        catch (IOException) { return false; }
        var caught = status.SingleOrDefault(l => l.StartsWith("SigCgt:", StringComparison.Ordinal));
        return caught != null && (Convert.ToUInt64(caught["SigCgt:".Length..].Trim(), 16) & 1UL) != 0;
    }

    [Fact]
    public void AFullDisk_IsNamedAsOne_NotAsAnotherCopyRunning_NorTakenForAWrittenPicture()
    {
        // A real full disk: a tiny memory file system, filled. Mounting it takes root; elsewhere the lock's own test
        // plays the system's "no space" fault.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return;
        var disk = Path.Combine(dir, "disk");
        Directory.CreateDirectory(disk);
        // Even root may be refused a mount, in some containers for instance; the test then ends
        // without checking anything.
        if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk) != 0) return;
        try
        {
            // 128 KiB into a file system of 64 KiB cannot fit. The expected exception proves that
            // the disk is full before the game is started on it.
            using (var fill = File.Create(Path.Combine(disk, "fill")))
                Assert.Throws<IOException>(() => { fill.Write(new byte[128 * 1024]); fill.Flush(); });
            var data = Path.Combine(disk, "data");
            using (var app = AppProcess.Start(["--headless", "--autoplay", "--matches", "1", "--data-dir", data]))
            {
                Assert.Equal(1, app.WaitForExit());
                Assert.Equal([$"Kartling.App: the disk holding the data folder '{data}' is full; free some space and start again"], app.Errors);
            }
            // A picture on a full disk: the drawing library's own writer only warns and leaves an empty file.
            var icon = Path.Combine(disk, "icon.png");
            using (var app = AppProcess.Start(["--export-icon", icon]))
            {
                Assert.Equal(1, app.WaitForExit());
                var said = Assert.Single(app.Errors);
                Assert.StartsWith($"Kartling.App: cannot write the icon to '{icon}': the disk is full", said);
                // A failed export must not leave an empty or partial picture that could pass for a
                // finished one.
                Assert.False(File.Exists(icon));
            }
        }
        finally { Run("umount", disk); }
    }

    /// <summary>
    /// Runs a system tool and returns its exit code for the caller to judge. The error output is
    /// read to its end before the wait, since a child that fills the pipe would otherwise block and
    /// never exit.
    /// </summary>
    static int Run(string file, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardError = true })!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>Pictures asked for where none can be written: one line and a failed exit before any window opens.</summary>
    [Theory]
    [InlineData("--frames", "frames", "cannot write the frames into '{0}': ")]
    [InlineData("--layout-check", "check", "cannot write the layout check's pictures into '{0}': ")]
    [InlineData("--screenshot", "shot.png", "cannot write the screenshot '{0}': ")]
    public void PicturesThatCannotBeWritten_AreOneLine_AndExitOne(string option, string name, string line)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Under a plain file: no folder can be made there, whoever runs the test.
        var blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "");
        var target = Path.Combine(blocker, name);
        // The display does not answer either, so the order shows: if the window were tried first,
        // the one line would be about the display and not about the pictures.
        using var app = AppProcess.Start([option, target, "--quit-after", "1", "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = ":4241", ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, app.WaitForExit());
        var said = Assert.Single(app.Errors);
        Assert.StartsWith("Kartling.App: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, line, target), said);
    }

    [Fact]
    public void WithHomeUnset_TheGameRefuses_UnlessAFolderIsGiven()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Both are taken away because either can lead to a data folder; the second run below shows
        // that XDG_DATA_HOME is enough without HOME.
        var noHome = new Dictionary<string, string?> { ["HOME"] = null, ["XDG_DATA_HOME"] = null };
        using (var app = AppProcess.Start(["--headless", "--quit-after", "1"], noHome))
        {
            Assert.Equal(1, app.WaitForExit());
            Assert.Equal(["Kartling.App: " + LaunchOptions.NoHomeFault], app.Errors);
        }
        var xdg = Path.Combine(dir, "xdg");
        using (var app = AppProcess.Start(["--headless", "--quit-after", "1"], new Dictionary<string, string?> { ["HOME"] = null, ["XDG_DATA_HOME"] = xdg }))
        {
            Assert.Equal(0, app.WaitForExit());
            Assert.True(File.Exists(Path.Combine(xdg, "kartling-arena", "log.txt")));
        }
    }
}
