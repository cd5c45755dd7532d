/*
 * Feeds mouse drags and keys to a running match and reads the heading the player's cat takes from
 * them. Headings are degrees clockwise from screen up, in the range 0 to 360. The last test checks
 * that angle calculation alone, without a host.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class SteeringTests
{
    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(1, 0, 90f)]
    [InlineData(0, -1, 180f)]
    [InlineData(-1, 0, 270f)]
    [InlineData(1, 1, 45f)]
    [InlineData(-1, -1, 225f)]
    [InlineData(0, 0, 180f)]
    public void StickDrag_SetsTheHeadingOfTheDragDirection(float dx, float dy, float heading)
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var player = gm.inMatchKartling[0];
        var press = new Vector2(270, 200);
        // A long drag and a short one in the same direction give the same heading; coming back to the press point gives 180.
        var far = press + new Vector2(dx, dy) * 150f;
        host.Drag(press, far);
        // The zero case first drags 40 to the right, which turns the cat to 90, then returns to
        // the press point with the button held. The 180 that follows thus comes from the return
        // itself.
        if (dx == 0 && dy == 0) { host.Drag(press, press + new Vector2(40, 0)); host.Input.SetMouse(press, true); host.Frame(); }
        Assert.Equal(heading, player.eulerAngleY, 2);
        host.Release(far);
        Assert.False(player.isDraggingBud);
        // Letting go ends the drag but keeps the heading.
        Assert.Equal(heading, player.eulerAngleY, 2);
    }

    [Fact]
    public void TheUnitDrivesTheWayItHeads_AndStopsDrivingWhenTheMatchEnds_ButStillTurns()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var player = gm.inMatchKartling[0];
        // The enemies are switched off and marked as out, so no bump can push the player's cat off
        // its line.
        foreach (var e in gm.inMatchKartling.Skip(1)) { e.agent!.enabled = false; e.landingFailed = true; e.isEliminated = true; }
        host.Input.SetKey(Key.Right, true);
        host.Frame();
        var before = player.transform.position;
        host.Run(0.5f);
        host.Input.SetKey(Key.Right, false);
        Assert.Equal(90f, player.eulerAngleY, 2);
        // The distance covered in half a second, an average of 2.4 to 3 units per second.
        Assert.InRange(player.transform.position.X - before.X, 1.2f, 1.5f);
        Assert.InRange(Math.Abs(player.transform.position.Z - before.Z), 0f, 0.1f);

        gm.EndMatch(true);
        var stopped = player.transform.position;
        // From y 200 to y 60 is a drag straight down, so the heading becomes 180.
        host.Drag(new Vector2(270, 200), new Vector2(270, 60));
        host.Run(0.3f);
        Assert.Equal(180f, player.eulerAngleY, 2);
        // The cat has turned but may not travel: less than 0.05 units in 0.3 seconds.
        Assert.True(Vector3.Distance(VecMath.Flat(stopped), VecMath.Flat(player.transform.position)) < 0.05f);
    }

    [Fact]
    public void AngleBetweenVector2_MatchesTheScreenCompass()
    {
        var up = new Vector2(0, 1);
        Assert.Equal(0f, MovementAnalog.AngleBetweenVector2(up, up));
        Assert.Equal(135f, MovementAnalog.AngleBetweenVector2(up, Vector2.Normalize(new Vector2(1, -1))), 3);
        // Up and to the left gives 315, not -45, which shows that the angle runs the whole way
        // round.
        Assert.Equal(315f, MovementAnalog.AngleBetweenVector2(up, Vector2.Normalize(new Vector2(-1, 1))), 3);
    }
}
