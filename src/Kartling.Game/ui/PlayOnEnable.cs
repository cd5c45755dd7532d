using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Plays an animation state whenever its object is shown (dialogs animate in this way).</summary>
public sealed class PlayOnEnable : Component
{
    public Animator? animator;
    public string state = "";

    public void Set(Animator a, string stateName) { animator = a; state = stateName; }

    protected override void OnEnable() => animator?.Play(state);
}
