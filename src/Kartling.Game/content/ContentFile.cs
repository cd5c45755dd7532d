using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kartling.Game;

/// <summary>
/// The one way a content file is read: comments and trailing commas allowed, unknown fields and nulls refused,
/// enums by name only. Every fault comes out as one <see cref="ContentException"/> line naming file and entry.
/// </summary>
static class ContentFile
{
    static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static T Read<T>(string folder, string file) where T : class
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) throw new ContentException(file, "file", "is missing");
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException(file, "file", "cannot be read: " + FirstLine(e.Message)); }
        try
        {
            using (var doc = JsonDocument.Parse(text, DocumentOptions))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(file, "file", $"must hold a JSON object, not {doc.RootElement.ValueKind}");
                var nullAt = FindNull(doc.RootElement, "");
                if (nullAt != null) throw new ContentException(file, nullAt, "must not be null");
            }
            return JsonSerializer.Deserialize(text, TypeInfo<T>()) ?? throw new ContentException(file, "file", "is empty");
        }
        catch (JsonException e)
        {
            throw new ContentException(file, Entry(e.Path), "is malformed: " + FirstLine(e.Message));
        }
    }

    /// <summary>The build-time reader of a content type; a type left out of <see cref="ContentJson"/> is a programming fault.</summary>
    public static JsonTypeInfo<T> TypeInfo<T>() =>
        ContentJson.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T> ?? throw new InvalidOperationException($"{typeof(T).Name} is not a content type");

    /// <summary>The path of the first null in the document ("cats[2].look.fur"), or null when there is none.</summary>
    static string? FindNull(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return path.Length == 0 ? "file" : path;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    var found = FindNull(p.Value, path.Length == 0 ? p.Name : $"{path}.{p.Name}");
                    if (found != null) return found;
                }
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    var found = FindNull(item, $"{path}[{i++}]");
                    if (found != null) return found;
                }
                return null;
            default: return null;
        }
    }

    static string Entry(string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$") return "file";
        return jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');
    }

    public static string FirstLine(string s) => s.Split('\n')[0].Trim();
}
