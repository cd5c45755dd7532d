using System.Numerics;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The window draws units between physics steps: smooth at any frame rate, and play never sees it.</summary>
public class StepSmoothingTests
{
    /// <summary>A match at 144 frames a second with the standard bot; where the player's cat is drawn and where it is in play, each frame.</summary>
    static (List<Vector3> drawn, List<Vector3> played) Play(bool smooth, int frames)
    {
        using var host = MatchFlow.Veteran();
        host.FrameTime = 1f / 144f;
        using var scope = host.Enter();
        GameRandom.Seed(3);
        StepSmoothing? smoothing = null;
        if (smooth)
        {
            smoothing = new GameObject("StepSmoothing").AddComponent<StepSmoothing>();
            smoothing.matchCamera = host.Game.cameraFollow!.transform;
        }
        MatchFlow.StartMatch(host);
        host.Runtime.AddSystem(new AutoPlayer(host.Runtime, 1));
        var player = host.Game.inMatchKartling[0];
        var model = player.transform.Find("Model")!;
        var drawn = new List<Vector3>();
        var played = new List<Vector3>();
        for (int i = 0; i < frames && !host.Game.matchEnded; i++)
        {
            host.Frame();
            drawn.Add(model.position);
            smoothing?.PutBack();
            played.Add(player.transform.position);
        }
        return (drawn, played);
    }

    [Fact]
    public void AtAHighFrameRate_TheDrawnCatMovesEveryFrame_WhilePlayGoesExactlyAsWithout()
    {
        var (drawn, played) = Play(smooth: true, 144);
        var (_, plain) = Play(smooth: false, 144);
        Assert.True(played.Count > 100, $"only {played.Count} frames of play");
        Assert.Equal(plain.Take(played.Count), played);
        // Past the first second's start the cat drives: drawn, it moves on in every frame, by much the same
        // length (the physics moves it on in only one frame of three).
        var steps = drawn.Zip(drawn.Skip(1), (a, b) => Vector3.Distance(VecMath.Flat(a), VecMath.Flat(b))).Skip(20).ToList();
        float mean = steps.Average();
        Assert.True(mean > 0.005f, $"mean move {mean:F4}");
        Assert.True(steps.Count(s => s < 0.3f * mean) <= steps.Count / 20, $"{steps.Count(s => s < 0.3f * mean)} of {steps.Count} frames barely moved (mean {mean:F4})");
    }
}
