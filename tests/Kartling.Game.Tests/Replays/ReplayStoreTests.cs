using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The replays folder: the last twenty kept plus the starred, written whole or not at all.</summary>
public class ReplayStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kartling-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static DateTime At(int minute) => new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc).AddMinutes(minute);

    [Fact]
    public void TheLastTwentyAreKept_AndAStarredOneHoweverOld()
    {
        var store = new ReplayStore(dir);
        var ids = Enumerable.Range(0, 25).Select(m => store.Keep(ReplayFileTests.Sample(40, At(m)))!).ToList();
        Assert.Equal(20, store.List().Count);
        // Starred before it would fall off: the third is kept through twenty more.
        Assert.DoesNotContain(store.List(), e => e.id == ids[2]);
        Assert.True(store.Star(ids[10]));
        for (int m = 25; m < 45; m++) store.Keep(ReplayFileTests.Sample(40, At(m)));
        var list = store.List();
        Assert.Equal(21, list.Count);
        Assert.Contains(list, e => e.id == ids[10] && e.starred);
        Assert.Equal(list.OrderByDescending(e => e.id, StringComparer.Ordinal).Select(e => e.id), list.Select(e => e.id));
        Assert.NotNull(store.Load(ids[10], out _));
        // Unstarred, it is the oldest of twenty-one and goes.
        Assert.True(store.Unstar(ids[10]));
        Assert.Equal(20, store.List().Count);
        Assert.DoesNotContain(store.List(), e => e.id == ids[10]);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void WhatCannotBeFoundOrRead_IsOneLine_NotAFault()
    {
        var store = new ReplayStore(dir);
        Assert.False(store.Star("20261223T120000000Z"));
        Assert.Contains("there is no replay", store.LastFault);
        Assert.Null(store.Load("missing", out var fault));
        Assert.Contains("does not exist", fault);
        Directory.CreateDirectory(Path.Combine(dir, "replays", "folder.replay"));
        Assert.Null(ReplayStore.LoadFile(Path.Combine(dir, "replays", "folder.replay"), out fault));
        Assert.Contains("is refused: it is not a replay file", fault);
        // An id is a name in the folder, never a way out of it.
        Assert.Null(store.Load("../../etc/passwd", out fault));
        Assert.Contains(Path.Combine(dir, "replays", "passwd.replay"), fault);
    }
}
