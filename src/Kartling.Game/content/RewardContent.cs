using System.Text.Json;

namespace Kartling.Game;

/// <summary>Match rewards by place, from content/rewards.json.</summary>
public sealed class RewardContent
{
    public sealed class Row { public int coinAmount { get; set; } public float expAmount { get; set; } }
    public List<Row> matchRewardRank { get; set; } = new();
    public List<string> resultRankingNameString { get; set; } = new();

    static RewardContent? cached;

    public static RewardContent Load(int places)
    {
        if (cached != null) return cached;
        const string file = "rewards.json";
        var path = Path.Combine(GameContent.DefaultFolder, file);
        if (!File.Exists(path)) throw new ContentException(file, "file", "is missing");
        RewardContent? c;
        try { c = JsonSerializer.Deserialize<RewardContent>(File.ReadAllText(path)); }
        catch (JsonException e) { throw new ContentException(file, e.Path ?? "file", "is malformed: " + e.Message.Split('\n')[0]); }
        if (c == null) throw new ContentException(file, "file", "is empty");
        if (c.matchRewardRank.Count < places) throw new ContentException(file, "matchRewardRank", $"needs an entry for each of the {places} places");
        if (c.resultRankingNameString.Count < places) throw new ContentException(file, "resultRankingNameString", $"needs an entry for each of the {places} places");
        for (int i = 1; i < c.matchRewardRank.Count; i++)
            if (c.matchRewardRank[i].coinAmount > c.matchRewardRank[0].coinAmount)
                throw new ContentException(file, $"matchRewardRank[{i}]", "pays more than first place");
        return cached = c;
    }
}
