/*
 * Breaks the shipped content files in many ways and checks that loading answers with a single line
 * naming the file and the place. Shipped parses a file, Paths lists the places in it, SetNull or
 * SetAt spoils one, and Refused writes the result into a temporary copy of the content folder,
 * loads it and checks the form of the fault. The sweep over wrong and odd values does its own
 * writing and loading, because some of its variants may load. Further tests cover the file list,
 * comments and unknown fields, and single rules with their wording.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Every content file goes through the same reader and the same kinds of rule; a fault is one line.</summary>
public class ContentCheckTests
{
    // Every file the game ships, so a new one is covered the day it is added.
    static readonly string[] Files = Directory.GetFiles(GameContent.DefaultFolder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
    /// <summary>
    /// Lets the tests parse shipped files that hold comments or trailing commas, which the game's
    /// own reader accepts too.
    /// </summary>
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Parses afresh on each call, so a caller can spoil its copy without touching the next one.
    /// The root has to be an object.
    /// </summary>
    static JsonObject Shipped(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(GameContent.DefaultFolder, file)), documentOptions: Lenient)!.AsObject();

    /// <summary>A copy of the shipped content with one file's text replaced.</summary>
    static TempFolder ContentWithText(string file, string text)
    {
        // The whole folder is copied, as LoadContent reads all the files and the others must stay
        // valid. The caller disposes the copy.
        var dir = TempFolder.CopyOf(GameContent.DefaultFolder, "kartling-content-");
        File.WriteAllText(dir.File(file), text);
        return dir;
    }

    /// <summary>
    /// Loads the content with this text in place of the file, requires a ContentException, and
    /// returns it so that callers can check the rest of the message.
    /// </summary>
    static ContentException Refused(string file, string text)
    {
        using var dir = ContentWithText(file, text);
        // Catches whatever is thrown, so that a crash of another type is reported below together
        // with the text that caused it.
        var e = Record.Exception(() => GameBoot.LoadContent(dir.Path));
        Assert.True(e is ContentException, $"{file}: {text[..Math.Min(text.Length, 200)]} gave {e?.GetType().Name ?? "no fault"}: {e}");
        // Faults are shown one to a line, so a message must not break over several.
        Assert.DoesNotContain('\n', e!.Message);
        Assert.StartsWith($"content/{file}: ", e.Message);
        return (ContentException)e;
    }

    /// <summary>
    /// Lists a place before the places inside it: {"a":[{"b":1}]} gives a, a[0] and a[0].b. The
    /// root has an empty path and is left out.
    /// </summary>
    static IEnumerable<string> Paths(JsonNode node, string path)
    {
        if (path.Length > 0) yield return path;
        if (node is JsonObject o)
            foreach (var (k, v) in o.ToArray()) foreach (var p in Paths(v!, path.Length == 0 ? k : $"{path}.{k}")) yield return p;
        if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++) foreach (var p in Paths(a[i]!, $"{path}[{i}]")) yield return p;
    }

    static void SetNull(JsonObject root, string path)
    {
        JsonNode parent = root;
        // Splits a path into names and bracketed indices: cats[1].cost becomes cats, [1] and cost.
        // A name that itself held a dot or bracket would be split wrongly.
        var parts = System.Text.RegularExpressions.Regex.Matches(path, @"[^.\[\]]+|\[\d+\]").Select(m => m.Value).ToArray();
        // Stops one part short, since the last part has to be assigned through its parent.
        for (int i = 0; i < parts.Length - 1; i++)
            parent = parts[i].StartsWith('[') ? parent[int.Parse(parts[i][1..^1])]! : parent[parts[i]]!;
        var last = parts[^1];
        if (last.StartsWith('[')) parent[int.Parse(last[1..^1])] = null; else parent[last] = null;
    }

    [Fact]
    public void ANullAnywhere_InAnyFile_IsOneLineNamingWhereItIs()
    {
        int variants = 0;
        foreach (var file in Files)
            foreach (var path in Paths(Shipped(file), "").ToList())
            {
                // A new copy per place, so each variant holds exactly one null.
                var doc = Shipped(file);
                SetNull(doc, path);
                var e = Refused(file, doc.ToJsonString());
                // The whole message is compared, so the loader has to write paths in the same form
                // as Paths does.
                Assert.Equal($"content/{file}: {path}: must not be null", e.Message);
                variants++;
            }
        // Guards against passing on nothing, should the file list or the walk come back empty.
        Assert.True(variants > 100, $"only {variants} places tried");
    }

    [Fact]
    public void TheChecks_SeeEveryFileTheGameReads()
    {
        // Files is sorted ordinally, so this list must be too. A file added to the content folder
        // fails here until it is named.
        Assert.Equal(["ads.json", "cats.json", "maps.json", "match.json", "missions.json", "ranks.json", "rewards.json", "shop.json"], Files);
    }

    /// <summary>
    /// Puts a value at a path that Paths produced. The value must not belong to a document yet,
    /// since a JsonNode can have only one parent.
    /// </summary>
    static void SetAt(JsonObject root, string path, JsonNode? value)
    {
        JsonNode parent = root;
        var parts = System.Text.RegularExpressions.Regex.Matches(path, @"[^.\[\]]+|\[\d+\]").Select(m => m.Value).ToArray();
        for (int i = 0; i < parts.Length - 1; i++)
            parent = parts[i].StartsWith('[') ? parent[int.Parse(parts[i][1..^1])]! : parent[parts[i]]!;
        var last = parts[^1];
        if (last.StartsWith('[')) parent[int.Parse(last[1..^1])] = value; else parent[last] = value;
    }

    /// <summary>Values of another kind than the shipped one at that place: each is a mistake.</summary>
    static JsonNode[] WrongKinds(JsonNode shipped) => shipped.GetValueKind() switch
    {
        JsonValueKind.String => [7, true, new JsonArray(), new JsonObject()],
        JsonValueKind.Number => ["7", false, new JsonArray(7), new JsonObject(), JsonNode.Parse("1e39")!],
        JsonValueKind.True or JsonValueKind.False => ["true", 1, new JsonArray()],
        JsonValueKind.Array => ["[]", 7, new JsonObject()],
        _ => ["{}", 7, true, new JsonArray()],
    };

    /// <summary>Values of the same kind a careless edit may leave: the file may load or be refused, never crash the game.</summary>
    static JsonNode[] OddValues(JsonNode shipped) => shipped.GetValueKind() switch
    {
        JsonValueKind.String => ["", "|", "\u00e9\u0000" + new string('x', 5000)],
        JsonValueKind.Number => [0, -1, 1.5, 2147483647, -2147483648, JsonNode.Parse("3.4e38")!],
        JsonValueKind.Array => [new JsonArray(), new JsonArray(new JsonArray())],
        JsonValueKind.Object => [new JsonObject()],
        _ => [],
    };

    /// <summary>
    /// Every place in every file, given values of the wrong kind and odd values of the right one: a wrong kind is one
    /// line naming the file and the place, anything else loads or is one line; nothing else is ever thrown.
    /// </summary>
    [Fact]
    public void AWrongOrOddValueAnywhere_InAnyFile_IsOneLine_NeverACrash()
    {
        // Shared by the parallel loops, hence the Interlocked increments below.
        int wrongs = 0, odds = 0;
        // One folder per file, the files side by side: each variant reads the whole content again.
        Parallel.ForEach(Files, file =>
        {
            using var dir = TempFolder.CopyOf(GameContent.DefaultFolder, "kartling-content-");
            // Read once, before the first variant overwrites this very file.
            var shippedText = File.ReadAllText(dir.File(file));
            // Gives each variant an unspoiled document without going back to the disk.
            JsonObject Doc() => JsonNode.Parse(shippedText, documentOptions: Lenient)!.AsObject();
            foreach (var here in Paths(Doc(), "").ToList())
            {
                var node = At(Doc(), here);
                // Each value carries a flag for whether it must be refused. 1e39 is flagged wrong
                // although it is a number, being too large for a float; 3.4e38 still fits and
                // counts as odd. Both methods build new nodes per call, so each can be attached
                // once.
                foreach (var (value, wrong) in WrongKinds(node).Select(v => (v, true)).Concat(OddValues(node).Select(v => (v, false))))
                {
                    var doc = Doc();
                    SetAt(doc, here, value);
                    File.WriteAllText(dir.File(file), doc.ToJsonString());
                    var e = Record.Exception(() => GameBoot.LoadContent(dir.Path));
                    // Cut to 40 characters, because one of the odd texts is over 5000 long.
                    var what = $"{file} {here} = {value.ToJsonString()[..Math.Min(40, value.ToJsonString().Length)]}";
                    if (wrong)
                    {
                        Assert.True(e is ContentException, $"{what} gave {e?.GetType().Name ?? "no fault"}: {e}");
                        // A wrong kind has to be reported at the exact place that was changed.
                        Assert.StartsWith($"content/{file}: {here}: must be ", e!.Message);
                        Interlocked.Increment(ref wrongs);
                    }
                    else
                    {
                        Assert.True(e is null or ContentException, $"{what} gave {e?.GetType().Name}: {e}");
                        // For odd values only the file is checked: the rule they break may be
                        // reported at another entry than the one changed.
                        if (e != null) Assert.StartsWith($"content/{file}: ", e.Message);
                        Interlocked.Increment(ref odds);
                    }
                    if (e != null) Assert.DoesNotContain('\n', e.Message);
                }
            }
        });
        // Shows that the sweep really ran over many places, as an empty one would pass too.
        Assert.True(wrongs > 1000 && odds > 1000, $"only {wrongs} wrong and {odds} odd values tried");
    }

    /// <summary>
    /// Follows a path from Paths down to its node, the reading counterpart of SetAt.
    /// </summary>
    static JsonNode At(JsonNode root, string path)
    {
        var node = root;
        foreach (var part in System.Text.RegularExpressions.Regex.Matches(path, @"[^.\[\]]+|\[\d+\]").Select(m => m.Value))
            node = part.StartsWith('[') ? node[int.Parse(part[1..^1])]! : node[part]!;
        return node;
    }

    [Theory]
    [InlineData("ads.json")]
    [InlineData("cats.json")]
    [InlineData("maps.json")]
    [InlineData("match.json")]
    [InlineData("missions.json")]
    [InlineData("ranks.json")]
    [InlineData("rewards.json")]
    [InlineData("shop.json")]
    public void EveryFile_AllowsCommentsAndTrailingCommas_AndRefusesUnknownFields(string file)
    {
        var text = File.ReadAllText(Path.Combine(GameContent.DefaultFolder, file));
        // Takes off the closing brace and puts back a comma and a brace, so {"a":1} ends in 1,}
        // after two comments. This needs a shipped file that ends with its brace and has no comma
        // before it.
        var commented = "// tuning notes\n/* block */" + text.TrimEnd()[..^1] + ",\n}";
        // There is no assertion here: a refused file throws, and that fails the test.
        using (var dir = ContentWithText(file, commented)) GameBoot.LoadContent(dir.Path);

        var doc = Shipped(file);
        // Added to a valid document, so the unknown name is the only thing to object to.
        doc["surprise"] = 1;
        Assert.Contains("surprise", Refused(file, doc.ToJsonString()).Message);
    }

    [Theory]
    [InlineData("rewards.json", "negative coins", "matchRewardRank[3]", "must not be negative")]
    [InlineData("rewards.json", "negative exp", "matchRewardRank[0]", "must not be negative")]
    [InlineData("rewards.json", "pays more", "matchRewardRank[2]", "pays more than first place")]
    [InlineData("rewards.json", "too few places", "matchRewardRank", "each of the 6 places")]
    [InlineData("cats.json", "negative cost", "cats[1] (BOX_0)", "cost must not be negative")]
    [InlineData("cats.json", "negative progress", "cats[1] (BOX_0)", "maxProgress must not be negative")]
    [InlineData("cats.json", "owned 2", "cats[0] (NONE_0)", "owned must be 0 or 1")]
    [InlineData("cats.json", "duplicate id", "cats[1] (NONE_0)", "id is not unique")]
    [InlineData("cats.json", "cost too large", "cats[2].cost", "must be a whole number from -2147483648 to 2147483647, not 4294967296")]
    [InlineData("cats.json", "cost in part", "cats[2].cost", "must be a whole number, not 2.5")]
    [InlineData("cats.json", "unknown unlock", "cats[1].unlockType", "must be one of NONE, ")]
    [InlineData("cats.json", "unlock as number", "cats[1].unlockType", "not 3")]
    [InlineData("ranks.json", "duplicate rank id", "ranks[1] (R0)", "id is not unique")]
    [InlineData("ranks.json", "negative expReq", "ranks[0] (R0)", "expReq must not be negative")]
    [InlineData("ranks.json", "falling expReq", "ranks[2] (R2)", "must rise")]
    [InlineData("ranks.json", "no shield colour", "ranks[1] (R1)", "color is not a colour")]
    [InlineData("match.json", "more enemies than colours", "catColor", "needs at least 6 colours")]
    [InlineData("match.json", "negative ad growth", "adGrowthShowAfterMatch", "must not be negative")]
    [InlineData("match.json", "idle range backwards", "idleTimerMinMax", "smaller first")]
    [InlineData("match.json", "wrong type", "enemyNames[0]", "must be text, not 7")]
    [InlineData("maps.json", "negative reward", "grandPrixReward", "must not be negative")]
    [InlineData("maps.json", "no enemies", "maxEnemyCount", "at least 1")]
    [InlineData("maps.json", "endless enemies", "spawnPoints", "too few for 2147483647 enemies")]
    [InlineData("maps.json", "not an object", "file", "must hold a JSON object")]
    public void ARuleBroken_IsOneLineNamingFileEntryAndFault(string file, string fault, string entry, string words)
    {
        var doc = Shipped(file);
        // Each fault edits one place of the shipped document, so the entries named here depend on
        // the shipped order and ids. "not an object" has no case, as its text is replaced as a
        // whole further down.
        switch (fault)
        {
            case "negative coins": doc["matchRewardRank"]![3]!["coinAmount"] = -5; break;
            case "negative exp": doc["matchRewardRank"]![0]!["expAmount"] = -0.5; break;
            // 1000 coins for third place must be more than the shipped first prize for this fault
            // to arise.
            case "pays more": doc["matchRewardRank"]![2]!["coinAmount"] = 1000; break;
            case "too few places": doc["matchRewardRank"]!.AsArray().RemoveAt(0); break;
            case "negative cost": doc["cats"]![1]!["cost"] = -100; break;
            case "negative progress": doc["cats"]![1]!["maxProgress"] = -1; break;
            case "owned 2": doc["cats"]![0]!["owned"] = 2; break;
            case "duplicate id": doc["cats"]![1]!["id"] = "NONE_0"; break;
            // 4294967296 is 2 to the power 32, beyond an int but still a whole number, so the
            // range is refused and not the kind.
            case "cost too large": doc["cats"]![2]!["cost"] = 4294967296L; break;
            case "cost in part": doc["cats"]![2]!["cost"] = 2.5; break;
            case "unknown unlock": doc["cats"]![1]!["unlockType"] = "BRIBE"; break;
            case "unlock as number": doc["cats"]![1]!["unlockType"] = 3; break;
            case "duplicate rank id": doc["ranks"]![1]!["id"] = "R0"; break;
            case "negative expReq": doc["ranks"]![0]!["expReq"] = -10; break;
            // Breaks the rising order only while the rank before it needs 50 or more.
            case "falling expReq": doc["ranks"]![2]!["expReq"] = 50; break;
            case "no shield colour": doc["ranks"]![1]!["color"] = "bronze"; break;
            // Five colours, one short of the six the message asks for.
            case "more enemies than colours": doc["catColor"] = new JsonArray("#FF0000", "#00FF00", "#0000FF", "#FFFF00", "#00FFFF"); break;
            case "negative ad growth": doc["adGrowthShowAfterMatch"] = -1; break;
            case "idle range backwards": doc["idleTimerMinMax"] = new JsonArray(3, 1); break;
            case "wrong type": doc["enemyNames"]![0] = 7; break;
            case "negative reward": doc["grandPrixReward"] = -1; break;
            case "no enemies": doc["maxEnemyCount"] = 0; break;
            // The largest int is chosen because adding one for the player would wrap to a negative
            // number, and a plain comparison with the spawn points would then let it through.
            case "endless enemies": doc["maxEnemyCount"] = int.MaxValue; break;
        }
        var text = fault == "not an object" ? "[1, 2]" : doc.ToJsonString();
        var e = Refused(file, text);
        // The entry is the path alone for faults of kind and range, and the list place with its id
        // in brackets for rules about a cat or rank.
        Assert.StartsWith($"content/{file}: {entry}: ", e.Message);
        Assert.Contains(words, e.Message);
    }
}
