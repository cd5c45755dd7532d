using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Plays named states, each an <see cref="AnimationClip"/> that tweens its objects' scale, position,
/// rotation, colour or alpha. <see cref="Play"/> restarts a state and applies its first values at once;
/// a state that ends goes to its clip's next state, or stops holding its last values. Playing an unknown
/// state logs once per name and changes nothing. Targets are found when a state is first played; no
/// allocation while playing. With the player's reduced motion on, states play without overshoot, bounce or wobble.
/// </summary>
public sealed class Animator : Component
{
    public sealed class State
    {
        public readonly string name;
        public readonly AnimationClip clip;
        public State(string name, AnimationClip clip) { this.name = name; this.clip = clip; }
    }

    struct Binding
    {
        public AnimationTrack track;
        public Transform? transform;
        public RectTransform? rect;
        public Graphic? graphic;
        public CanvasGroup? group;
    }

    public float speed = 1f;
    public bool useUnscaledTime;
    /// <summary>Played at Start when set.</summary>
    public string? defaultState;
    public List<State> states = new();

    /// <summary>
    /// Keyed by the State object rather than its name, so a state replaced through AddState gets
    /// fresh bindings. A track added to a clip after its state's first Apply is missing from the
    /// cached array, while keys added to a bound track do take effect.
    /// </summary>
    readonly Dictionary<State, Binding[]> bindings = new();
    readonly HashSet<string> reportedMissing = new();
    State? playing;
    float time;
    bool isPlaying;

    public string? currentState => playing?.name;
    public bool IsPlaying => isPlaying;
    /// <summary>True while the named state runs. A state that has ended stays <see cref="currentState"/> but is not playing.</summary>
    public bool IsPlayingState(string name) => isPlaying && playing != null && playing.name == name;
    /// <summary>Seconds into the current state.</summary>
    public float stateTime => time;
    public float normalizedTime => playing == null ? 0 : playing.clip.length <= 0 ? 1 : time / playing.clip.length;

    public Animator AddState(string name, AnimationClip clip)
    {
        // Find returns the first match, so an older state of this name has to go. If it is playing
        // it runs on, since playing holds the object itself.
        states.RemoveAll(s => s.name == name);
        clip.name = string.IsNullOrEmpty(clip.name) ? name : clip.name;
        states.Add(new State(name, clip));
        return this;
    }

    public bool HasState(string name) => Find(name) != null;

    State? Find(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].name == name) return states[i];
        return null;
    }

    public void Play(string stateName)
    {
        var s = Find(stateName);
        if (s == null)
        {
            if (reportedMissing.Add(stateName)) Debug.LogWarning($"Animator on '{gameObject.name}' has no state '{stateName}'");
            return;
        }
        playing = s;
        time = 0;
        isPlaying = true;
        Apply(s, 0);
    }

    /// <summary>Stops where it is, keeping the current values.</summary>
    public void Stop() => isPlaying = false;

    protected internal override void Start()
    {
        // A Play made before Start wins over defaultState, because playing is then already set.
        if (!string.IsNullOrEmpty(defaultState) && playing == null) Play(defaultState);
    }

    protected internal override void Update()
    {
        if (!isPlaying || playing == null) return;
        float dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        Advance(dt);
    }

    void Advance(float dt)
    {
        var s = playing!;
        float len = s.clip.length;
        time += dt;
        if (time < len) { Apply(s, time); return; }
        if (s.clip.loop && len > 0)
        {
            // Keeps the remainder so a loop loses no time at the seam: 0.34 s in a 0.3 s clip goes
            // on at 0.04 s.
            time %= len;
            Apply(s, time);
            return;
        }
        // Writes the end values before moving on; otherwise a property that the next state does
        // not animate would stay where the previous frame left it.
        Apply(s, len);
        var next = s.clip.nextState;
        if (!string.IsNullOrEmpty(next) && Find(next) is { } ns)
        {
            float over = time - len;
            playing = ns;
            time = 0;
            Apply(ns, 0);
            // Time past the end is spent in the next state. A state that names itself restarts at
            // 0 without the excess; with zero length it would otherwise recurse on the same
            // remainder without end.
            if (over > 0 && ns != s) Advance(over);
            return;
        }
        // Reached when Find had no match, so this Play just reports the missing name.
        if (!string.IsNullOrEmpty(next)) Play(next);
        time = len;
        isPlaying = false;
    }

    void Apply(State s, float t)
    {
        if (!bindings.TryGetValue(s, out var b)) { b = Bind(s.clip); bindings[s] = b; }
        bool gentle = GameRuntime.HasCurrent && GameRuntime.Current.GetService<DisplaySettings>() is { reducedMotion: true };
        for (int i = 0; i < b.Length; i++)
        {
            ref var bi = ref b[i];
            if (bi.transform == null || bi.transform.IsDestroyed) continue;
            var v = bi.track.Evaluate(t, gentle);
            switch (bi.track.property)
            {
                case AnimatedProperty.Scale: bi.transform.localScale = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.Position:
                    if (bi.rect != null) bi.rect.anchoredPosition = new Vector2(v.X, v.Y);
                    else bi.transform.localPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.Rotation: bi.transform.localEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.Color: if (bi.graphic != null) bi.graphic.color = new Color(v.X, v.Y, v.Z, v.W); break;
                case AnimatedProperty.Alpha:
                    if (bi.group != null) bi.group.alpha = v.X;
                    else if (bi.graphic != null) bi.graphic.color = bi.graphic.color.WithAlpha(v.X);
                    break;
            }
        }
    }

    Binding[] Bind(AnimationClip clip)
    {
        var list = new Binding[clip.tracks.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var tr = clip.tracks[i];
            var target = string.IsNullOrEmpty(tr.path) ? transform : transform.Find(tr.path);
            if (target == null) Debug.LogWarning($"Animator on '{gameObject.name}': no child '{tr.path}' for state '{clip.name}'");
            // An entry is stored even when the target was not found; its null transform makes
            // Apply skip that track while the others play.
            list[i] = new Binding
            {
                track = tr,
                transform = target,
                rect = target?.GetComponent<RectTransform>(),
                graphic = target?.GetComponent<Graphic>(),
                group = target?.GetComponent<CanvasGroup>(),
            };
        }
        return list;
    }
}
