/*
 * Reads the rank and cat catalogues from JSON and hands them out only once they have passed their
 * checks. GameContent.Load reads each file through Read into a small wrapper type, runs Validate
 * on the result, and then returns it. A missing file, malformed JSON or a broken rule ends the
 * load with a ContentException. The Def classes are plain JSON shapes with defaults for keys left
 * out; CatDef.ToLook turns their colour texts into Color values, which relies on Validate having
 * checked those texts first.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>A content file that is missing, malformed or breaks a rule the game relies on. The message is one line:
/// the file, the entry and the fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string entry, string fault) : base($"content/{file}: {entry}: {fault}") { }
}

public sealed class RankDef
{
    public string id { get; set; } = "";
    public string name { get; set; } = "";
    public int expReq { get; set; }
    /// <summary>
    /// Validate asks for a cat of rarity 1 only when some rank has this above 0, so a rank that
    /// leaves it out, at -1, makes no such demand.
    /// </summary>
    public int specialAmount { get; set; } = -1;
}

public sealed class CatLookDef
{
    public string fur { get; set; } = "#F4A259";
    public string fur2 { get; set; } = "#FFF1DC";
    public string marking { get; set; } = "none";
    public string eyes { get; set; } = "#3DBE5B";
    public string vehicle { get; set; } = "bumper";
    public string vehicleColor { get; set; } = "#3FA7F5";
    public string accent { get; set; } = "#FFFFFF";
}

public sealed class CatDef
{
    public string id { get; set; } = "";
    public string catName { get; set; } = "";
    public string unlockDescription { get; set; } = "";
    public UNLOCKTYPE unlockType { get; set; }
    public int rarity { get; set; }
    public int cost { get; set; }
    public int maxProgress { get; set; }
    /// <summary>
    /// Validate reads 0 as not owned at the start and any other value as owned.
    /// </summary>
    public int owned { get; set; }
    public CatLookDef look { get; set; } = new();

    public CatLook ToLook() => new()
    {
        fur = Color.Hex(look.fur), fur2 = Color.Hex(look.fur2), marking = look.marking, eyes = Color.Hex(look.eyes),
        vehicle = look.vehicle, vehicleColor = Color.Hex(look.vehicleColor), accent = Color.Hex(look.accent),
    };
}

/// <summary>
/// The root of the JSON is an object with one array under the key "ranks", not a bare array;
/// cats.json has the same shape.
/// </summary>
sealed class RanksFile { public List<RankDef> ranks { get; set; } = new(); }
sealed class CatsFile { public List<CatDef> cats { get; set; } = new(); }

/// <summary>The catalogues and tuning values, read from the content folder next to the game.</summary>
public sealed class GameContent
{
    public List<RankDef> ranks = new();
    public List<CatDef> cats = new();

    /// <summary>
    /// A key that matches no property is an error, so a misspelt or differently cased name stops
    /// the load instead of quietly leaving the default. Enums must be given by name, not by number.
    /// </summary>
    static readonly JsonSerializerOptions json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    static GameContent? cached;

    /// <summary>Loads and checks every content file; the same folder is read once per process.</summary>
    public static GameContent Load(string? folder = null)
    {
        // Only a call without a folder is answered from the cache; passing a folder, even the
        // default one, reads the files again.
        if (folder == null && cached != null) return cached;
        folder ??= DefaultFolder;
        var c = new GameContent
        {
            ranks = Read<RanksFile>(folder, "ranks.json").ranks,
            cats = Read<CatsFile>(folder, "cats.json").cats,
        };
        c.Validate();
        // Stored after Validate, so content that throws is not kept for a later call.
        if (folder == DefaultFolder) cached = c;
        return c;
    }

    static T Read<T>(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) throw new ContentException(file, "file", "is missing");
        try
        {
            // A file holding just the JSON word null gives null here and is reported as empty. A
            // file with no text at all makes the serializer throw, so it is reported as malformed.
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), json) ?? throw new ContentException(file, "file", "is empty");
        }
        catch (JsonException e)
        {
            throw new ContentException(file, e.Path ?? "file", "is malformed: " + FirstLine(e.Message));
        }
    }

    /// <summary>
    /// Keeps the exception's promise of a one-line message when the serializer's text has several.
    /// </summary>
    static string FirstLine(string s) => s.Split('\n')[0].Trim();

    public void Validate()
    {
        if (ranks.Count == 0) throw new ContentException("ranks.json", "ranks", "needs at least one rank");
        // Starts at 1 because each rank is compared with the one before it. Equal values fail too:
        // 0, 100, 100 throws at ranks[2].
        for (int i = 1; i < ranks.Count; i++)
            if (ranks[i].expReq <= ranks[i - 1].expReq)
                throw new ContentException("ranks.json", $"ranks[{i}] ({ranks[i].id})", "expReq must rise along the table");

        if (cats.Count == 0) throw new ContentException("cats.json", "cats", "needs at least one cat");
        // Ids are compared by exact characters, so "Tom" and "tom" count as two cats.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < cats.Count; i++)
        {
            var cat = cats[i];
            var entry = $"cats[{i}] ({cat.id})";
            if (string.IsNullOrEmpty(cat.id) || cat.id.Contains('|') || cat.id.Contains(','))
                throw new ContentException("cats.json", entry, "id must be set and hold no '|' or ','");
            if (!ids.Add(cat.id)) throw new ContentException("cats.json", entry, "id is not unique");
            if (cat.unlockType is UNLOCKTYPE.ELIM or UNLOCKTYPE.WIN or UNLOCKTYPE.DAY or UNLOCKTYPE.RANK or UNLOCKTYPE.PLAY && cat.maxProgress <= 0)
                throw new ContentException("cats.json", entry, "maxProgress must be above 0 for a counter cat");
            if (cat.unlockType == UNLOCKTYPE.NONE && cat.owned == 0)
                throw new ContentException("cats.json", entry, "a cat with no unlock rule must start owned");
            if (Array.IndexOf(CatLook.Markings, cat.look.marking) < 0) throw new ContentException("cats.json", entry, $"unknown marking '{cat.look.marking}'");
            if (Array.IndexOf(CatLook.Vehicles, cat.look.vehicle) < 0) throw new ContentException("cats.json", entry, $"unknown vehicle '{cat.look.vehicle}'");
            foreach (var (field, value) in new[] { ("fur", cat.look.fur), ("fur2", cat.look.fur2), ("eyes", cat.look.eyes), ("vehicleColor", cat.look.vehicleColor), ("accent", cat.look.accent) })
                if (!Color.TryParse(value, out _)) throw new ContentException("cats.json", entry, $"{field} is not a colour: '{value}'");
        }
        if (cats[0].owned == 0) throw new ContentException("cats.json", $"cats[0] ({cats[0].id})", "the first cat must start owned");
        if (!cats.Exists(c => c.rarity == 0)) throw new ContentException("cats.json", "cats", "needs at least one cat of rarity 0");
        if (ranks.Exists(r => r.specialAmount > 0) && !cats.Exists(c => c.rarity == 1))
            throw new ContentException("cats.json", "cats", "a rank asks for special cats but no cat has rarity 1");
    }
}
