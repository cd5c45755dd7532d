using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// The knock-out line sits under the kill counter during play; once a result header ("VICTORY!" or the lose
/// header) is up it would run into it, so it rises to the top of the screen while it shows, and the kill counter
/// (whose number the result screen shows anyway) steps aside for it.
/// </summary>
public sealed class BannerPlacement : Component
{
    public RectTransform? feed, feedBack;
    public GameObject? killCounter;
    public GameObject?[] headers = Array.Empty<GameObject?>();
    /// <summary>How far the line rises (canvas units).</summary>
    public float rise = 185f;
    Vector2 feedHome, backHome;
    bool raised, counterHidden;

    protected override void Start()
    {
        if (feed != null) feedHome = feed.anchoredPosition;
        if (feedBack != null) backHome = feedBack.anchoredPosition;
    }

    protected override void LateUpdate()
    {
        bool header = false;
        foreach (var h in headers) header |= h != null && h.ActiveInHierarchy;
        if (header != raised)
        {
            raised = header;
            var lift = new Vector2(0f, raised ? rise : 0f);
            if (feed != null) feed.anchoredPosition = feedHome + lift;
            if (feedBack != null) feedBack.anchoredPosition = backHome + lift;
        }
        bool hide = raised && feed != null && feed.gameObject.ActiveSelf;
        if (hide == counterHidden || killCounter == null) return;
        counterHidden = hide;
        killCounter.SetActive(!hide);
    }
}
