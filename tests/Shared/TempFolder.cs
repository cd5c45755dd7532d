using System.Text.Json;

namespace Kartling.Tests;

/// <summary>
/// A fresh folder under the temp path, removed after the test (shared by the engine and game tests). Tests that
/// start the game on saved data write its settings file here; a fixture whose folder outlives one block takes a
/// bare path from <see cref="Create"/> and hands it to <see cref="Remove"/>.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public const string DefaultPrefix = "kartling-test-";

    public readonly string Path;

    public TempFolder(string prefix = DefaultPrefix)
    {
        Path = NewPath(prefix);
        Directory.CreateDirectory(Path);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>Writes a settings file holding the given records, as a run of the game leaves it.</summary>
    public TempFolder WithSettings(params (string key, string value)[] records)
    {
        WriteSettings(Path, records);
        return this;
    }

    /// <summary>A copy of every file of <paramref name="source"/> (the shipped content, say), to change one.</summary>
    public static TempFolder CopyOf(string source, string prefix = DefaultPrefix)
    {
        var folder = new TempFolder(prefix);
        foreach (var f in Directory.GetFiles(source)) System.IO.File.Copy(f, folder.File(System.IO.Path.GetFileName(f)));
        return folder;
    }

    /// <summary>A fresh folder whose settings file holds the given records (no file when there are none); the caller removes it.</summary>
    public static string Create(params (string key, string value)[] records)
    {
        var path = NewPath(DefaultPrefix);
        Directory.CreateDirectory(path);
        if (records.Length > 0) WriteSettings(path, records);
        return path;
    }

    public static void Remove(string path)
    {
        try { Directory.Delete(path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string NewPath(string prefix) => System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    static void WriteSettings(string folder, (string key, string value)[] records)
        => System.IO.File.WriteAllText(System.IO.Path.Combine(folder, "settings.json"),
            JsonSerializer.Serialize(records.ToDictionary(r => r.key, r => r.value)));

    public void Dispose() => Remove(Path);
}
