namespace Kartling.Engine;

/// <summary>An engine-wide subsystem (physics, UI events, audio) stepped by the runtime.</summary>
public interface IEngineSystem
{
    /// <summary>Once per frame, before the physics steps and Update.</summary>
    void PreUpdate() { }
    /// <summary>Once per physics step, after every FixedUpdate of that step.</summary>
    void FixedStep(float dt) { }
    /// <summary>Once per frame, after LateUpdate.</summary>
    void PostFrame() { }
}
