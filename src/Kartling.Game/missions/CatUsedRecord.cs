using System.Text;

namespace Kartling.Game;

/// <summary>The "catused" record: the ids of the cats driven for today's mission, each followed by '|'.</summary>
public sealed class CatUsedRecord
{
    public const string Key = "catused";

    public readonly List<string> ids = new();

    public static CatUsedRecord Parse(string? text)
    {
        var r = new CatUsedRecord();
        if (string.IsNullOrEmpty(text)) return r;
        foreach (var id in text.Split(GameManager.spliter_stroke, StringSplitOptions.RemoveEmptyEntries))
            if (!r.ids.Contains(id, StringComparer.Ordinal)) r.ids.Add(id);
        return r;
    }

    public string Format()
    {
        var sb = new StringBuilder();
        foreach (var id in ids) sb.Append(id).Append(GameManager.spliter_stroke);
        return sb.ToString();
    }
}
