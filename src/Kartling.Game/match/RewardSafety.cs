using Kartling.Engine;

namespace Kartling.Game;

// What a match has earned but the counters have not taken in yet. The profile is written with it, so
// whenever the run ends, the match's counters and its reward are kept together, and only once.
public sealed partial class GameManager
{
    /// <summary>Coins and experience of count-ups and prize flights still running.</summary>
    internal int coinsOnTheWay;
    internal float expOnTheWay;
    /// <summary>From the first counter a result advances until the last; the profile is not written meanwhile.</summary>
    internal bool resultAdvancing;
    /// <summary>The result's counters are all advanced and its reward is not handed out yet.</summary>
    internal bool matchRewardPending;
    /// <summary>From the quit button until the match's reward has been counted in; a press of PLAY waits for it.</summary>
    internal bool matchPayoutRunning;
    int payoutCountUps;
    /// <summary>PLAY was pressed while the payout ran: the match starts when it ends.</summary>
    bool startPressKept;

    /// <summary>Coins as the profile keeps them: the counter plus everything earned and still arriving.</summary>
    internal int SavedCoin => Saturating.Add(coin, (long)coinsOnTheWay
        + (matchRewardPending ? finalCoinReward : 0)
        + (grandPrixCompleted ? grandPrixReward : 0));

    internal float SavedExp => Saturating.AddExp(exp, expOnTheWay + (matchRewardPending ? (int)finalEXPReward : 0));

    /// <summary>
    /// The highest rank whose level-up screen has shown (or the rank as loaded). It is the rank the profile keeps,
    /// so a rank reached but not yet shown, whenever the run ends, shows its screen and unlocks its cats at the next
    /// start's rank check; a prediction before the reward lands never reaches the record.
    /// </summary>
    internal int levelShown;

    internal int SavedLevel => levelShown;

    /// <summary>
    /// True while a result advances its counters: the other records it touches (cats, alerts, today's mission)
    /// wait for the profile too, so a run that ends meanwhile keeps none of them.
    /// </summary>
    internal static bool HoldsResultRecords => HasInstance && instance.resultAdvancing;

    void BeginResultCounters() => resultAdvancing = true;

    /// <summary>The result's counters are in place: from here the reward is part of every save, and every record waiting is written.</summary>
    void EndResultCounters()
    {
        resultAdvancing = false;
        matchRewardPending = true;
        SaveData();
        CatManager.instance?.SaveHeldRecords();
        DailyMissionManager.instance?.SaveHeldRecords();
    }

    /// <summary>A count-up of the match's own reward has ended; the menu is the player's again after the last.</summary>
    void PayoutCountUpEnded()
    {
        if (payoutCountUps > 0 && --payoutCountUps == 0) EndPayout();
    }

    void EndPayout()
    {
        matchPayoutRunning = false;
        if (startButton != null) startButton.interactable = true;
        // A rank-up on its way (the blocker is up for it) or the quit question comes first; the player presses again after it.
        if (startPressKept && !(genericBlockerPanel?.ActiveSelf ?? false) && !(quitGamePanel?.ActiveSelf ?? false)) OnStartButton();
        startPressKept = false;
    }
}
