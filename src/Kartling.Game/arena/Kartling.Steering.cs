using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

// Extra gravity and rotation for every unit, and the player's own steering.
public sealed partial class Kartling
{
    void ExtraGravity(bool matchStarted)
    {
        if (!matchStarted || bodyRef == null || !bodyRef.useGravity || isPushingCat) return;
        bodyRef.AddForce(new Vector3(0f, -fallDownSpeed, 0f));
    }

    void ExtraRotation(bool matchStarted)
    {
        if (!matchStarted || agent == null) return;
        // Turn about the vertical only: a unit below its steering point (falling past the edge) must not tip its nose up.
        var v = VecMath.Flat(agent.steeringTarget - transform.position);
        if (v.LengthSquared() < 1e-12f) return;
        var look = VecMath.LookRotation(v, VecMath.Up);
        float t = Mathf.Clamp01(Time.deltaTime * extraRotationSpeed);
        transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, look, t));
    }

    void PlayerSteering(GameManager? gm)
    {
        // The heading is a world bearing (0 is the world's forward axis) whatever the unit hangs under: the menu
        // spot it stands on is turned to face the menu camera, and the critical spot must trail the direction of travel.
        transform.rotation = VecMath.Euler(0f, eulerAngleY, 0f);
        if (gm == null || !gm.matchStarted || isEliminated || gm.matchEnded) return;
        float speed = agent?.speed ?? 0f;
        transform.position += transform.forward * speed * Time.deltaTime;
    }
}
