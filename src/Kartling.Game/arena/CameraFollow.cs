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
    /// <summary>The island's width (world units), set at match set-up; a narrow window moves the camera out until it fits.</summary>
    public float islandWidth;
    /// <summary>Room kept beside the island when it is fitted across the window.</summary>
    public float framingMargin = 1.08f;

    protected override void Update()
    {
        var gm = GameManager.HasInstance ? GameManager.instance : null;
        if (target == null || target.isEliminated || gm == null || !gm.matchStarted) return;
        transform.position = target.transform.position + offset * FramingScale();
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
        RunCoroutine(LerpCameraCorou());
    }

    // The widening runs on every growth of the player's unit: one routine object serves them all.
    readonly RoutinePool<Widen> widenings;

    public CameraFollow() => widenings = new(() => new Widen(this));

    /// <summary>Holds the offset for the unit's new size for 0.2 s.</summary>
    public IEnumerator LerpCameraCorou() => widenings.Take();

    sealed class Widen : ReusableRoutine
    {
        readonly CameraFollow c;
        Vector3 newOffset;
        float timer;
        bool started;

        public Widen(CameraFollow c) => this.c = c;

        /// <summary>
        /// A pooled routine keeps its old fields, so clearing this flag makes the next Advance
        /// recompute the offset and zero the timer.
        /// </summary>
        protected override void Restart() => started = false;

        protected override bool Advance()
        {
            if (!started)
            {
                started = true;
                var gm = GameManager.HasInstance ? GameManager.instance : null;
                int k = gm != null && gm.growthAdWatched ? (int)gm.adGrowthSize : 1;
                int steps = (c.target?.point ?? 0) + k;
                // Counted from the default offset, so repeated growth does not pile up. With 2
                // points and no ad, steps is 3 and (0, 9, -7) becomes (0, 10.8, -8.35).
                newOffset = new Vector3(c.defaultOffset.X, c.defaultOffset.Y + c.offsetYIncrement * steps, c.defaultOffset.Z + c.offsetZIncrement * steps);
                timer = 0f;
            }
            else if (timer >= 0.2f) return false;
            timer += Time.deltaTime;
            c.offset = newOffset;
            return true;
        }
    }

    /// <summary>
    /// How far out along its offset the camera sits: 1 where the window is wide enough to show the island's width
    /// at the unit's depth (a landscape window), more for a narrower one, so a portrait window sees as much across.
    /// Taken from the window's shape every frame, so a resize reframes at once.
    /// </summary>
    public float FramingScale()
    {
        var cam = GetComponent<Camera>();
        if (cam == null || cam.orthographic || islandWidth <= 0f) return 1f;
        float depth = -Vector3.Dot(offset, transform.forward);
        if (depth <= 0.01f) return 1f;
        float across = 2f * depth * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad) * cam.aspect;
        return across <= 0f ? 1f : MathF.Max(1f, islandWidth * framingMargin / across);
    }

    public void IntroLerpStandby()
    {
        if (target != null) transform.position = target.transform.position + introOffset * FramingScale();
    }

    public void IntroLerp() => StartCoroutine(IntroLerpCorou());

    public IEnumerator IntroLerpCorou()
    {
        IntroLerpStandby();
        if (target == null) yield break;
        var goal = target.transform.position + offset * FramingScale();
        float timer = 0f;
        do
        {
            timer += Time.deltaTime * 0.5f;
            transform.position = Vector3.Lerp(transform.position, goal, 0.03f);
            yield return null;
        } while (timer < 2f);
    }
}
