/*
 * Drives ObstacleFader through a live match and through its bare geometry test. The first test
 * pins the player's cat behind a mushroom, lets frames run so the fader can react, then moves the
 * cat aside and expects the mushroom's own materials back. The second test calls SegmentHitsBox
 * directly and needs no host.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class ObstacleFadeTests
{
    [Fact]
    public void AMushroomBetweenTheCameraAndThePlayersCat_TurnsSeeThrough_AndComesBackWhenClear()
    {
        using var host = MatchFlow.Veteran();
        // Declared after the host, so it is disposed before it.
        using var scope = host.Enter();
        MatchFlow.StartMatch(host);
        var gm = host.Game;
        var fader = gm.mainCharacterCam!.GetComponent<ObstacleFader>()!;
        var mushroom = gm.mapMidPoint!.gameObject.GetComponentsInChildren<InteractableBump>().First();
        var player = gm.mainCharacterKartlingRef!;
        var parts = mushroom.GetComponentsInChildren<MeshRenderer>();
        // ToList takes the materials now; a lazy query would read them again later and compare the
        // faded set with itself.
        var originals = parts.Select(r => r.sharedMaterial).ToList();

        // The cat just beyond the mushroom, seen from the camera behind and above it.
        void Hold(Vector3 at, float seconds)
        {
            // The position is written again before each frame, so driving or physics cannot carry
            // the cat away; 0.5 seconds makes 30 frames.
            for (int i = 0; i < (int)(seconds * 60); i++) { player.transform.position = at; host.Frame(); }
        }
        Hold(mushroom.transform.position + new Vector3(0, 0, 1.2f), 0.5f);
        Assert.True(fader.IsInTheWay(mushroom), "the mushroom in the line of sight did not fade");
        Assert.All(parts, r => Assert.True(r.sharedMaterial!.transparent && r.sharedMaterial.color.a <= ObstacleFader.FadedAlpha + 0.01f));

        // Beside it, out of the line of sight: back to its own look.
        Hold(mushroom.transform.position + new Vector3(4f, 0, -3f), 0.5f);
        Assert.False(fader.IsInTheWay(mushroom));
        Assert.Equal(originals, parts.Select(r => r.sharedMaterial).ToList());
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, true)]
    [InlineData(0f, 5f, 0f, 10f, 5f, 0f, false)]
    [InlineData(-3f, 0.5f, 0.5f, -1.5f, 0.5f, 0.5f, false)]
    public void SegmentAgainstABox(float ax, float ay, float az, float bx, float by, float bz, bool hits)
    {
        // The box spans x 4 to 6 and y and z -1 to 1. The first segment runs through it, the
        // second passes above at y 5, and the third stops at x -1.5, short of the near face.
        Assert.Equal(hits, ObstacleFader.SegmentHitsBox(new Vector3(ax, ay, az), new Vector3(bx, by, bz), new Vector3(4, -1, -1), new Vector3(6, 1, 1)));
    }
}
