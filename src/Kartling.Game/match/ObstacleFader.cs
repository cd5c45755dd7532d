using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>
/// On the match camera: an obstacle standing between the camera and the player's own cat turns see-through
/// while it is in the way, and comes back when it is not, so a big mushroom never hides the player.
/// </summary>
public sealed class ObstacleFader : Component
{
    public const float FadedAlpha = 0.3f, FadeSeconds = 0.2f, Margin = 0.35f;

    sealed class Faded
    {
        public MeshRenderer renderer = null!;
        public Material original = null!, seeThrough = null!;
        public float alpha = 1f;
    }

    readonly Dictionary<InteractableBump, List<Faded>> obstacles = new();
    Transform? arena;

    /// <summary>True while the obstacle stands in the line of sight (for tests and the eye).</summary>
    public bool IsInTheWay(InteractableBump bump) => obstacles.TryGetValue(bump, out var parts) && parts.Exists(p => p.alpha < 0.999f && p.renderer.sharedMaterial == p.seeThrough) && Blocking(parts);

    // Walks the renderers collected once per arena: a fresh child search every frame would allocate per obstacle.
    bool Blocking(List<Faded> parts)
    {
        var gm = GameManager.HasInstance ? GameManager.instance : null;
        var player = gm?.mainCharacterKartlingRef;
        if (player == null || !gm!.matchStarted || player.isEliminated) return false;
        var from = transform.position;
        // Aim at the cat's middle, a little above the ground.
        var to = player.transform.position + new Vector3(0, 0.6f, 0);
        foreach (var p in parts)
        {
            if (p.renderer.IsDestroyed || !p.renderer.gameObject.ActiveInHierarchy) continue;
            var b = p.renderer.bounds;
            if (SegmentHitsBox(from, to, b.min - new Vector3(Margin), b.max + new Vector3(Margin))) return true;
        }
        return false;
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.HasInstance ? GameManager.instance : null;
        if (gm?.mapMidPoint != arena) { RestoreAll(); arena = gm?.mapMidPoint; Collect(); }
        float step = Time.unscaledDeltaTime / FadeSeconds * (1f - FadedAlpha);
        foreach (var (bump, parts) in obstacles)
        {
            bool inTheWay = bump.gameObject.ActiveInHierarchy && Blocking(parts);
            foreach (var p in parts)
            {
                float goal = inTheWay ? FadedAlpha : 1f;
                p.alpha = p.alpha < goal ? MathF.Min(goal, p.alpha + step) : MathF.Max(goal, p.alpha - step);
                if (p.alpha >= 0.999f) { p.renderer.sharedMaterial = p.original; continue; }
                p.seeThrough.color = p.original.color.WithAlpha(p.original.color.a * p.alpha);
                p.renderer.sharedMaterial = p.seeThrough;
            }
        }
    }

    void Collect()
    {
        if (arena == null) return;
        foreach (var bump in arena.gameObject.GetComponentsInChildren<InteractableBump>(true))
        {
            var parts = new List<Faded>();
            foreach (var r in bump.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (r.sharedMaterial is not { } m) continue;
                parts.Add(new Faded { renderer = r, original = m, seeThrough = new Material(m) { transparent = true, name = m.name + " (see-through)" } });
            }
            obstacles[bump] = parts;
        }
    }

    void RestoreAll()
    {
        foreach (var parts in obstacles.Values)
            foreach (var p in parts) if (!p.renderer.IsDestroyed) p.renderer.sharedMaterial = p.original;
        obstacles.Clear();
    }

    protected override void OnDisable() { foreach (var parts in obstacles.Values) foreach (var p in parts) { p.alpha = 1f; if (!p.renderer.IsDestroyed) p.renderer.sharedMaterial = p.original; } }

    /// <summary>Slab test of a segment against an axis-aligned box.</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int i = 0; i < 3; i++)
        {
            float o = a[i], dir = d[i], lo = min[i], hi = max[i];
            if (MathF.Abs(dir) < 1e-6f) { if (o < lo || o > hi) return false; continue; }
            float u = (lo - o) / dir, v = (hi - o) / dir;
            if (u > v) (u, v) = (v, u);
            t0 = MathF.Max(t0, u); t1 = MathF.Min(t1, v);
            if (t0 > t1) return false;
        }
        return true;
    }
}
