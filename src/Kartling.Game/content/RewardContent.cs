/*
 * Reads the coins, experience and label for each finishing place, with index 0 as first place.
 * Load both reads and checks, throwing at the first broken rule, so a caller gets either a table
 * that covers all its places or an exception.
 */
namespace Kartling.Game;

/// <summary>Match rewards by place, from content/rewards.json.</summary>
public sealed class RewardContent
{
    public sealed class Row { public int coinAmount { get; init; } public float expAmount { get; init; } }
    public IReadOnlyList<Row> matchRewardRank { get; init; } = [];
    public IReadOnlyList<string> resultRankingNameString { get; init; } = [];

    public static RewardContent Load(int places, string? folder = null)
    {
        const string file = "rewards.json";
        var c = ContentFile.Read<RewardContent>(folder ?? GameContent.DefaultFolder, file);
        // Extra rows are allowed, and the loop below checks them too.
        if (c.matchRewardRank.Count < places) throw new ContentException(file, "matchRewardRank", $"needs an entry for each of the {places} places");
        if (c.resultRankingNameString.Count < places) throw new ContentException(file, "resultRankingNameString", $"needs an entry for each of the {places} places");
        for (int i = 0; i < c.matchRewardRank.Count; i++)
        {
            var row = c.matchRewardRank[i];
            if (row.coinAmount < 0 || !(row.expAmount >= 0f) || !float.IsFinite(row.expAmount))
                throw new ContentException(file, $"matchRewardRank[{i}]", "coinAmount and expAmount must not be negative");
            // Rows are compared with first place only, not with their neighbours: 100, 20, 50
            // passes, 100, 120 does not.
            if (i > 0 && row.coinAmount > c.matchRewardRank[0].coinAmount)
                throw new ContentException(file, $"matchRewardRank[{i}]", "pays more than first place");
        }
        return c;
    }
}
