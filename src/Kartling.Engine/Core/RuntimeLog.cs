namespace Kartling.Engine;

/// <summary>A bounded tail of log lines, oldest first: one per runtime, and one per <see cref="Debug.Capture"/> scope.</summary>
public sealed class RuntimeLog
{
    readonly object gate = new();
    readonly List<string> lines = new();
    readonly int cap;

    public RuntimeLog(int cap = 2000) { this.cap = cap; }

    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    public void Clear() { lock (gate) lines.Clear(); }

    public bool Contains(string fragment) { lock (gate) return lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal)); }

    internal void Add(string line)
    {
        lock (gate)
        {
            lines.Add(line);
            if (lines.Count > cap) lines.RemoveRange(0, lines.Count - cap);
        }
    }
}
