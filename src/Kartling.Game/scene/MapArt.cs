/*
 * Turns a map theme's colours, wobble and seed into meshes, materials and scene objects. The mesh
 * methods chain calls on a MeshBuilder: Paint colours the shapes that follow and At places the
 * next one. Solid then pairs a mesh with a material under a parent, which is how MenuPlatform
 * assembles its island and two mushrooms.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Game;

/// <summary>Builds the 3D pieces of a map from its theme: the menu platform, the arena island, mushrooms, water and sky.</summary>
public static class MapArt
{
    /// <summary>
    /// Wobble and seed come from the theme, so for one theme only the radius varies between
    /// callers.
    /// </summary>
    public static Vector2[] Outline(MapTheme t, float radius) => MeshBuilder.BlobOutline(radius, 40, t.wobble, t.seed);

    public static Mesh Island(MapTheme t, float radius, float depth)
    {
        return new MeshBuilder("island-" + t.id)
            .Paint(t.grass)
            .Island(Outline(t, radius), depth, rimHeight: 0.3f, rimColor: t.rim, rockColor: t.rock, layers: 4, jaggedness: 0.2f, seed: t.seed)
            .ToMesh();
    }

    public static Mesh Mushroom(MapTheme t, float capRadius)
    {
        // All sizes scale with capRadius. At 0.42 the stem is 0.462 high, and the cap, flattened
        // to 0.6, tops out near 0.714.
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
        // Shared, not per object: MenuPlatform hands one material to both mushrooms, so changing
        // it alters both.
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

    public static Material WaterMaterial(MapTheme t) => new(t.water, "water-" + t.id) { shininess = 0.9f };

    /// <summary>
    /// The colour is white moved a fifth of the way to the horizon colour; its 0.92 alpha needs the
    /// transparent flag.
    /// </summary>
    public static Material CloudMaterial(MapTheme t) => new(Color.Lerp(Color.white, t.skyHorizon, 0.2f).WithAlpha(0.92f), "clouds-" + t.id)
    {
        unlit = true,
        transparent = true,
    };

    /// <summary>A few puffy clouds floating around the backdrop, as one mesh.</summary>
    public static Mesh Clouds(int seed)
    {
        var b = new MeshBuilder("clouds").Paint(Color.white);
        var rng = new System.Random(seed);
        for (int c = 0; c < 7; c++)
        {
            // Start points step 7.3 apart from -22, plus up to 3 of jitter, so the last cloud
            // begins between 21.8 and 24.8. Each cloud takes seven draws, three here and four
            // radii; adding or reordering draws reshapes the sky for every seed.
            float x = -22f + c * 7.3f + (float)rng.NextDouble() * 3f, y = 3f + (float)rng.NextDouble() * 5f, z = 22f + (float)rng.NextDouble() * 10f;
            for (int k = 0; k < 4; k++)
            {
                float r = 1.1f + (float)rng.NextDouble() * 0.9f;
                // Puffs sit at -1.95, -0.65, 0.65 and 1.95 around x, with the odd ones raised
                // 0.45.
                b.At(new Vector3(x + (k - 1.5f) * 1.3f, y + (k % 2) * 0.45f, z), null, new Vector3(1.2f, 0.75f, 0.8f)).Sphere(r, 16);
            }
        }
        return b.ToMesh();
    }
}
