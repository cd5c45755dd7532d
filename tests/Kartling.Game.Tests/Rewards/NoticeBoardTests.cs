/*
 * Drives a NoticeBoard directly, with a manual clock, a temporary folder and a pool of two
 * banners. Notices added with false wait in standby until ShowStandby is stepped by hand, while
 * those added with true take a banner at once. Each test enters its runtime before building the
 * board, since banners are game objects.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The notice board alone: a bare runtime, two banners and no scene.</summary>
public class NoticeBoardTests
{
    static NoticeBoard Board(GameRuntime runtime, int banners, List<string> sounds)
    {
        // The pool cannot grow here, so the number of banners is a hard limit, and each sound
        // played leaves one entry to count.
        var board = new NoticeBoard { expandPool = () => false, shownSound = () => sounds.Add("noti") };
        for (int i = 0; i < banners; i++)
        {
            var go = new GameObject("banner" + i);
            board.pool.Add(go.AddComponent<NotificationObject>());
            go.SetActive(false);
        }
        return board;
    }

    [Fact]
    public void KeptNotices_WaitTheirTurn_AndOneTooManyForTheBannersIsDropped()
    {
        using var dir = new TempFolder();
        var runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), dir.Path);
        using var scope = runtime.Enter();
        var sounds = new List<string>();
        var board = Board(runtime, 2, sounds);
        Assert.True(board.Add(false, "A", "a", null));
        Assert.True(board.Add(false, "B", "b", null));
        // Two waiting notices already claim both banners, so the third is refused rather than
        // queued.
        Assert.False(board.Add(false, "C", "c", null));
        Assert.Equal(new[] { "A", "B" }, board.StandbyNotices.Select(n => n.header));
        Assert.Empty(board.shown);

        var run = board.ShowStandby();
        // Each step shows one more notice; the third step only reports the end.
        Assert.True(run.MoveNext());
        Assert.Equal(new[] { "A" }, board.shown.Select(n => n.header));
        Assert.True(run.MoveNext());
        Assert.Equal(new[] { "A", "B" }, board.shown.Select(n => n.header));
        Assert.False(run.MoveNext());
        Assert.Empty(board.standby);
        Assert.Equal(2, sounds.Count);
    }

    [Fact]
    public void ANoticeShownAtOnce_TakesAFreeBanner_AndABusyBannerIsPassedOver()
    {
        using var dir = new TempFolder();
        var runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), dir.Path);
        using var scope = runtime.Enter();
        var board = Board(runtime, 2, new List<string>());
        Assert.True(board.Add(true, "A", "a", null));
        Assert.True(board.pool[0].gameObject.ActiveSelf);
        Assert.Same(board.pool[1], board.FreeBanner());
        Assert.True(board.Add(false, "B", "b", null));
        // B is still waiting, yet it already claims the second banner, so none is free.
        Assert.Null(board.FreeBanner());
    }
}
