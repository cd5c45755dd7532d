using Kartling.Engine;
using Kartling.Engine.Raylib;
using Kartling.Game;

namespace Kartling.App;

public static class Program
{
    public static int Main(string[] args)
    {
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
            if (RaylibHost.ExportPng(AppIcon.Draw(), options.exportIcon)) return 0;
            Console.Error.WriteLine($"Kartling.App: cannot write the icon to '{options.exportIcon}'");
            return 1;
        }
        if (options.inputProbe is float probeSeconds) return InputProbe.Run(probeSeconds, 10, Console.Out);

        // A bot playing headless never touches the player's own saves unless told to.
        bool scratch = options.headless && options.autoplay && options.dataDir == null;
        var dataDir = options.dataDir ?? (scratch ? Path.Combine(Path.GetTempPath(), "kartling-autoplay-" + Guid.NewGuid().ToString("N")) : LaunchOptions.DefaultDataDir());
        var fault = LaunchOptions.PrepareDataDir(dataDir);
        if (fault != null)
        {
            Console.Error.WriteLine($"Kartling.App: {fault}");
            return 1;
        }
        Debug.Verbose = options.verbose;
        var logPath = Path.Combine(dataDir, "log.txt");
        Debug.OpenFile(logPath);
        // A fault on another thread ends the process; leave its stack in the log and one line for the player.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => ReportCrash(e.ExceptionObject as Exception, logPath);
        try
        {
            GameBoot.LoadContent();
            return options.headless ? RunHeadless(options, dataDir) : RunWindow(options, dataDir);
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
            Debug.CloseFile();
            if (scratch) { try { Directory.Delete(dataDir, true); } catch (IOException) { } }
        }
    }

    static int RunWindow(LaunchOptions options, string dataDir)
    {
        IClock clock = new SystemClock();
        var runtime = new GameRuntime(clock, dataDir);
        runtime.SetScreenSize(options.width, options.height);
        var store = new FileSettingsStore(dataDir, clock);
        var display = DisplaySettings.Load(store);
        runtime.SetService(display);
        var host = new RaylibHost(new HostOptions
        {
            width = options.width,
            height = options.height,
            quitAfterSeconds = options.quitAfter,
            screenshotPath = options.screenshot,
            sizeGiven = options.sizeGiven,
            window = WindowRecord.Parse(store.GetString(WindowRecord.Key, "")),
            onWindowRecord = r => store.SetString(WindowRecord.Key, r.Format()),
            icon = AppIcon.Draw(),
        });
        GameBoot.Install(runtime, store, HasSoundCard() ? new RaylibAudioDevice() : new NullAudioDevice(), headless: false, minimizeWindow: host.Minimize);
        host.AddOverlay(new UiDrawer());
        if (options.autoplay)
        {
            AutoPlayer? bot = null;
            bot = new AutoPlayer(runtime, options.matches, r =>
            {
                Console.WriteLine(r);
                if (bot!.results.Count >= options.matches) Console.WriteLine(bot.Summary(0));
            });
            runtime.AddSystemFirst(bot);
        }
        runtime.LoadSceneNow(options.showcase switch
        {
            "render" => RegisterRenderShowcase(),
            "units" => GameBoot.UnitShowcaseSceneName,
            "rewards" => RewardShowcase.Register(headless: false),
            _ => GameBoot.SplashSceneName,
        });
        return host.Run(runtime, onBeforeClose: () =>
        {
            if (GameManager.HasInstance && GameManager.instance.gameLoaded) GameManager.instance.SaveData();
            display.Save(store);
            store.Save();
        });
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

    static int RunHeadless(LaunchOptions options, string dataDir)
    {
        var result = HeadlessRunner.Run(dataDir, options.seed ?? Environment.TickCount, options.matches, options.autoplay, options.quitAfter,
            options.width, options.height, Console.WriteLine, fps: options.fps);
        if (options.autoplay)
        {
            Console.WriteLine($"{result.frames} frames in {result.realSeconds:F1} s ({result.frames / Math.Max(1e-9, result.realSeconds):F0} frames per second), peak working set {result.peakWorkingSet / (1024 * 1024)} MiB");
            if (result.heapAfterMatch.Count > 0)
                Console.WriteLine($"managed heap after match 1: {result.heapAfterMatch[0] / 1024} KiB, after match {result.heapAfterMatch.Count}: {result.heapAfterMatch[^1] / 1024} KiB");
        }
        return 0;
    }
}
