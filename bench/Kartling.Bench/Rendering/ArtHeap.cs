using System.Collections;
using System.Reflection;
using Kartling.Engine;
using Kartling.Game;

namespace Kartling.Bench;

/// <summary>
/// What the process-wide art cache holds after one headless autoplayed match: the heap then, and the pictures and
/// meshes by kind and the largest ones, with the bytes of their pixel and vertex arrays.
/// </summary>
public sealed class ArtHeap : IBenchmark
{
    public string Name => "art-heap";

    public void Run(TextWriter output)
    {
        var (host, _) = HeadlessFigures.WarmGame(1);
        using var __ = host;
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        var made = (System.Collections.Concurrent.ConcurrentDictionary<object, Lazy<object>>)typeof(ArtCache)
            .GetField("made", BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!;
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var rows = new List<(string kind, string key, long bytes)>();
        foreach (var kv in made)
            if (kv.Value.IsValueCreated)
                rows.Add((Kind(kv.Key), kv.Key.ToString() ?? "", Size(kv.Value.Value, seen)));
        output.WriteLine($"heap after match 1: {heap / 1048576.0:F1} MiB; art cache: {rows.Count} entries, {rows.Sum(r => r.bytes) / 1048576.0:F2} MiB of arrays");
        foreach (var g in rows.GroupBy(r => r.kind).OrderByDescending(g => g.Sum(r => r.bytes)))
            output.WriteLine($"  {g.Sum(r => r.bytes) / 1024.0,8:F0} KiB in {g.Count(),3}  {g.Key}");
        output.WriteLine("largest:");
        foreach (var r in rows.OrderByDescending(r => r.bytes).Take(12))
            output.WriteLine($"  {r.bytes / 1024.0,8:F0} KiB  {(r.key.Length > 90 ? r.key[..90] + "…" : r.key)}");
    }

    static readonly System.Buffers.SearchValues<char> KeyEnds = System.Buffers.SearchValues.Create(", )");

    /// <summary>The first word of a key: the kind of art ("sky", "unit", "flags"…).</summary>
    static string Kind(object key)
    {
        var s = key.ToString() ?? "?";
        s = s.TrimStart('(');
        int end = s.AsSpan().IndexOfAny(KeyEnds);
        return end > 0 ? s[..end] : s;
    }

    /// <summary>Bytes of the arrays reachable from a piece of art, each counted once.</summary>
    static long Size(object? o, HashSet<object> seen)
    {
        if (o == null || o is string || !seen.Add(o)) return 0;
        switch (o)
        {
            case Texture2D t: return t.pixels.Length;
            case Sprite s: return Size(s.texture, seen);
            case Mesh m: return m.vertices.Length * 12L + m.normals.Length * 12L + m.uv.Length * 8L + m.colors.Length * 16L + m.triangles.Length * 4L;
            case Array a when a.GetType().GetElementType()!.IsValueType:
                return a.LongLength * System.Runtime.InteropServices.Marshal.SizeOf(a.GetType().GetElementType()!);
            case IEnumerable e:
                {
                    long n = 0;
                    foreach (var x in e) n += Size(x, seen);
                    return n;
                }
        }
        long sum = 0;
        foreach (var f in o.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.FieldType.IsValueType) sum += Size(f.GetValue(o), seen);
        return sum;
    }
}
