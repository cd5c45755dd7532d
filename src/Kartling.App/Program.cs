using Kartling.Engine;
using Kartling.Engine.Raylib;
using Kartling.Game;
using Kartling.Platform;

namespace Kartling.App;

public static class Program
{
    public static int Main(string[] args)
    {
        double enteredMs = StartupTiming.SinceLaunchMs();
        // Heard from the first moment: a signal while starting ends the process at once (see QuitDuringStartUp).
        using var signals = new QuitSignals(QuitDuringStartUp);
        Debug.Told = line => Console.Error.WriteLine($"Kartling.App: {line}");
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Kartling.App: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.version)
        {
            Console.WriteLine($"Kartling Arena {Version}");
            return 0;
        }
        if (options.exportIcon != null)
        {
            if (RaylibHost.ExportPng(AppIcon.Draw(), options.exportIcon) is not string iconFault) return 0;
            Console.Error.WriteLine($"Kartling.App: cannot write the icon to '{options.exportIcon}': {iconFault}");
            return 1;
        }
        if (options.inputProbe is float probeSeconds) return InputProbe.Run(probeSeconds, 20, 10, Console.Out);
        // Pictures asked for are checked before anything starts: a run that cannot keep them is no use.
        if (!options.headless && OutputFault(options) is string outputFault) return Fail(outputFault);
        // Content is read and checked on a worker while the data folder is prepared and the window opens; a fault
        // still stops start-up before anything is shown.
        var content = Task.Run(() => GameBoot.LoadContent());

