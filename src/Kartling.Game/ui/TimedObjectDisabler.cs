using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Hides its object a set time after it becomes active (effects that clean up after themselves).</summary>
public sealed class TimedObjectDisabler : Component
{
    public bool everyEnable = true;
    public float timer = 0.5f;

    protected override void OnEnable()
    {
        if (everyEnable) Invoke(nameof(Deactivate), timer);
    }

    protected override void Start()
    {
        if (!everyEnable) Invoke(nameof(Deactivate), timer);
    }

    protected override void OnDisable() => CancelInvoke();

    public void Deactivate() => gameObject.SetActive(false);
}
