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
        Debug.OpenFile(Path.Combine(dataDir, "log.txt"));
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
        var host = new RaylibHost(new HostOptions
        {
            width = options.width,
            height = options.height,
            quitAfterSeconds = options.quitAfter,
            screenshotPath = options.screenshot,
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
            store.Save();
        });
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
            options.width, options.height, Console.WriteLine, DateTime.UtcNow);
        if (options.autoplay)
        {
            Console.WriteLine($"{result.frames} frames in {result.realSeconds:F1} s ({result.frames / Math.Max(1e-9, result.realSeconds):F0} frames per second), peak working set {result.peakWorkingSet / (1024 * 1024)} MiB");
            if (result.heapAfterMatch.Count > 0)
                Console.WriteLine($"managed heap after match 1: {result.heapAfterMatch[0] / 1024} KiB, after match {result.heapAfterMatch.Count}: {result.heapAfterMatch[^1] / 1024} KiB");
        }
        return 0;
    }
}
