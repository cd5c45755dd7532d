/*
 * Starts the game on its splash screen in tall, wide and square windows and checks the screen
 * rectangles of the paw, title and tagline. Each must lie inside the window and none may cover
 * another.
 */
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class SplashLayoutTests
{
    /// <summary>
    /// Half a pixel of slack on each side lets rectangles touch, or overlap by a rounding error,
    /// without counting as overlapping.
    /// </summary>
    static bool Overlap(Rect a, Rect b) =>
        a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 800)]
    public void TheSplash_StaysWhollyOnScreen_WithNothingOverlapping_InAnyWindowShape(int width, int height)
    {
        using var host = new GameHost(width: width, height: height, startWithSplash: true);
        host.Run(1f);
        using var scope = host.Enter();
        var rects = new[] { "Paw", "Title", "Tagline" }.Select(n => (n, r: GameObject.Find(n)!.GetComponent<RectTransform>()!.GetScreenRect())).ToArray();
        foreach (var (name, r) in rects)
        {
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{name} at {r} leaves the {width}x{height} screen");
        }
        // Starting at i + 1 compares each pair once, three pairs for three elements, and never an
        // element with itself.
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].n} overlaps {rects[j].n} at {width}x{height}");
    }
}
