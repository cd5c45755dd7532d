using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Runs a material's blend value down from its duration to zero, then switches itself off.</summary>
public sealed class ObjectMaterialLerp : Component
{
    public float duration = 1f;
    public float tempDuration;
    public MeshRenderer? objRenderer;

    protected override void OnEnable()
    {
        tempDuration = duration;
        objRenderer = GetComponent<MeshRenderer>();
    }

    protected override void Update()
    {
        tempDuration -= Time.deltaTime;
        objRenderer?.sharedMaterial?.SetFloat("_Blend", tempDuration);
        if (tempDuration <= 0f) enabled = false;
    }
}