        // A replay is read and checked before anything starts: one that cannot be played is one line.
        ReplayRecord? replay = null;
        try
        {
            if (options.replay != null && LoadReplay(options.replay, content.GetAwaiter().GetResult(), out replay) is string replayFault) return Fail(replayFault);
        }
        catch (ContentException e) { return Fail(e.Message); }
        // A bot playing headless never touches the player's own saves unless told to; a replay never does.
        bool scratch = (options.headless && options.autoplay && options.dataDir == null) || replay != null;
        if (scratch) SweepStaleScratchFolders();
        var dataDir = options.dataDir != null && replay == null ? Path.GetFullPath(options.dataDir)
            : scratch ? Path.Combine(Path.GetTempPath(), ScratchPrefix + Guid.NewGuid().ToString("N"))
            : LaunchOptions.DefaultDataDir();
        if (dataDir == null) return Fail(LaunchOptions.NoHomeFault);
        if (scratch) scratchDir = dataDir;
        var fault = LaunchOptions.PrepareDataDir(dataDir);
        if (fault != null) return Fail(fault);
        if (options.deliverReminder is int reminderId) return DeliverReminder(dataDir, reminderId);
        using var folderLock = DataFolderLock.TryTake(dataDir, out fault);
        if (folderLock == null) return Fail(fault!);
        Debug.Verbose = options.verbose;
        var logPath = Path.Combine(dataDir, "log.txt");
        try { Debug.OpenFile(logPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log helps, but the player's game does not depend on it.
            Console.Error.WriteLine($"Kartling.App: cannot write the log in '{dataDir}': {e.Message}; going on without it");
        }
        // A fault on another thread ends the process; leave its stack in the log and one line for the player.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => ReportCrash(e.ExceptionObject as Exception, logPath);
        try
        {
            if (Debug.Verbose) Debug.Log($"start-up: Main entered at {enteredMs:F0} ms after launch, data folder and log ready at {StartupTiming.SinceLaunchMs():F0} ms");
            if (replay != null && options.headless) return RunReplayHeadless(replay, content.GetAwaiter().GetResult());
            if (options.headless)
            {
                return RunHeadless(options, dataDir, signals, content.GetAwaiter().GetResult());
            }
            return RunWindow(options, dataDir, signals, content, replay);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Kartling.App: {e.Message}");
            Debug.LogError(e.Message);
            return 1;
        }
        catch (Exception e)
        {
            ReportCrash(e, logPath);
            return 70;
        }
        finally
        {
            if (signals.Received is string name) Debug.Log($"Closed by {name}.");
            Debug.CloseFile();
            if (scratch)
            {
                folderLock.Dispose();
                try { Directory.Delete(dataDir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    const string ScratchPrefix = "kartling-autoplay-";

    // A bot's own folder, removed however the run ends; set once it is chosen.
    static volatile string? scratchDir;

    /// <summary>A quit signal before the frame loop listens: nothing the player has was changed yet (every save so far
    /// replaced its file whole), so the log is closed and the process ends at once, exit 0 as the window's close.</summary>
    static void QuitDuringStartUp(string name)
    {
        Debug.Log($"Closed by {name} during start-up.");
        Console.Error.WriteLine($"Kartling.App: closed by {name} during start-up");
        Debug.CloseFile();
        if (scratchDir is string dir)
        {
            try { Directory.Delete(dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        Environment.Exit(0);
    }

    /// <summary>Why a folder or file asked for pictures (--frames, --layout-check, --screenshot) cannot be written, or null.</summary>
    static string? OutputFault(LaunchOptions options)
    {
        if (options.frames != null && LaunchOptions.PrepareOutputFolder(options.frames) is string frames) return $"cannot write the frames into '{options.frames}': {frames}";
        if (options.layoutCheck != null && LaunchOptions.PrepareOutputFolder(options.layoutCheck) is string layout) return $"cannot write the layout check's pictures into '{options.layoutCheck}': {layout}";
        if (options.screenshot == null) return null;
        if (Directory.Exists(options.screenshot)) return $"cannot write the screenshot '{options.screenshot}': it is a folder";
        var folder = Path.GetDirectoryName(Path.GetFullPath(options.screenshot))!;
        return LaunchOptions.PrepareOutputFolder(folder) is string shot ? $"cannot write the screenshot '{options.screenshot}': {shot}" : null;
    }

    static int Fail(string fault)
    {
        Console.Error.WriteLine($"Kartling.App: {fault}");
        return 1;
    }

    /// <summary>A run killed outright cannot clean up after itself; the next one removes scratch folders no copy holds.</summary>
    static void SweepStaleScratchFolders()
    {
        string[] stale;
        try { stale = Directory.GetDirectories(Path.GetTempPath(), ScratchPrefix + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var dir in stale)
        {
            try
            {
                var info = new DirectoryInfo(dir);
                // A folder just made by a copy that is starting has no lock yet; only old ones are looked at.
                if (info.LinkTarget != null || DateTime.UtcNow - info.LastWriteTimeUtc < TimeSpan.FromMinutes(10)) continue;
                using (var held = DataFolderLock.TryTake(dir, out _)) { if (held == null) continue; }
                Directory.Delete(dir, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>A final save that did not reach the disk is a failed run, said in one line.</summary>
    static int SaveOutcome(string? saveError)
    {
        if (saveError == null) return 0;
        Console.Error.WriteLine($"Kartling.App: progress could not be saved: {saveError}");
        Debug.LogError($"progress could not be saved: {saveError}");
        return 1;
    }

    /// <summary>Started by a reminder's timer: shows it through the desktop and exits, no window.</summary>
    static int DeliverReminder(string dataDir, int id)
    {
        using var notifier = FreedesktopNotifier.ForSession();
        // Only a repeating reminder needs it, to arm its next time.
        using var scheduler = SystemdReminderScheduler.ForSession(dataDir);
        return ReminderDelivery.Run(dataDir, id, new SystemClock(), notifier, scheduler, Console.Out, keepLog: true);
    }

    /// <summary>Why the replay cannot be played by this game, or null; a replay from another platform is said, and played.</summary>
    static string? LoadReplay(string path, ContentSet content, out ReplayRecord? replay)
    {
        replay = ReplayStore.LoadFile(path, out var fault);
        if (replay == null) return fault;
        if (ReplayCodec.Mismatch(replay, GameVersion.Text, ContentFingerprint.Of(content)) is string why)
        {
            replay = null;
            return $"the replay '{path}' is refused: {why}";
        }
        if (!string.Equals(replay.platform, ReplayRecorder.Platform, StringComparison.Ordinal))
            Console.Error.WriteLine($"Kartling.App: the replay was played on {replay.platform}, this is {ReplayRecorder.Platform}: floating point may differ, so it may not play as it was");
        return null;
    }

    /// <summary>Re-simulates the replay as fast as the machine allows, prints its match line and whether it ended as it was played.</summary>
    static int RunReplayHeadless(ReplayRecord replay, ContentSet content)
    {
        var result = ReplayRunner.Run(replay, content);
        if (!result.started) return Fail($"the replay could not be played: {result.divergence}");
        Console.WriteLine(result.line);
        Console.WriteLine($"replay: {replay.FrameCount} frames in {result.realSeconds:F2} s ({replay.FrameCount / Math.Max(1e-9, result.realSeconds):F0} frames per second), end fingerprint {result.fingerprint:x16}");
        if (result.faithful)
        {
            Console.WriteLine("replay: it ended as it was played");
            return 0;
        }
        Console.WriteLine($"replay: it did not play as it was ({result.divergence}); it was played as \"{replay.MatchLine}\" on {replay.platform}");
        return 1;
    }

    static int RunWindow(LaunchOptions options, string dataDir, QuitSignals signals, Task<ContentSet> content, ReplayRecord? replay)
    {
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        // A replay sets the clock's tick itself, frame by frame, as the match read it.
        IClock clock = replay != null ? new ManualClock(DateTime.UtcNow, replay.startTick) : new FrameTickClock();
        // The layout check's end and the frame strip look at a frame once the game's systems are done with it.
        var runtime = new GameRuntime(clock, dataDir, GameBoot.FrameOrder.WithLast(typeof(TourEnd), typeof(FrameStrip)));
        runtime.SetScreenSize(options.width, options.height);
        // The splash's code is compiled on a worker while the window opens, so its first frame does not wait on it.
        if (options.showcase == null) SceneWarmup.StartSplash(options.width, options.height, clock.UtcNow, () => content.GetAwaiter().GetResult());
        var store = new FileSettingsStore(dataDir, clock);
        // Said once here; the window says it too, in a dialog before the menu.
        if (store.ReadFault != null) Console.Error.WriteLine($"Kartling.App: {store.ReadFault}");
        var display = DisplaySettings.Load(store);
        runtime.SetService(display);
        t = StartupTiming.Step("runtime and display record", t);
        // The session bus is reached on a worker too; the game needs it only once its services are installed.
        var notifierTask = Task.Run(FreedesktopNotifier.ForSession);
        using var notifierOwner = new DisposeWhenDone<FreedesktopNotifier>(notifierTask);
        // Reminders go to the user's service manager as well, so they reach a player whose game is closed; its bus
        // library is loaded and connected on a worker too, off the way to the first frame.
        var remindersTask = Task.Run(() => SystemdReminderScheduler.ForSession(dataDir));
        using var remindersOwner = new DisposeWhenDone<SystemdReminderScheduler>(remindersTask);
        RaylibHost? host = null;
        ReplayViewer? viewer = null;
        host = new RaylibHost(new HostOptions
        {
            width = options.width,
            height = options.height,
            quitAfterSeconds = options.quitAfter,
            screenshotPath = options.screenshot,
            sizeGiven = options.sizeGiven,
            // Software GL draws every sample on the CPU: four of them per pixel cost most of the frame.
            msaa = AntialiasSetting.Load(store).Enabled(AntialiasSetting.LooksLikeSoftwareRenderer()),
            window = WindowRecord.Parse(store.GetString(WindowRecord.Key, "")),
            onWindowRecord = r => store.SetString(WindowRecord.Key, r.Format()),
            // Drawn on a worker and set when ready: the first frame does not wait for it.
            makeIcon = () => AppIcon.Draw(),
            stopRequested = signals.Poll,
            beforeShow = () => BeforeShow(),
            frameRunner = replay != null ? dt => viewer?.RunFrames(dt) : null,
        });
        host.scene.forcedDetail = options.detail;
        t = StartupTiming.Step("host options", t);
        host.AddOverlay(new UiDrawer());
        ScreenTour? tour = null;
        // Runs while the window is open but hidden: content joins here, and its fault closes the window unseen.
        void BeforeShow()
        {
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            var read = content.GetAwaiter().GetResult();
            t = StartupTiming.Step("waited for content", t);
            var notifier = notifierTask.GetAwaiter().GetResult();
            var reminders = remindersTask.GetAwaiter().GetResult();
            GameBoot.Install(runtime, read, store, HasSoundCard() ? new RaylibAudioDevice() : new NullAudioDevice(), headless: false, minimizeWindow: host!.Minimize,
                ads: options.ads, developer: options.dev, desktop: notifier, reminders: reminders, analytics: !options.noAnalytics);
            t = StartupTiming.Step("services", t);
            if (options.autoplay)
            {
                AutoPlayer? bot = null;
                bot = new AutoPlayer(runtime, options.matches, r =>
                {
                    Console.WriteLine(r);
                    if (bot!.results.Count < options.matches) return;
                    Console.WriteLine(bot.Summary(0));
                    Console.WriteLine(bot.LengthSummary());
                    foreach (var line in bot.PlaySummary()) Console.WriteLine(line);
                }, options.bot, options.seed ?? 0)
                { quitWhenDone = true };
                runtime.AddSystem(bot);
            }
            if (options.layoutCheck != null)
            {
                var dir = options.layoutCheck;
                var sizes = options.layoutSizes.Count > 0 ? options.layoutSizes.ToArray() : new[] { (540, 960), (1280, 720) };
                tour = new ScreenTour(runtime, sizes, runtime.RequestWindowSize, name => runtime.RequestScreenshot(Path.Combine(dir, name + ".png")));
                runtime.AddSystem(tour);
                runtime.AddSystem(new TourEnd(tour, runtime));
            }
            if (options.frames != null) runtime.AddSystem(new FrameStrip(runtime, options.frames));
            if (replay != null)
            {
                var playback = new ReplayPlayback(runtime, replay);
                runtime.AddSystem(playback);
                viewer = new ReplayViewer(runtime, (ManualClock)clock, playback);
            }
            runtime.LoadSceneNow(options.showcase switch
            {
                "render" => RegisterRenderShowcase(),
                "units" => GameBoot.UnitShowcaseSceneName,
                "rewards" => RewardShowcase.Register(headless: false),
                "dialogs" => DialogShowcase.Register(headless: false),
                _ => GameBoot.SplashSceneName,
            });
            StartupTiming.Step("first scene", t);
        }
        int code = host.Run(runtime, onBeforeClose: () => GameBoot.Close(runtime, store));
        // A save that could not be read was said at the start; the run still ends as one that saved nothing.
        code = Math.Max(code, store.ReadFault != null ? 1 : SaveOutcome(store.LastWriteError));
        if (tour == null || code != 0) return code;
        foreach (var f in tour.faults) Console.WriteLine("layout: " + f);
        Console.WriteLine($"layout check: {tour.screens.Count} screens, {tour.faults.Count} faults{(tour.Done ? "" : ", walk not finished")}");
        return tour.Done && tour.faults.Count == 0 ? 0 : 1;
    }

    /// <summary>Disposes what a task made, once it has made it (a notifier connecting on a worker).</summary>
    sealed class DisposeWhenDone<T>(Task<T> made) : IDisposable where T : IDisposable
    {
        public void Dispose() => made.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default).Wait();
    }

    /// <summary>Asks for a picture of the window every tenth of a second of frame time, named by that time.</summary>
    sealed class FrameStrip(GameRuntime runtime, string dir) : IEngineSystem
    {
        float next;
        public void PostFrame()
        {
            using var scope = runtime.Enter();
            if (Time.unscaledTime < next) return;
            next = Time.unscaledTime + 0.1f;
            runtime.RequestScreenshot(Path.Combine(dir, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Time.unscaledTime:000.0}.png")));
        }
    }

    /// <summary>Closes the window once the layout check has walked every screen.</summary>
    sealed class TourEnd(ScreenTour tour, GameRuntime runtime) : IEngineSystem
    {
        public void PostFrame() { if (tour.Done) { using var scope = runtime.Enter(); Application.Quit(); } }
    }

    static string Version =>
        typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute v, ..] ? v.InformationalVersion.Split('+')[0] : "unknown";

    static int crashReported;

    static void ReportCrash(Exception? e, string logPath)
    {
        if (Interlocked.Exchange(ref crashReported, 1) != 0) return;
        try { Debug.LogError($"unhandled fault: {e}"); } catch { }
        Console.Error.WriteLine($"Kartling Arena stopped after an unexpected fault ({e?.GetType().Name}: {e?.Message}); the details are in {logPath}");
    }

    /// <summary>Skips opening the sound device on Linux machines without a sound card (servers, CI), which only makes noise.</summary>
    static bool HasSoundCard()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var cards = File.ReadAllText("/proc/asound/cards");
            return !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase) && cards.Trim().Length > 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    static string RegisterRenderShowcase()
    {
        SceneManager.Register("RenderShowcase", () => RenderShowcase.Build());
        return "RenderShowcase";
    }

    static int RunHeadless(LaunchOptions options, string dataDir, QuitSignals signals, ContentSet content)
    {
        var result = HeadlessRunner.Run(dataDir, options.seed ?? Environment.TickCount, options.matches, options.autoplay, options.quitAfter,
            options.width, options.height, Console.WriteLine, fps: options.fps, stop: signals.Poll,
            ads: options.ads == AdMode.HOUSE ? AdMode.INSTANT : options.ads,
            analytics: !options.noAnalytics, botKind: options.bot, content: content);
        if (result.readFault != null) return Fail(result.readFault);
        if (options.autoplay)
        {
            Console.WriteLine($"{result.frames} frames in {result.realSeconds:F1} s ({result.frames / Math.Max(1e-9, result.realSeconds):F0} frames per second), peak working set {result.peakWorkingSet / (1024 * 1024)} MiB");
            if (result.heapAfterMatch.Count > 0)
                Console.WriteLine($"managed heap after match 1: {result.heapAfterMatch[0] / 1024} KiB, after match {result.heapAfterMatch.Count}: {result.heapAfterMatch[^1] / 1024} KiB");
            // Match 1, 250 and every hundredth: a leak shows as a steady climb.
            foreach (int m in Enumerable.Range(1, result.heapAfterMatch.Count).Where(m => m == 1 || m == 250 || m % 100 == 0))
                if (m > 1 || result.heapAfterMatch.Count >= 100)
                {
                    var (engine, jitter, parked) = result.bodiesAfterMatch[m - 1];
                    Console.WriteLine($"after match {m}: managed heap {result.heapAfterMatch[m - 1] / 1024} KiB, resident {result.rssAfterMatch[m - 1] / (1024 * 1024)} MiB, bodies {engine} (Jitter {jitter}, {parked} parked)");
                }
        }
        return SaveOutcome(result.saveError);
    }
}
