/*
 * Keeps a node's components and its active state, and tells the runtime when components must wake
 * or stop. A change of the node's own flag goes through RefreshActive, which combines it with the
 * parent's state, notifies the components and then walks down the children. Attach gives a late
 * component the same wake-up if the node is already active. Lookups search the component list and
 * follow the transform links up or down the tree.
 */
namespace Kartling.Engine;

/// <summary>A node of the scene: a transform, an active flag, a tag, a layer and components.</summary>
public sealed class GameObject : EngineObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    /// <summary>
    /// Cached result of the own flag and the parent's cached state. It starts false, so the first
    /// refresh of an active object counts as a change and wakes it.
    /// </summary>
    internal bool activeInHierarchy;
    internal bool persistent;
    internal bool registered;

    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;
    /// <summary>The runtime this object lives in.</summary>
    public readonly GameRuntime runtime;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        runtime = GameRuntime.Current;
        transform = new Transform(this);
        // The transform is added before anything else, so it has index 0.
        components.Add(transform);
        runtime.Register(this);
        if (parent != null) transform.SetParent(parent, false);
        else RefreshActive();
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Shows or hides the object; its tree follows.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = transform.parent;
        bool should = activeSelf && !IsDestroyed && (parent == null || parent.gameObject.activeInHierarchy);
        // Children depend on this node only through the cached value, so when it stays the same
        // the walk can stop here. Example: switching on a child under an inactive parent gives
        // false again, and nothing wakes until the parent does.
        if (should == activeInHierarchy) return;
        // Must be set before the callbacks: Activate returns early for an object that is not
        // active in the hierarchy.
        activeInHierarchy = should;
        if (transform.rectLink != null) UiChanges.Shape(this);
        var rt = GameRuntime.Current;
        if (should)
        {
            // Components added during these callbacks are handled by AddComponent itself.
            for (int i = 0; i < components.Count; i++) rt.Activate(components[i]);
        }
        else
        {
            for (int i = 0; i < components.Count; i++) rt.Deactivate(components[i]);
        }
        // Children come after the node's own components, so a parent's Awake and OnEnable run
        // before those of its children.
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>
    /// The owner is set and the component listed before Activate, because Awake may already use
    /// both. On an active object Awake runs before AddComponent returns; otherwise it waits for
    /// RefreshActive.
    /// </summary>
    internal void Attach(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        if (c is RectTransform r) transform.rectLink = r;
        if (transform.rectLink != null) UiChanges.Shape(this);
        if (activeInHierarchy) GameRuntime.Current.Activate(c);
    }

    internal void Detach(Component c)
    {
        // Reported before the link is cleared, since the check would fail once the RectTransform
        // itself is removed.
        if (transform.rectLink != null) UiChanges.Shape(this);
        if (c == transform.rectLink) transform.rectLink = null;
        components.Remove(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in list order. Teardown of a whole object leaves its components
        // listed, hence the check; one only pending destruction is still found.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Depth first, starting with this object; an inactive node ends the search of its whole branch
    /// unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    internal IReadOnlyList<Component> Components => components;
    /// <summary>
    /// Instantiate takes a component's index in the source and reads the same index in the copy, so
    /// both lists must keep the same order.
    /// </summary>
    internal int IndexOfComponent(Component c) => components.IndexOf(c);
    internal Component ComponentAt(int i) => components[i];

    /// <summary>First live object with this name, searching active objects.</summary>
    public static GameObject? Find(string name) => GameRuntime.Current.FindObject(name);
}
