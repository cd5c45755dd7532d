using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Builds the 3D pieces of a map from its theme: the menu platform, the arena island, mushrooms, water and sky.</summary>
public static class MapArt
{
    /// <summary>The map's outline scaled to a given mean radius (the arena uses the theme's own radius).</summary>
    public static Vector2[] Outline(MapTheme t, float radius) => t.Outline(radius / t.radius);

    public static Mesh Island(MapTheme t, float radius, float depth) => Island(t, Outline(t, radius), depth);

    public static Mesh Island(MapTheme t, Vector2[] outline, float depth) =>
        ArtCache.Get(("island", t.LookKey, string.Join(";", outline), depth), () => MakeIsland(t, outline, depth));

    static Mesh MakeIsland(MapTheme t, Vector2[] outline, float depth)
    {
        return new MeshBuilder("island-" + t.id)
            .Paint(t.grass)
            .Island(outline, depth, rimHeight: 0.3f, rimColor: t.rim, rockColor: t.rock, layers: 4, jaggedness: 0.2f, seed: t.seed)
            .ToMesh();
    }

    public static Mesh Mushroom(MapTheme t, float capRadius) =>
        ArtCache.Get(("mushroom", t.mushroomStem, t.mushroomCap, capRadius), () => MakeMushroom(t, capRadius));

    static Mesh MakeMushroom(MapTheme t, float capRadius)
    {
        float h = capRadius * 1.1f;
        return new MeshBuilder("mushroom")
            .Paint(t.mushroomStem).At(new Vector3(0, h * 0.5f, 0)).Frustum(capRadius * 0.42f, capRadius * 0.32f, h, 24)
            .Paint(t.mushroomCap).At(new Vector3(0, h, 0), null, new Vector3(1f, 0.6f, 1f)).Sphere(capRadius, 36)
            .Paint(Color.white).At(new Vector3(capRadius * 0.45f, h + capRadius * 0.42f, -capRadius * 0.2f)).Sphere(capRadius * 0.16f, 12)
            .Paint(Color.white).At(new Vector3(-capRadius * 0.4f, h + capRadius * 0.38f, -capRadius * 0.35f)).Sphere(capRadius * 0.12f, 12)
            .Paint(Color.white).At(new Vector3(-capRadius * 0.1f, h + capRadius * 0.5f, capRadius * 0.4f)).Sphere(capRadius * 0.13f, 12)
            .ToMesh();
    }

    public static GameObject Solid(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return go;
    }

    /// <summary>The small island the chosen cat stands on in the main menu.</summary>
    public static GameObject MenuPlatform(MapTheme t, Transform parent)
    {
        var root = new GameObject("Platform-" + t.id, parent);
        var mat = new Material(Color.white, "platform") { shininess = 0.08f };
        Solid(root.transform, "Island", Island(t, 2.1f, 2.2f), mat);
        var shroomMat = new Material(Color.white, "mushroom") { shininess = 0.4f };
        var a = Solid(root.transform, "Mushroom", Mushroom(t, 0.42f), shroomMat);
        a.transform.localPosition = new Vector3(-1.45f, 0f, 0.7f);
        var b = Solid(root.transform, "Mushroom2", Mushroom(t, 0.28f), shroomMat);
        b.transform.localPosition = new Vector3(1.5f, 0f, 0.9f);
        return root;
    }

    /// <summary>How many times the wave picture repeats across the sea plane.</summary>
    public const float WaterTiling = 24f;

    public static Material WaterMaterial(MapTheme t) => new(t.water * 0.9f, "water-" + t.id)
    {
        shininess = 0.5f,
        emission = t.water * t.waterGlow,
        mainTexture = Waves(),
        mainTextureScale = new Vector2(WaterTiling, WaterTiling),
    };

