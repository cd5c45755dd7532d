using System.Collections.Concurrent;

namespace Kartling.Game;

/// <summary>
/// Procedural art made once per process: every game host in the process draws the same sky, hills, icons, badges
/// and flags, so each picture is painted on first use and shared after. Keys hold every input of the picture;
/// what is cached is never changed after it is made.
/// </summary>
public static class ArtCache
{
    static readonly ConcurrentDictionary<object, Lazy<object>> made = new();

    public static T Get<T>(object key, Func<T> make) where T : class =>
        (T)made.GetOrAdd(key, _ => new Lazy<object>(() => make())).Value;

    /// <summary>Every piece of art made so far (a snapshot; art still being painted on another thread is left out).</summary>
    public static List<object> Made()
    {
        var list = new List<object>();
        foreach (var lazy in made.Values) if (lazy.IsValueCreated) list.Add(lazy.Value);
        return list;
    }

    /// <summary>How many pictures have been made so far (for tests and benchmarks).</summary>
    public static int Count => made.Count;
}
