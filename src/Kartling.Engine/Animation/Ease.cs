namespace Kartling.Engine;

/// <summary>How a tween moves from one value to the next. Back overshoots and settles (the "pop").</summary>
public enum Ease { Linear, EaseIn, EaseOut, EaseInOut, Back, BackIn, Bounce, Elastic }

public static class Easing
{
    /// <summary>Eased progress for t in 0..1; Back and Elastic leave 0..1 on the way.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Mathf.Clamp01(t);
        switch (ease)
        {
            case Ease.EaseIn: return t * t * t;
            case Ease.EaseOut: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.EaseInOut: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.Back: { const float s = 1.70158f; float u = t - 1; return 1 + (s + 1) * u * u * u + s * u * u; }
            case Ease.BackIn: { const float s = 1.70158f; return (s + 1) * t * t * t - s * t * t; }
            case Ease.Bounce: return Bounce(t);
            case Ease.Elastic:
                return t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }

    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