    /// <summary>
    /// A grey wave pattern that tiles both ways: soft crests over a slightly darker body. The material's colour
    /// tints it, so every map shares one picture.
    /// </summary>
    public static Texture2D Waves(int size = 128) => ArtCache.Get(("waves", size), () => MakeWaves(size));

    static Texture2D MakeWaves(int size)
    {
        var tex = new Texture2D(size, size, "waves");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                // Whole periods across the tile keep the edges seamless.
                float crest = MathF.Sin((v * 4f + 0.18f * MathF.Sin(u * MathF.Tau * 2f)) * MathF.Tau);
                float ripple = MathF.Sin((u * 3f + v * 2f) * MathF.Tau) * MathF.Sin((u * 1f - v * 3f) * MathF.Tau);
                float light = Mathf.Clamp01((crest - 0.55f) * 2.4f) * 0.22f + ripple * 0.03f;
                float g = Mathf.Clamp01(0.84f + light);
                tex.SetPixel(x, y, new Color(g, g, Mathf.Clamp01(g + 0.02f), 1f));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Thin cloud streaks across the sky that tile sideways; see-through between them.</summary>
    public static Texture2D SkyStreaks(int width = 256, int height = 64) => ArtCache.Get(("streaks", width, height), () => MakeSkyStreaks(width, height));

    static Texture2D MakeSkyStreaks(int width, int height)
    {
        var tex = new Texture2D(width, height, "sky streaks");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = x / (float)width, v = y / (float)height;
                float band1 = MathF.Exp(-MathF.Pow((v - 0.3f - 0.05f * MathF.Sin(u * MathF.Tau)) / 0.07f, 2));
                float band2 = MathF.Exp(-MathF.Pow((v - 0.68f - 0.06f * MathF.Sin(u * MathF.Tau * 2f + 1f)) / 0.05f, 2));
                float breakUp1 = Mathf.Clamp01(0.5f + 0.5f * MathF.Sin(u * MathF.Tau * 3f + 0.7f));
                float breakUp2 = Mathf.Clamp01(0.5f + 0.5f * MathF.Sin(u * MathF.Tau * 2f + 2.4f));
                float a = Mathf.Clamp01(band1 * breakUp1 + band2 * breakUp2) * 0.75f;
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.Apply();
        return tex;
    }

    public static Material SkyStreakMaterial() => new(Color.white, "sky streaks")
    {
        unlit = true,
        transparent = true,
        mainTexture = SkyStreaks(),
        mainTextureScale = new Vector2(2f, 1f),
    };

    /// <summary>
    /// Two rows of distant hills along the bottom of the backdrop, the far row lighter. Painted column by column
    /// (each column is filled below the ridge line), which is much cheaper than a polygon of the ridge.
    /// </summary>
    public static Sprite Hills(Color near, Color far, int seed, int width = 512, int height = 256) =>
        ArtCache.Get(("hills", near, far, seed, width, height), () => MakeHills(near, far, seed, width, height));

    static Sprite MakeHills(Color near, Color far, int seed, int width, int height)
    {
        var p = new Paint(width, height, "hills");
        var rng = new System.Random(seed);
        foreach (var (col, baseY, amp) in new[] { (far, 0.45f, 0.12f), (near, 0.65f, 0.1f) })
        {
            float phase = (float)rng.NextDouble() * 6f;
            float Ridge(float x) => height * (baseY - amp * MathF.Sin(x / width * MathF.Tau * 1.5f + phase) - amp * 0.4f * MathF.Sin(x / width * MathF.Tau * 4f));
            p.Shape((x, y) => Ridge(x) - y, col);
        }
        return p.ToSprite();
    }

    /// <summary>The icon of the "new map" notice: the island in its palette on a round sky badge.</summary>
    public static Sprite NoticeBadge(MapTheme t, int size = 128) => ArtCache.Get(("badge", t.LookKey, size), () => MakeNoticeBadge(t, size));

    static Sprite MakeNoticeBadge(MapTheme t, int size)
    {
        float s = size, c = s / 2f;
        var p = new Paint(size, size, "badge-" + t.id)
            .Circle(c, c + s * 0.03f, s * 0.46f, Color.Hex("#3B2A5A").WithAlpha(0.35f))
            .Circle(c, c, s * 0.46f, Color.white)
            .Circle(c, c, s * 0.41f, t.skyTop)
            .Ellipse(c, s * 0.74f, s * 0.34f, s * 0.1f, t.water);
        // Rock underside as a downward wedge, the rim, then the grass top from the map's own outline.
        p.Polygon(new[] { new Vector2(s * 0.2f, s * 0.52f), new Vector2(s * 0.8f, s * 0.52f), new Vector2(s * 0.52f, s * 0.84f) }, t.rock);
        var outline = t.Outline();
        float scale = s * 0.3f / t.OuterRadius;
        Vector2[] Top(float dy, float grow) => outline.Select(q => new Vector2(c + q.X * scale * grow, s * 0.5f + dy - q.Y * scale * 0.38f * grow)).ToArray();
        p.Polygon(Top(s * 0.035f, 1f), t.rim).Polygon(Top(0f, 1f), t.grass);
        foreach (var m in t.mushrooms)
        {
            float mx = c + m.x * scale, my = s * 0.5f - m.z * scale * 0.38f;
            p.Ellipse(mx, my - s * 0.02f, m.radius * scale * 1.1f, m.radius * scale * 0.7f, t.mushroomCap);
        }
        return p.ToSprite();
    }

    /// <summary>
    /// The water splash where a unit falls: a burst of drops in the water's colour with a sound, shown by
    /// activating it and hiding itself once played, so a pool can reuse it.
    /// </summary>
    public static GameObject Splash(MapTheme t, Transform parent, float seconds = 1.2f)
    {
        var go = new GameObject("Splash-" + t.id, parent);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.CONE;
        ps.coneAngle = 30f;
        ps.shapeRadius = 0.4f;
        ps.startColor = Color.Lerp(t.water, Color.white, 0.55f);
        ps.startColor2 = t.water;
        ps.startSpeed = 7f;
        ps.startSpeedVariation = 0.4f;
        ps.startSize = 0.28f;
        ps.startLifetime = 0.9f;
        ps.gravityModifier = 1.4f;
        ps.drag = 0.2f;
        ps.burstCount = 42;
        ps.litMeshes = true;
        go.AddComponent<ParticleOnEnable>().particles = ps;
        go.AddComponent<TimedObjectDisabler>().timer = seconds;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var child = go.AddComponent<AudioManagerChild>();
        child.childAS = source;
        child.SFXString = "SPLASH";
        return go;
    }

    public static Material CloudMaterial(MapTheme t) => new(Color.Lerp(t.cloud, t.skyHorizon, 0.2f).WithAlpha(0.92f), "clouds-" + t.id)
    {
        unlit = true,
        transparent = true,
    };

    /// <summary>A few puffy clouds floating around the backdrop, as one mesh.</summary>
    public static Mesh Clouds(int seed) => ArtCache.Get(("clouds", seed), () => MakeClouds(seed));

    static Mesh MakeClouds(int seed)
    {
        var b = new MeshBuilder("clouds").Paint(Color.white);
        var rng = new System.Random(seed);
        for (int c = 0; c < 7; c++)
        {
            float x = -22f + c * 7.3f + (float)rng.NextDouble() * 3f, y = 3f + (float)rng.NextDouble() * 5f, z = 22f + (float)rng.NextDouble() * 10f;
            for (int k = 0; k < 4; k++)
            {
                float r = 1.1f + (float)rng.NextDouble() * 0.9f;
                b.At(new Vector3(x + (k - 1.5f) * 1.3f, y + (k % 2) * 0.45f, z), null, new Vector3(1.2f, 0.75f, 0.8f)).Sphere(r, 16);
            }
        }
        return b.ToMesh();
    }
}
