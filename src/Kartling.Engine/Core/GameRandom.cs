using System.Numerics;

namespace Kartling.Engine;

/// <summary>The engine's shared uniform random source, seeded from the clock's millisecond tick.</summary>
public static class GameRandom
{
    static System.Random Shared => GameRuntime.Current.random;

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Shared.Next(min, maxExclusive);

    /// <summary>Float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)Shared.NextDouble();

    public static float value => (float)Shared.NextDouble();

    /// <summary>
    /// A draw for something only seen or heard (a burst's seed, a sound's pitch): from the shared source as any other,
    /// except under a source that keeps such draws apart (a replay's), where they never shift the draws play depends on.
    /// </summary>
    public static int EffectRange(int min, int maxExclusive) =>
        Shared is IEffectDraws e ? e.EffectNext(min, maxExclusive) : Range(min, maxExclusive);

    /// <summary>As <see cref="EffectRange(int, int)"/>, a float in [min, max].</summary>
    public static float EffectRange(float min, float max) =>
        Shared is IEffectDraws e ? min + (max - min) * e.EffectFraction() : Range(min, max);

    public static Vector2 insideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f), r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    /// <summary>A fresh generator seeded from the millisecond tick, as game code asks for.</summary>
    public static System.Random NewGenerator() => new(GameRuntime.Current.clock.TickCount);

    /// <summary>The shared source itself: a replay puts a recording or a replaying one in its place for a match.</summary>
    public static System.Random Source { get => Shared; set => GameRuntime.Current.random = value; }

    /// <summary>Re-seeds the shared source (autoplay and tests use this for repeatable runs).</summary>
    public static void Seed(int seed) => GameRuntime.Current.random = new System.Random(seed);
}

/// <summary>A shared source that serves the draws of effects apart from those play depends on.</summary>
public interface IEffectDraws
{
    int EffectNext(int min, int maxExclusive);
    float EffectFraction();
}
