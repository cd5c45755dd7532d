using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// What a match has earned but the counters have not taken in yet. The profile is written with it, so
/// whenever the run ends, the match's counters and its reward are kept together, and only once.
/// </summary>
public sealed class RewardSafety
{
    readonly GameManager gm;

    public RewardSafety(GameManager owner) => gm = owner;

    /// <summary>Coins and experience of count-ups and prize flights still running.</summary>
    public int coinsOnTheWay;
    public float expOnTheWay;
    /// <summary>From the first counter a result advances until the last; the profile is not written meanwhile.</summary>
    public bool resultAdvancing;
    /// <summary>The result's counters are all advanced and its reward is not handed out yet.</summary>
    public bool matchRewardPending;
    /// <summary>From the quit button until the match's reward has been counted in; a press of PLAY waits for it.</summary>
    public bool matchPayoutRunning;
    int payoutCountUps;
    /// <summary>PLAY was pressed while the payout ran: the match starts when it ends.</summary>
    bool startPressKept;

    /// <summary>
    /// The highest rank whose level-up screen has shown (or the rank as loaded). It is the rank the profile keeps,
    /// so a rank reached but not yet shown, whenever the run ends, shows its screen and unlocks its cats at the next
    /// start's rank check; a prediction before the reward lands never reaches the record.
    /// </summary>
    public int levelShown;

    /// <summary>Coins as the profile keeps them: the counter plus everything earned and still arriving.</summary>
    public int SavedCoin => Saturating.Add(gm.coin, (long)coinsOnTheWay
        + (matchRewardPending ? gm.finalCoinReward : 0)
        + (gm.grandPrixCompleted ? gm.grandPrixReward : 0));

    public float SavedExp => Saturating.AddExp(gm.exp, expOnTheWay + (matchRewardPending ? (int)gm.finalEXPReward : 0));

    /// <summary>A press of PLAY during the payout is kept for when it ends; true when the press was taken so.</summary>
    public bool KeepStartPress()
    {
        if (!matchPayoutRunning) return false;
        startPressKept = true;
        return true;
    }

    public void BeginResultCounters() => resultAdvancing = true;

    /// <summary>The result's counters are in place: from here the reward is part of every save, and every record waiting is written.</summary>
    public void EndResultCounters()
    {
        resultAdvancing = false;
        matchRewardPending = true;
        gm.SaveData();
        CatManager.instance?.SaveHeldRecords();
        DailyMissionManager.instance?.SaveHeldRecords();
    }

    /// <summary>The reward's two count-ups are starting; the payout ends with the second.</summary>
    public void BeginPayout() => payoutCountUps = 2;

    /// <summary>A count-up of the match's own reward has ended; the menu is the player's again after the last.</summary>
    public void PayoutCountUpEnded()
    {
        if (payoutCountUps > 0 && --payoutCountUps == 0) EndPayout();
    }

    void EndPayout()
    {
        matchPayoutRunning = false;
        if (gm.startButton != null) gm.startButton.interactable = true;
        // A rank-up on its way (the blocker is up for it) or the quit question comes first; the player presses again after it.
        if (startPressKept && !(gm.genericBlockerPanel?.ActiveSelf ?? false) && !(gm.quitGamePanel?.ActiveSelf ?? false)) gm.OnStartButton();
        startPressKept = false;
    }
}
