/*
 * Tests the start-up rehearsal that runs behind the splash. The first test swaps in a recording
 * upload queue, notes the host's state, lets the rehearsal finish, checks that the host is
 * unchanged, and only then loads the real scene to compare its art with what was queued. The
 * second replaces the splash's readiness check with a clock it steps by hand, and the third gives
 * folders made-up ages to see which ones are swept.
 */
using System.Collections.Concurrent;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The game scene rehearsed on a worker while the splash shows, and the splash held until it is done.</summary>
public class SceneWarmupTests
{
    sealed class RecordingUploads : IUploadQueue
    {
        /// <summary>
        /// Keyed by reference, so a mesh that merely equals a queued one does not count as queued.
        /// Concurrent because the rehearsal enqueues from its worker.
        /// </summary>
        public readonly ConcurrentDictionary<object, bool> items = new(ReferenceEqualityComparer.Instance);
        public void Enqueue(Texture texture) => items[texture] = true;
        public void Enqueue(Mesh mesh) => items[mesh] = true;
        public int Pending => items.Count;
    }

    [Fact]
    public void TheRehearsal_LeavesTheHostAsItWas_AndQueuesTheArtTheRealSceneThenDraws()
    {
        using var log = Debug.Collect();
        using var host = new GameHost(startWithSplash: true);
        host.Frame();
        var uploads = new RecordingUploads();
        // Set before the rehearsal starts, so that what it queues lands in this recorder.
        host.Runtime.SetService<IUploadQueue>(uploads);
        // Sorted, because the order in which the file system lists entries is not fixed and the
        // two lists are compared item by item.
        var filesBefore = Directory.GetFileSystemEntries(host.DataDir, "*", SearchOption.AllDirectories).Order().ToArray();
        SceneWarmup warmup;
        using (host.Enter()) warmup = SceneWarmup.StartGame();
        // Waits for the worker, as the results below are final only once it has ended.
        warmup.Join();

        Assert.True(warmup.IsDone);
        Assert.Null(warmup.Fault);
        // The scratch game went through its whole start-up sequence to its menu, well before the frame limit.
        Assert.True(warmup.ReachedMenu);
        // Both ends of the range count, so a rehearsal that used up all its GameFrames fails.
        Assert.InRange(warmup.Frames, 8, SceneWarmup.GameFrames - 1);
        Assert.False(Directory.Exists(warmup.ScratchFolder));
        using (host.Enter())
        {
            // Asked inside the host's scope: the scratch game's manager must not show up here, and
            // the host must still be on its splash.
            Assert.False(GameManager.HasInstance);
            Assert.Equal(GameBoot.SplashSceneName, SceneManager.activeSceneName);
        }
        Assert.Equal(filesBefore, Directory.GetFileSystemEntries(host.DataDir, "*", SearchOption.AllDirectories).Order().ToArray());
        Assert.Null(host.Record("player"));
        // Its start-up logged in the scratch runtime only: neither this flow's capture nor the host heard it.
        Assert.DoesNotContain(log.Lines, l => l.Contains("Start-up: loaded"));
        Assert.DoesNotContain(host.Log, l => l.Contains("Start-up: loaded"));

        // From here on the real scene loads; it gets up to 5 seconds to do so.
        Assert.True(host.RunUntil(() => GameManager.HasInstance && host.Game.gameLoaded, 5f));
        using (host.Enter())
        {
            var gm = host.Game;
            foreach (var map in gm.mapsAvailable)
            {
                Assert.Contains(map.skySprite!.texture, uploads.items.Keys);
                // Passing true takes in inactive children too, since the platforms of maps not on
                // show are hidden. Meshes without vertices are skipped.
                foreach (var mr in map.platform!.GetComponentsInChildren<MeshRenderer>(true))
                    if (mr.mesh is { vertexCount: > 0 }) Assert.Contains(mr.mesh, uploads.items.Keys);
            }
            Assert.All(CatManager.instance!.allKartlings, k => Assert.Contains(k.catSprite!.texture, uploads.items.Keys));
            // Collected as object and mesh names, so that a failure lists what was not queued.
            var missing = CatManager.instance!.mainMenuCat!.gameObject.GetComponentsInChildren<MeshRenderer>(true)
                .Where(mr => mr.mesh is { vertexCount: > 0 } && !uploads.items.ContainsKey(mr.mesh)).Select(mr => mr.gameObject.name + ":" + mr.mesh!.name);
            Assert.Empty(missing);
        }
    }

