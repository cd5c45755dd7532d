namespace Kartling.Engine;

/// <summary>The drawable components of one runtime that are active and enabled; the backend draws from these lists.</summary>
public sealed class RenderScene
{
    public readonly List<MeshRenderer> meshRenderers = new();
    public readonly List<SpriteRenderer> spriteRenderers = new();
    public readonly List<ParticleSystem> particleSystems = new();
    public readonly List<BlobShadow> blobShadows = new();
    public readonly List<Light> lights = new();

    /// <summary>The lists of a runtime, made on first use.</summary>
    public static RenderScene Of(GameRuntime runtime)
    {
        var s = runtime.GetService<RenderScene>();
        if (s == null) { s = new RenderScene(); runtime.SetService(s); }
        return s;
    }

    public static RenderScene Current => Of(GameRuntime.Current);

    /// <summary>The first active directional light, or null.</summary>
    public Light? mainLight => lights.Count > 0 ? lights[0] : null;

    internal static void Add<T>(List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }
}
