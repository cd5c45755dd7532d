using System.Collections;

namespace Kartling.Engine;

/// <summary>
/// A timed routine written as an object that runs again and again: <see cref="Advance"/> does what the code between two
/// yields of an iterator would, and sets <see cref="Current"/> to what it yields. The sequence running it says when
/// it is over, and <see cref="RoutinePool{T}"/> then hands it out again, so a routine started in play makes nothing.
/// </summary>
public abstract class ReusableRoutine : IEnumerator, IReusableRoutine
{
    /// <summary>Handed out and not yet over.</summary>
    public bool IsBusy { get; private set; }

    public object? Current { get; protected set; }

    /// <summary>One step; false when the routine is over.</summary>
    protected abstract bool Advance();

    /// <summary>Called when handed out, before the first step.</summary>
    protected abstract void Restart();

    internal void Take()
    {
        IsBusy = true;
        Current = null;
        Restart();
    }

    public bool MoveNext()
    {
        if (!IsBusy) return false;
        if (Advance()) return true;
        Current = null;
        return false;
    }

    public void SequenceEnded()
    {
        IsBusy = false;
        Current = null;
    }

    public void Reset() => throw new NotSupportedException();
}

/// <summary>The routines of one kind an owner runs, each made once and handed out again once its run is over.</summary>
public sealed class RoutinePool<T> where T : ReusableRoutine
{
    readonly List<T> all = new();
    readonly Func<T> make;

    /// <summary>Routines for this many runs at once are made now, so the owner's first runs in play make nothing either.</summary>
    public RoutinePool(Func<T> make, int prepared = 1)
    {
        this.make = make;
        for (int i = 0; i < prepared; i++) all.Add(make());
    }

    /// <summary>A routine not running now, readied for a run; a new one only when all are running.</summary>
    public T Take()
    {
        T? r = null;
        foreach (var x in all) if (!x.IsBusy) { r = x; break; }
        if (r == null) { r = make(); all.Add(r); }
        r.Take();
        return r;
    }

    public int Count => all.Count;
}
