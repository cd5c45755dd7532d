/*
 * Samples each cat's Model child over the first 40 frames of a match and keeps the extremes of its
 * scale and height. The limits are checked after the loop, along with the return to full scale.
 */
using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class ReleaseTests
{
    [Fact]
    public void AtGo_EveryCatStaysInView_WithAHopAndASquash()
    {
        using var host = MatchFlow.Veteran();
        var gm = host.Game;
        MatchFlow.StartMatch(host);
        var models = gm.inMatchKartling.Select(k => k.transform.Find("Model")!).ToList();
        float smallest = float.MaxValue, highest = 0f, squash = 1f;
        for (int i = 0; i < 40; i++)
        {
            // Sampling comes before the frame, so the state StartMatch leaves behind counts too.
            foreach (var m in models)
            {
                var s = m.localScale;
                smallest = MathF.Min(smallest, MathF.Min(s.X, MathF.Min(s.Y, s.Z)));
                highest = MathF.Max(highest, m.localPosition.Y);
                // Height over width: 1 is unsquashed, and a model at 0.9 high and 1.2 wide gives
                // 0.75, enough to pass.
                squash = MathF.Min(squash, s.Y / s.X);
            }
            host.Frame();
        }
        // Never shrinks out of sight nor jumps off its spot; it does visibly react.
        Assert.True(smallest > 0.7f, $"shrank to {smallest:F2}");
        Assert.InRange(highest, 0.15f, 0.6f);
        Assert.True(squash < 0.8f, $"no squash ({squash:F2})");
        Assert.All(models, m => Assert.Equal(Vector3.One, m.localScale));
    }
}
