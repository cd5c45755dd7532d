using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Draws each unit in play between where it stood before and after the last physics step, by how far the frame is
/// into the next one, and the match camera with the player's unit. Units move once per physics step (50 a second)
/// so that play is the same at any frame rate; drawn where each step leaves them they would judder at 60 frames a
/// second and more. Only what is drawn moves (the cat model, the player's ring, the name tag, the camera), never a
/// body or a collider, and each is put back exactly before the next frame's play begins: play is the same with it
/// as without. The window's game has one; headless runs draw nothing.
/// </summary>
public sealed class StepSmoothing : Component, IEngineSystem
{
    /// <summary>A unit that moved farther than this in one step was put there (spawn, reset): it is drawn there at once.</summary>
    public const float JumpLimit = 1f;

    public Transform? matchCamera;

    /// <summary>One moved part: where play left it and where it was drawn.</summary>
    struct Moved
    {
        public Transform part;
        public Vector3 local, shown;
    }

    readonly List<Moved> moved = new();
    readonly Dictionary<Kartling, Transform[]> parts = new();

    protected override void Awake()
    {
        // First in the frame order: the parts are back before any other system's work of the next frame.
        gameObject.runtime.AddSystem(this);
    }

    /// <summary>How far the frame is into the next physics step, from 0 to 1.</summary>
    static float StepFraction() => Mathf.Clamp01((Time.time - Time.fixedTime) / Time.fixedDeltaTime);

    public void PostFrame()
    {
        if (!GameManager.HasInstance || !isActiveAndEnabled) return;
        var gm = GameManager.instance;
        if (!gm.matchStarted) return;
        float a = StepFraction();
        foreach (var k in gm.inMatchKartling)
        {
            if (k == null || !k.gameObject.ActiveInHierarchy) continue;
            var now = k.transform.position;
            var before = k.stepStartPosition;
            if (Vector3.Distance(before, now) > JumpLimit) continue;
            var shift = Vector3.Lerp(before, now, a) - now;
            if (shift == Vector3.Zero) continue;
            foreach (var p in PartsOf(k)) Shift(p, shift);
            if (k == gm.mainCharacterKartlingRef && !k.isEliminated && matchCamera != null && gm.cameraFollow is { enabled: true } follow && follow.target == k)
                Shift(matchCamera, shift);
        }
    }

    void Shift(Transform part, Vector3 by)
    {
        var local = part.localPosition;
        part.position += by;
        moved.Add(new Moved { part = part, local = local, shown = part.localPosition });
    }

    Transform[] PartsOf(Kartling k)
    {
        if (parts.TryGetValue(k, out var p)) return p;
        var list = new List<Transform>();
        if (k.transform.Find("Model") is { } model) list.Add(model);
        if (k.mainCharacterRing != null) list.Add(k.mainCharacterRing.transform);
        if (k.floatingUI != null) list.Add(k.floatingUI.transform);
        return parts[k] = list.ToArray();
    }

    public void PreUpdate() => PutBack();

    /// <summary>Every drawn part back exactly where play left it (unless something has moved it since).</summary>
    public void PutBack()
    {
        // Last moved first: a part moved twice comes back to where it began.
        for (int i = moved.Count - 1; i >= 0; i--)
        {
            var m = moved[i];
            if (!m.part.IsDestroyed && m.part.localPosition == m.shown) m.part.localPosition = m.local;
        }
        moved.Clear();
    }
}
