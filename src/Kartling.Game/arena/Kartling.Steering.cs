using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// Extra gravity and rotation for every unit, and the player's own steering.
public sealed partial class Kartling
{
    /// <summary>
    /// The frame the extra gravity and the turn blend were made for (the game asks for 60 frames a second). Both
    /// act by time, so play is the same at any frame rate: what one such frame did, they do per 1/60 s.
    /// </summary>
    public const float TunedFrameTime = 1f / 60f;

    /// <summary>
    /// Extra gravity, once per physics step (not per frame, which made units fall faster the higher the frame
    /// rate): the force of one tuned frame, spread over the steps of that time.
    /// </summary>
    void ExtraGravity(bool matchStarted)
    {
        if (!matchStarted || bodyRef == null || !bodyRef.useGravity || isPushingCat) return;
        bodyRef.AddForce(new Vector3(0f, -fallDownSpeed * Time.fixedDeltaTime / TunedFrameTime, 0f));
    }

    /// <summary>
    /// Once per physics step, as the unit's drive and its bumpers' contacts are: the unit turns the same way at any
    /// frame rate. The player's unit faces its heading instead (its steering sets the rotation each frame), so only
    /// enemies and units without a role turn this way.
    /// </summary>
    void ExtraRotation(bool matchStarted)
    {
        if (!matchStarted || agent == null || isMainCharacter) return;
        TurnTowards(agent.steeringTarget, Time.fixedDeltaTime);
    }

    /// <summary>Turns the unit about the vertical towards a point, by the share of the way a blend of that long takes.</summary>
    internal void TurnTowards(Vector3 point, float seconds)
    {
        // Turn about the vertical only: a unit below its steering point (falling past the edge) must not tip its nose up.
        var v = VecMath.Flat(point - transform.position);
        if (v.LengthSquared() < 1e-12f) return;
        var look = VecMath.LookRotation(v, VecMath.Up);
        transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, look, TurnBlend(extraRotationSpeed, seconds)));
    }

    /// <summary>
    /// The share of the way to the new direction turned in a span of time. A tuned frame turns
    /// <c>rate</c> × its time of the way (all of it when that reaches 1); a longer or shorter span turns as that many
    /// such frames in a row would, so turning does not hang on the frame rate (a fixed share per frame snapped at
    /// low rates and lagged at high ones).
    /// </summary>
    public static float TurnBlend(float rate, float seconds)
    {
        if (seconds <= 0f) return 0f;
        float perFrame = Mathf.Clamp01(rate * TunedFrameTime);
        if (perFrame >= 1f) return 1f;
        return 1f - MathF.Pow(1f - perFrame, seconds / TunedFrameTime);
    }

    void PlayerSteering()
    {
        // The heading is a world bearing (0 is the world's forward axis) whatever the unit hangs under: the menu
        // spot it stands on is turned to face the menu camera, and the critical spot must trail the direction of travel.
        transform.rotation = VecMath.Euler(0f, eulerAngleY, 0f);
    }

    /// <summary>
    /// The player's unit drives forward once per physics step, not once per frame: at a low frame rate a frame's
    /// drive is one long jump into whatever is in the way, and contacts (and so pushes) would hang on the rate.
    /// </summary>
    void PlayerDriving(GameManager? gm)
    {
        // Faced to its heading before every step too: a contact may have turned the body since, and were it only
        // set again in the next frame, how far a bump turns it (and where its critical spot is) would hang on the rate.
        transform.rotation = VecMath.Euler(0f, eulerAngleY, 0f);
        if (gm == null || !gm.matchStarted || isEliminated || gm.matchEnded) return;
        float speed = agent?.speed ?? 0f;
        var step = Vector3.Transform(VecMath.Forward, VecMath.Euler(0f, eulerAngleY, 0f)) * speed * Time.fixedDeltaTime;
        transform.position += landingFailed ? step : RimGrip.Step(IslandRim.Current(gm), transform.position, step, rimGrip);
    }
}
