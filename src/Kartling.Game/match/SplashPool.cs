using Kartling.Engine;

namespace Kartling.Game;

/// <summary>The knock-out splashes of the chosen map: one per enemy made up front, more only when growing is allowed.</summary>
public sealed class SplashPool
{
    public Transform? pocket;
    public GameObject? template;
    public List<GameObject> pool = new();
    /// <summary>Whether a new splash is made when every pooled one is showing.</summary>
    public Func<bool> expandPool = () => true;

    /// <summary>Makes <paramref name="count"/> splashes of <paramref name="splash"/>, replacing those of earlier matches.</summary>
    public void Refill(GameObject? splash, int count)
    {
        pool.Clear();
        pool = new List<GameObject>();
        if (pocket != null)
            foreach (var child in pocket.Children.ToArray())
            {
                // Their particle arrays serve the new splashes below.
                foreach (var ps in child.GetComponentsInChildren<ParticleSystem>(true)) ps.ReleaseArray();
                EngineObject.Destroy(child.gameObject);
            }
        template = splash;
        if (template == null) return;
        for (int i = 0; i < count; i++) pool.Add(NewSplash());
    }

    GameObject NewSplash()
    {
        var go = EngineObject.Instantiate(template!, pocket);
        go.SetActive(false);
        // Sized now, so a splash in play makes no arrays.
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true)) ps.Reserve();
        return go;
    }

    /// <summary>A splash not showing now; the pool grows by one when all are in use and growing is allowed.</summary>
    public GameObject? Pooled()
    {
        if (template == null) return null;
        foreach (var s in pool) if (!s.ActiveInHierarchy) return s;
        if (!expandPool()) return null;
        var extra = NewSplash();
        pool.Add(extra);
        return extra;
    }
}
