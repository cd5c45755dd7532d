using System.Collections;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// In-game notices and flying rewards: the names other code knows, handed to the notice board and the launcher.
public sealed partial class GameManager
{
    public const float StandbyNoticeSpacing = NoticeBoard.StandbyNoticeSpacing;

    public readonly NoticeBoard notices = new();

    public Template? notificationTemplate { get => notices.template; set => notices.template = value; }
    public RectTransform? notificationPocket { get => notices.pocket; set => notices.pocket = value; }
    public List<NotificationObject> notificationObjPool { get => notices.pool; set => notices.pool = value; }
    /// <summary>Banners waiting for the result screen, oldest first.</summary>
    public List<NotificationObject> standByNotification { get => notices.standby; set => notices.standby = value; }
    /// <summary>Notices shown so far this run, newest last (the log and tests read it).</summary>
    public List<NoticeBoard.Notice> shownNotices => notices.shown;
    /// <summary>The notices waiting for the result screen, oldest first.</summary>
    public IReadOnlyList<NoticeBoard.Notice> standbyNotices => notices.StandbyNotices;

    public void AddNotification(bool showInstantly, string header, string info, Sprite? sprite)
    {
        notices.Add(showInstantly, header, info, sprite);
        SaveData();
    }

    public NotificationObject? GetPooledNotificationObject() => notices.FreeBanner();

    /// <summary>A new pool holding one fresh, hidden banner.</summary>
    public void NotificationObjectPooling() => notices.Refill();

    /// <summary>Shows the queued banners one after another, <see cref="StandbyNoticeSpacing"/> seconds apart.</summary>
    public IEnumerator ShowStandbyNotification() => notices.ShowStandby();

    public const int RewardCoin = FlyingRewardLauncher.RewardCoin, RewardExp = FlyingRewardLauncher.RewardExp;
    public const float RewardFlightSeconds = FlyingRewardLauncher.RewardFlightSeconds;

    public readonly FlyingRewardLauncher rewards;

    public Template? flyingRewardTemplate { get => rewards.template; set => rewards.template = value; }
    public RectTransform? flyingRewardPocket { get => rewards.pocket; set => rewards.pocket = value; }
    public List<FlyingRewards> flyingRewardPool { get => rewards.pool; set => rewards.pool = value; }
    public RectTransform? coinDestination { get => rewards.coinDestination; set => rewards.coinDestination = value; }
    public RectTransform? coinBGRT { get => rewards.coinBGRT; set => rewards.coinBGRT = value; }
    public RectTransform? expDestination { get => rewards.expDestination; set => rewards.expDestination = value; }
    public RectTransform? expBGRT { get => rewards.expBGRT; set => rewards.expBGRT = value; }
    /// <summary>Entry 0 the coin icon, entry 1 the experience icon.</summary>
    public Sprite?[] rewardTypeSprite { get => rewards.rewardTypeSprite; set => rewards.rewardTypeSprite = value; }

    /// <summary>Launches <paramref name="amount"/> icons of one kind; <paramref name="AllReachedTarget"/> runs when they land.</summary>
    public void SpawnRewardUi(int rewardType, int amount, Action? ReachedTarget, Action? AllReachedTarget) =>
        rewards.Spawn(rewardType, amount, ReachedTarget, AllReachedTarget);

    public void PoolFlyingReward() => rewards.Refill();

    public FlyingRewards? GetPooledFlyingReward() => rewards.Pooled();

    public static Vector2 SwitchToRect(RectTransform? from, RectTransform? to) => FlyingRewardLauncher.SwitchToRect(from, to);
}
