using System.Collections;

namespace Kartling.Engine;

/// <summary>
/// Behaviour attached to a game object. The engine calls, when they apply:
/// Awake (once, when the object is first active), OnEnable (each time it becomes active and enabled),
/// Start (once, before its first Update), FixedUpdate (every physics step), Update (every frame),
/// LateUpdate (after every Update of the frame), OnDisable (when it stops being active or enabled),
/// OnDestroy (when destroyed, at the end of the frame), OnApplicationPause(bool) on pause and resume.
/// Timed sequences started here stop when the object goes inactive or is destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    bool enabledFlag = true;
    internal bool awoken, started, enabledActive, queuedForStart;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal List<Sequence>? sequences;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>Enabled flag; a disabled component gets no per-frame calls.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (gameObject != null) UiChanges.Toggled(this);
            if (gameObject != null && gameObject.ActiveInHierarchy)
            {
                if (value) GameRuntime.Current.Activate(this);
                else GameRuntime.Current.Disable(this);
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => enabledFlag && gameObject != null && gameObject.ActiveInHierarchy && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Starts a timed sequence; its first step runs now.</summary>
    public Sequence StartCoroutine(IEnumerator routine) => GameRuntime.Current.Sequences.Start(this, routine);

    /// <summary>
    /// Starts a timed sequence as <see cref="StartCoroutine"/> does, for one nobody stops by hand: there is no handle,
    /// and the sequence object is reused once it is over (<see cref="StopAllCoroutines"/> still ends it).
    /// </summary>
    public void RunCoroutine(IEnumerator routine) => GameRuntime.Current.Sequences.StartPooled(this, routine);

    public void StopCoroutine(Sequence? sequence)
    {
        if (sequence != null && sequence.Owner == this) sequence.Stop();
    }

    public void StopAllCoroutines()
    {
        if (sequences == null) return;
        for (int i = sequences.Count - 1; i >= 0; i--) sequences[i].Stop();
        sequences.Clear();
    }

    /// <summary>Calls the parameterless method of this component named <paramref name="methodName"/> after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => GameRuntime.Current.Invokes.Add(this, methodName, delay);
    public void CancelInvoke(string methodName) => GameRuntime.Current.Invokes.Cancel(this, methodName);
    public void CancelInvoke() => GameRuntime.Current.Invokes.Cancel(this, null);
    public bool IsInvoking(string methodName) => GameRuntime.Current.Invokes.IsPending(this, methodName);

    /// <summary>Copies of objects call this after their fields are copied, before they wake.</summary>
    protected internal virtual void OnCloned(Component source) { }
}
