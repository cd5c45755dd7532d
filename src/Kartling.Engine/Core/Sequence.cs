using System.Collections;

namespace Kartling.Engine;

/// <summary>
/// A routine that a sequence tells when it is over (finished, stopped, or ended by a fault), so the routine's owner
/// can run the same object again instead of making a new one each time.
/// </summary>
public interface IReusableRoutine
{
    void SequenceEnded();
}

/// <summary>A running timed sequence: a stack of iterators advanced between frames. Also the stop handle.</summary>
public sealed class Sequence
{
    // The routine itself, and the nested ones it runs (made on the first nesting): most sequences never nest.
    IEnumerator? routine, root;
    Stack<IEnumerator>? nested;
    Wait? waiting;
    Sequence? waitingOn;
    internal bool startedThisFrame;
    /// <summary>Started without a handle (<see cref="Component.RunCoroutine"/>): the runner reuses it once it is over.</summary>
    internal bool pooled;

    public Component Owner { get; private set; }
    public bool IsRunning { get; private set; } = true;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        this.routine = root = routine;
    }

    /// <summary>Readies a finished pooled sequence for its next routine.</summary>
    internal void Reuse(Component owner, IEnumerator next)
    {
        Owner = owner;
        routine = root = next;
        nested?.Clear();
        waiting = null;
        waitingOn = null;
        startedThisFrame = false;
        IsRunning = true;
    }

    public void Stop() => End();

    void End()
    {
        if (!IsRunning) return;
        IsRunning = false;
        root = null;
        nested?.Clear();
        waiting = null;
        waitingOn = null;
        var r = routine;
        routine = null;
        (r as IReusableRoutine)?.SequenceEnded();
    }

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
                End();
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
        End();
        return false;
    }
}

/// <summary>All running sequences; advanced once per frame after Update.</summary>
internal sealed class SequenceRunner
{
    readonly List<Sequence> running = new();
    // Handle-less sequences that are over, for the next ones.
    readonly Stack<Sequence> free = new();
    readonly TimeState time;

    public SequenceRunner(TimeState time) => this.time = time;

    public int Count => running.Count;

    public Sequence Start(Component owner, IEnumerator routine) => Start(owner, routine, pooled: false);

    /// <summary>Starts a sequence nobody keeps a handle to: its object serves again once it is over.</summary>
    public void StartPooled(Component owner, IEnumerator routine) => Start(owner, routine, pooled: true);

    Sequence Start(Component owner, IEnumerator routine, bool pooled)
    {
        Sequence seq;
        if (pooled && free.Count > 0)
        {
            seq = free.Pop();
            seq.Reuse(owner, routine);
        }
        else seq = new Sequence(owner, routine);
        seq.pooled = pooled;
        if (!owner.gameObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"Sequence not started: {owner} is inactive");
            seq.Stop();
            Recycle(seq);
            return seq;
        }
        (owner.sequences ??= new()).Add(seq);
        if (seq.Advance(time))
        {
            seq.startedThisFrame = true;
            running.Add(seq);
        }
        else
        {
            owner.sequences.Remove(seq);
            Recycle(seq);
        }
        return seq;
    }

    void Recycle(Sequence seq)
    {
        if (seq.pooled && !seq.IsRunning) free.Push(seq);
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
        // Those over leave the list in order; handle-less ones go back to the pool once nothing lists them.
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.IsRunning) { running[kept++] = s; continue; }
            if (s.pooled)
            {
                s.Owner.sequences?.Remove(s);
                Recycle(s);
            }
        }
        running.RemoveRange(kept, running.Count - kept);
    }
}
