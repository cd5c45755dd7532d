namespace Kartling.Engine;

/// <summary>
/// Particle arrays of destroyed particle systems, kept by the runtime for the next systems of the same size: effects
/// that are made afresh for every match (a map's splashes) then fill arrays that already exist.
/// </summary>
internal sealed class ParticleBuffers
{
    /// <summary>Arrays kept per size; more are left to the collector.</summary>
    public const int KeptPerSize = 32;

    readonly Dictionary<int, Stack<Particle[]>> free = new();

    public static ParticleBuffers Of(GameRuntime runtime)
    {
        var b = runtime.GetService<ParticleBuffers>();
        if (b == null) { b = new ParticleBuffers(); runtime.SetService(b); }
        return b;
    }

    /// <summary>A cleared array of this length, kept or new.</summary>
    public Particle[] Take(int length)
    {
        if (free.TryGetValue(length, out var stack) && stack.Count > 0)
        {
            var a = stack.Pop();
            Array.Clear(a);
            return a;
        }
        return new Particle[length];
    }

    public void Give(Particle[] array)
    {
        if (array.Length == 0) return;
        if (!free.TryGetValue(array.Length, out var stack)) free[array.Length] = stack = new Stack<Particle[]>();
        if (stack.Count < KeptPerSize) stack.Push(array);
    }

    public int KeptCount(int length) => free.TryGetValue(length, out var s) ? s.Count : 0;
}
