/*
 * Compares change-tracked layout and hover with a host that redoes both each frame. The random
 * test applies one action per step to both hosts, then Compare walks their active rects in
 * parallel and checks size, position and tint. The steady-match test instead reads the EventSystem
 * counters before and after two seconds, to show that tracking really saves work. The hosts must
 * receive identical input and the same number of frames, or the comparison means nothing.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game.Tests;

/// <summary>
/// The game's real screens lay out and hover the same with change tracking as with a full layout and a hover
/// raycast every frame: two hosts get the same taps, pointer moves, window sizes and label edits, one doing
/// everything each frame, and every rect and control tint matches.
/// </summary>
public class LayoutTrackingTests
{
    /// <summary>
    /// Empty, short, long, two-line and spaced texts, so that edits change both the width and the
    /// height a label needs.
    /// </summary>
    static readonly string[] Labels = { "", "7", "A name of some length", "Two\nlines", "1 234 567" };

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void RealScreens_WithRandomTapsResizesAndLabels_MatchAFullLayoutEveryFrame(int seed)
    {
        using var tracked = new GameHost(width: 540, height: 960);
        using var full = new GameHost(width: 540, height: 960);
        // Only the reference host is switched to full layout; the other keeps its tracking.
        using (full.Enter()) EventSystem.Ensure().fullLayoutEachFrame = true;
        var r = new Random(seed);
        var rects = new List<RectTransform>();
        int compared = 0;
        for (int step = 0; step < 160; step++)
        {
            // The random values are drawn before the host loop, so both hosts get the same action.
            // Drawing them inside it would give each host its own.
            int kind = r.Next(10);
            int n = r.Next(100000);
            var p = new Vector2(r.Next(0, 540), r.Next(0, 960));
            foreach (var host in new[] { tracked, full })
            {
                using var scope = host.Enter();
                switch (kind)
                {
                    case 0:
                        // Widths run from 360 to 1359 and heights from 480 to 1379. With n = 12345
                        // the width is 360 + 345 = 705 and the height 480 + 1763 % 900 = 1343.
                        int w = 360 + n % 1000, h = 480 + (n / 7) % 900;
                        host.Runtime.SetScreenSize(w, h);
                        break;
                    case 1 or 2:
                        var texts = ActiveTexts(host);
                        if (texts.Count > 0) texts[n % texts.Count].text = Labels[n % Labels.Length];
                        break;
                    // The remainder wraps a point drawn for 540 × 960 into a smaller window: x =
                    // 500 at width 360 becomes 140.
                    case 3 or 4 or 5:
                        // Taps inside the window, which it is at least as large as.
                        host.Tap(new Vector2(p.X % host.Runtime.screenWidth, p.Y % host.Runtime.screenHeight));
                        break;
                    default:
                        host.Input.SetMouse(p, false);
                        host.Run(0.25f);
                        break;
                }
                host.Frame();
            }
            compared += Compare(tracked, full, rects, $"seed {seed}, step {step}, kind {kind}");
        }
        // Guards against an empty comparison: over 160 steps this asks for more than 31 rects a
        // step on average.
        Assert.True(compared > 5000, $"only {compared} rects compared");
    }

    [Fact]
    public void SteadyMatch_LaysOutAndRaycastsHoverSeldom()
    {
        using var host = MatchFlow.Veteran();
        MatchFlow.StartMatch(host);
        host.Run(3f);
        using var scope = host.Enter();
        var es = EventSystem.Ensure();
        // The counters keep running from the start of the match, so their values are noted here
        // and only the growth is judged.
        int canvases = es.Canvases.Count, passes = es.layoutPasses, hovers = es.hoverRaycasts;
        host.Run(2f);
        // Laying out every canvas and raycasting the still mouse every frame would be 120 × canvases and 120.
        Assert.True(canvases >= 7, $"{canvases} canvases: the HUD and a name tag per cat");
        Assert.InRange(es.layoutPasses - passes, 0, 120);
        // Twelve raycasts in 120 frames allows at most one in ten frames on average.
        Assert.InRange(es.hoverRaycasts - hovers, 0, 12);
    }

    static List<Text> ActiveTexts(GameHost host)
    {
        var list = new List<Text>();
        foreach (var go in host.Runtime.Objects)
            if (go.ActiveInHierarchy && go.GetComponent<Text>() is { } t) list.Add(t);
        return list;
    }

    /// <summary>
    /// Pairs rects by index, which works only while both hosts list their objects in the same
    /// order. The count check comes first so that indexing stays in range, and the name check
    /// catches a shifted pairing before its numbers are compared. Returns the number of pairs for
    /// the caller's total.
    /// </summary>
    static int Compare(GameHost a, GameHost b, List<RectTransform> scratch, string when)
    {
        var ra = Rects(a); var rb = Rects(b);
        Assert.True(ra.Count == rb.Count, $"the two games hold different UI ({ra.Count} vs {rb.Count} rects), {when}");
        using (a.Enter())
        using (b.Enter())
        {
            for (int i = 0; i < ra.Count; i++)
            {
                var x = ra[i]; var y = rb[i];
                Assert.Equal(y.gameObject.name, x.gameObject.name);
                var sx = x.GetScreenRect(); var sy = y.GetScreenRect();
                Assert.True(x.sizeDelta == y.sizeDelta && x.anchoredPosition == y.anchoredPosition && sx.Equals(sy),
                    $"{Path(x)} is {sx} with tracking but {sy} laid out every frame, {when}");
                // Hover shows in the tint of controls.
                if (x.GetComponent<Graphic>() is { } gx && y.GetComponent<Graphic>() is { } gy)
                    Assert.True(gx.drawColor.Equals(gy.drawColor), $"{Path(x)} is tinted {gx.drawColor} with tracking but {gy.drawColor} raycast every frame, {when}");
            }
        }
        return ra.Count;
    }

    static List<RectTransform> Rects(GameHost host)
    {
        var list = new List<RectTransform>();
        foreach (var go in host.Runtime.Objects)
            if (go.ActiveInHierarchy && go.GetComponent<RectTransform>() is { } rt) list.Add(rt);
        return list;
    }

    /// <summary>
    /// Climbs the parents and puts each name in front, giving root/child/leaf for failure messages.
    /// </summary>
    static string Path(RectTransform rt)
    {
        var s = rt.gameObject.name;
        for (var t = rt.transform.parent; t != null; t = t.parent) s = t.gameObject.name + "/" + s;
        return s;
    }
}
