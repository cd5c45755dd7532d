using System.Globalization;
using Kartling.Engine;
using Kartling.Platform;

namespace Kartling.Game;

/// <summary>
/// The house ad as the player sees it: a full-screen card promoting something of this game (a cat still to
/// unlock, the next map, today's mission), a countdown, and a skip button once the service offers it.
/// The house-ad service tells it when to open, tick and close.
/// </summary>
public sealed class HouseAdCard : Component, IHouseAdView
{
    public GameObject? root;
    public Text? headline, line, countdown, waitHint;
    public Image? picture;
    public Button? skipButton;
    /// <summary>How many cards were shown this run; the promotion rotates with it.</summary>
    public int shown;
    Action? skip;

    static HouseAdService? Service => GameRuntime.Current.GetService<IAdService>() as HouseAdService;

    protected override void Awake()
    {
        if (Service is { } s) s.view = this;
    }

    /// <summary>Bound to the skip button; the service decides whether a skip counts yet.</summary>
    public void OnSkipButton() => skip?.Invoke();

    protected override void OnDestroy()
    {
        if (GameRuntime.HasCurrent && Service is { } s && s.view == this) s.view = null;
    }

    public bool Open(string placement, Action onSkip)
    {
        if (root == null || headline == null || line == null) return false;
        skip = onSkip;
        var (title, text, sprite) = Promotion(shown++);
        headline.text = title;
        line.text = text;
        if (picture != null)
        {
            picture.sprite = sprite;
            picture.gameObject.SetActive(sprite != null);
        }
        skipButton?.gameObject.SetActive(false);
        root.SetActive(true);
        return true;
    }

    public void Tick(int secondsLeft, bool canSkip)
    {
        if (countdown != null) countdown.text = secondsLeft.ToString(CultureInfo.InvariantCulture);
        skipButton?.gameObject.SetActive(canSkip);
        waitHint?.gameObject.SetActive(!canSkip);
    }

    public void Close()
    {
        skip = null;
        root?.SetActive(false);
    }

    /// <summary>What the n-th card promotes: mostly cats still to unlock, every third card the next map or today's mission.</summary>
    public static (string title, string text, Sprite? sprite) Promotion(int n)
    {
        var locked = CatManager.instance?.GetAllKartlings().Where(k => k.owned == 0).ToArray() ?? Array.Empty<Kartling>();
        if (n % 3 == 2)
        {
            var mission = DailyMissionManager.instance?.GetTodayMission();
            if (mission != null && mission.currentProgress < mission.maxProgress)
                return ("TODAY'S MISSION", string.Format(CultureInfo.InvariantCulture, "{0} of {1} done.\nFinish it for a prize box!", mission.currentProgress, mission.maxProgress), Icons.Paw(Palette.Sun));
            if (GameManager.HasInstance && NextMap(GameManager.instance) is { } map)
                return ("NEXT STOP: " + map.name.ToUpperInvariant(), "Win a match in first place\nto travel there!", map.notiSprite);
        }
        if (locked.Length > 0)
        {
            var cat = locked[n % locked.Length];
            return ("MEET " + cat.catName.ToUpperInvariant() + "!", cat.unlockDescription, cat.catSprite);
        }
        return ("KARTLING ARENA", "Bump them all off the island!", Icons.Paw(Palette.Sun));
    }

    static MapObject? NextMap(GameManager gm)
    {
        if (gm.mapSequence.Length == 0 || gm.mapsAvailable.Count == 0) return null;
        int step = (gm.maps.MenuStep() + 1) % gm.mapSequence.Length;
        int index = gm.mapSequence[step];
        return index >= 0 && index < gm.mapsAvailable.Count ? gm.mapsAvailable[index] : null;
    }
}
