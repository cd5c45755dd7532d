using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// One reward icon flying across the menu to its counter along a bent curve. Positions are in the
/// icon parent's local space (the icon is anchored at the parent's pivot, so its anchored position is that point).
/// </summary>
public sealed class FlyingRewards : Component
{
    public Image? thisRewardImage;
    public Vector2 initPos;
    public Vector2 targetPos;
    public float lerpDuration;
    public float bezierTime;
    /// <summary>0 and 2 bend to the right, 1 and 3 to the left.</summary>
    public int randomCurve;
    public float curveForce = 1000f;
    public float curveoffset = 25f;
    public float randomForceAppliedToVector;
    public Action? ReachedTarget;

    RectTransform? Rect => GetComponent<RectTransform>();

    public void Initialize(Vector2 toPos, Vector2 spawnLocalPos, float lerpDura, Sprite? rewardSprite, Action? ReachedTarget, int orient)
    {
        if (thisRewardImage != null) thisRewardImage.sprite = rewardSprite;
        randomCurve = orient switch { 1 => 1, 0 => 0, _ => GameRandom.Range(0, 4) };
        curveForce = GameRandom.Range(50f, 100f);
        curveoffset = GameRandom.Range(10f, 100f);
        randomForceAppliedToVector = GameRandom.Range(200f, 500f);
        bezierTime = 0f;
        targetPos = toPos;
        SetLocal(spawnLocalPos);
        initPos = spawnLocalPos;
        lerpDuration = lerpDura;
        gameObject.SetActive(true);
        this.ReachedTarget = ReachedTarget;
    }

    /// <summary>The control point of this flight: below the middle of the straight line, bent to one side.</summary>
    public Vector2 ControlPoint()
    {
        var m = (initPos + targetPos) * 0.5f;
        m += new Vector2(0, -1) * (curveForce + curveoffset);
        var side = randomCurve is 0 or 2 ? new Vector2(1, 0) : new Vector2(-1, 0);
        return m + side * randomForceAppliedToVector;
    }

    protected override void Update()
    {
        bezierTime += Time.deltaTime;
        var mid = ControlPoint();
        float t = lerpDuration > 0f ? bezierTime / lerpDuration : 1f;
        var p = GetPointOnBezierCurve(new Vector3(initPos, 0), new Vector3(mid, 0), new Vector3(targetPos, 0), t);
        SetLocal(new Vector2(p.X, p.Y));
        if (lerpDuration <= bezierTime)
        {
            ReachedTarget?.Invoke();
            gameObject.SetActive(false);
        }
    }

    public static Vector3 GetPointOnBezierCurve(Vector3 startPoint, Vector3 midPoint, Vector3 endPoint, float time)
    {
        float u = 1f - time;
        return u * u * startPoint + 2f * u * time * midPoint + time * time * endPoint;
    }

    /// <summary>Where the icon is now, in the parent's local space.</summary>
    public Vector2 LocalPosition => Rect?.anchoredPosition ?? Vector2.Zero;

    void SetLocal(Vector2 p)
    {
        var rt = Rect;
        if (rt != null) rt.anchoredPosition = p;
    }
}