    [Theory]
    [InlineData(0f, 3.0f)]
    [InlineData(2.0f, 3.0f)]
    [InlineData(4.5f, 4.5f)]
    public void TheSplash_LeavesAfterItsDelay_OrWhenTheWarmUpEnds_IfThatIsLater(float readyAt, float leavesAt)
    {
        using var host = new GameHost(startWithSplash: true);
        SplashSceneManager splash;
        using (host.Enter()) splash = GameObject.Find("Splash")!.GetComponent<SplashSceneManager>()!;
        float now = 0f;
        // The margin absorbs rounding: now is a sum of frame times and may land a hair under 4.5,
        // which would cost one more frame.
        splash.readyToLeave = () => now >= readyAt - 1e-4f;
        bool Loaded() { using (host.Enter()) return GameManager.HasInstance; }
        float loadedAt = -1f;
        // Stops after 420 frames; loadedAt is then still -1 and the range check below fails.
        for (int i = 0; i < 7 * 60 && loadedAt < 0; i++)
        {
            host.Frame();
            // Moved on after the frame, so within a frame the splash sees the time at which that
            // frame began.
            now += host.FrameTime;
            if (Loaded()) loadedAt = now;
        }
        // Ready at 2.0 still leaves at 3.0, as the delay is longer; ready at 4.5 leaves at 4.5.
        // The load may take 2.5 frames more, about 0.04 s at 60 frames a second.
        Assert.InRange(loadedAt, leavesAt, leavesAt + 2.5f * host.FrameTime);
        host.Run(1f);
        Assert.True(host.Game.gameLoaded);
        Assert.Equal("MAINMENU", host.Game.currentScene);
    }

    [Fact]
    public void LeftoverRehearsalFolders_OfAKilledRun_AreSwept_ButAFreshOneAndOthersStay()
    {
        using var temp = new TempFolder();
        var now = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
        string Folder(string name, TimeSpan age)
        {
            var dir = Directory.CreateDirectory(Path.Combine(temp.Path, name));
            File.WriteAllText(Path.Combine(dir.FullName, "settings.json"), "{}");
            // Set last, because writing the settings file would itself renew the folder's time.
            Directory.SetLastWriteTimeUtc(dir.FullName, now - age);
            return dir.FullName;
        }
        var stale = Folder("kartling-warmup-0123", TimeSpan.FromHours(5));
        // One minute past the limit, to pin the sweep to StaleAfter rather than to some larger
        // age.
        var justStale = Folder("kartling-warmup-4567", SceneWarmup.StaleAfter + TimeSpan.FromMinutes(1));
        var rehearsing = Folder("kartling-warmup-89ab", TimeSpan.FromMinutes(2));
        var someoneElse = Folder("kartling-test-old", TimeSpan.FromDays(3));

        // Two go, the 5-hour one and the one just past the limit. The third is too fresh, and the
        // fourth is 3 days old but has another name prefix.
        Assert.Equal(2, SceneWarmup.SweepStale(temp.Path, now));
        Assert.False(Directory.Exists(stale));
        Assert.False(Directory.Exists(justStale));
        Assert.True(Directory.Exists(rehearsing));
        Assert.True(Directory.Exists(someoneElse));
        // A folder it cannot read is no reason to stop the game.
        Assert.Equal(0, SceneWarmup.SweepStale(Path.Combine(temp.Path, "missing"), now));
    }
}
