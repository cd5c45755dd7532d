namespace Kartling.Engine;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    static int nextId;

    public string name = "";
    public int InstanceId { get; } = Interlocked.Increment(ref nextId);

    /// <summary>True once the object has been torn down at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set by Destroy; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Not null and not destroyed: what game code means by "is set".</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        GameRuntime.Current.QueueDestroy(obj);
    }

    /// <summary>Keeps an object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.transform.root.gameObject.persistent = true;

    /// <summary>Copies an object tree, remapping references inside it to the copy.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) => ObjectCloner.Clone(original, parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var go = ObjectCloner.Clone(original.gameObject, parent);
        int idx = original.gameObject.IndexOfComponent(original);
        return (T)go.ComponentAt(idx);
    }
}
