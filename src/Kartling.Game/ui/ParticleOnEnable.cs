using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Fires its particle burst each time the object is shown.</summary>
public sealed class ParticleOnEnable : Component
{
    public ParticleSystem? particles;

    protected override void OnEnable()
    {
        particles ??= GetComponent<ParticleSystem>();
        if (particles == null) return;
        particles.Clear();
        particles.Play();
    }
}
