/*
 * Holds calls to run later, each as a component, a method name and a due time on the shared clock.
 * Add turns away names that Resolve can't find, which is why Tick can invoke without a null check.
 * Tick runs what has come due, and Cancel drops entries before that.
 */
using System.Reflection;

namespace Kartling.Engine;

/// <summary>Delayed calls of a component's method by name.</summary>
internal sealed class Invoker
{
    record struct Pending(Component target, string method, float due);
    readonly List<Pending> pending = new();
    readonly TimeState time;
    // Method lookups are the same for every runtime in the process.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo?> cache = new();

    public Invoker(TimeState time) => this.time = time;

    public void Add(Component c, string method, float delay)
    {
        if (Resolve(c.GetType(), method) == null)
        {
            Debug.LogError($"Invoke: {c.GetType().Name} has no method {method}");
            return;
        }
        pending.Add(new Pending(c, method, time.time + delay));
    }

    // Plain loops: cancelling runs whenever an object goes inactive, so it must not allocate.
    public void Cancel(Component c, string? method)
    {
        // Walks backwards so RemoveAt shifts only entries already checked.
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].target == c && (method == null || pending[i].method == method)) pending.RemoveAt(i);
    }

    public bool IsPending(Component c, string method)
    {
        foreach (var p in pending) if (p.target == c && p.method == method) return true;
        return false;
    }

    public void Tick()
    {
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (time.time + 1e-5f < p.due) continue;
            // Removed before the call, so the method can add itself again; i-- revisits the slot
            // the next entry moved into. If the target isn't active and enabled by now, the call
            // is dropped, not postponed.
            pending.RemoveAt(i--);
            if (!p.target.isActiveAndEnabled) continue;
            try { Resolve(p.target.GetType(), p.method)!.Invoke(p.target, null); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, $"in Invoke {p.method}"); }
        }
    }

    static MethodInfo? Resolve(Type t, string name)
    {
        if (cache.TryGetValue((t, name), out var m)) return m;
        // Matches only a method without parameters, and misses private ones declared in a base
        // class. A null result is cached too.
        m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        cache[(t, name)] = m;
        return m;
    }
}
