using System.Collections;

namespace Kartling.Engine;

/// <summary>A running timed sequence: a stack of iterators advanced between frames. Also the stop handle.</summary>
public sealed class Sequence
{
    // The routine itself, and the nested ones it runs (made on the first nesting): most sequences never nest.
    IEnumerator? root;
    Stack<IEnumerator>? nested;
    Wait? waiting;
    Sequence? waitingOn;
    internal bool startedThisFrame;

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        root = routine;
    }

    public void Stop() => IsRunning = false;

    /// <summary>Runs steps until the next wait that is not yet over. Returns false when finished.</summary>
    internal bool Advance(TimeState t)
    {
        if (!IsRunning) return false;
        if (waitingOn != null) { if (waitingOn.IsRunning) return true; waitingOn = null; }
        if (waiting != null) { if (!waiting.Done(t)) return true; waiting = null; }
        while (root != null)
        {
            var top = nested is { Count: > 0 } ? nested.Peek() : root;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e, $"in sequence of {Owner}");
                IsRunning = false;
                return false;
            }
            if (!IsRunning) return false;
            if (!more)
            {
                if (nested is { Count: > 0 }) nested.Pop();
                else root = null;
                continue;
            }
            switch (top.Current)
            {
                case null: return true;
                case Wait w:
                    w.Begin(t);
                    // A frame wait or an already-true condition still costs one frame.
                    waiting = w is WaitFrame ? null : w;
                    return true;
                case IEnumerator inner: (nested ??= new()).Push(inner); continue;
                case Sequence s: waitingOn = s; return true;
                default: return true;
            }
        }
        IsRunning = false;
        return false;
    }
}

/// <summary>All running sequences; advanced once per frame after Update.</summary>
internal sealed class SequenceRunner
{
    readonly List<Sequence> running = new();
    readonly TimeState time;

    public SequenceRunner(TimeState time) => this.time = time;

    public int Count => running.Count;

    public Sequence Start(Component owner, IEnumerator routine)
    {
        var seq = new Sequence(owner, routine);
        if (!owner.gameObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"Sequence not started: {owner} is inactive");
            seq.Stop();
            return seq;
        }
        (owner.sequences ??= new()).Add(seq);
        if (seq.Advance(time))
        {
            seq.startedThisFrame = true;
            running.Add(seq);
        }
        else owner.sequences.Remove(seq);
        return seq;
    }

    public void Tick()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = running[i];
            if (s.startedThisFrame) { s.startedThisFrame = false; continue; }
            if (!s.Advance(time)) s.Owner.sequences?.Remove(s);
        }
        running.RemoveAll(static s => !s.IsRunning);
    }
}
