using System.Collections;
using System.Globalization;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// In-game notices: pooled banners with a header, a green line of info and a picture, shown at once or
/// kept until the next result screen. Header and info are names (cats, maps, titles) and show as written.
/// </summary>
public sealed class NoticeBoard
{
    public const float StandbyNoticeSpacing = 2.5f;

    public sealed record Notice(string header, string info, Sprite? sprite);

    public Template? template;
    public RectTransform? pocket;
    /// <summary>Whether a new banner is made when every pooled one is busy.</summary>
    public Func<bool> expandPool = () => true;
    /// <summary>Played as each banner shows.</summary>
    public Action? shownSound;
    public List<NotificationObject> pool = new();
    /// <summary>Banners waiting for the result screen, oldest first.</summary>
    public List<NotificationObject> standby = new();

    /// <summary>Notices shown so far this run, newest last (the log and tests read it).</summary>
    public readonly List<Notice> shown = new();
    readonly Dictionary<NotificationObject, Notice> bannerNotice = new();

    /// <summary>The notices waiting for the result screen, oldest first.</summary>
    public IReadOnlyList<Notice> StandbyNotices => standby.Select(b => bannerNotice[b]).ToList();

    /// <summary>Puts a notice on a free banner: shown now, or kept for the result screen. False when no banner is free.</summary>
    public bool Add(bool showInstantly, string header, string info, Sprite? sprite)
    {
        var banner = FreeBanner();
        if (banner == null)
        {
            Debug.Log($"Notice dropped, no banner free: {header} - {info}");
            return false;
        }
        if (banner.notiText != null)
            banner.notiText.text = string.Format(CultureInfo.InvariantCulture, "{0}\n<color=green>{1}</color>", RichText.Escape(header), RichText.Escape(info));
        // Without a picture the banner keeps the one it had.
        if (sprite != null && banner.notiImage != null) banner.notiImage.sprite = sprite;
        bannerNotice[banner] = new Notice(header, info, sprite ?? banner.notiImage?.sprite);
        if (showInstantly) Show(banner);
        else standby.Add(banner);
        return true;
    }

    public NotificationObject? FreeBanner()
    {
        foreach (var b in pool)
            if (Component.Alive(b) && !b.gameObject.ActiveSelf && !standby.Contains(b)) return b;
        if (!expandPool() || template == null) return null;
        return NewBanner();
    }

    /// <summary>A new pool holding one fresh, hidden banner.</summary>
    public void Refill()
    {
        pool = new List<NotificationObject>();
        if (template != null) NewBanner();
    }

    NotificationObject? NewBanner()
    {
        var go = template!.Instantiate(pocket != null ? pocket.transform : null);
        go.SetActive(false);
        var banner = go.GetComponent<NotificationObject>();
        if (banner != null) pool.Add(banner);
        return banner;
    }

    /// <summary>Shows the queued banners one after another, <see cref="StandbyNoticeSpacing"/> seconds apart.</summary>
    public IEnumerator ShowStandby()
    {
        while (standby.Count > 0)
        {
            var banner = standby[0];
            Show(banner);
            yield return Wait.Seconds(StandbyNoticeSpacing);
            standby.Remove(banner);
        }
    }

    void Show(NotificationObject banner)
    {
        banner.gameObject.SetActive(true);
        shownSound?.Invoke();
        if (bannerNotice.TryGetValue(banner, out var n))
        {
            shown.Add(n);
            Debug.Log($"Notice: {n.header} - {n.info}");
        }
    }
}
