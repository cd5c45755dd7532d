/*
 * Turns the JSON content files into checked ranks, cats and maps, and converts cats and maps into
 * the forms used for drawing and music. GameContent.Load reads the three files through
 * ContentFile, which checks the JSON shape, then runs Validate, which checks values and the rules
 * that tie entries and files together. The first fault stops loading with a ContentException.
 * ToLook, ToTheme and ToPattern do the conversions and report no content faults themselves, so
 * they belong after the checks. Property initialisers double as file defaults, because ContentFile
 * fills a field the file leaves out from a freshly constructed record.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>A content file that is missing, malformed or breaks a rule the game relies on. The message is one line:
/// the file, the entry and the fault.</summary>
public sealed class ContentException : Exception
{
    /// <summary>
    /// The three parts join into one line, such as "content/cats.json: cats[2] (tom): cost must not
    /// be negative".
    /// </summary>
    public ContentException(string file, string entry, string fault) : base($"content/{file}: {entry}: {fault}") { }
}

/// <summary>
/// Order in the file matters: Validate requires expReq to rise strictly from one rank to the next.
/// </summary>
public sealed class RankDef
{
    public string id { get; init; } = "";
    public string name { get; init; } = "";
    public int expReq { get; init; }
    /// <summary>
    /// Only a value above 0 makes Validate demand a cat of rarity 1, so the default of -1 asks for
    /// nothing.
    /// </summary>
    public int specialAmount { get; init; } = -1;
    /// <summary>The shield's colour, the one the rank's name says ("Bronze" is bronze).</summary>
    public string color { get; init; } = "";
}

/// <summary>
/// Colours stay as text here so that Validate can name the bad field and value; CatDef.ToLook
/// converts them later.
/// </summary>
public sealed class CatLookDef
{
    public string fur { get; init; } = "#F4A259";
    public string fur2 { get; init; } = "#FFF1DC";
    public string marking { get; init; } = "none";
    public string eyes { get; init; } = "#3DBE5B";
    public string vehicle { get; init; } = "bumper";
    public string vehicleColor { get; init; } = "#3FA7F5";
    public string accent { get; init; } = "#FFFFFF";
}

public sealed class CatDef
{
    public string id { get; init; } = "";
    public string catName { get; init; } = "";
    public string unlockDescription { get; init; } = "";
    /// <summary>
    /// Written in the file by its exact enum name; a number or different casing is refused by
    /// ContentFile.
    /// </summary>
    public UNLOCKTYPE unlockType { get; init; }
    public int rarity { get; init; }
    public int cost { get; init; }
    /// <summary>
    /// Must be above 0 for the counter unlock types that Validate lists; for other types 0 is
    /// accepted.
    /// </summary>
    public int maxProgress { get; init; }
    /// <summary>
    /// A whole number used as a flag: Validate accepts only 0 or 1, and a cat whose unlockType is
    /// NONE must have 1.
    /// </summary>
    public int owned { get; init; }
    public CatLookDef look { get; init; } = new();

    /// <summary>
    /// Builds a new CatLook on each call. Marking and vehicle pass through as names, while the five
    /// colour fields go through Color.Hex, so run Validate first.
    /// </summary>
    public CatLook ToLook() => new()
    {
        fur = Color.Hex(look.fur),
        fur2 = Color.Hex(look.fur2),
        marking = look.marking,
        eyes = Color.Hex(look.eyes),
        vehicle = look.vehicle,
        vehicleColor = Color.Hex(look.vehicleColor),
        accent = Color.Hex(look.accent),
    };
}

/// <summary>
/// The numbers behind the island's edge, copied into MapTheme by ToTheme. The defaults lie inside
/// the ranges ValidateMaps enforces, so a map may leave the whole outline out.
/// </summary>
public sealed class MapOutlineDef
{
    public int seed { get; init; } = 1;
    public float radius { get; init; } = 8f;
    public float wobble { get; init; } = 0.1f;
    public int lobes { get; init; }
    public float lobeDepth { get; init; }
    public float stretch { get; init; } = 1f;
}

public sealed class MapColorsDef
{
    public string grass { get; init; } = "#6DD35B";
    public string rim { get; init; } = "#E9C27A";
    public string rock { get; init; } = "#9A7B66";
    public string water { get; init; } = "#3BA7E8";
    public string skyTop { get; init; } = "#5FB8FF";
    public string skyHorizon { get; init; } = "#CDEBFF";
    public string hillsNear { get; init; } = "#7FCF6A";
    public string hillsFar { get; init; } = "#A7DDB0";
    public string cloud { get; init; } = "#FFFFFF";
    public string fog { get; init; } = "#BFE3FF";
    public string mushroomCap { get; init; } = "#FF5E8A";
    public string mushroomStem { get; init; } = "#FFF1DC";

    /// <summary>
    /// Pairs each colour with its field name so ValidateMaps can check them in one loop and name
    /// the bad one. A colour added to this type must be added here too, or it reaches ToTheme
    /// unchecked.
    /// </summary>
    public IEnumerable<(string field, string value)> All() => new[]
    {
        ("grass", grass), ("rim", rim), ("rock", rock), ("water", water), ("skyTop", skyTop), ("skyHorizon", skyHorizon),
        ("hillsNear", hillsNear), ("hillsFar", hillsFar), ("cloud", cloud), ("fog", fog), ("mushroomCap", mushroomCap), ("mushroomStem", mushroomStem),
    };
}

/// <summary>
/// Position is measured from the island's centre at (0, 0); ValidateMaps uses x and z for both the
/// distance and the angle to the edge.
/// </summary>
public sealed class MushroomDef
{
    public float x { get; init; }
    public float z { get; init; }
    public float radius { get; init; } = 0.7f;
}

public sealed class MapDef
{
    public string id { get; init; } = "";
    public string name { get; init; } = "";
    public MapOutlineDef outline { get; init; } = new();
    public MapColorsDef colors { get; init; } = new();
    public float waterGlow { get; init; }
    public IReadOnlyList<MushroomDef> mushrooms { get; init; } = [];
    /// <summary>The map's own match music; a map without one is refused.</summary>
    public MapMusicDef? music { get; init; }

    /// <summary>
    /// Flattens colours and outline into one new theme. ValidateMaps also calls this, to measure
    /// the edge for mushrooms, so a field missed here affects that check as well. ToArray copies
    /// the mushrooms at once rather than leaving a lazy query.
    /// </summary>
    public MapTheme ToTheme() => new()
    {
        id = id,
        name = name,
        grass = Color.Hex(colors.grass),
        rim = Color.Hex(colors.rim),
        rock = Color.Hex(colors.rock),
        water = Color.Hex(colors.water),
        skyTop = Color.Hex(colors.skyTop),
        skyHorizon = Color.Hex(colors.skyHorizon),
        hillsNear = Color.Hex(colors.hillsNear),
        hillsFar = Color.Hex(colors.hillsFar),
        cloud = Color.Hex(colors.cloud),
        fog = Color.Hex(colors.fog),
        mushroomCap = Color.Hex(colors.mushroomCap),
        mushroomStem = Color.Hex(colors.mushroomStem),
        waterGlow = waterGlow,
        seed = outline.seed,
        radius = outline.radius,
        wobble = outline.wobble,
        lobes = outline.lobes,
        lobeDepth = outline.lobeDepth,
        stretch = outline.stretch,
        mushrooms = mushrooms.Select(m => new MushroomSpot(m.x, m.z, m.radius)).ToArray(),
    };
}

/// <summary>The maps file: the maps, the order they are played in and the match tuning that depends on them.</summary>
/// <summary>A music loop written as note rows (see <see cref="LoopPattern"/>).</summary>
public sealed class MapMusicDef
{
    public float bpm { get; init; } = 120f;
    public int stepsPerBeat { get; init; } = 2;
    public string lead { get; init; } = "";
    public string bass { get; init; } = "";
    public string drums { get; init; } = "";
    public Wave leadWave { get; init; } = Wave.TRIANGLE;
    public Wave bassWave { get; init; } = Wave.SQUARE;

    /// <summary>
    /// Copies the rows unparsed and checks nothing, so Fault should have returned null beforehand.
    /// </summary>
    public LoopPattern ToPattern() => new() { bpm = bpm, stepsPerBeat = stepsPerBeat, lead = lead, bass = bass, drums = drums, leadWave = leadWave, bassWave = bassWave };

    /// <summary>The first fault of the pattern, or null when it can be played.</summary>
    public string? Fault()
    {
        // Written as a negated range so that NaN, for which every comparison is false, is refused
        // too; the ends 60 and 200 are allowed.
        if (!(bpm >= 60f && bpm <= 200f)) return "music.bpm must be within 60..200";
        if (stepsPerBeat < 1 || stepsPerBeat > 4) return "music.stepsPerBeat must be within 1..4";
        if (string.IsNullOrWhiteSpace(lead)) return "music.lead needs notes";
        if (string.IsNullOrWhiteSpace(bass)) return "music.bass needs notes";
        if (leadWave == Wave.NOISE || bassWave == Wave.NOISE) return "music waves must be tones, not NOISE";
        // Rows split on spaces, with repeated spaces ignored. "-" and "." are accepted as they
        // stand, and every other token must satisfy Synth.IsNote. The row name is carried along
        // for the message.
        foreach (var (row, text) in new[] { ("lead", lead), ("bass", bass) })
            foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                if (token is not ("-" or ".") && !Synth.IsNote(token)) return $"music.{row} has '{token}', not a note, '-' or '.'";
        // Each token is exactly one letter or a dot: "k . h s" passes, while "kh" is reported as
        // one bad token. An empty drum row passes, unlike lead and bass.
        foreach (var token in drums.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (token is not ("k" or "s" or "h" or ".")) return $"music.drums has '{token}', not k, s, h or '.'";
        return null;
    }
}

/// <summary>
/// Entries of mapSequence are zero-based positions in maps, so reordering the maps changes which
/// ones the sequence plays.
/// </summary>
public sealed class MapsDef
{
    public int maxEnemyCount { get; init; } = 5;
    public int spawnPoints { get; init; } = 6;
    public int grandPrixReward { get; init; } = 500;
    public IReadOnlyList<int> mapSequence { get; init; } = [];
    public IReadOnlyList<MapDef> maps { get; init; } = [];
}

/// <summary>
/// ContentFile refuses a file whose root is not an object, so the list sits under a named field and
/// needs this wrapper. A type read this way must also be known to ContentJson, or ContentFile
/// throws InvalidOperationException.
/// </summary>
sealed class RanksFile { public IReadOnlyList<RankDef> ranks { get; init; } = []; }
sealed class CatsFile { public IReadOnlyList<CatDef> cats { get; init; } = []; }

/// <summary>The ranks, the cats and the maps, read from the content folder next to the game.</summary>
public sealed class GameContent
{
    public IReadOnlyList<RankDef> ranks { get; init; } = [];
    public IReadOnlyList<CatDef> cats { get; init; } = [];
    public MapsDef maps { get; init; } = new();

    /// <summary>
    /// Both ends are allowed: a radius of exactly 6 or 10 passes ValidateMaps.
    /// </summary>
    public const float MinMapRadius = 6f, MaxMapRadius = 10f;

    /// <summary>
    /// Based on the program's own folder, not the current directory, so it does not depend on where
    /// the game is started from.
    /// </summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Reads and checks the ranks, cats and maps files (the shipped ones when no folder is given).</summary>
    public static GameContent Load(string? folder = null)
    {
        folder ??= DefaultFolder;
        var c = new GameContent
        {
            ranks = Read<RanksFile>(folder, "ranks.json").ranks,
            cats = Read<CatsFile>(folder, "cats.json").cats,
            maps = Read<MapsDef>(folder, "maps.json"),
        };
        // Runs before the object is handed out, so a caller of Load gets either content that
        // passed every check or an exception.
        c.Validate();
        return c;
    }

    static T Read<T>(string folder, string file) where T : class => ContentFile.Read<T>(folder, file);

    /// <summary>
    /// Checks ranks, then cats, then maps, and throws at the first fault. Later checks lean on
    /// earlier ones, such as reading cats[0] only once the list is known not to be empty.
    /// </summary>
    public void Validate()
    {
        if (ranks.Count == 0) throw new ContentException("ranks.json", "ranks", "needs at least one rank");
        // Ordinal comparison makes ids case-sensitive, so "gold" and "Gold" count as two different
        // ids.
        var rankIds = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < ranks.Count; i++)
        {
            // The index is included because the id alone may be empty or duplicated, which are
            // among the faults reported here.
            var entry = $"ranks[{i}] ({ranks[i].id})";
            if (string.IsNullOrEmpty(ranks[i].id)) throw new ContentException("ranks.json", entry, "id must be set");
            if (!rankIds.Add(ranks[i].id)) throw new ContentException("ranks.json", entry, "id is not unique");
            if (ranks[i].expReq < 0) throw new ContentException("ranks.json", entry, "expReq must not be negative");
            if (!Color.TryParse(ranks[i].color, out _)) throw new ContentException("ranks.json", entry, $"color is not a colour: '{ranks[i].color}'");
        }
        // Starts at 1 because each rank is compared with the one before it. Equal values fail: 0,
        // 100, 100 is refused at ranks[2].
        for (int i = 1; i < ranks.Count; i++)
            if (ranks[i].expReq <= ranks[i - 1].expReq)
                throw new ContentException("ranks.json", $"ranks[{i}] ({ranks[i].id})", "expReq must rise along the table");

        if (cats.Count == 0) throw new ContentException("cats.json", "cats", "needs at least one cat");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < cats.Count; i++)
        {
            var cat = cats[i];
            var entry = $"cats[{i}] ({cat.id})";
            if (string.IsNullOrEmpty(cat.id) || cat.id.Contains('|') || cat.id.Contains(','))
                throw new ContentException("cats.json", entry, "id must be set and hold no '|' or ','");
            if (!ids.Add(cat.id)) throw new ContentException("cats.json", entry, "id is not unique");
            if (cat.cost < 0) throw new ContentException("cats.json", entry, "cost must not be negative");
            if (cat.maxProgress < 0) throw new ContentException("cats.json", entry, "maxProgress must not be negative");
            if (cat.rarity < 0) throw new ContentException("cats.json", entry, "rarity must not be negative");
            if (cat.owned is not (0 or 1)) throw new ContentException("cats.json", entry, "owned must be 0 or 1");
            // The "or" patterns group before "&&", so the maxProgress test applies to all five
            // types, not just PLAY.
            if (cat.unlockType is UNLOCKTYPE.ELIM or UNLOCKTYPE.WIN or UNLOCKTYPE.DAY or UNLOCKTYPE.RANK or UNLOCKTYPE.PLAY && cat.maxProgress <= 0)
                throw new ContentException("cats.json", entry, "maxProgress must be above 0 for a counter cat");
            if (cat.unlockType == UNLOCKTYPE.NONE && cat.owned == 0)
                throw new ContentException("cats.json", entry, "a cat with no unlock rule must start owned");
            // The match is exact, including case, against the names CatLook lists; a new marking
            // must be added there before a cat can use it.
            if (Array.IndexOf(CatLook.Markings, cat.look.marking) < 0) throw new ContentException("cats.json", entry, $"unknown marking '{cat.look.marking}'");
            if (Array.IndexOf(CatLook.Vehicles, cat.look.vehicle) < 0) throw new ContentException("cats.json", entry, $"unknown vehicle '{cat.look.vehicle}'");
            foreach (var (field, value) in new[] { ("fur", cat.look.fur), ("fur2", cat.look.fur2), ("eyes", cat.look.eyes), ("vehicleColor", cat.look.vehicleColor), ("accent", cat.look.accent) })
                if (!Color.TryParse(value, out _)) throw new ContentException("cats.json", entry, $"{field} is not a colour: '{value}'");
        }
        if (cats[0].owned == 0) throw new ContentException("cats.json", $"cats[0] ({cats[0].id})", "the first cat must start owned");
        if (!cats.Any(c => c.rarity == 0)) throw new ContentException("cats.json", "cats", "needs at least one cat of rarity 0");
        // A rule across two files: changing specialAmount in ranks.json can make an untouched
        // cats.json fail.
        if (ranks.Any(r => r.specialAmount > 0) && !cats.Any(c => c.rarity == 1))
            throw new ContentException("cats.json", "cats", "a rank asks for special cats but no cat has rarity 1");
        ValidateMaps();
    }

    void ValidateMaps()
    {
        const string file = "maps.json";
        if (maps.maps.Count == 0) throw new ContentException(file, "maps", "needs at least one map");
        if (maps.maxEnemyCount < 1) throw new ContentException(file, "maxEnemyCount", "must be at least 1");
        // Counted wide: the largest whole number of enemies plus the player must not wrap round and pass.
        if (maps.spawnPoints < (long)maps.maxEnemyCount + 1)
            throw new ContentException(file, "spawnPoints", $"{maps.spawnPoints} is too few for {maps.maxEnemyCount} enemies and the player (needs {maps.maxEnemyCount + 1})");
        if (maps.grandPrixReward < 0) throw new ContentException(file, "grandPrixReward", "must not be negative");
        if (maps.mapSequence.Count == 0) throw new ContentException(file, "mapSequence", "needs at least one step");
        // With three maps the valid steps are 0, 1 and 2. A map may appear more than once or not
        // at all.
        for (int i = 0; i < maps.mapSequence.Count; i++)
            if (maps.mapSequence[i] < 0 || maps.mapSequence[i] >= maps.maps.Count)
                throw new ContentException(file, $"mapSequence[{i}]", $"{maps.mapSequence[i]} names no map (there are {maps.maps.Count})");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < maps.maps.Count; i++)
        {
            var m = maps.maps[i];
            var entry = $"maps[{i}] ({m.id})";
            if (string.IsNullOrEmpty(m.id)) throw new ContentException(file, entry, "id must be set");
            if (!ids.Add(m.id)) throw new ContentException(file, entry, "id is not unique");
            if (string.IsNullOrWhiteSpace(m.name)) throw new ContentException(file, entry, "name must be set");
            foreach (var (field, value) in m.colors.All())
                if (!Color.TryParse(value, out _)) throw new ContentException(file, entry, $"colors.{field} is not a colour: '{value}'");
            var o = m.outline;
            if (!(o.radius >= MinMapRadius && o.radius <= MaxMapRadius))
                throw new ContentException(file, entry, $"outline.radius {o.radius} is outside {MinMapRadius}..{MaxMapRadius}");
            if (!(o.wobble >= 0f && o.wobble <= 0.25f)) throw new ContentException(file, entry, "outline.wobble must be within 0..0.25");
            if (o.lobes < 0 || !(o.lobeDepth >= 0f && o.lobeDepth <= 0.25f)) throw new ContentException(file, entry, "outline.lobes must not be negative and lobeDepth within 0..0.25");
            if (!(o.stretch >= 0.75f && o.stretch <= 1.35f)) throw new ContentException(file, entry, "outline.stretch must be within 0.75..1.35");
            if (m.mushrooms.Count > 6) throw new ContentException(file, entry, "has more than 6 mushrooms");
            // A null written in the file is refused earlier by ContentFile, so for a loaded file
            // this catches a map that leaves the field out.
            if (m.music == null) throw new ContentException(file, entry, "has no music");
            if (m.music.Fault() is { } musicFault) throw new ContentException(file, entry, musicFault);
            // Built only after the colours and outline have passed, because it converts the first
            // and its edge depends on the second.
            var theme = m.ToTheme();
            for (int k = 0; k < m.mushrooms.Count; k++)
            {
                var s = m.mushrooms[k];
                if (!(s.radius >= 0.3f && s.radius <= 1.5f)) throw new ContentException(file, $"{entry} mushrooms[{k}]", "radius must be within 0.3..1.5");
                // The outline is not a plain circle, so the edge is measured at the mushroom's own
                // angle instead of using outline.radius.
                float edge = theme.EdgeAt(MathF.Atan2(s.z, s.x)).Length();
                // The mushroom's outer side must stay at least 1 unit inside the edge. With an
                // edge of 8, one at (3, 4) with radius 0.7 reaches 5.7 and passes, while one at
                // (6.5, 0) reaches 7.2, beyond 7, and is refused.
                if (MathF.Sqrt(s.x * s.x + s.z * s.z) + s.radius > edge - 1f)
                    throw new ContentException(file, $"{entry} mushrooms[{k}]", "stands too close to the edge or off the island");
            }
        }
    }
}
