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

    /// <summary>Re-seeds the shared source (autoplay and tests use this for repeatable runs).</summary>
    public static void Seed(int seed) => GameRuntime.Current.random = new System.Random(seed);
}
