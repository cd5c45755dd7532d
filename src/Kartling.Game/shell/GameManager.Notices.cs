using System.Collections;
using Kartling.Engine;

namespace Kartling.Game;

// In-game notices: the names other code knows, handed to the notice board.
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
}
