namespace Kartling.Engine;

/// <summary>
/// The settings store of the running game: the <see cref="ISettingsStore"/> service of the current runtime.
/// Without one, values live in memory for the run (logged once). There is no store outside a runtime.
/// </summary>
public static class Prefs
{
    public static ISettingsStore Store
    {
        get
        {
            var rt = GameRuntime.Current;
            var store = rt.GetService<ISettingsStore>();
            if (store != null) return store;
            // Registering the fallback keeps its values for the run and logs only once per runtime.
            store = new MemorySettingsStore();
            rt.SetService(store);
            Debug.LogWarning("No settings store is registered; values are kept in memory only.");
            return store;
        }
    }

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetChars(string key, ReadOnlySpan<char> value) => Store.SetChars(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
