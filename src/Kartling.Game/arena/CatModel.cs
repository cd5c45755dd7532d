/*
 * Assembles cats and vehicles from simple solids, with +Z as the front and Y up. Each builder
 * starts its own MeshBuilder, then for each part sets a colour with Paint and a pose with At
 * before adding the shape, and ends with ToMesh. Strings in the CatLook choose the markings and
 * the vehicle. Round parts ask Turn or Corner for their segment count, so one tolerance value
 * thins the whole model without moving any part. Bumper and FromTo are helpers for the vehicle's
 * ring and the tail's links.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Builds a unit's meshes in code: the cat (head, ears, eyes, muzzle, body, paws, tail, markings)
/// and its round vehicle with a bumper ring, styled per catalogue cat. Sizes fit a body radius of
/// about 0.55 and a height of about 0.6, with the vehicle's floor at y = 0.
/// </summary>
public static class CatModel
{
    static readonly Color Dark = Color.Hex("#2B2233");
    static readonly Color Pink = Color.Hex("#FF8FA3");
    static readonly Color White = Color.Hex("#FFFFFF");
    static readonly Color Rubber = Color.Hex("#3A3440");

    public const float BodyRadius = 0.55f;

    /// <summary>
    /// Segments for a whole turn of a round part of <paramref name="radius"/>: its own count at full detail
    /// (<paramref name="tolerance"/> 0), else as few as keep every edge within the tolerance of the true curve.
    /// </summary>
    static int Turn(int full, float radius, float tolerance, float angle = MathF.Tau, int least = 6)
    {
        // Zero tolerance returns before the division and keeps the hand-picked count.
        if (tolerance <= 0f) return full;
        // The middle of a straight edge lies radius * (1 - cos(step / 2)) inside the arc; this
        // solves that for the widest allowed step. Radius 0.27 with tolerance 0.01 gives a step of
        // about 0.546 radians, so a whole turn needs 11.5, rounded up to 12 segments. The inner
        // Min keeps the Acos argument at 0 or above when the tolerance exceeds the radius.
        float step = 2f * MathF.Acos(1f - MathF.Min(1f, tolerance / radius));
        // Math.Clamp throws if its minimum is above its maximum, hence the Min for parts whose
        // full count is below least. The upper bound stops a tiny tolerance from asking for more
        // than full detail.
        return Math.Clamp((int)MathF.Ceiling(angle / step), Math.Min(least, full), full);
    }

    /// <summary>Segments of a rounded box's corner (each covers an eighth of a turn), as <see cref="Turn"/>.</summary>
    static int Corner(float radius, float tolerance) => Turn(4, radius, tolerance, MathF.PI / 4f, 1);

    /// <summary>The cat. A <paramref name="tolerance"/> above 0 (world units) builds the same parts with as few
    /// segments as keep each outline within it of the full one, for a cat that covers few pixels.</summary>
    public static Mesh BuildCat(CatLook look, float tolerance = 0f)
    {
        var b = new MeshBuilder(tolerance > 0f ? "cat light" : "cat");
        var fur = look.fur;
        var darker = fur * 0.72f;

        // Body sitting in the seat, a little behind the middle.
        b.Paint(fur).At(new Vector3(0, 0.42f, -0.04f)).Ellipsoid(new Vector3(0.27f, 0.24f, 0.25f), Turn(24, 0.27f, tolerance));
        // These markings get a chest patch in the second fur colour. "tuxedo" and "none" have no
        // case in the switch below, so this patch is all they add; a string unknown to both places
        // gets plain fur.
        if (look.marking == "tuxedo" || look.marking == "mask" || look.marking == "none" || look.marking == "patch")
            b.Paint(look.fur2).At(new Vector3(0, 0.43f, 0.12f)).Ellipsoid(new Vector3(0.17f, 0.17f, 0.12f), Turn(20, 0.17f, tolerance));

        // Head.
        var head = new Vector3(0, 0.80f, 0.04f);
        b.Paint(fur).At(head).Ellipsoid(new Vector3(0.29f, 0.25f, 0.26f), Turn(28, 0.29f, tolerance));
        // Cheeks and muzzle.
        b.Paint(look.fur2).At(head + new Vector3(-0.09f, -0.08f, 0.2f)).Sphere(0.09f, Turn(16, 0.09f, tolerance));
        b.Paint(look.fur2).At(head + new Vector3(0.09f, -0.08f, 0.2f)).Sphere(0.09f, Turn(16, 0.09f, tolerance));
        b.Paint(Pink).At(head + new Vector3(0, -0.03f, 0.27f)).Ellipsoid(new Vector3(0.035f, 0.025f, 0.02f), Turn(12, 0.035f, tolerance));
        // Ears with pink insides.
        foreach (var side in new[] { -1f, 1f })
        {
            // side is -1 or 1 and multiplies the X offsets and the Z tilts, which mirrors one set
            // of numbers to both halves of the face.
            var ear = head + new Vector3(side * 0.15f, 0.2f, -0.02f);
            b.Paint(fur).At(ear, new Vector3(-8f, 0, -side * 18f)).Cone(0.1f, 0.2f, Turn(16, 0.1f, tolerance));
            // The inner ear reuses the outer cone's size and tilt, then is scaled down and moved
            // 0.03 forward. Change the tilt in both lines or the two cones come apart.
            b.Paint(Pink).At(ear + new Vector3(0, -0.01f, 0.03f), new Vector3(-8f, 0, -side * 18f), new Vector3(0.6f, 0.75f, 0.4f)).Cone(0.1f, 0.2f, Turn(12, 0.1f, tolerance));
            // Eyes: white, iris, pupil, a shine.
            var eye = head + new Vector3(side * 0.1f, 0.04f, 0.22f);
            // The eye is a stack in which each layer must reach further forward than the last to
            // be seen. From the eye's centre the fronts are at 0.04 for the white, 0.048 for the
            // iris, 0.052 for the pupil and 0.061 for the shine.
            b.Paint(White).At(eye).Ellipsoid(new Vector3(0.062f, 0.075f, 0.04f), Turn(16, 0.075f, tolerance));
            b.Paint(look.eyes).At(eye + new Vector3(0, -0.005f, 0.028f)).Ellipsoid(new Vector3(0.045f, 0.058f, 0.02f), Turn(14, 0.058f, tolerance));
            b.Paint(Dark).At(eye + new Vector3(0, -0.005f, 0.042f)).Ellipsoid(new Vector3(0.022f, 0.04f, 0.01f), Turn(12, 0.04f, tolerance));
            // The negative side moves the shine towards the nose in both eyes.
            b.Paint(White).At(eye + new Vector3(side * -0.015f, 0.025f, 0.05f)).Sphere(0.011f, Turn(8, 0.011f, tolerance));
            // Whiskers.
            b.Paint(Dark).At(head + new Vector3(side * 0.2f, -0.06f, 0.2f), new Vector3(0, 0, side * 8f)).Box(0.14f, 0.006f, 0.006f);
            b.Paint(Dark).At(head + new Vector3(side * 0.2f, -0.1f, 0.19f), new Vector3(0, 0, -side * 6f)).Box(0.14f, 0.006f, 0.006f);
            // Front paws holding the rim.
            b.Paint(look.fur2).At(new Vector3(side * 0.17f, 0.42f, 0.28f)).Ellipsoid(new Vector3(0.07f, 0.06f, 0.08f), Turn(14, 0.08f, tolerance));
        }

        switch (look.marking)
        {
            case "stripes":
                // i - 1 runs -1, 0, 1, so the outer stripes mirror each other, lean opposite ways
                // and sit 0.02 further back to follow the curve of the head.
                for (int i = 0; i < 3; i++)
                    b.Paint(darker).At(head + new Vector3((i - 1) * 0.075f, 0.2f, 0.06f - Math.Abs(i - 1) * 0.02f), new Vector3(15f, 0, (i - 1) * -12f)).Ellipsoid(new Vector3(0.022f, 0.06f, 0.12f), Turn(10, 0.12f, tolerance));
                // Body rings at heights 0.36, 0.44 and 0.52 with radii 0.242, 0.262 and 0.242,
                // narrower at the ends because the body is an ellipsoid. All three take their
                // segment count from the widest one.
                for (int i = 0; i < 3; i++)
                    b.Paint(darker).At(new Vector3(0, 0.36f + i * 0.08f, -0.06f)).Torus(0.262f - Math.Abs(i - 1) * 0.02f, 0.018f, Turn(28, 0.262f + 0.018f, tolerance), Turn(8, 0.018f, tolerance));
                break;
            case "spots":
                b.Paint(look.fur2).At(head + new Vector3(0.16f, 0.1f, 0.16f)).Sphere(0.07f, Turn(12, 0.07f, tolerance));
                b.Paint(darker).At(new Vector3(-0.2f, 0.48f, -0.08f)).Sphere(0.08f, Turn(12, 0.08f, tolerance));
                b.Paint(darker).At(new Vector3(0.18f, 0.38f, -0.14f)).Sphere(0.07f, Turn(12, 0.07f, tolerance));
                b.Paint(darker).At(head + new Vector3(-0.12f, 0.15f, -0.12f)).Sphere(0.07f, Turn(12, 0.07f, tolerance));
                break;
            case "patch":
                b.Paint(darker).At(head + new Vector3(0.12f, 0.08f, 0.14f)).Ellipsoid(new Vector3(0.13f, 0.12f, 0.13f), Turn(16, 0.13f, tolerance));
                break;
            case "mask":
                // The band reaches 0.27 + 0.028 = 0.298 from the centre, while the head is about
                // 0.284 wide to each side at this height, so it stands clear of the fur.
                b.Paint(look.accent).At(head + new Vector3(0, 0.05f, 0.0f)).Torus(0.27f, 0.028f, Turn(32, 0.27f + 0.028f, tolerance), Turn(8, 0.028f, tolerance));
                b.Paint(look.accent).At(head + new Vector3(0.06f, 0.06f, -0.3f), new Vector3(25f, 20f, 0)).Box(0.05f, 0.02f, 0.18f);
                b.Paint(look.accent).At(head + new Vector3(-0.06f, 0.04f, -0.3f), new Vector3(35f, -20f, 0)).Box(0.05f, 0.02f, 0.16f);
                break;
        }

        // Tail curling up behind.
        var tail = new[] { new Vector3(0, 0.38f, -0.28f), new Vector3(0, 0.5f, -0.42f), new Vector3(0.04f, 0.68f, -0.46f), new Vector3(0.08f, 0.82f, -0.4f) };
        // Beads shrink from 0.06 to 0.048 along the tail and cover the joints between the links
        // added next; the last one is the coloured tip.
        for (int i = 0; i < tail.Length; i++)
            b.Paint(i == tail.Length - 1 ? look.fur2 : fur).At(tail[i]).Sphere(0.06f - i * 0.004f, Turn(12, 0.06f, tolerance));
        for (int i = 0; i + 1 < tail.Length; i++)
        {
            var mid = (tail[i] + tail[i + 1]) / 2f;
            var dir = Vector3.Normalize(tail[i + 1] - tail[i]);
            // The cylinder's length runs along Y, so it is turned from up to the direction of the
            // link.
            var rot = FromTo(VecMath.Up, dir);
            // Stretches a cylinder of height 0.12 to span both beads. The first link is about
            // 0.184 long, a Y scale of about 1.54. Its radius stays 0.005 below that of the bead
            // at its start, so the bead hides the seam.
            b.Paint(fur).At(mid, rot, new Vector3(1, Vector3.Distance(tail[i], tail[i + 1]) / 0.12f, 1)).Cylinder(0.055f - i * 0.004f, 0.12f, Turn(12, 0.055f, tolerance), false);
        }
        return b.ToMesh();
    }

    /// <summary>The vehicle; <paramref name="tolerance"/> as for <see cref="BuildCat"/>. Deliberately angular parts
    /// (the stone's rocks, the ninja's blades) keep their facets at every detail.</summary>
    public static Mesh BuildVehicle(CatLook look, float tolerance = 0f)
    {
        var b = new MeshBuilder(tolerance > 0f ? "vehicle light" : "vehicle");
        var col = look.vehicleColor;
        var acc = look.accent;
        // "ufo" and "stone" add no bumper ring; the other cases, the default included, finish with
        // one. An unknown vehicle name falls to the default disc.
        switch (look.vehicle)
        {
            case "box":
                b.Paint(col).At(new Vector3(0, 0.22f, 0)).RoundedBox(new Vector3(0.86f, 0.36f, 0.86f), 0.05f, Corner(0.05f, tolerance));
                b.Paint(col * 0.85f).At(new Vector3(0, 0.42f, 0.44f), new Vector3(-35f, 0, 0)).Box(0.8f, 0.02f, 0.22f);
                b.Paint(col * 0.85f).At(new Vector3(0, 0.42f, -0.44f), new Vector3(35f, 0, 0)).Box(0.8f, 0.02f, 0.22f);
                // The strip's front is at z = 0.44, just ahead of the box's face at 0.43, so it is
                // not buried in it.
                b.Paint(acc).At(new Vector3(0, 0.25f, 0.435f)).Box(0.5f, 0.05f, 0.01f);
                Bumper(b, tolerance, Rubber);
                break;
            case "tank":
                b.Paint(col).At(new Vector3(0, 0.22f, 0)).RoundedBox(new Vector3(0.8f, 0.26f, 0.9f), 0.06f, Corner(0.06f, tolerance));
                // The corner radius 0.08 is half the tread's width of 0.16, which rounds its edges
                // fully.
                foreach (var s in new[] { -1f, 1f }) b.Paint(Rubber).At(new Vector3(s * 0.42f, 0.13f, 0)).RoundedBox(new Vector3(0.16f, 0.22f, 1.0f), 0.08f, Corner(0.08f, tolerance));
                // Turned 90 degrees about X so that the barrel lies along Z, from 0.2 to 0.56.
                b.Paint(acc).At(new Vector3(0, 0.38f, 0.38f), new Vector3(90f, 0, 0)).Cylinder(0.05f, 0.36f, Turn(12, 0.05f, tolerance));
                Bumper(b, tolerance, acc);
                break;
            case "ski":
                foreach (var s in new[] { -1f, 1f })
                {
                    b.Paint(col).At(new Vector3(s * 0.22f, 0.04f, 0.05f)).RoundedBox(new Vector3(0.14f, 0.04f, 1.1f), 0.02f, Corner(0.02f, tolerance));
                    // The upturned tip sits where the ski ends: 0.05 + 1.1 / 2 = 0.6.
                    b.Paint(col).At(new Vector3(s * 0.22f, 0.09f, 0.6f), new Vector3(-45f, 0, 0)).RoundedBox(new Vector3(0.14f, 0.04f, 0.16f), 0.02f, Corner(0.02f, tolerance));
                }
                b.Paint(acc).At(new Vector3(0, 0.2f, 0)).Cylinder(0.46f, 0.18f, Turn(32, 0.46f, tolerance));
                Bumper(b, tolerance, col);
                break;
            case "skate":
                b.Paint(col).At(new Vector3(0, 0.12f, 0)).RoundedBox(new Vector3(0.6f, 0.05f, 1.1f), 0.025f, Corner(0.025f, tolerance));
                // Wheels are turned about Z so their axles run along X, and their centre height
                // equals their radius of 0.05, so they touch the floor at y = 0. A white accent is
                // replaced by yellow here.
                foreach (var z in new[] { -0.38f, 0.38f })
                    foreach (var s in new[] { -1f, 1f })
                        b.Paint(acc == Color.white ? Color.Hex("#FFD23F") : acc).At(new Vector3(s * 0.24f, 0.05f, z), new Vector3(0, 0, 90f)).Cylinder(0.05f, 0.06f, Turn(12, 0.05f, tolerance));
                b.Paint(Rubber).At(new Vector3(0, 0.22f, 0)).Cylinder(0.4f, 0.14f, Turn(32, 0.4f, tolerance));
                Bumper(b, tolerance, col);
                break;
            case "ufo":
                b.Paint(col).At(new Vector3(0, 0.2f, 0)).Ellipsoid(new Vector3(0.62f, 0.13f, 0.62f), Turn(32, 0.62f, tolerance));
                for (int i = 0; i < 8; i++)
                {
                    // Sine feeds X and cosine feeds Z, so angle 0 is the front and i = 2 lands at
                    // (0.5, 0.22, 0).
                    float a = i * MathF.PI / 4f;
                    b.Paint(acc).At(new Vector3(MathF.Sin(a) * 0.5f, 0.22f, MathF.Cos(a) * 0.5f)).Sphere(0.04f, Turn(8, 0.04f, tolerance));
                }
                b.Paint(col * 0.8f).At(new Vector3(0, 0.08f, 0)).Cylinder(0.22f, 0.08f, Turn(24, 0.22f, tolerance));
                b.Paint(acc.WithAlpha(1f) * 0.9f).At(new Vector3(0, 0.3f, 0)).Torus(0.34f, 0.03f, Turn(32, 0.34f + 0.03f, tolerance), Turn(8, 0.03f, tolerance));
                break;
            case "stone":
                // The fixed seed gives the same rocks on each build, at full and light detail
                // alike. Each rock draws its size and then its height, so an added or reordered
                // draw reshapes the rocks after it.
                var rng = new System.Random(7);
                b.Paint(col).At(new Vector3(0, 0.2f, 0)).Cylinder(0.46f, 0.26f, 14);
                for (int i = 0; i < 9; i++)
                {
                    float a = i * MathF.PI * 2f / 9f;
                    float r = 0.1f + 0.03f * (float)rng.NextDouble();
                    // Nine rocks in two alternating colours leave rocks 8 and 0, which are
                    // neighbours, both in the main colour.
                    b.Paint(i % 2 == 0 ? col : acc).At(new Vector3(MathF.Sin(a) * 0.5f, 0.2f + 0.03f * (float)rng.NextDouble(), MathF.Cos(a) * 0.5f), new Vector3(a * 57f, a * 30f, 0)).Ellipsoid(new Vector3(r * 1.3f, r, r * 1.1f), 8);
                }
                break;
            case "drone":
                b.Paint(col).At(new Vector3(0, 0.22f, 0)).Cylinder(0.4f, 0.18f, Turn(32, 0.4f, tolerance));
                for (int i = 0; i < 4; i++)
                {
                    float a = MathF.PI / 4f + i * MathF.PI / 2f;
                    var arm = new Vector3(MathF.Sin(a) * 0.55f, 0.3f, MathF.Cos(a) * 0.55f);
                    // The angle is in radians for the sine and cosine but At takes degrees. The
                    // arm is 0.4 long and centred 0.35 out, so it ends at 0.55, right under the
                    // rotor.
                    b.Paint(col).At(new Vector3(MathF.Sin(a) * 0.35f, 0.3f, MathF.Cos(a) * 0.35f), new Vector3(0, a * Mathf.Rad2Deg, 0)).Box(0.06f, 0.05f, 0.4f);
                    b.Paint(acc).At(arm + new Vector3(0, 0.04f, 0)).Cylinder(0.18f, 0.015f, Turn(20, 0.18f, tolerance));
                    b.Paint(Rubber).At(arm).Cylinder(0.04f, 0.08f, Turn(10, 0.04f, tolerance));
                }
                Bumper(b, tolerance, Rubber);
                break;
            case "ninja":
                b.Paint(col).At(new Vector3(0, 0.2f, 0)).Cylinder(0.48f, 0.22f, Turn(32, 0.48f, tolerance));
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 2f;
                    // Squashing the height to 0.22 * 0.12, about 0.026, turns a four-sided cone
                    // into a flat blade whose long axis points outward.
                    b.Paint(Color.Hex("#C0C6CC")).At(new Vector3(MathF.Sin(a) * 0.62f, 0.2f, MathF.Cos(a) * 0.62f), new Vector3(0, a * Mathf.Rad2Deg, 0), new Vector3(0.5f, 0.12f, 1f)).Cone(0.12f, 0.22f, 4);
                }
                Bumper(b, tolerance, acc);
                break;
            case "rocket":
                b.Paint(col).At(new Vector3(0, 0.2f, 0)).Cylinder(0.46f, 0.2f, Turn(32, 0.46f, tolerance));
                b.Paint(col).At(new Vector3(0, 0.5f, -0.5f)).Capsule(0.13f, 0.55f, Turn(16, 0.13f, tolerance));
                b.Paint(acc).At(new Vector3(0, 0.85f, -0.5f)).Cone(0.13f, 0.18f, Turn(16, 0.13f, tolerance));
                // Turned upside down so that the flame points at the floor.
                b.Paint(Color.Hex("#FFB703")).At(new Vector3(0, 0.16f, -0.5f), new Vector3(180f, 0, 0)).Cone(0.1f, 0.2f, Turn(16, 0.1f, tolerance));
                foreach (var s in new[] { -1f, 1f }) b.Paint(acc).At(new Vector3(s * 0.15f, 0.3f, -0.5f)).Box(0.14f, 0.16f, 0.03f);
                Bumper(b, tolerance, acc);
                break;
            default:
                b.Paint(col).At(new Vector3(0, 0.2f, 0)).Cylinder(0.47f, 0.24f, Turn(40, 0.47f, tolerance));
                // A brighter seat plate: the disc below ends at 0.32 and this one at 0.335, so it
                // shows as a raised step.
                b.Paint(col * 1.15f).At(new Vector3(0, 0.325f, 0)).Cylinder(0.4f, 0.02f, Turn(40, 0.4f, tolerance));
                b.Paint(acc).At(new Vector3(0, 0.06f, 0)).Cylinder(0.5f, 0.06f, Turn(40, 0.5f, tolerance));
                Bumper(b, tolerance, Rubber);
                break;
        }
        return b.ToMesh();
    }

    /// <summary>
    /// The ring's segments are counted at its outer edge, 0.6, where the error is largest.
    /// Tolerance 0.01 gives 18 segments around the ring instead of 48, and 7 around the tube
    /// instead of 14.
    /// </summary>
    static void Bumper(MeshBuilder b, float tolerance, Color c) => b.Paint(c).At(new Vector3(0, 0.2f, 0)).Torus(0.5f, 0.1f, Turn(48, 0.5f + 0.1f, tolerance), Turn(14, 0.1f, tolerance));

    /// <summary>A flat ring drawn under the player's unit, tinted per match colour.</summary>
    public static Mesh BuildPlayerRing() => new MeshBuilder("ring").Paint(Color.white).At(new Vector3(0, 0.02f, 0)).Disc(0.82f, 48, 0.64f).ToMesh();

    /// <summary>
    /// Shortest turn from a to b. Both must have unit length, because their dot product is used as
    /// a cosine.
    /// </summary>
    static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        float dot = Vector3.Dot(a, b);
        // Parallel vectors have no usable cross product, and normalizing it would give NaN.
        // Opposite ones take a half turn about Right, which works because the caller passes Up as
        // a, at right angles to it.
        if (axis.LengthSquared() < 1e-9f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(VecMath.Right, MathF.PI);
        // Rounding can push the dot product slightly past 1, where Acos returns NaN, hence the
        // clamp. For the first tail link the dot is about 0.651, a turn of about 49 degrees.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Mathf.Clamp(dot, -1f, 1f)));
    }
}
