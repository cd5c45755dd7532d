namespace Kartling.Engine;

/// <summary>String keys to string values that outlive the run. Reads come from memory.</summary>
public interface ISettingsStore
{
    string GetString(string key, string defaultValue = "");
    /// <summary>Sets a value; a persistent store writes it out at once.</summary>
    void SetString(string key, string value);
    /// <summary>Sets a value from characters, as <see cref="SetString"/> does; a store that can keeps them without making a string.</summary>
    void SetChars(string key, ReadOnlySpan<char> value) => SetString(key, new string(value));
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Removes every key in one operation (one write).</summary>
    void DeleteAll();
    /// <summary>Writes pending changes; does nothing when nothing is pending.</summary>
    void Save();
    /// <summary>The keys held now, in ordinal order.</summary>
    IReadOnlyList<string> Keys { get; }
}
