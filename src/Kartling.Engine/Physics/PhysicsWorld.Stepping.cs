using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Kartling.Engine;

/// <summary>
/// How a step runs: on the calling thread, or on Jitter's worker threads once the world holds enough moving
/// bodies to pay for them. The deterministic solver gives the same poses either way; what is found on worker
/// threads (trigger overlaps, new contacts) is gathered and put in this world's own id order before any
/// callback is sent. Even on one thread the order Jitter finds pairs in is no good: its broadphase keeps them
/// in a hash set whose order follows its internal ids and a hash seed that changes from process to process.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Steps run multithreaded while the world holds at least this many rigidbodies; 0 keeps every step on the calling thread.</summary>
    public int multithreadFromBodies;

    // Jitter's worker pool is one per process and runs one step at a time: a world that finds it busy
    // (another world stepping on another thread) steps on its own thread, with the same result.
    static readonly object workerPool = new();

    bool steppingParallel;
    // This step's trigger overlaps came from worker threads: unsorted, with duplicates, keys not yet filled.
    bool triggersGathered;

    /// <summary>True when the next step would run on worker threads (if no other world holds them).</summary>
    public bool StepsMultithreaded => multithreadFromBodies > 0 && rigidbodies.Count >= multithreadFromBodies;

    void Step(float dt)
    {
        if (!StepsMultithreaded || !Monitor.TryEnter(workerPool))
        {
            jitter.Step(dt, false);
            return;
        }
        steppingParallel = true;
        triggersGathered = true;
        try { jitter.Step(dt, true); }
        finally
        {
            steppingParallel = false;
            Monitor.Exit(workerPool);
        }
    }

    static readonly Comparison<TriggerPair> ByTriggerKey = (x, y) => x.key.CompareTo(y.key);

    /// <summary>Pairs in key order. The list stays sorted from step to step apart from pairs new this step, at its end: an insertion sort is linear then.</summary>
    void SortContacts()
    {
        InsertionSort(CollectionsMarshal.AsSpan(contactList));
    }

    /// <summary>Sorts by key in place; linear when only a few at the end are out of place.</summary>
    static void InsertionSort<T>(Span<T> span) where T : IKeyed
    {
        for (int i = 1; i < span.Length; i++)
        {
            var p = span[i];
            int j = i - 1;
            if (span[j].Key <= p.Key) continue;
            while (j >= 0 && span[j].Key > p.Key) { span[j + 1] = span[j]; j--; }
            span[j + 1] = p;
        }
    }

    /// <summary>Takes the arbiter's point and colliders if it ranks before the one taken so far this step (by collider id, then shape).</summary>
    void CaptureIfFirst(ContactPair p, Arbiter arbiter, PhysicsBody b1, PhysicsBody b2)
    {
        ref var cd = ref arbiter.Handle.Data;
        bool flip = p.a != b1;
        ulong sa = flip ? cd.Key.Key2 : cd.Key.Key1, sb = flip ? cd.Key.Key1 : cd.Key.Key2;
        long rank = ((long)(ColliderOf(sa)?.id ?? 0) << 32) | (uint)(ColliderOf(sb)?.id ?? 0);
        // Shape ids come from a process-wide counter, but within one world they grow in the order shapes were made.
        if (p.captured && (rank > p.rank || (rank == p.rank && (sa > p.shapeA || (sa == p.shapeA && sb >= p.shapeB))))) return;
        p.captured = true;
        p.rank = rank;
        p.shapeA = sa;
        p.shapeB = sb;
        Capture(p, arbiter, b1, b2);
    }

    /// <summary>This step's overlaps in key order, each once, whichever thread found them first.</summary>
    void SortTriggers()
    {
        if (!triggersGathered)
        {
            // One thread found them, each once, mostly in the order of the step before.
            InsertionSort(CollectionsMarshal.AsSpan(currentTriggers));
            return;
        }
        currentTriggers.Sort(ByTriggerKey);
        triggersGathered = false;
        currentKeys.Clear();
        int w = 0;
        for (int i = 0; i < currentTriggers.Count; i++)
        {
            var p = currentTriggers[i];
            if (w > 0 && currentTriggers[w - 1].key == p.key) continue;
            currentTriggers[w++] = p;
            currentKeys.Add(p.key);
        }
        currentTriggers.RemoveRange(w, currentTriggers.Count - w);
    }
}
