namespace Kartling.Game;

/// <summary>The "lastcat" record: the id of the main-menu cat and nothing else.</summary>
public sealed class LastCatRecord
{
    public const string Key = "lastcat";

    public string catId = "";

    public LastCatRecord(string catId) => this.catId = catId;

    /// <summary>Reads a stored record; null when there is none, so the first roster cat is chosen.</summary>
    public static LastCatRecord? Parse(string? stored) => string.IsNullOrEmpty(stored) ? null : new LastCatRecord(stored);

    public string Format() => catId;
}
