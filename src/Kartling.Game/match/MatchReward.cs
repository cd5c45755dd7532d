namespace Kartling.Game;

/// <summary>The reward of one result place.</summary>
public sealed class MatchReward
{
    public int coinAmount;
    public float expAmount;

    public MatchReward(int coinAmount, float expAmount)
    {
        this.coinAmount = coinAmount;
        this.expAmount = expAmount;
    }
}
