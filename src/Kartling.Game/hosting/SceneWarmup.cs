using System.Collections;
using System.Runtime.CompilerServices;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Rehearses the game scene on a worker thread while the splash shows: the same build in a scratch runtime of its own
/// (no window, no sound, a settings store in memory, no files), so the code is compiled and every piece of shared art
/// and sound is made before the real scene needs it. The art is then handed to the host's upload queue, which copies
/// it to the GPU a few pieces a frame. The scratch scene never runs a frame: no manager starts, nothing is saved.
/// </summary>
public sealed class SceneWarmup
{
    readonly int width, height;
    readonly DateTime utcNow;
    readonly IUploadQueue? uploads;
    volatile bool done;
    /// <summary>Frames of the scratch game's start-up sequence rehearsed at most (its waits add up to 0.8 s).</summary>
    const int RehearsedFrames = 90;
    Thread? thread;

    public SceneWarmup(int width, int height, DateTime utcNow, IUploadQueue? uploads)
    {
        this.width = width;
        this.height = height;
        this.utcNow = utcNow;
        this.uploads = uploads;
    }

    /// <summary>True once the rehearsal has ended, well or not.</summary>
    public bool IsDone => done;
    /// <summary>Why the rehearsal stopped early, if it did (the real build then simply does all the work).</summary>
    public Exception? Fault { get; private set; }
    /// <summary>Textures and meshes handed to the upload queue.</summary>
    public int Queued { get; private set; }
    public double Milliseconds { get; private set; }

    /// <summary>Starts a rehearsal for the current runtime on a background thread.</summary>
    public static SceneWarmup Start()
    {
        var runtime = GameRuntime.Current;
        var w = new SceneWarmup(Screen.width, Screen.height, runtime.Clock.UtcNow, runtime.GetService<IUploadQueue>());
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
        try
        {
            var scratchDir = Path.Combine(Path.GetTempPath(), "kartling-warmup-" + Guid.NewGuid().ToString("N"));
            try
            {
                using (Debug.Silence())
                {
                    var clock = new ManualClock(utcNow, 1000);
                    var scratch = new GameRuntime(clock, scratchDir);
                    using var scope = scratch.Enter();
                    scratch.SetScreenSize(width, height);
                    GameBoot.Install(scratch, new MemorySettingsStore(), new NullAudioDevice(), headless: false, analytics: false, platform: new LocalAppPlatform());
                    scratch.LoadSceneNow(GameBoot.GameSceneName);
                    // The start-up sequence too, on a first start's empty records: its code then runs compiled for the real one.
                    for (int i = 0; i < RehearsedFrames && !(GameManager.HasInstance && GameManager.instance.gameLoaded); i++)
                    {
                        clock.Advance(TimeSpan.FromSeconds(1 / 60.0));
                        scratch.Frame(1 / 60f);
                    }
                    for (int i = 0; i < 3; i++) scratch.Frame(1 / 60f);
                }
            }
            finally
            {
                try { if (Directory.Exists(scratchDir)) Directory.Delete(scratchDir, true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
