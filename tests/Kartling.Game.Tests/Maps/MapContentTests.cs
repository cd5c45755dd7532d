/*
 * Checks the validation of maps.json from both sides: damaged copies must be refused with a
 * precise message, and the shipped file must load and meet the variety the game counts on. For a
 * damaged case, ContentWith copies the content folder to a temporary one, applies a single edit to
 * the parsed JSON and writes it back, and GameContent.Load then reads that folder. The shipped
 * files themselves are not written to.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kartling.Game;

namespace Kartling.Game.Tests;

public class MapContentTests
{
    /// <summary>A copy of the shipped content folder with maps.json changed by <paramref name="edit"/>.</summary>
    static TempFolder ContentWith(Action<JsonObject> edit)
    {
        // The caller owns the returned folder and must dispose it.
        var dir = TempFolder.CopyOf(GameContent.DefaultFolder, "kartling-content-");
        var path = dir.File("maps.json");
        // The parser has to skip comments and allow trailing commas, or a hand-edited maps.json
        // would fail here before any fault was planted.
        var doc = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        edit(doc);
        File.WriteAllText(path, doc.ToJsonString());
        return dir;
    }

    /// <summary>
    /// Each row gives the edit to make, the entry the message must name and words it must contain.
    /// A fault without a matching case changes nothing, so Load would not throw and the row fails.
    /// </summary>
    [Theory]
    [InlineData("sequence", "mapSequence[2]", "names no map")]
    [InlineData("negative", "mapSequence[0]", "names no map")]
    [InlineData("spawns", "spawnPoints", "too few")]
    [InlineData("colour", "maps[1] (desert)", "colors.water is not a colour")]
    [InlineData("radius", "maps[0] (meadow)", "outline.radius")]
    [InlineData("mushroom", "maps[0] (meadow) mushrooms[1]", "too close to the edge")]
    [InlineData("no music", "maps[3] (candy)", "has no music")]
    [InlineData("music note", "maps[4] (volcano)", "music.lead has 'H5'")]
    [InlineData("music drum", "maps[2] (snowfield)", "music.drums has 'x'")]
    [InlineData("music tempo", "maps[1] (desert)", "music.bpm")]
    public void Check_RejectsABrokenMapsFile_WithOneLineNamingFileEntryAndFault(string fault, string entry, string words)
    {
        using var dir = ContentWith(doc =>
        {
            var maps = doc["maps"]!.AsArray();
            switch (fault)
            {
                // Indices start at 0, so the map count is the first index past the end: with five
                // maps, 5.
                case "sequence": doc["mapSequence"]![2] = maps.Count; break;
                case "negative": doc["mapSequence"]![0] = -1; break;
                // Exactly as many spawn points as enemies must already be refused, which pins the
                // boundary: 5 enemies with 5 points is too few.
                case "spawns": doc["spawnPoints"] = doc["maxEnemyCount"]!.GetValue<int>(); break;
                case "colour": maps[1]!["colors"]!["water"] = "sea-blue"; break;
                case "radius": maps[0]!["outline"]!["radius"] = 30; break;
                case "mushroom": maps[0]!["mushrooms"]![1]!["x"] = 7.5; break;
                case "no music": maps[3]!.AsObject().Remove("music"); break;
                case "music note": maps[4]!["music"]!["lead"] = "D4 - H5 A4"; break;
                case "music drum": maps[2]!["music"]!["drums"] = "k x s h"; break;
                case "music tempo": maps[1]!["music"]!["bpm"] = 0; break;
            }
        });
        var e = Assert.Throws<ContentException>(() => GameContent.Load(dir.Path));
        Assert.DoesNotContain('\n', e.Message);
        // The trailing colon makes the entry match in full, and the path is the one relative to
        // the content, not the temporary folder.
        Assert.StartsWith($"content/maps.json: {entry}: ", e.Message);
        Assert.Contains(words, e.Message);
    }

    [Fact]
    public void ShippedMaps_PassTheCheck_AndAreDistinct()
    {
        var maps = GameContent.Load().maps;
        Assert.True(maps.maps.Count >= 5);
        Assert.True(maps.mapSequence.Count >= 8);
        Assert.Equal(5, maps.maxEnemyCount);
        Assert.Equal(maps.maps.Count, maps.maps.Select(m => m.colors.grass).Distinct().Count());
        // Two maps may share a seed or a radius, but not both.
        Assert.Equal(maps.maps.Count, maps.maps.Select(m => (m.outline.seed, m.outline.radius)).Distinct().Count());
        Assert.All(maps.maps, m => Assert.InRange(m.outline.radius, 7f, 9f));
        Assert.All(maps.maps, m => Assert.InRange(m.mushrooms.Count, 2, 4));
        // Every map is played somewhere in the sequence.
        Assert.Equal(Enumerable.Range(0, maps.maps.Count), maps.mapSequence.Distinct().Order());
    }
}
