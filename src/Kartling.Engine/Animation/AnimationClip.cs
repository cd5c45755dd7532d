using System.Numerics;

namespace Kartling.Engine;

public enum AnimatedProperty { Scale, Position, Rotation, Color, Alpha }

/// <summary>A value at a time; <see cref="ease"/> shapes the way in from the previous key.</summary>
public struct Keyframe
{
    public float time;
    public Vector4 value;
    public Ease ease;
    public Keyframe(float time, Vector4 value, Ease ease = Ease.Linear) { this.time = time; this.value = value; this.ease = ease; }
}

/// <summary>One property of one object (the animator's own, or a child by "/"-separated path) over time.</summary>
public sealed class AnimationTrack
{
    public readonly string path;
    public readonly AnimatedProperty property;
    readonly List<Keyframe> keys = new();

    public AnimationTrack(string path, AnimatedProperty property) { this.path = path ?? ""; this.property = property; }

    public IReadOnlyList<Keyframe> Keys => keys;
    public float EndTime => keys.Count == 0 ? 0 : keys[^1].time;

    public AnimationTrack Add(float time, Vector4 value, Ease ease = Ease.Linear)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].time > time) i--;
        keys.Insert(i, new Keyframe(time, value, ease));
        return this;
    }

    public Vector4 Evaluate(float t) => Evaluate(t, false);

    /// <summary>
    /// The value at <paramref name="t"/>; <paramref name="gentle"/> (reduced motion) takes the swing out: eases that
    /// overshoot or bounce run plain, and scale, position and rotation stay between the track's first and last
    /// values, so a pop still grows in but never past its size, and a squash or wobble that starts and ends at
    /// rest stays at rest.
    /// </summary>
    public Vector4 Evaluate(float t, bool gentle)
    {
        int n = keys.Count;
        if (n == 0) return default;
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t > b.time) continue;
            var a = keys[i - 1];
            float span = b.time - a.time;
            float u = span <= 0 ? 1f : (t - a.time) / span;
            if (!gentle) return Vector4.Lerp(a.value, b.value, Easing.Evaluate(b.ease, u));
            var v = Vector4.Lerp(a.value, b.value, Easing.Evaluate(Calm(b.ease), u));
            if (property is AnimatedProperty.Color or AnimatedProperty.Alpha) return v;
            Vector4 first = keys[0].value, last = keys[n - 1].value;
            return Vector4.Clamp(v, Vector4.Min(first, last), Vector4.Max(first, last));
        }
        return keys[n - 1].value;
    }

    static Ease Calm(Ease e) => e switch
    {
        Ease.Back or Ease.Bounce or Ease.Elastic => Ease.EaseOut,
        Ease.BackIn => Ease.EaseIn,
        _ => e,
    };
}

/// <summary>
/// A named animator state's content: tracks of keyframes, a length, looping, and the state to go to
/// when it ends. Built fluently: <c>new AnimationClip(0.3f).Scale(0, Vector3.One * 0.6f).Scale(0.3f, Vector3.One, Ease.Back)</c>.
/// </summary>
public sealed class AnimationClip
{
    public string name = "";
    /// <summary>Length in seconds; 0 means the last key's time.</summary>
    public float duration;
    public bool loop;
    /// <summary>State played when this one ends (ignored when looping).</summary>
    public string? nextState;
    public readonly List<AnimationTrack> tracks = new();

    public AnimationClip(float duration = 0, bool loop = false, string? nextState = null)
    {
        this.duration = duration; this.loop = loop; this.nextState = nextState;
    }

    public float length
    {
        get
        {
            if (duration > 0) return duration;
            float end = 0;
            foreach (var t in tracks) end = MathF.Max(end, t.EndTime);
            return end;
        }
    }

    public AnimationTrack Track(string path, AnimatedProperty property)
    {
        foreach (var t in tracks) if (t.path == path && t.property == property) return t;
        var nt = new AnimationTrack(path, property);
        tracks.Add(nt);
        return nt;
    }

    public AnimationClip Key(AnimatedProperty property, float time, Vector4 value, Ease ease = Ease.Linear, string path = "")
    {
        Track(path, property).Add(time, value, ease);
        return this;
    }

    public AnimationClip Scale(float time, Vector3 scale, Ease ease = Ease.Linear, string path = "") => Key(AnimatedProperty.Scale, time, new Vector4(scale, 0), ease, path);
    public AnimationClip Scale(float time, float uniform, Ease ease = Ease.Linear, string path = "") => Scale(time, new Vector3(uniform), ease, path);
    /// <summary>anchoredPosition on a rect transform, else localPosition.</summary>
    public AnimationClip Position(float time, Vector3 position, Ease ease = Ease.Linear, string path = "") => Key(AnimatedProperty.Position, time, new Vector4(position, 0), ease, path);
    public AnimationClip Position(float time, Vector2 position, Ease ease = Ease.Linear, string path = "") => Position(time, new Vector3(position, 0), ease, path);
    /// <summary>Local Euler angles in degrees.</summary>
    public AnimationClip Rotation(float time, Vector3 euler, Ease ease = Ease.Linear, string path = "") => Key(AnimatedProperty.Rotation, time, new Vector4(euler, 0), ease, path);
    public AnimationClip Rotation(float time, float z, Ease ease = Ease.Linear, string path = "") => Rotation(time, new Vector3(0, 0, z), ease, path);
    /// <summary>A graphic's colour.</summary>
    public AnimationClip Color(float time, Color color, Ease ease = Ease.Linear, string path = "") => Key(AnimatedProperty.Color, time, new Vector4(color.r, color.g, color.b, color.a), ease, path);
    /// <summary>A canvas group's alpha if the object has one, else the graphic colour's alpha.</summary>
    public AnimationClip Alpha(float time, float alpha, Ease ease = Ease.Linear, string path = "") => Key(AnimatedProperty.Alpha, time, new Vector4(alpha, 0, 0, 0), ease, path);
}
