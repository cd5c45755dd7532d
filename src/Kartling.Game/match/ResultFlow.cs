namespace Kartling.Game;

/// <summary>
/// The result of the match just decided: the units in finishing order, the player's place and the reward
/// of that place until it is paid. Plain state: <see cref="GameManager"/> owns one.
/// </summary>
public sealed class ResultFlow
{
    public List<Kartling> arrangedResultKartling = new();
    /// <summary>The player's place, 0 for first.</summary>
    public int resultRank;
    public int finalCoinReward;
    public float finalEXPReward;

    /// <summary>Ranks the units by elimination order, latest out first; the player, first in the list, wins every tie.</summary>
    public void Arrange(MatchState match)
    {
        match.AssignDeathNumberToAliveCat();
        // OrderByDescending is a stable sort.
        arrangedResultKartling = match.inMatchKartling.OrderByDescending(k => k.deathOrder).ToList();
        var player = match.mainCharacterKartlingRef ?? match.inMatchKartling.FirstOrDefault(k => k.isMainCharacter);
        resultRank = Math.Max(0, arrangedResultKartling.IndexOf(player!));
    }

    /// <summary>The reward of the player's place; a place the table does not reach pays nothing.</summary>
    public void FixReward(MatchReward[] table)
    {
        var reward = resultRank < table.Length ? table[resultRank] : new MatchReward(0, 0);
        finalEXPReward = reward.expAmount;
        finalCoinReward = reward.coinAmount;
    }

    public void DoubleReward()
    {
        finalEXPReward *= 2f;
        finalCoinReward *= 2;
    }

    /// <summary>Hands the reward out once: it reads as nothing afterwards.</summary>
    public (int coin, int exp) TakeReward()
    {
        var taken = (finalCoinReward, (int)finalEXPReward);
        finalCoinReward = 0;
        finalEXPReward = 0f;
        return taken;
    }
}
