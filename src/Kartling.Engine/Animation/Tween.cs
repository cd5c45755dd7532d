/*
 * Animates a single property or number from code without a clip. Each public factory packs its
 * endpoints into Vector4s and goes through Start, which registers the tween with the current
 * runtime's TweenSystem, created on first use. PreUpdate then advances the clock of each tween and
 * hands its progress to ApplyAt, which eases, interpolates and writes to the target. The two types
 * share the isDone flag: stopping a tween only sets it, and the list drops flagged tweens at the
 * end of PreUpdate.
 */
using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// A one-off tween started from code: <c>Tween.Scale(transform, Vector3.Zero, Vector3.One, 0.3f, Ease.Back)</c>.
/// Applies its start value at once, runs before Update each frame, and stops by itself when its target is
/// destroyed. A new tween of the same kind on the same target replaces the running one.
/// </summary>
public sealed class Tween
{
    internal enum Kind { Scale, LocalPosition, AnchoredPosition, Color, GroupAlpha, Value }

    internal Kind kind;
    internal EngineObject? target;
    internal Vector4 from, to;
    internal Action<float>? setter;
    /// <summary>
    /// Seconds run since the delay ended; time spent waiting is not counted.
    /// </summary>
    internal float elapsed;

    public float duration;
    public Ease ease;
    public float delay;
    public bool unscaledTime;
    public Action? onComplete;
    /// <summary>
    /// Also true after a kill, a lost target or an exception, so it does not prove that the end
    /// value was reached or that onComplete ran.
    /// </summary>
    public bool isDone { get; internal set; }

    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    public Tween SetUnscaled(bool value = true) { unscaledTime = value; return this; }
    public Tween OnComplete(Action action) { onComplete = action; return this; }

    /// <summary>Stops without finishing; the value stays where it is.</summary>
    public void Kill() => isDone = true;

    public static Tween Scale(Transform t, Vector3 from, Vector3 to, float seconds, Ease ease = Ease.EaseOut)
        => Start(Kind.Scale, t, new Vector4(from, 0), new Vector4(to, 0), seconds, ease);

    public static Tween LocalPosition(Transform t, Vector3 from, Vector3 to, float seconds, Ease ease = Ease.EaseOut)
        => Start(Kind.LocalPosition, t, new Vector4(from, 0), new Vector4(to, 0), seconds, ease);

    public static Tween AnchoredPosition(RectTransform rt, Vector2 from, Vector2 to, float seconds, Ease ease = Ease.EaseOut)
        => Start(Kind.AnchoredPosition, rt, new Vector4(from, 0, 0), new Vector4(to, 0, 0), seconds, ease);

    public static Tween Color(Graphic g, Color from, Color to, float seconds, Ease ease = Ease.Linear)
        => Start(Kind.Color, g, new Vector4(from.r, from.g, from.b, from.a), new Vector4(to.r, to.g, to.b, to.a), seconds, ease);

    public static Tween Alpha(CanvasGroup g, float from, float to, float seconds, Ease ease = Ease.Linear)
        => Start(Kind.GroupAlpha, g, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), seconds, ease);

    /// <summary>Calls <paramref name="setter"/> with a value going from one number to another; stops with <paramref name="owner"/> when given.</summary>
    public static Tween Value(float from, float to, float seconds, Action<float> setter, Ease ease = Ease.Linear, EngineObject? owner = null)
    {
        // With replace off, several value tweens can share one owner. Start cannot apply the first
        // value here because the setter is not assigned yet, so it is called directly below.
        var tw = Start(Kind.Value, owner, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), seconds, ease, replace: false);
        tw.setter = setter;
        setter(from);
        return tw;
    }

    /// <summary>Stops every tween on a target.</summary>
    public static void KillAll(EngineObject target) => TweenSystem.Ensure().Kill(target);

    static Tween Start(Kind kind, EngineObject? target, Vector4 from, Vector4 to, float seconds, Ease ease, bool replace = true)
    {
        var sys = TweenSystem.Ensure();
        var tw = new Tween { kind = kind, target = target, from = from, to = to, duration = Math.Max(0f, seconds), ease = ease };
        // Must come before Add, or the new tween would match its own target and kind and be
        // stopped too.
        if (replace && target != null) sys.Kill(target, kind);
        sys.Add(tw);
        // Shows the start value even when a delay is set afterwards.
        if (kind != Kind.Value) tw.ApplyAt(0f);
        return tw;
    }

    /// <summary>
    /// A null target counts as present, so a value tween without an owner runs on.
    /// </summary>
    internal bool TargetGone => target != null && (target.IsDestroyed || target.IsDestroyPending);

    internal void ApplyAt(float u)
    {
        var v = Vector4.Lerp(from, to, Easing.Evaluate(ease, u));
        switch (kind)
        {
            case Kind.Scale: ((Transform)target!).localScale = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.LocalPosition: ((Transform)target!).localPosition = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.AnchoredPosition: ((RectTransform)target!).anchoredPosition = new Vector2(v.X, v.Y); break;
            case Kind.Color: ((Graphic)target!).color = new Color(v.X, v.Y, v.Z, v.W); break;
            case Kind.GroupAlpha: ((CanvasGroup)target!).alpha = v.X; break;
            case Kind.Value: setter?.Invoke(v.X); break;
        }
    }
}

/// <summary>Steps the running tweens once per frame, before Update.</summary>
public sealed class TweenSystem : IEngineSystem
{
    readonly List<Tween> running = new();

    internal TweenSystem() { }

    internal static TweenSystem Ensure()
    {
        var rt = GameRuntime.Current;
        var s = rt.GetSystem<TweenSystem>();
        if (s == null) { s = new TweenSystem(); rt.AddSystem(s); }
        return s;
    }

    public int Count => running.Count;

    internal void Add(Tween t) => running.Add(t);

    /// <summary>
    /// A null kind matches all kinds. Flagging instead of removing keeps indexes valid when a
    /// callback calls this during PreUpdate.
    /// </summary>
    internal void Kill(EngineObject target, Tween.Kind? kind = null)
    {
        foreach (var t in running) if (t.target == target && (kind == null || t.kind == kind)) t.isDone = true;
    }

    void IEngineSystem.PreUpdate()
    {
        // Indexed, with Count read again each pass, because setters and callbacks may add tweens;
        // those are stepped in this same pass.
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.isDone) continue;
            if (t.TargetGone) { t.isDone = true; continue; }
            float dt = t.unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            // Time left over from the delay goes to the tween: with 0.1 s to wait and a 0.25 s
            // frame, it starts 0.15 s in.
            if (t.delay > 0) { t.delay -= dt; if (t.delay > 0) continue; dt = -t.delay; t.delay = 0; }
            t.elapsed += dt;
            // Zero duration jumps to the end on the first step, avoiding a division by zero.
            float u = t.duration <= 0 ? 1f : Math.Min(1f, t.elapsed / t.duration);
            // A throwing setter ends only its own tween, without onComplete; the others still
            // step.
            try { t.ApplyAt(u); } catch (Exception e) { Debug.LogException(e, "tween"); t.isDone = true; continue; }
            if (u >= 1f)
            {
                t.isDone = true;
                try { t.onComplete?.Invoke(); } catch (Exception e) { Debug.LogException(e, "tween completion"); }
            }
        }
        running.RemoveAll(static t => t.isDone);
    }
}
