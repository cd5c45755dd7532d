using System.Collections;
using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

// In-game notices: pooled banners with a header, a green line of info and a picture, shown at once or
// kept until the next result screen. Header and info are names (cats, maps, titles) and show as written.
public sealed partial class GameManager
{
    public const float StandbyNoticeSpacing = 2.5f;

    public Template? notificationTemplate;
    public RectTransform? notificationPocket;
    public List<NotificationObject> notificationObjPool = new();
    /// <summary>Banners waiting for the result screen, oldest first.</summary>
    public List<NotificationObject> standByNotification = new();

    public sealed record Notice(string header, string info, Sprite? sprite);

    /// <summary>Notices shown so far this run, newest last (the log and tests read it).</summary>
    public readonly List<Notice> shownNotices = new();
    readonly Dictionary<NotificationObject, Notice> bannerNotice = new();

    /// <summary>The notices waiting for the result screen, oldest first.</summary>
    public IReadOnlyList<Notice> standbyNotices => standByNotification.Select(b => bannerNotice[b]).ToList();

    public void AddNotification(bool showInstantly, string header, string info, Sprite? sprite)
    {
        var banner = GetPooledNotificationObject();
        if (banner != null)
        {
            if (banner.notiText != null)
                banner.notiText.text = string.Format(CultureInfo.InvariantCulture, "{0}\n<color=green>{1}</color>", RichText.Escape(header), RichText.Escape(info));
            // Without a picture the banner keeps the one it had.
            if (sprite != null && banner.notiImage != null) banner.notiImage.sprite = sprite;
            bannerNotice[banner] = new Notice(header, info, sprite ?? banner.notiImage?.sprite);
            if (showInstantly) Show(banner);
            else standByNotification.Add(banner);
        }
        else Debug.Log($"Notice dropped, no banner free: {header} - {info}");
        SaveData();
    }

    public NotificationObject? GetPooledNotificationObject()
    {
        foreach (var b in notificationObjPool)
            if (Alive(b) && !b.gameObject.ActiveSelf && !standByNotification.Contains(b)) return b;
        if (!expandPool || notificationTemplate == null) return null;
        var go = notificationTemplate.Instantiate(notificationPocket != null ? notificationPocket.transform : null);
        go.SetActive(false);
        var banner = go.GetComponent<NotificationObject>();
        if (banner != null) notificationObjPool.Add(banner);
        return banner;
    }

    /// <summary>A new pool holding one fresh, hidden banner.</summary>
    public void NotificationObjectPooling()
    {
        notificationObjPool = new List<NotificationObject>();
        if (notificationTemplate == null) return;
        var go = notificationTemplate.Instantiate(notificationPocket != null ? notificationPocket.transform : null);
        go.SetActive(false);
        var banner = go.GetComponent<NotificationObject>();
        if (banner != null) notificationObjPool.Add(banner);
    }

    /// <summary>Shows the queued banners one after another, <see cref="StandbyNoticeSpacing"/> seconds apart.</summary>
    public IEnumerator ShowStandbyNotification()
    {
        while (standByNotification.Count > 0)
        {
            var banner = standByNotification[0];
            Show(banner);
            yield return Wait.Seconds(StandbyNoticeSpacing);
            standByNotification.Remove(banner);
        }
    }

    void Show(NotificationObject banner)
    {
        banner.gameObject.SetActive(true);
        AudioManager.instance?.PlayNotiSFX();
        if (bannerNotice.TryGetValue(banner, out var n))
        {
            shownNotices.Add(n);
            Debug.Log($"Notice: {n.header} - {n.info}");
        }
    }
}
