namespace Kartling.Game;

// The flying reward icons fill their pool here once they exist.
public sealed partial class GameManager
{
    internal Action? flyingRewardPoolFill;

    public void PoolFlyingReward() => flyingRewardPoolFill?.Invoke();
}
