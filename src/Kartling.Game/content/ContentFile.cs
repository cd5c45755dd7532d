using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Kartling.Game;

/// <summary>
/// The one way a content file is read: comments and trailing commas allowed, unknown fields and nulls refused,
/// every value of the kind its field takes, enums by name only. Every fault comes out as one
/// <see cref="ContentException"/> line naming file and entry.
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
        return Parse<T>(file, text);
    }

    /// <summary>A content file's text read with the same checks as <see cref="Read{T}"/>; <paramref name="file"/> names it in faults.</summary>
    public static T Parse<T>(string file, string text) where T : class
    {
        try
        {
            using (var doc = JsonDocument.Parse(text, DocumentOptions))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(file, "file", $"must hold a JSON object, not {doc.RootElement.ValueKind}");
                var nullAt = FindNull(doc.RootElement, "");
                if (nullAt != null) throw new ContentException(file, nullAt, "must not be null");
                if (FindWrongKind(doc.RootElement, typeof(T), "") is var (at, fault)) throw new ContentException(file, at, fault);
            }
            var node = JsonNode.Parse(text, documentOptions: DocumentOptions) ?? throw new ContentException(file, "file", "is empty");
            return WithDefaults(node, typeof(T)).Deserialize(TypeInfo<T>()) ?? throw new ContentException(file, "file", "is empty");
        }
        catch (JsonException e)
        {
            throw new ContentException(file, Entry(e.Path), "is malformed: " + FirstLine(e.Message));
        }
    }

    /// <summary>The build-time reader of a content type; a type left out of <see cref="ContentJson"/> is a programming fault.</summary>
    public static JsonTypeInfo<T> TypeInfo<T>() =>
        ContentJson.Default.GetTypeInfo(typeof(T)) as JsonTypeInfo<T> ?? throw new InvalidOperationException($"{typeof(T).Name} is not a content type");

    /// <summary>
    /// The document with every field it leaves out filled in with the value a record made in code starts with. The
    /// records are set only as they are made, and the build-time reader then gives a field the file leaves out its
    /// type's zero, not that starting value; so the reader is always handed every field.
    /// </summary>
    static JsonNode WithDefaults(JsonNode node, Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string) || type.IsPrimitive || type.IsEnum || ContentJson.Default.GetTypeInfo(type) is not { } info) return node;
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Enumerable when node is JsonArray list:
                for (int i = 0; i < list.Count; i++) if (list[i] is { } item) WithDefaults(item, info.ElementType!);
                break;
            case JsonTypeInfoKind.Dictionary when node is JsonObject table:
                foreach (var (_, value) in table) if (value != null) WithDefaults(value, info.ElementType!);
                break;
            case JsonTypeInfoKind.Object when node is JsonObject fields:
                JsonObject? made = null;
                foreach (var p in info.Properties)
                {
                    if (fields[p.Name] is { } given) { WithDefaults(given, p.PropertyType); continue; }
                    if (fields.ContainsKey(p.Name)) continue;
                    made ??= JsonSerializer.SerializeToNode(Activator.CreateInstance(type), info) as JsonObject;
                    if (made?[p.Name] is { } start) fields[p.Name] = start.DeepClone();
                }
                break;
        }
        return node;
    }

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

    /// <summary>
    /// The first value that is not of the kind its field is read into (text where a number goes, a list where an
    /// entry goes), as its path and what it must be; null when every value fits. Fields the type does not have are
    /// left to the reader, which refuses them by name.
    /// </summary>
    static (string path, string fault)? FindWrongKind(JsonElement e, Type type, string path)
    {
        var at = path.Length == 0 ? "file" : path;
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? null : (at, "must be text, not " + Describe(e));
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : (at, "must be true or false, not " + Describe(e));
        if (type == typeof(int))
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out _)) return null;
            bool wholeButLarge = e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var d) && decimal.Truncate(d) == d;
            return (at, (wholeButLarge ? "must be a whole number from -2147483648 to 2147483647, not " : "must be a whole number, not ") + Describe(e));
        }
        if (type == typeof(float))
            return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f) ? null : (at, "must be a number, not " + Describe(e));
        if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            return e.ValueKind == JsonValueKind.String && Array.IndexOf(names, e.GetString()) >= 0 ? null
                : (at, $"must be one of {string.Join(", ", names)}, not {Describe(e)}");
        }
        if (ContentJson.Default.GetTypeInfo(type) is not { } info) return null;
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Enumerable:
                if (e.ValueKind != JsonValueKind.Array) return (at, "must be a list [ ... ], not " + Describe(e));
                int i = 0;
                foreach (var item in e.EnumerateArray())
                    if (FindWrongKind(item, info.ElementType!, $"{path}[{i++}]") is { } wrong) return wrong;
                return null;
            case JsonTypeInfoKind.Dictionary:
                if (e.ValueKind != JsonValueKind.Object) return (at, "must be an object { ... }, not " + Describe(e));
                foreach (var p in e.EnumerateObject())
                    if (FindWrongKind(p.Value, info.ElementType!, Join(path, p.Name)) is { } wrong) return wrong;
                return null;
            case JsonTypeInfoKind.Object:
                if (e.ValueKind != JsonValueKind.Object) return (at, "must be an object { ... }, not " + Describe(e));
                foreach (var p in e.EnumerateObject())
                {
                    var field = FieldNamed(info, p.Name);
                    if (field != null && FindWrongKind(p.Value, field.PropertyType, Join(path, p.Name)) is { } wrong) return wrong;
                }
                return null;
            // Any other kind of value is left to the reader, whose fault is one line too.
            default: return null;
        }
    }

    static JsonPropertyInfo? FieldNamed(JsonTypeInfo info, string name)
    {
        foreach (var p in info.Properties) if (p.Name == name) return p;
        return null;
    }

    static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    /// <summary>A value as a fault names it: short, on one line.</summary>
    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(e.GetString() ?? "")}\"",
        JsonValueKind.Number => Shorten(e.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };

    static string Shorten(string s)
    {
        s = string.Concat(s.Select(c => char.IsControl(c) ? ' ' : c));
        return s.Length <= 24 ? s : s[..24] + "…";
    }

    static string Entry(string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$") return "file";
        return jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');
    }

    public static string FirstLine(string s) => s.Split('\n')[0].Trim();
}
