using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// A single-instance manager: the first one becomes <see cref="instance"/> and survives scene loads, a later copy
/// destroys its own object. An instance left over from an earlier run in the same process is never returned.
/// </summary>
public abstract class Manager<T> : Component where T : Manager<T>
{
    static T? current;

    public static T? instance => Live(current) ? current : null;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        current = (T)this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>True when this object is the single instance (a duplicate being destroyed is not).</summary>
    protected bool IsTheInstance => current == this;

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }
}
