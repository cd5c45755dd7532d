/*
 * Drives the in-game notice banners through a hosted GameManager and reads its banner pool between
 * frames. AddNotification with true puts a banner up within the call, while false parks the notice
 * in standByNotification until a result screen releases it. The tests advance time with Run or
 * Frame, then use Showing to find the active banners and Overlap to compare their screen
 * rectangles.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class NoticeTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    /// <summary>
    /// Copied to a list, so a test keeps the same banners in hand after they go inactive; the order
    /// is the pool's, not the order of showing.
    /// </summary>
    static List<NotificationObject> Showing(GameManager gm) => gm.notificationObjPool.Where(b => b.gameObject.ActiveSelf).ToList();

    [Fact]
    public void ANoticeShownAtOnce_AppearsAtOnce_LeavesByItself_AndItsBannerIsReused()
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        var picture = Icons.Paw(Color.white);
        host.Audio.Clear();
        string before = host.Record("player")!;
        // Changes the profile after the snapshot, so that a save during AddNotification must
        // produce a different record.
        gm.coin += 7;
        gm.AddNotification(true, "Mochi", "UNLOCKED", picture);
        var banner = Assert.Single(Showing(gm));
        Assert.Equal("Mochi\n<color=green>UNLOCKED</color>", banner.notiText!.text);
        Assert.Same(picture, banner.notiImage!.sprite);
        Assert.Equal(1, host.Audio.CountPlayed("notice"));
        // Adding a notice writes the profile.
        Assert.NotEqual(before, host.Record("player"));

        host.Run(3f);
        Assert.Empty(Showing(gm));
        // With no picture, the reused banner keeps the one it had.
        gm.AddNotification(true, "New Map Unlocked!", "Candy Cove", null);
        Assert.Same(banner, Assert.Single(Showing(gm)));
        Assert.Same(picture, banner.notiImage.sprite);
        Assert.Single(gm.notificationObjPool);
    }

    [Fact]
    public void TwoNoticesAtOnce_UseTwoBanners_ThatNeverOverlap()
    {
        using var host = new GameHost();
        host.Run(1f);
        var gm = host.Game;
        gm.AddNotification(true, "Mochi", "UNLOCKED", null);
        gm.AddNotification(true, "Biscuit", "UNLOCKED", null);
        var shown = Showing(gm);
        Assert.Equal(2, shown.Count);
        Assert.Equal(2, gm.notificationObjPool.Count);
        for (int i = 0; i < 90; i++)
        {
            // The two banners were captured before the loop, so the same pair is compared on each
            // of the 90 frames.
            var a = shown[0].GetComponent<RectTransform>()!.GetScreenRect();
            var b = shown[1].GetComponent<RectTransform>()!.GetScreenRect();
            Assert.False(Overlap(a, b), $"{a} overlaps {b}");
            host.Frame();
        }
        // Resting, a banner stays clear of the coin and experience counters.
        gm.AddNotification(true, "Pudding", "UNLOCKED", null);
        host.Run(0.6f);
        var third = Showing(gm).Last().GetComponent<RectTransform>()!.GetScreenRect();
        Assert.False(Overlap(third, gm.coinBGRT!.GetScreenRect()));
        Assert.False(Overlap(third, gm.expBGRT!.GetScreenRect()));
    }

    [Fact]
    public void QueuedNotices_ShowOnTheNextResultScreen_InOrder_TwoAndAHalfSecondsApart()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        foreach (var name in new[] { "Mochi", "Biscuit", "Pudding" }) gm.AddNotification(false, name, "UNLOCKED", null);
        Assert.Empty(Showing(gm));
        Assert.Equal(3, gm.standByNotification.Count);
        host.Run(5f);
        Assert.Empty(Showing(gm));

        MatchFlow.StartMatch(host);
        // Entry 0 is the player's own kart, so this single drop loses the match and leads to the
        // result screen.
        MatchFlow.Drop(host, gm.inMatchKartling[0]);
        var seen = new List<(string text, float at)>();
        int mostAtOnce = 0;
        for (int i = 0; i < 60 * 12; i++)
        {
            mostAtOnce = Math.Max(mostAtOnce, Showing(gm).Count);
            // On the result screen a resting banner sits in the gap above CONTINUE, clear of the boxes.
            foreach (var b in Showing(gm).Where(b => b.shownFor > b.slideInSeconds && b.shownFor < b.slideInSeconds + b.holdSeconds))
            {
                // The shownFor window leaves out the slide in and everything after the hold, so
                // only the resting position is checked.
                var r = b.GetComponent<RectTransform>()!.GetScreenRect();
                foreach (var part in new[] { gm.doubleRewardContainer!, gm.quitMatchButton!.gameObject, gm.expGetBG!, gm.coinGetBG!, gm.rankingBG! })
                    if (part.ActiveInHierarchy) Assert.False(Overlap(r, part.GetComponent<RectTransform>()!.GetScreenRect()), $"a banner covers {part.name}");
            }
            // Records a text at its first sighting and ignores it for the next 3 s; the same
            // notice seen later than that would add a fourth entry and fail the order check.
            foreach (var b in Showing(gm))
                if (!seen.Exists(s => s.text == b.notiText!.text && s.at > Time.time - 3f)) seen.Add((b.notiText!.text, Time.time));
            host.Frame();
        }
        Assert.Equal(new[] { "Mochi", "Biscuit", "Pudding" }, seen.Select(s => s.text.Split('\n')[0]));
        // Banners are sampled once per frame, so a gap is only known to about a frame, hence the
        // 0.02 s tolerance.
        Assert.InRange(seen[1].at - seen[0].at, 2.5f - 0.02f, 2.5f + 0.02f);
        Assert.InRange(seen[2].at - seen[1].at, 2.5f - 0.02f, 2.5f + 0.02f);
        Assert.Empty(gm.standByNotification);
        // A queued banner is not free, so each waiting notice held its own; none were added on top.
        Assert.Equal(3, gm.notificationObjPool.Count);
        Assert.Equal(1, mostAtOnce);
    }
}
