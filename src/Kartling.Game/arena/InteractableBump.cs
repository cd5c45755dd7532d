using Kartling.Engine;

namespace Kartling.Game;

/// <summary>A bouncy map obstacle: pushes units away and wobbles when touched.</summary>
public sealed class InteractableBump : Component, ICollisionEnterHandler
{
    public float bumpPower = 600f;
    public Animator? objAnim;
    public string[] animName = { "Idle", "Bounce" };

    public void OnCollisionEnter(Collision collision)
    {
        if (objAnim != null && animName.Length > 1) objAnim.Play(animName[1]);
    }
}
