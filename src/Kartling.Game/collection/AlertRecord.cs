using System.Text;

namespace Kartling.Game;

/// <summary>The "alert" record: the ids of cats unlocked and not yet seen, in unlock order, each followed by "|".</summary>
public sealed class AlertRecord
{
    public const string Key = "alert";
    public const char Separator = '|';

    /// <summary>Duplicates are kept: a cat unlocked twice has two entries until it is seen.</summary>
    public readonly List<string> catIds = new();

    public AlertRecord() { }
    public AlertRecord(IEnumerable<string> catIds) => this.catIds.AddRange(catIds);

    /// <summary>Reads a stored record; null when there is none.</summary>
    public static AlertRecord? Parse(string? stored)
        => string.IsNullOrEmpty(stored) ? null : new AlertRecord(stored.Split(Separator, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>The empty string when no alert is left.</summary>
    public string Format()
    {
        var sb = new StringBuilder();
        foreach (var id in catIds) sb.Append(id).Append(Separator);
        return sb.ToString();
    }
}
