using System.Numerics;

namespace Kartling.Game;

/// <summary>
/// The forgiving rim of a new profile's first matches: near the island's edge the player's own drive loses part
/// of its way outwards (all of it at the edge with a grip of 1), so a newcomer who holds a key towards the water
/// slides along the rim instead of driving off, and has a moment to see the warning and turn. Only the drive is
/// held: a push throws the unit as far as ever, and its way along the rim or inwards is untouched.
/// </summary>
public static class RimGrip
{
    /// <summary>How far inside the edge the grip begins; it grows to its full share at the edge.</summary>
    public const float Room = 1.2f;

    /// <summary>One step of the drive from a position, with its outward part held back near the rim.</summary>
    public static Vector3 Step(IslandRim? rim, Vector3 position, Vector3 step, float grip)
    {
        if (rim == null || !(grip > 0f)) return step;
        float margin = rim.Margin(position);
        if (margin >= Room) return step;
        var outward = rim.Outward(position);
        float outwards = Vector3.Dot(step, outward);
        if (outwards <= 0f) return step;
        float share = MathF.Min(1f, grip) * Math.Clamp(1f - margin / Room, 0f, 1f);
        return step - outward * outwards * share;
    }
}
