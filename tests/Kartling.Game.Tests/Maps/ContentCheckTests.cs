using System.Text.Json;
using System.Text.Json.Nodes;
using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>Every content file goes through the same reader and the same kinds of rule; a fault is one line.</summary>
public class ContentCheckTests
{
    static readonly string[] Files = ["cats.json", "maps.json", "match.json", "ranks.json", "rewards.json"];
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static JsonObject Shipped(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(GameContent.DefaultFolder, file)), documentOptions: Lenient)!.AsObject();

    /// <summary>A copy of the shipped content with one file's text replaced.</summary>
    static TempFolder ContentWithText(string file, string text)
    {
        var dir = TempFolder.CopyOf(GameContent.DefaultFolder, "kartling-content-");
        File.WriteAllText(dir.File(file), text);
        return dir;
    }

    static ContentException Refused(string file, string text)
    {
        using var dir = ContentWithText(file, text);
        var e = Record.Exception(() => GameBoot.LoadContent(dir.Path));
        Assert.True(e is ContentException, $"{file}: {text[..Math.Min(text.Length, 200)]} gave {e?.GetType().Name ?? "no fault"}: {e}");
        Assert.DoesNotContain('\n', e!.Message);
        Assert.StartsWith($"content/{file}: ", e.Message);
        return (ContentException)e;
    }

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
        var parts = System.Text.RegularExpressions.Regex.Matches(path, @"[^.\[\]]+|\[\d+\]").Select(m => m.Value).ToArray();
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
                var doc = Shipped(file);
                SetNull(doc, path);
                var e = Refused(file, doc.ToJsonString());
                Assert.Equal($"content/{file}: {path}: must not be null", e.Message);
                variants++;
            }
        Assert.True(variants > 100, $"only {variants} places tried");
    }

    [Theory]
    [InlineData("cats.json")]
    [InlineData("maps.json")]
    [InlineData("match.json")]
    [InlineData("ranks.json")]
    [InlineData("rewards.json")]
    public void EveryFile_AllowsCommentsAndTrailingCommas_AndRefusesUnknownFields(string file)
    {
        var text = File.ReadAllText(Path.Combine(GameContent.DefaultFolder, file));
        var commented = "// tuning notes\n/* block */" + text.TrimEnd()[..^1] + ",\n}";
        using (var dir = ContentWithText(file, commented)) GameBoot.LoadContent(dir.Path);

        var doc = Shipped(file);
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
    [InlineData("cats.json", "unknown unlock", "cats[1].unlockType", "is malformed")]
    [InlineData("cats.json", "unlock as number", "cats[1].unlockType", "is malformed")]
    [InlineData("ranks.json", "duplicate rank id", "ranks[1] (R0)", "id is not unique")]
    [InlineData("ranks.json", "negative expReq", "ranks[0] (R0)", "expReq must not be negative")]
    [InlineData("ranks.json", "falling expReq", "ranks[2] (R2)", "must rise")]
    [InlineData("ranks.json", "no shield colour", "ranks[1] (R1)", "color is not a colour")]
    [InlineData("match.json", "more enemies than colours", "catColor", "needs at least 6 colours")]
    [InlineData("match.json", "negative ad growth", "adGrowthShowAfterMatch", "must not be negative")]
    [InlineData("match.json", "idle range backwards", "idleTimerMinMax", "smaller first")]
    [InlineData("match.json", "wrong type", "enemyNames[0]", "is malformed")]
    [InlineData("maps.json", "negative reward", "grandPrixReward", "must not be negative")]
    [InlineData("maps.json", "no enemies", "maxEnemyCount", "at least 1")]
    [InlineData("maps.json", "not an object", "file", "must hold a JSON object")]
    public void ARuleBroken_IsOneLineNamingFileEntryAndFault(string file, string fault, string entry, string words)
    {
        var doc = Shipped(file);
        switch (fault)
        {
            case "negative coins": doc["matchRewardRank"]![3]!["coinAmount"] = -5; break;
            case "negative exp": doc["matchRewardRank"]![0]!["expAmount"] = -0.5; break;
            case "pays more": doc["matchRewardRank"]![2]!["coinAmount"] = 1000; break;
            case "too few places": doc["matchRewardRank"]!.AsArray().RemoveAt(0); break;
            case "negative cost": doc["cats"]![1]!["cost"] = -100; break;
            case "negative progress": doc["cats"]![1]!["maxProgress"] = -1; break;
            case "owned 2": doc["cats"]![0]!["owned"] = 2; break;
            case "duplicate id": doc["cats"]![1]!["id"] = "NONE_0"; break;
            case "unknown unlock": doc["cats"]![1]!["unlockType"] = "BRIBE"; break;
            case "unlock as number": doc["cats"]![1]!["unlockType"] = 3; break;
            case "duplicate rank id": doc["ranks"]![1]!["id"] = "R0"; break;
            case "negative expReq": doc["ranks"]![0]!["expReq"] = -10; break;
            case "falling expReq": doc["ranks"]![2]!["expReq"] = 50; break;
            case "no shield colour": doc["ranks"]![1]!["color"] = "bronze"; break;
            case "more enemies than colours": doc["catColor"] = new JsonArray("#FF0000", "#00FF00", "#0000FF", "#FFFF00", "#00FFFF"); break;
            case "negative ad growth": doc["adGrowthShowAfterMatch"] = -1; break;
            case "idle range backwards": doc["idleTimerMinMax"] = new JsonArray(3, 1); break;
            case "wrong type": doc["enemyNames"]![0] = 7; break;
            case "negative reward": doc["grandPrixReward"] = -1; break;
            case "no enemies": doc["maxEnemyCount"] = 0; break;
        }
        var text = fault == "not an object" ? "[1, 2]" : doc.ToJsonString();
        var e = Refused(file, text);
        Assert.StartsWith($"content/{file}: {entry}: ", e.Message);
        Assert.Contains(words, e.Message);
    }
}
