using System.Collections;
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Keeps the match camera at an offset from the player's unit, widening as it grows; flies in before the fight.</summary>
public sealed class CameraFollow : Component
{
    public Kartling? target;
    public Vector3 defaultOffset = new(0f, 9f, -7f);
    public float offsetYIncrement = 0.6f;
    public float offsetZIncrement = -0.45f;
    public Vector3 introOffset = new(0f, 16f, -16f);
    public Vector3 offset;

    protected override void Update()
    {
        var gm = GameManager.HasInstance ? GameManager.instance : null;
        if (target == null || target.isEliminated || gm == null || !gm.matchStarted) return;
        transform.position = target.transform.position + offset;
        var listener = AudioManager.instance?.audioListener;
        if (listener != null) listener.transform.position = target.transform.position;
    }

    public void SetTarget(Kartling unit)
    {
        target = unit;
        offset = defaultOffset;
    }

    public void LerpMainCatCameraPos()
    {
        if (!gameObject.ActiveInHierarchy) return;
        StartCoroutine(LerpCameraCorou());
    }

    public IEnumerator LerpCameraCorou()
    {
        var gm = GameManager.HasInstance ? GameManager.instance : null;
        int k = gm != null && gm.growthAdWatched ? (int)gm.adGrowthSize : 1;
        int steps = (target?.point ?? 0) + k;
        var newOffset = new Vector3(defaultOffset.X, defaultOffset.Y + offsetYIncrement * steps, defaultOffset.Z + offsetZIncrement * steps);
        float timer = 0f;
        do
        {
            timer += Time.deltaTime;
            offset = newOffset;
            yield return null;
        } while (timer < 0.2f);
    }

    public void IntroLerpStandby()
    {
        if (target != null) transform.position = target.transform.position + introOffset;
    }

    public void IntroLerp() => StartCoroutine(IntroLerpCorou());

    public IEnumerator IntroLerpCorou()
    {
        IntroLerpStandby();
        if (target == null) yield break;
        var goal = target.transform.position + offset;
        float timer = 0f;
        do
        {
            timer += Time.deltaTime * 0.5f;
            transform.position = Vector3.Lerp(transform.position, goal, 0.03f);
            yield return null;
        } while (timer < 2f);
    }
}
