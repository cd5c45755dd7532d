using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The named animation states the game's UI and units use.</summary>
public static class UiAnims
{
    /// <summary>A dialog card that pops in and shrinks away.</summary>
    public static void AddDialogStates(Animator a, string open, string close)
    {
        a.useUnscaledTime = true;
        a.AddState(open, new AnimationClip(0.35f).Scale(0f, 0.6f).Scale(0.35f, 1f, Ease.Back).Alpha(0f, 0f).Alpha(0.15f, 1f));
        a.AddState(close, new AnimationClip(0.3f).Scale(0f, 1f).Scale(0.3f, 0.7f, Ease.BackIn).Alpha(0f, 1f).Alpha(0.3f, 0f));
    }

    /// <summary>A pop for labels and panels that appear: grow past full size and settle.</summary>
    public static void AddPopState(Animator a, string name = "Pop", float seconds = 0.35f)
        => a.AddState(name, new AnimationClip(seconds).Scale(0f, 0.2f).Scale(seconds, 1f, Ease.Back));

    /// <summary>A unit's states: 0 idle, 1 the entrance into a match, 2 the hit reaction (squash and wobble).</summary>
    public static void AddUnitStates(Animator a, string[] names, string modelPath)
    {
        a.AddState(names[0], new AnimationClip(0.01f).Scale(0f, Vector3.One, Ease.Linear, modelPath));
        // "Go!": the cat is already standing in view, so it crouches, hops and lands with a squash; it never
        // shrinks away or leaves its spot.
        a.AddState(names[1], new AnimationClip(0.45f)
            .Scale(0f, Vector3.One, Ease.Linear, modelPath)
            .Scale(0.08f, new Vector3(1.18f, 0.8f, 1.18f), Ease.EaseOut, modelPath)
            .Scale(0.2f, new Vector3(0.9f, 1.15f, 0.9f), Ease.EaseOut, modelPath)
            .Scale(0.32f, new Vector3(1.12f, 0.86f, 1.12f), Ease.EaseIn, modelPath)
            .Scale(0.45f, Vector3.One, Ease.Back, modelPath)
            .Position(0f, Vector3.Zero, Ease.Linear, modelPath)
            .Position(0.08f, Vector3.Zero, Ease.Linear, modelPath)
            .Position(0.2f, new Vector3(0, 0.35f, 0), Ease.EaseOut, modelPath)
            .Position(0.32f, Vector3.Zero, Ease.EaseIn, modelPath)
            .Position(0.45f, Vector3.Zero, Ease.Linear, modelPath));
        a.AddState(names[2], new AnimationClip(0.4f)
            .Scale(0f, Vector3.One, Ease.Linear, modelPath)
            .Scale(0.08f, new Vector3(1.25f, 0.7f, 1.25f), Ease.EaseOut, modelPath)
            .Scale(0.22f, new Vector3(0.9f, 1.12f, 0.9f), Ease.EaseInOut, modelPath)
            .Scale(0.4f, Vector3.One, Ease.Back, modelPath)
            .Rotation(0f, Vector3.Zero, Ease.Linear, modelPath)
            .Rotation(0.1f, new Vector3(0, 0, 12f), Ease.EaseOut, modelPath)
            .Rotation(0.22f, new Vector3(0, 0, -9f), Ease.EaseInOut, modelPath)
            .Rotation(0.32f, new Vector3(0, 0, 4f), Ease.EaseInOut, modelPath)
            .Rotation(0.4f, Vector3.Zero, Ease.EaseOut, modelPath));
    }

    /// <summary>A mushroom's idle and its bounce when touched.</summary>
    public static void AddBumpStates(Animator a, string[] names)
    {
        a.AddState(names[0], new AnimationClip(0.01f).Scale(0f, Vector3.One));
        a.AddState(names[1], new AnimationClip(0.5f)
            .Scale(0f, Vector3.One)
            .Scale(0.1f, new Vector3(1.25f, 0.75f, 1.25f), Ease.EaseOut)
            .Scale(0.25f, new Vector3(0.9f, 1.15f, 0.9f), Ease.EaseInOut)
            .Scale(0.5f, Vector3.One, Ease.Back));
    }
}
