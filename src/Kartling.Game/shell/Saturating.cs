namespace Kartling.Game;

/// <summary>
/// Sums for the lifetime counters: they stop at the limits of their type instead of wrapping, so a player with
/// the most matches, coins or experience a save can hold keeps them, and no counter ever turns negative by growing.
/// </summary>
public static class Saturating
{
    /// <summary>Experience stops where the whole-number counters do.</summary>
    public const float MaxExp = int.MaxValue;

    public static int Add(int value, long amount) => (int)Math.Clamp(value + amount, int.MinValue, int.MaxValue);

    public static int Increment(int value) => value == int.MaxValue ? value : value + 1;

    public static float AddExp(float value, float amount) => Math.Clamp(value + amount, -MaxExp, MaxExp);
}
