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

        var dataDir = options.dataDir ?? LaunchOptions.DefaultDataDir();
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
        // Game time drives the clock and its millisecond tick, so a seed gives the same run every time.
        int seed = options.seed ?? Environment.TickCount;
        var clock = new ManualClock(DateTime.UtcNow, unchecked(seed * 7919));
        var runtime = new GameRuntime(clock, dataDir);
        runtime.SetScreenSize(options.width, options.height);
        var store = new FileSettingsStore(dataDir, clock);
        GameBoot.Install(runtime, store, new NullAudioDevice(), headless: true);
        GameRandom.Seed(seed);
        AutoPlayer? bot = null;
        if (options.autoplay)
        {
            bot = new AutoPlayer(runtime, options.matches, r => Console.WriteLine(r));
            runtime.AddSystemFirst(bot);
        }
        runtime.LoadSceneNow(GameBoot.SplashSceneName);
        const float dt = 1f / 60f;
        float limit = options.quitAfter ?? (bot != null ? options.matches * 600f : 10f);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (Time.time < limit && !runtime.QuitRequested && !(bot?.Done ?? false))
        {
            clock.Advance(TimeSpan.FromSeconds(dt));
            runtime.Frame(dt);
            runtime.input.BeginFrame();
        }
        if (GameManager.HasInstance && GameManager.instance.gameLoaded) GameManager.instance.SaveData();
        store.Save();
        if (bot != null) Console.WriteLine(bot.Summary(watch.Elapsed.TotalSeconds));
        return 0;
    }
}
