using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Watches the running match, frame by frame, for a unit that passes down through the map's surface while it is
/// over the island and still in play (not eliminated, not off the map). There should never be one. A unit that
/// went over the edge and drives on under the island while it falls is no such case: it was never on top there.
/// </summary>
public sealed class SurfaceWatch
{
    /// <summary>How far under the surface a unit in play may dip (contact slop of a frame) before it counts as sunk.</summary>
    public const float Tolerance = 0.25f;

    readonly Dictionary<Kartling, bool> onTop = new();
    readonly List<Kartling> found = new();

    /// <summary>Units that went under the surface since the last frame.</summary>
    public IReadOnlyList<Kartling> Step(GameManager gm)
    {
        found.Clear();
        if (!gm.matchStarted || gm.matchEnded || gm.mapMidPoint == null)
        {
            onTop.Clear();
            return found;
        }
        var mid = gm.mapMidPoint.position;
        foreach (var k in gm.inMatchKartling)
        {
            bool inPlay = k.gameObject.ActiveInHierarchy && !k.isEliminated && !k.landingFailed;
            var p = k.transform.position;
            bool over = AutoPlayer.EdgeMargin(p, mid) > Tolerance;
            bool wasOnTop = onTop.TryGetValue(k, out var t) && t;
            bool below = p.Y < mid.Y - Tolerance;
            if (inPlay && over && below && wasOnTop) found.Add(k);
            onTop[k] = inPlay && over && !below;
        }
        return found;
    }
}
