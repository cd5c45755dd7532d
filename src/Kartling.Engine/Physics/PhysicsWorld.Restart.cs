namespace Kartling.Engine;

/// <summary>
/// Starting the world afresh with what it holds. Jitter keeps its bodies, contacts, islands and broadphase pairs in
/// orders that follow everything the world ever held, and those orders decide the last bits of a step: a world that
/// held other things before steps its bodies a little differently from a new one. <see cref="Restart"/> puts every
/// body in a new Jitter world, made in the order our own lists hold them, with ids and shapes numbered anew, so the
/// world is the one a fresh game with the same things in it would have.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Rebuilds the Jitter world from this world's colliders and rigidbodies, as a fresh one would be; outside a step only.</summary>
    public void Restart()
    {
        if (stepping) throw new InvalidOperationException("The physics world cannot restart inside a step.");
        for (int i = bodies.Count - 1; i >= 0; i--) RemoveBody(bodies[i]);
        // Pairs that were touching hear that they no longer are, as they would for a body taken away.
        DispatchContacts();
        contactPairs.Clear();
        contactList.Clear();
        spareBodies.Clear();
        shapeOwners.Clear();
        // Our lists follow the order things were switched on in; a fresh game's world would hold the same things in
        // the order they stand in the scene.
        var roots = RootOrder();
        SortByScene(colliders, roots);
        SortByScene(rigidbodies, roots);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.worldIndex = i;
            // New shapes, numbered in this order: a kept shape keeps the id it got whenever it was first made.
            c.spareShapes.Clear();
            c.id = i + 1;
        }
        nextColliderId = colliders.Count;
        nextBodyId = 0;
        // The overlaps of the last step stay known (no trigger is entered twice), under the colliders' new ids.
        for (int i = 0; i < previousTriggers.Count; i++)
        {
            var p = previousTriggers[i];
            previousTriggers[i] = p.a.id < p.b.id ? new TriggerPair(PairKey(p.a.id, p.b.id), p.a, p.b) : new TriggerPair(PairKey(p.a.id, p.b.id), p.b, p.a);
        }
        previousTriggers.RemoveAll(p => p.a.worldIndex < 0 || p.b.worldIndex < 0);
        previousTriggers.Sort(ByTriggerKey);
        previousKeys.Clear();
        foreach (var p in previousTriggers) previousKeys.Add(p.key);
        contactTurn = 0;
        jitter.Dispose();
        jitter = NewJitterWorld();
        anyBoundsStale = false;
        pairsStale = false;
        settled = false;
        changedSinceStep = true;
        structureDirty = true;
        SyncIfNeeded();
    }

    /// <summary>Each root object's place among the runtime's objects, in the order they were made.</summary>
    static Dictionary<Transform, int> RootOrder()
    {
        var order = new Dictionary<Transform, int>();
        foreach (var go in GameRuntime.Current.Objects)
            if (go.transform.parent == null) order.TryAdd(go.transform, order.Count);
        return order;
    }

    static void SortByScene<T>(List<T> list, Dictionary<Transform, int> roots) where T : Component
    {
        var keyed = new List<(List<int> key, T item)>(list.Count);
        foreach (var item in list) keyed.Add((ScenePlace(item, roots), item));
        keyed.Sort((x, y) => Compare(x.key, y.key));
        for (int i = 0; i < list.Count; i++) list[i] = keyed[i].item;
    }

    /// <summary>Root's place, then each sibling index down to the object, then the component's place on it.</summary>
    static List<int> ScenePlace(Component c, Dictionary<Transform, int> roots)
    {
        var key = new List<int>(8);
        var own = c.gameObject.Components;
        int at = 0;
        while (at < own.Count && own[at] != c) at++;
        key.Add(at);
        var t = c.transform;
        for (; t.parent != null; t = t.parent) key.Add(t.GetSiblingIndex());
        key.Add(roots.TryGetValue(t, out int r) ? r : int.MaxValue);
        key.Reverse();
        return key;
    }

    static int Compare(List<int> a, List<int> b)
    {
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Count.CompareTo(b.Count);
    }
}
