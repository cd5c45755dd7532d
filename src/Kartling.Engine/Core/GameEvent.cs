/*
 * Holds callbacks and calls them in the order they were added, with no argument or with one value.
 * An exception in one listener is logged and the rest still run.
 */
namespace Kartling.Engine;

/// <summary>A list of listeners, like a control's click event. Copies of objects get their own list.</summary>
public sealed class GameEvent : ICloneField
{
    readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        // Iterates over a snapshot, so a listener may add or remove listeners while it runs; such
        // changes take effect from the next Invoke.
        foreach (var l in listeners.ToArray())
        {
            try { l(); } catch (Exception e) { Debug.LogException(e, "event listener"); }
        }
    }

    /// <summary>
    /// The list is new but the delegates are the same, so a copied listener still acts on the
    /// object it was bound to.
    /// </summary>
    public object CloneField() { var c = new GameEvent(); c.listeners.AddRange(listeners); return c; }
}

public sealed class GameEvent<T> : ICloneField
{
    readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); } catch (Exception e) { Debug.LogException(e, "event listener"); }
        }
    }

    public object CloneField() { var c = new GameEvent<T>(); c.listeners.AddRange(listeners); return c; }
}
