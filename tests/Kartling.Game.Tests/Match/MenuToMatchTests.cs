using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class MenuToMatchTests
{
    [Fact]
    public void TheWipeCoversTheCameraSwap_AndTheFlyInShowsTheArenaFromItsFirstFrame()
    {
        using var host = MatchFlow.Veteran();
        using var scope = host.Enter();
        var gm = host.Game;
        var wipe = gm.transitionPanel!.GetComponent<CanvasGroup>()!;
        host.Tap(gm.startButton!);
        bool swapped = false;
        for (int i = 0; i < 60 * 3 && !gm.matchStarted; i++)
        {
            host.Frame();
            bool matchCam = gm.mainCharacterCam!.gameObject.ActiveInHierarchy;
            bool covered = gm.transitionPanel.ActiveInHierarchy && wipe.alpha >= 0.999f;
            // Until the wipe is opaque only the menu is seen; the arena never shows through a half-faded wipe.
            if (!swapped && matchCam) { Assert.True(covered, $"the match camera came on under a wipe at {wipe.alpha:F2}"); swapped = true; }
            if (!matchCam) Assert.True(gm.menuCamera!.ActiveInHierarchy || covered, "neither camera nor the wipe on screen");
            // Once the wipe starts to clear, the arena is in the middle part of the view.
            if (swapped && gm.transitionPanel.ActiveInHierarchy && wipe.alpha < 0.999f)
            {
                var p = gm.mainCharacterCam.WorldToScreenPoint(gm.mapMidPoint!.position);
                Assert.True(p.Z > 0 && p.X > 0 && p.X < Screen.width && p.Y > 0 && p.Y < Screen.height, $"the arena is out of view at {p}");
            }
        }
        Assert.True(swapped);
    }
}
