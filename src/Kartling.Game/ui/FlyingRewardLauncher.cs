using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Reward icons that fly from the middle of the menu to the coin or the experience counter, from one pool.</summary>
public sealed class FlyingRewardLauncher
{
    public const int RewardCoin = 0, RewardExp = 1;
    public const float RewardFlightSeconds = 0.75f;

    readonly Component owner;

    public Template? template;
    public RectTransform? pocket;
    public List<FlyingRewards> pool = new();
    public RectTransform? coinDestination, coinBGRT;
    public RectTransform? expDestination, expBGRT;
    /// <summary>Entry 0 the coin icon, entry 1 the experience icon.</summary>
    public Sprite?[] rewardTypeSprite = Array.Empty<Sprite?>();
    /// <summary>Whether a new icon is made when every pooled one is flying.</summary>
    public Func<bool> expandPool = () => true;
    /// <summary>How many icons a fresh pool holds.</summary>
    public Func<int> poolSize = () => 0;
    /// <summary>Played as a batch of coins takes off.</summary>
    public Action? coinSound;

    public FlyingRewardLauncher(Component owner) => this.owner = owner;

    /// <summary>Launches <paramref name="amount"/> icons of one kind; <paramref name="allReached"/> runs when they land.</summary>
    public void Spawn(int rewardType, int amount, Action? reached, Action? allReached)
    {
        if (rewardType == RewardCoin) coinSound?.Invoke();
        for (int i = 0; i < amount; i++)
        {
            var icon = Pooled();
            if (icon == null) continue;
            var start = new Vector2(GameRandom.Range(0.5f, 0.55f), GameRandom.Range(-0.55f, 0.5f));
            Vector2 target;
            int orient;
            if (rewardType == RewardCoin) { target = SwitchToRect(coinBGRT, coinDestination); orient = 0; }
            else if (rewardType == RewardExp) { target = SwitchToRect(expBGRT, expDestination); orient = 1; }
            else continue;
            var sprite = rewardType < rewardTypeSprite.Length ? rewardTypeSprite[rewardType] : null;
            icon.Initialize(target, start, RewardFlightSeconds, sprite, reached, orient);
        }
        // Every icon of a batch flies the same time, so they all land now.
        if (allReached != null) owner.StartCoroutine(Landed(allReached));
    }

    System.Collections.IEnumerator Landed(Action allReached)
    {
        yield return Wait.Seconds(RewardFlightSeconds);
        allReached();
    }

    public void Refill()
    {
        pool = new List<FlyingRewards>();
        int size = poolSize();
        for (int i = 0; i < size; i++)
        {
            var icon = NewIcon();
            if (icon != null) pool.Add(icon);
        }
    }

    public FlyingRewards? Pooled()
    {
        foreach (var icon in pool)
            if (Component.Alive(icon) && !icon.gameObject.ActiveSelf) return icon;
        if (!expandPool()) return null;
        var grown = NewIcon();
        if (grown != null) pool.Add(grown);
        return grown;
    }

    FlyingRewards? NewIcon()
    {
        if (template == null) return null;
        var go = template.Instantiate(pocket != null ? pocket.transform : null);
        go.SetActive(false);
        return go.GetComponent<FlyingRewards>();
    }

    /// <summary>
    /// The point where <paramref name="from"/>'s pivot sits on screen, written as an anchored position of
    /// <paramref name="to"/>: where an icon placed like <paramref name="to"/> must go to cover <paramref name="from"/>.
    /// </summary>
    public static Vector2 SwitchToRect(RectTransform? from, RectTransform? to)
    {
        if (from == null || to == null) return Vector2.Zero;
        var p = ScreenPointOfPivot(from) + Offset(from);
        var q = ScreenToLocal(to, p);
        return to.anchoredPosition + q - Offset(to);
    }

    /// <summary>The rect's centre relative to its pivot, in its own space.</summary>
    static Vector2 Offset(RectTransform r)
    {
        var rect = r.rect;
        return new Vector2(rect.width * r.pivot.X + rect.xMin, rect.height * r.pivot.Y + rect.yMin);
    }

    static readonly Vector2[] corners = new Vector2[4];

    static Vector2 ScreenPointOfPivot(RectTransform r) => LocalToScreen(r, Vector2.Zero);

    /// <summary>A point of the rect's own space (pivot at the origin) on screen, from its drawn corners.</summary>
    static Vector2 LocalToScreen(RectTransform r, Vector2 local)
    {
        var rect = r.rect;
        r.GetWorldCorners(corners);
        var origin = corners[0];
        var ax = rect.width != 0 ? (corners[3] - corners[0]) / rect.width : Vector2.UnitX;
        var ay = rect.height != 0 ? (corners[1] - corners[0]) / rect.height : Vector2.UnitY;
        return origin + ax * (local.X - rect.xMin) + ay * (local.Y - rect.yMin);
    }

    static Vector2 ScreenToLocal(RectTransform r, Vector2 screen)
    {
        var rect = r.rect;
        r.GetWorldCorners(corners);
        var ax = rect.width != 0 ? (corners[3] - corners[0]) / rect.width : Vector2.UnitX;
        var ay = rect.height != 0 ? (corners[1] - corners[0]) / rect.height : Vector2.UnitY;
        var m = new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, corners[0].X, corners[0].Y);
        if (!Matrix3x2.Invert(m, out var inv)) return Vector2.Zero;
        var u = Vector2.Transform(screen, inv);
        return new Vector2(u.X + rect.xMin, u.Y + rect.yMin);
    }
}
