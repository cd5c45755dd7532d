using System.Collections;
using System.Runtime.CompilerServices;
using Kartling.Engine;
using Kartling.Platform;

namespace Kartling.Game;

/// <summary>
/// Rehearses a scene on a worker thread before the real one is built: the same build in a scratch runtime of its own
/// (no window, no sound, a settings store in memory, a scratch folder deleted after), run for a few frames, so its code
/// is compiled and every piece of shared art and sound is made before the real scene needs it. The art can then be
/// handed to the host's upload queue, which copies it to the GPU a few pieces a frame. Nothing of the scratch run
/// reaches the player's saves, log or screen. The game scene is rehearsed while the splash shows, and the splash while
/// the window opens.
/// </summary>
public sealed class SceneWarmup
{
    readonly string scene;
    readonly bool headless;
    readonly int width, height;
    readonly DateTime utcNow;
    readonly IUploadQueue? uploads;
    readonly Func<ContentSet> content;
    volatile bool done;
    Thread? thread;

    /// <summary>Frames of the scratch game's start-up sequence rehearsed at most (its waits add up to 0.8 s).</summary>
    public const int GameFrames = 30;
    const float FrameSeconds = 0.1f;

    SceneWarmup(string scene, bool headless, int width, int height, DateTime utcNow, IUploadQueue? uploads, Func<ContentSet> content)
    {
        this.content = content;
        this.scene = scene;
        this.headless = headless;
        this.width = width;
        this.height = height;
        this.utcNow = utcNow;
        this.uploads = uploads;
        ScratchFolder = Path.Combine(Path.GetTempPath(), FolderPrefix + Guid.NewGuid().ToString("N"));
    }

    const string FolderPrefix = "kartling-warmup-";

    /// <summary>A rehearsal folder this old was left by a run that was killed before it could remove it.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromHours(1);

    /// <summary>
    /// Removes rehearsal folders that a killed run left in <paramref name="tempDir"/>. Only folders with the rehearsal's
    /// own prefix and untouched for <see cref="StaleAfter"/> go: a copy of the game rehearsing right now keeps its own.
    /// </summary>
    public static int SweepStale(string tempDir, DateTime fileSystemNow)
    {
        int removed = 0;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(tempDir, FolderPrefix + "*"))
            {
                try
                {
                    var info = new DirectoryInfo(dir);
                    if ((info.Attributes & FileAttributes.ReparsePoint) != 0 || fileSystemNow - info.LastWriteTimeUtc < StaleAfter) continue;
                    info.Delete(true);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>True once the rehearsal has ended, well or not.</summary>
    public bool IsDone => done;
    /// <summary>Why the rehearsal stopped early, if it did (the real build then simply does all the work).</summary>
    public Exception? Fault { get; private set; }
    /// <summary>Textures and meshes handed to the upload queue.</summary>
    public int Queued { get; private set; }
    /// <summary>The scratch game's start-up sequence reached its main menu.</summary>
    public bool ReachedMenu { get; private set; }
    /// <summary>Frames the scratch scene ran.</summary>
    public int Frames { get; private set; }
    public double Milliseconds { get; private set; }
    /// <summary>The scratch runtime's data folder, gone once the rehearsal ends.</summary>
    public string ScratchFolder { get; }

    /// <summary>Rehearses the game scene for the current runtime, its art queued on the runtime's upload queue if it has one.</summary>
    public static SceneWarmup StartGame()
    {
        var runtime = GameRuntime.Current;
        var content = ContentSet.Current;
        return Begin(new SceneWarmup(GameBoot.GameSceneName, false, Screen.width, Screen.height, runtime.Clock.UtcNow, runtime.GetService<IUploadQueue>(), () => content));
    }

    /// <summary>Rehearses the splash before any runtime draws (its own warm-up of the game scene left out).</summary>
    /// <param name="content">The content being read for the game; the rehearsal waits for it on its worker.</param>
    public static SceneWarmup StartSplash(int width, int height, DateTime utcNow, Func<ContentSet> content) =>
        Begin(new SceneWarmup(GameBoot.SplashSceneName, true, width, height, utcNow, null, content));

    static SceneWarmup Begin(SceneWarmup w)
    {
        w.thread = new Thread(w.Run) { IsBackground = true, Name = "scene warm-up" };
        // The worker gets a flow of its own: it must not see the main runtime, nor write into its log captures.
        using (ExecutionContext.SuppressFlow()) w.thread.Start();
        return w;
    }

    /// <summary>Blocks until the rehearsal has ended (tests; the game itself polls <see cref="IsDone"/> each frame).</summary>
    public void Join() => thread?.Join();

    void Run()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var scratchDir = ScratchFolder;
        try
        {
            // Ages are read against the file system's own clock: our folder's time, not the game's clock.
            var own = Directory.CreateDirectory(scratchDir);
            SweepStale(Path.GetTempPath(), own.LastWriteTimeUtc);
            using (Debug.Silence())
            {
                var clock = new ManualClock(utcNow, 1000);
                var scratch = new GameRuntime(clock, scratchDir, GameBoot.FrameOrder);
                using var scope = scratch.Enter();
                scratch.SetScreenSize(width, height);
                GameBoot.Install(scratch, content(), new MemorySettingsStore(), new NullAudioDevice(), headless, analytics: false, platform: new LocalAppPlatform());
                scratch.LoadSceneNow(scene);
                // The game's start-up sequence runs too, on a first start's empty records, so its code is compiled for the real one.
                // Frames of a tenth of a second: every wait of the start-up sequence ends in one, and each step's code runs.
                int frames = scene == GameBoot.GameSceneName ? GameFrames : 2, menuFrames = 3;
                for (int i = 0; i < frames && menuFrames > 0; i++)
                {
                    clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
                    scratch.Frame(FrameSeconds);
                    Frames++;
                    // A few frames of the menu once it is up.
                    if (GameManager.HasInstance && GameManager.instance.gameLoaded) { ReachedMenu = true; menuFrames--; }
                }
                // Each map's backdrop and each cat's portrait is painted when first shown; a game that draws paints them
                // all now, to upload them too.
                if (uploads != null && GameManager.HasInstance)
                    foreach (var map in GameManager.instance.mapsAvailable) { _ = map.skySprite; _ = map.bgSprite; }
                if (uploads != null && CatManager.instance is { } cats)
                    foreach (var cat in cats.allKartlings) _ = cat.catSprite;
            }
            if (uploads != null)
                foreach (var art in ArtCache.Made()) Queue(art);
        }
        catch (Exception e)
        {
            Fault = e;
        }
        finally
        {
            try { if (Directory.Exists(scratchDir)) Directory.Delete(scratchDir, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Milliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            done = true;
        }
    }

    void Queue(object? art)
    {
        switch (art)
        {
            case Texture t: uploads!.Enqueue(t); Queued++; break;
            case Sprite s: Queue(s.texture); break;
            case Mesh m: uploads!.Enqueue(m); Queued++; break;
            case ITuple tuple: for (int i = 0; i < tuple.Length; i++) Queue(tuple[i]); break;
            case IEnumerable list and not string: foreach (var item in list) Queue(item); break;
        }
    }
}
