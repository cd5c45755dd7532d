/*
 * Runs small probe components through an EngineFixture, whose Frames and Run calls move engine
 * time on, and compares what the probes recorded with the expected callback order, step counts and
 * times. The probes assert nothing themselves: they write to fields that the tests read
 * afterwards. Where a fixture is used it is made before the first GameObject, and Start, the
 * updates and timed waits happen only once frames are run. The last two tests check rotation and
 * parent-child poses and need no frames.
 */
using System.Collections;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Update, FixedUpdate and LateUpdate enter the list only on their first call, so it shows the
    /// order of first calls however many frames run, while the two counters go on counting.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> calls = new();
        public int fixedCount, updateCount;
        protected internal override void Awake() => calls.Add("Awake");
        protected internal override void OnEnable() => calls.Add("OnEnable");
        protected internal override void Start() => calls.Add("Start");
        protected internal override void Update() { if (updateCount++ == 0) calls.Add("Update"); }
        protected internal override void FixedUpdate() { if (fixedCount++ == 0) calls.Add("FixedUpdate"); }
        protected internal override void LateUpdate() { if (!calls.Contains("LateUpdate")) calls.Add("LateUpdate"); }
        protected internal override void OnDisable() => calls.Add("OnDisable");
        protected internal override void OnDestroy() => calls.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_RunInEngineOrder_AndDestroyIsDeferred()
    {
        var f = new EngineFixture();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // On an active object AddComponent has called Awake and OnEnable by the time it returns;
        // no frame has run yet.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.calls);
        // A frame of 0.02 s is exactly one fixed step, so FixedUpdate is sure to run in this
        // single frame, between Start and Update.
        f.Frames(1, 0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.calls);
        // Destroy leaves the object usable for now: IsDestroyed stays false until a frame has run,
        // and by then OnDisable and OnDestroy, in that order, are the last calls logged.
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        f.Frames(1);
        Assert.True(go.IsDestroyed);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.calls.TakeLast(2));
    }

    sealed class FrameWatch : Component
    {
        public int steps;
        public float seen, unscaled;
        protected internal override void FixedUpdate() => steps++;
        protected internal override void Update() { seen = Time.deltaTime; unscaled = Time.unscaledDeltaTime; }
    }

    /// <summary>
    /// A long frame (a hitch, a window dragged, a machine waking) moves game time by a third of a second at most,
    /// so physics catches up with a bounded number of steps instead of flinging units through walls.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 0.1f, 5)]
    [InlineData(2f, 1f, 1f / 3f, 16)]
    [InlineData(30f, 1f, 1f / 3f, 16)]
    [InlineData(2f, 0.5f, 1f / 6f, 8)]
    public void ALongFrame_MovesGameTimeByAThirdOfASecondAtMost(float frame, float scale, float gameTime, int steps)
    {
        var f = new EngineFixture();
        var watch = new GameObject("watch").AddComponent<FrameWatch>();
        // A first frame of exactly one step leaves no part of a step to carry into the frame being
        // measured.
        f.Frames(1, 0.02f);
        watch.steps = 0;
        Time.timeScale = scale;
        float before = Time.time;
        // The frame is cut to a third of a second before it is scaled. With 2 s at scale 0.5, game
        // time moves by 1/3 * 0.5 = 1/6 s, which holds 8 whole steps of 0.02 s (0.16 s). Cutting
        // after scaling would give 1/3 s and 16 steps. Unscaled time still reports the full 2 s.
        f.Frames(1, frame);
        Assert.Equal(gameTime, watch.seen, 4);
        Assert.Equal(frame, watch.unscaled, 4);
        Assert.Equal(gameTime, Time.time - before, 3);
        Assert.Equal(steps, watch.steps);
    }

    sealed class StartLog : Component
    {
        /// <summary>
        /// Set by the test just after AddComponent returns, which is early enough because Start
        /// waits for a frame.
        /// </summary>
        public List<string>? log;
        protected internal override void Start() => log!.Add(gameObject.name);
    }

    /// <summary>
    /// A component switched off before its first frame starts when it next wakes, ahead of those queued after it
    /// came first, whether it wakes by its object, by its own switch, or in the middle of another one's start.
    /// </summary>
    [Fact]
    public void Start_WaitsForAComponentSwitchedOffBeforeItsFirstFrame_AndKeepsTheOrderTheyCameIn()
    {
        var f = new EngineFixture();
        var log = new List<string>();
        StartLog Make(string name) { var c = new GameObject(name).AddComponent<StartLog>(); c.log = log; return c; }
        var pooled = Make("pooled");
        var off = Make("off");
        pooled.gameObject.SetActive(false);
        off.enabled = false;
        // These three stay off to the end, so the count of 3 further down also shows that a
        // component which is never woken never starts.
        for (int i = 0; i < 3; i++) Make("idle" + i).gameObject.SetActive(false);
        f.Frames(2);
        Assert.Empty(log);
        var late = Make("late");
        // Woken in the reverse of the order they were made in, and after late was made; the log
        // must still follow the order of making.
        off.enabled = true;
        pooled.gameObject.SetActive(true);
        f.Frames(1);
        Assert.Equal(new[] { "pooled", "off", "late" }, log);
        f.Frames(2);
        Assert.Equal(3, log.Count);
        // Woken on its own, with nothing else new to start.
        var alone = Make("alone");
        alone.gameObject.SetActive(false);
        f.Frames(2);
        alone.gameObject.SetActive(true);
        f.Frames(1);
        Assert.Equal("alone", log[^1]);
        // One woken by another's start still starts in the same pass.
        var woken = Make("woken");
        woken.gameObject.SetActive(false);
        // The waker was made after woken, so the start pass has already gone by woken's place when
        // the waker's Start switches it on. It must still start within this one frame.
        var waker = new GameObject("waker").AddComponent<Waker>();
        waker.target = woken.gameObject;
        f.Frames(1);
        Assert.Equal("woken", log[^1]);
    }

    sealed class Waker : Component
    {
        public GameObject? target;
        protected internal override void Start() => target!.SetActive(true);
    }

    [Fact]
    public void InactiveParent_DefersAwake_AndHierarchyFollowsParent()
    {
        var f = new EngineFixture();
        var parent = new GameObject("p");
        parent.SetActive(false);
        // The child's own switch is on, but being active in the hierarchy needs the parent active
        // too, so its component's Awake is held back.
        var child = new GameObject("c", parent.transform);
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.calls);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // The delayed Awake and OnEnable run inside this call, without waiting for a frame.
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.calls);
        f.Frames(1);
        parent.SetActive(false);
        Assert.Equal("OnDisable", r.calls[^1]);
        int updates = r.updateCount;
        f.Frames(3);
        Assert.Equal(updates, r.updateCount);
    }

    [Fact]
    public void FixedSteps_FollowGameTime_AtFiftyPerSecond()
    {
        var f = new EngineFixture();
        var r = new GameObject("a").AddComponent<Recorder>();
        // Sixty frames of 1/60 s hold 50 steps of 0.02 s, so ten of the frames run an Update but
        // no FixedUpdate.
        f.Run(1f, 1f / 60f);
        Assert.Equal(50, r.fixedCount);
        Assert.Equal(60, r.updateCount);
    }

    sealed class Sequencer : Component
    {
        public readonly List<(string, float)> log = new();
        /// <summary>
        /// Time marks fall at about 0.5 s, then 0.75 s, as yielding Inner() waits for the whole
        /// nested sequence, then a frame later, then about 0.1 s after that.
        /// </summary>
        public IEnumerator Run()
        {
            log.Add(("start", Time.time));
            yield return Wait.Seconds(0.5f);
            log.Add(("half", Time.time));
            yield return Inner();
            yield return Wait.Frame;
            log.Add(("frame", Time.time));
            bool flag = false;
            // A second coroutine sets the flag 0.1 s later, so Wait.Until has to test its
            // condition again as frames go by.
            DelayFlag(() => flag = true);
            yield return Wait.Until(() => flag);
            log.Add(("flag", Time.time));
        }
        IEnumerator Inner() { yield return Wait.Seconds(0.25f); log.Add(("inner", Time.time)); }
        void DelayFlag(Action a) => StartCoroutine(Later(a));
        IEnumerator Later(Action a) { yield return Wait.Seconds(0.1f); a(); }
        public int calls;
        public void Ping() => calls++;
    }

    [Fact]
    public void Sequences_WaitAsTold_AndStopWithTheirObject()
    {
        var f = new EngineFixture();
        var s = new GameObject("s").AddComponent<Sequencer>();
        // StartCoroutine runs the sequence up to its first yield at once, so "start" is logged
        // before any frame.
        s.StartCoroutine(s.Run());
        Assert.Single(s.log);
        f.Run(2f, 0.01f);
        Assert.Equal(new[] { "start", "half", "inner", "frame", "flag" }, s.log.Select(l => l.Item1));
        Assert.InRange(s.log[1].Item2, 0.499f, 0.52f);
        Assert.InRange(s.log[2].Item2, 0.749f, 0.77f);
        Assert.InRange(s.log[4].Item2, 0.85f, 0.9f);

        var s2 = new GameObject("s2").AddComponent<Sequencer>();
        s2.StartCoroutine(s2.Run());
        // The half-second wait would end within the second run next, but a sequence stops when its
        // object is switched off, so "start" stays the only entry.
        s2.gameObject.SetActive(false);
        f.Run(1f);
        Assert.Single(s2.log);
    }

    [Fact]
    public void Invoke_CallsByName_AndCancelStopsIt()
    {
        var f = new EngineFixture();
        var s = new GameObject("s").AddComponent<Sequencer>();
        s.Invoke(nameof(Sequencer.Ping), 0.5f);
        // Still short of the 0.5 s delay; the 0.1 s run after it reaches 0.55 s and the call is
        // made.
        f.Run(0.45f);
        Assert.True(s.IsInvoking(nameof(Sequencer.Ping)));
        f.Run(0.1f);
        Assert.Equal(1, s.calls);
        s.Invoke(nameof(Sequencer.Ping), 0.5f);
        s.CancelInvoke(nameof(Sequencer.Ping));
        f.Run(1f);
        Assert.Equal(1, s.calls);
    }

    /// <summary>
    /// Holds one field of each kind that Instantiate treats in its own way: a reference into the
    /// copied tree, one out of it, a plain value, an array and a private field.
    /// </summary>
    sealed class Holder : Component
    {
        public Transform? inner;
        public GameObject? outside;
        public int number;
        public float[] values = Array.Empty<float>();
        int privateState;
        public void SetPrivate(int v) => privateState = v;
        public int PrivateState => privateState;
    }

    [Fact]
    public void Instantiate_CopiesSceneFields_AndRemapsInnerReferences()
    {
        var f = new EngineFixture();
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child", root.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var h = root.AddComponent<Holder>();
        h.inner = child.transform; h.outside = outside; h.number = 7; h.values = new[] { 1f, 2f };
        h.SetPrivate(9);
        // Given a component, Instantiate copies its whole object with the children and returns the
        // matching component on the copy.
        var copy = EngineObject.Instantiate(h);
        Assert.NotSame(h, copy);
        Assert.Equal(7, copy.number);
        // Private state is not carried over: the 9 stays with the source and the copy has the
        // default 0.
        Assert.Equal(0, copy.PrivateState);
        Assert.Same(outside, copy.outside);
        // A reference into the copied tree now points at the copy's own child, while the one to
        // outside is shared. The array is a new one with equal contents, so changing one copy's
        // values leaves the other's alone.
        Assert.NotSame(child.transform, copy.inner);
        Assert.Same(copy.transform, copy.inner!.parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.inner.localPosition);
        Assert.NotSame(h.values, copy.values);
        Assert.Equal(h.values, copy.values);
        Assert.True(copy.gameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(90, 1, 0)]
    [InlineData(180, 0, -1)]
    [InlineData(270, -1, 0)]
    public void Yaw_TurnsForwardTowardsRight(float yaw, float x, float z)
    {
        // At yaw 0 forward is (0, 0, 1); a yaw of 90 turns it to (1, 0, 0), so positive yaw turns
        // to the right.
        var v = Vector3.Transform(VecMath.Forward, VecMath.Euler(0, yaw, 0));
        Assert.Equal(x, v.X, 4);
        Assert.Equal(z, v.Z, 4);
        Assert.Equal(yaw % 360f, VecMath.ToEuler(VecMath.Euler(0, yaw, 0)).Y, 3);
    }

    [Fact]
    public void Transform_WorldPose_FollowsParents()
    {
        var f = new EngineFixture();
        var p = new GameObject("p");
        p.transform.position = new Vector3(10, 0, 0);
        p.transform.rotation = VecMath.Euler(0, 90, 0);
        p.transform.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c", p.transform);
        c.transform.localPosition = new Vector3(0, 0, 1);
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0, 0),
        // then moved by 10, which gives X 12 and Z 0.
        Assert.Equal(12f, c.transform.position.X, 4);
        Assert.Equal(0f, c.transform.position.Z, 4);
        // Setting a world position goes back through the parent: a height of 4 under a scale of 2
        // is a local Y of 2.
        c.transform.position = new Vector3(10, 4, 0);
        Assert.Equal(2f, c.transform.localPosition.Y, 4);
        // With three angles at once ToEuler must undo the turns in the order Euler combines them,
        // which a single angle would not show.
        var e = VecMath.ToEuler(VecMath.Euler(30, 45, 10));
        Assert.Equal(30f, e.X, 2); Assert.Equal(45f, e.Y, 2); Assert.Equal(10f, e.Z, 2);
    }
}
