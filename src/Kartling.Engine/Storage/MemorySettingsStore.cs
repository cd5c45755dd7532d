/*
 * Holds settings in one ordinal, case-sensitive dictionary that reads and writes go straight to,
 * so Save has nothing left to write.
 */
namespace Kartling.Engine;

/// <summary>A settings store that forgets everything when the run ends.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        values[key] = value;
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Save() { }
    /// <summary>
    /// Sorts into a new array on each read, so a caller can delete keys while looping over the
    /// result.
    /// </summary>
    public IReadOnlyList<string> Keys => values.Keys.Order(StringComparer.Ordinal).ToArray();
}
