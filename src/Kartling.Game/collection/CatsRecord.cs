using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>One cat's saved state: its id, the last value of its unlock counter and whether it is owned.</summary>
public readonly record struct CatRecordEntry(string id, int currentProgress, int owned);

/// <summary>
/// The "cats" record: "id,progress,owned|" per roster cat, in roster order. The reader drops empty pieces at
/// both levels, and a field that is absent or not a number reads as 0. Progress never reads below zero, and an
/// owned value reads as 0 or 1: anything but 0 counts as owned, as every check of it does.
/// </summary>
public sealed class CatsRecord
{
    public const string Key = "cats";
    public const int EntryFields = 3;
    public const char Separator = '|';
    public const char ListSeparator = ',';

    public readonly List<CatRecordEntry> entries = new();

    public CatsRecord() { }
    public CatsRecord(IEnumerable<CatRecordEntry> entries) => this.entries.AddRange(entries);

    /// <summary>Reads a stored record; null when there is none, so the catalogue values stand.</summary>
    public static CatsRecord? Parse(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return null;
        var r = new CatsRecord();
        foreach (var piece in stored.Split(Separator, StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = piece.Split(ListSeparator, StringSplitOptions.RemoveEmptyEntries);
            // A piece of separators alone names no cat.
            if (fields.Length == 0) continue;
            r.entries.Add(new CatRecordEntry(fields[0], Math.Max(0, Field(fields, 1)), Field(fields, 2) != 0 ? 1 : 0));
        }
        return r;
    }

    static int Field(string[] fields, int index)
        => index < fields.Length && index < EntryFields
           && int.TryParse(fields[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public string Format()
    {
        var text = new RecordText();
        foreach (var e in entries) FormatEntry(text, e.id, e.currentProgress, e.owned);
        return text.ToString();
    }

    /// <summary>Writes one entry as <see cref="Format"/> does, for a record written straight from the roster.</summary>
    public static void FormatEntry(RecordText text, string id, int currentProgress, int owned)
        => text.Append(id).Append(ListSeparator).Append(currentProgress).Append(ListSeparator).Append(owned).Append(Separator);
}
