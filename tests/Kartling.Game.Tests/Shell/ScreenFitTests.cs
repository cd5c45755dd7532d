/*
 * Resizes a bare runtime's window and calls ScreenFit.FollowScreenSize by hand, as no game loop
 * runs here. The fit must then give the camera and its picture one shared render target of the
 * window's size, set the canvas scalers for the aspect ratio, and shift the listed elements on
 * certain phone sizes. The runtime scope is entered before the objects are made and left before
 * the folder is removed.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The screen fit alone: a camera that renders into a picture, two canvases and a bare runtime whose window the test resizes.</summary>
public sealed class ScreenFitTests : IDisposable
{
    sealed class Owner : Component { }

    readonly TempFolder dir = new();
    readonly GameRuntime runtime;
    readonly GameRuntime.Scope scope;
    readonly ScreenFit fit;
    /// <summary>
    /// Only listed is handed to the fit through canvases; later is not, yet it is expected to be
    /// matched as well.
    /// </summary>
    readonly CanvasScaler listed, later;
    readonly RectTransform notch;

    public ScreenFitTests()
    {
        runtime = new GameRuntime(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), dir.Path);
        scope = runtime.Enter();
        listed = new GameObject("menu canvas").AddComponent<CanvasScaler>();
        later = new GameObject("page canvas").AddComponent<CanvasScaler>();
        notch = new GameObject("top bar").AddComponent<RectTransform>();
        fit = new ScreenFit(new GameObject("owner").AddComponent<Owner>())
        {
            cameras = new[] { new GameObject("cat cam").AddComponent<Camera>() },
            rawImages = new[] { new GameObject("cat picture").AddComponent<RawImage>() },
            canvases = new[] { listed },
            elementsForIPhoneSpecialTreatment = new[] { notch },
            iPhoneSpecialTreatmentPos = new Vector3(0f, -60f, 0f),
        };
    }

    public void Dispose()
    {
        scope.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void EveryNewWindowSize_IsLaidOutOnce_WithTargetsOfThatSize_AndEveryCanvasMatchingTheAspect()
    {
        runtime.SetScreenSize(540, 960);
        fit.FollowScreenSize();
        var first = fit.rTs[0];
        Assert.Equal((540, 960), (first.width, first.height));
        Assert.Same(first, fit.cameras[0].targetTexture);
        Assert.Same(first, fit.rawImages[0].texture);
        // 540 / 960 = 0.5625, a portrait window, for which the scalers match 0; the 1280 by 720
        // landscape window below gives 1.
        Assert.Equal(0.5625f, fit.currentAspectRatio);
        Assert.Equal((0f, 0f), (listed.matchWidthOrHeight, later.matchWidthOrHeight));

        // With the size unchanged the target must stay the same object; a new one is made only
        // after a resize, and the old one must then be released.
        fit.FollowScreenSize();
        Assert.Same(first, fit.rTs[0]);

        runtime.SetScreenSize(1280, 720);
        fit.FollowScreenSize();
        Assert.True(first.IsReleased);
        Assert.Equal((1280, 720), (fit.rTs[0].width, fit.rTs[0].height));
        Assert.Equal((1f, 1f), (listed.matchWidthOrHeight, later.matchWidthOrHeight));
    }

    [Theory]
    [InlineData(1125, 2436, true)]
    [InlineData(828, 1792, true)]
    [InlineData(1080, 2400, false)]
    [InlineData(540, 960, false)]
    public void OnlyTheKnownTallPhoneSizes_MoveTheirElements(int w, int h, bool moved)
    {
        // Starts away from both 0 and -60, so an element left alone (-10) can be told from one
        // that was moved.
        notch.anchoredPosition = new Vector2(0f, -10f);
        runtime.SetScreenSize(w, h);
        fit.FollowScreenSize();
        Assert.Equal(moved ? -60f : -10f, notch.anchoredPosition.Y);
    }
}
