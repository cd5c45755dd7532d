using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// A single-instance manager: the first one becomes <see cref="instance"/> and survives scene loads, a later copy
/// destroys its own object. The instance is kept by the runtime the manager lives in.
/// </summary>
public abstract class Manager<T> : Component where T : Manager<T>
{
    /// <summary>The current runtime's instance, or null.</summary>
    public static T? instance => GameRuntime.HasCurrent ? GameRuntime.Current.GetInstance<T>() : null;

    protected override void Awake()
    {
        var held = gameObject.runtime.GetInstance<T>();
        if (held != null && held != this)
        {
            Destroy(gameObject);
            return;
        }
        gameObject.runtime.SetInstance((T)this);
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>True when this object is the single instance (a duplicate being destroyed is not).</summary>
    protected bool IsTheInstance => gameObject.runtime.GetInstance<T>() == this;

    protected override void OnDestroy()
    {
        if (IsTheInstance) gameObject.runtime.SetInstance<T>(null);
    }
}
