using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// Where the island's outer edge lies, seen from its middle: the outline's distance in a number of directions,
/// taken from the navigation mesh (its outer border plus the room it keeps clear of the edge) once per map.
/// The player's rim grip and the edge warning read it; mushroom holes lie inside it and are not edges.
/// </summary>
public sealed class IslandRim
{
    const int Slices = 144;
    readonly float[] radius = new float[Slices];
    readonly NavMeshData mesh;
    readonly Vector3 mid;

    IslandRim(NavMeshData mesh, Vector3 mid)
    {
        this.mesh = mesh;
        this.mid = mid;
        for (int i = 0; i < Slices; i++)
        {
            float a = i * MathF.Tau / Slices;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            radius[i] = 0f;
            for (float probe = 20f; probe > 0f; probe -= 0.25f)
            {
                if (!mesh.Contains(mid + d * probe)) continue;
                // The border lies between this probe and the one before: halve the gap a few times.
                float inside = probe, outside = probe + 0.25f;
                for (int k = 0; k < 6; k++)
                {
                    float m = (inside + outside) * 0.5f;
                    if (mesh.Contains(mid + d * m)) inside = m; else outside = m;
                }
                radius[i] = inside + mesh.agentRadius;
                break;
            }
        }
    }

    /// <summary>
    /// The rim of the island in play (its navigation mesh, around its middle), or null outside a match. It is
    /// measured once per map and kept by the runtime, so two games side by side each keep their own.
    /// </summary>
    public static IslandRim? Current(GameManager? gm)
    {
        var mesh = NavMesh.activeData;
        if (mesh == null || gm?.mapMidPoint == null) return null;
        var mid = gm.mapMidPoint.position;
        var runtime = GameRuntime.Current;
        var last = runtime.GetInstance<IslandRim>();
        if (last == null || !ReferenceEquals(last.mesh, mesh) || last.mid != mid)
        {
            last = new IslandRim(mesh, mid);
            runtime.SetInstance(last);
        }
        return last;
    }

    public Vector3 Middle => mid;

    /// <summary>The outline's distance from the middle in the direction of a point, blended between directions.</summary>
    public float RadiusTowards(Vector3 p)
    {
        var f = VecMath.Flat(p - mid);
        float turns = MathF.Atan2(f.X, f.Z) / MathF.Tau;
        if (turns < 0f) turns += 1f;
        float at = turns * Slices;
        int i = (int)at % Slices;
        float t = at - MathF.Floor(at);
        return radius[i] + (radius[(i + 1) % Slices] - radius[i]) * t;
    }

    /// <summary>How far inside the edge a point is, along the line from the middle (negative beyond it).</summary>
    public float Margin(Vector3 p) => RadiusTowards(p) - VecMath.Flat(p - mid).Length();

    /// <summary>The flat direction from the middle out through a point (the world's forward at the middle itself).</summary>
    public Vector3 Outward(Vector3 p)
    {
        var f = VecMath.Flat(p - mid);
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : VecMath.Forward;
    }

    /// <summary>
    /// The first point of the edge on the way from a point along a flat direction, within a distance; null when
    /// the edge is farther (or the way leads inwards).
    /// </summary>
    public Vector3? EdgeAhead(Vector3 from, Vector3 direction, float within)
    {
        var u = VecMath.Flat(direction);
        if (u.LengthSquared() < 1e-8f) return null;
        u = Vector3.Normalize(u);
        const float step = 0.1f;
        for (float s = 0f; s <= within + 1e-4f; s += step)
        {
            var q = from + u * s;
            if (Margin(q) > 0f) continue;
            return new Vector3(q.X, mid.Y, q.Z);
        }
        return null;
    }
}
