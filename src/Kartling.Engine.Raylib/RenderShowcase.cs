/*
 * Builds a fixed demo scene in one call, entirely from code and literal numbers, with no asset
 * files. Build first sets the global render settings, then creates the camera, sun, water, island,
 * toys and two particle systems, all parented to a single root object that it returns. Solid turns
 * a mesh and a colour into a drawable object, and Shadow then ties a toy to the island's
 * transform, so the island has to exist before the first toy gets its shadow. Nothing runs per
 * frame here; once built, the scene is left to the engine's components.
 */
using System.Numerics;

namespace Kartling.Engine.Raylib;

/// <summary>A small lit scene that shows what the renderer does: a floating island over water, toys, sparks and shadows.</summary>
public static class RenderShowcase
{
    /// <summary>Builds the scene in the current runtime; returns its root.</summary>
    public static GameObject Build()
    {
        // The render settings are static, so values from an earlier scene would carry over without
        // this reset. For the same reason, the ones set here are not tied to the returned root.
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.62f, 0.68f, 0.8f);
        RenderSettings.ambientGroundColor = new Color(0.42f, 0.36f, 0.34f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.62f, 0.82f, 0.96f);
        RenderSettings.fogDensity = 0.018f;

        var root = new GameObject("Showcase");

        var camGo = new GameObject("Main Camera", root.transform) { tag = "MainCamera" };
        // From height 13, a 42 degree downward pitch meets y = 0 about 13 / tan 42 = 14.4 units
        // ahead, near z = 1.9. That is the middle of the toys, which stand between z = -0.9 and
        // 3.4, so move and tilt the camera together.
        camGo.transform.position = new Vector3(0, 13, -12.5f);
        camGo.transform.rotation = VecMath.Euler(42, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        // Read back from the settings, so the fog must be set first. Sharing the colour lets the
        // distant water fade into the background without a visible edge.
        cam.backgroundColor = RenderSettings.fogColor;

        var sun = new GameObject("Sun", root.transform);
        sun.transform.rotation = VecMath.Euler(55, -35, 0);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 0.85f;

        var water = Solid(root, "Water", new MeshBuilder("water").Plane(400, 400, 1, 1).ToMesh(), new Color(0.25f, 0.62f, 0.9f), 0.8f);
        // The island is 2.4 deep from a top near y = 0, so water at -3.2 leaves a gap of roughly
        // 0.8 and the island appears to float.
        water.transform.position = new Vector3(0, -3.2f, 0);

        var outline = MeshBuilder.BlobOutline(6.2f, 36, 0.1f, seed: 7);
        var islandMesh = new MeshBuilder("island")
            .Paint(new Color(0.45f, 0.82f, 0.36f))
            .Island(outline, depth: 2.4f, rimHeight: 0.35f, rimColor: new Color(0.9f, 0.74f, 0.5f), rockColor: new Color(0.58f, 0.5f, 0.47f), layers: 4, jaggedness: 0.2f, seed: 3)
            .ToMesh();
        var island = Solid(root, "Island", islandMesh, Color.white, 0.05f);
        var ground = island.transform;

        // Toys in a bright palette, with soft shadows under them.
        var ball = Solid(root, "Ball", new MeshBuilder().Sphere(0.7f, 40).ToMesh(), new Color(1f, 0.35f, 0.4f), 0.6f);
        // The height equals the sphere's radius, so the ball rests on y = 0. The crate, cone and
        // capsule likewise sit at half their height.
        ball.transform.position = new Vector3(-2.4f, 0.7f, 1.2f);
        Shadow(ball, ground, 0.8f);

        var bumper = new MeshBuilder("bumper")
            .Paint(new Color(1f, 0.82f, 0.2f)).At(new Vector3(0, 0.28f, 0)).Torus(0.62f, 0.17f, 48, 18)
            .Paint(new Color(0.96f, 0.96f, 0.98f)).At(new Vector3(0, 0.22f, 0)).Cylinder(0.55f, 0.3f, 40)
            .Paint(new Color(0.35f, 0.75f, 1f)).At(new Vector3(0, 0.62f, 0)).Sphere(0.3f, 32)
            .ToMesh();
        var kart = Solid(root, "Bumper", bumper, Color.white, 0.5f);
        kart.transform.position = new Vector3(1.6f, 0.11f, 0.4f);
        Shadow(kart, ground, 0.85f);

        // Modelled from the foot up: the 0.9 tall stem is centred at 0.45, so the object itself is
        // placed at y = 0. Flattening the cap to 0.55 gives it a half height of about 0.47, and
        // the spots are centred just under its surface so that they bulge out.
        var mushroom = new MeshBuilder("mushroom")
            .Paint(new Color(0.98f, 0.92f, 0.82f)).At(new Vector3(0, 0.45f, 0)).Cylinder(0.28f, 0.9f, 24)
            .Paint(new Color(0.95f, 0.3f, 0.55f)).At(new Vector3(0, 1.0f, 0), null, new Vector3(1f, 0.55f, 1f)).Sphere(0.85f, 36)
            .Paint(Color.white).At(new Vector3(0.35f, 1.33f, -0.2f)).Sphere(0.12f, 12)
            .Paint(Color.white).At(new Vector3(-0.3f, 1.3f, -0.35f)).Sphere(0.1f, 12)
            .ToMesh();
        var shroom = Solid(root, "Mushroom", mushroom, Color.white, 0.35f);
        shroom.transform.position = new Vector3(-0.6f, 0f, 3.4f);
        Shadow(shroom, ground, 1.0f);

        var box = Solid(root, "Crate", new MeshBuilder().RoundedBox(new Vector3(1f, 1f, 1f), 0.16f, 4).ToMesh(), new Color(0.55f, 0.4f, 0.95f), 0.4f);
        box.transform.position = new Vector3(3.4f, 0.5f, 2.8f);
        box.transform.rotation = VecMath.Euler(0, 25, 0);
        Shadow(box, ground, 0.85f);

        var cone = Solid(root, "Cone", new MeshBuilder().Cone(0.45f, 1.1f, 32).ToMesh(), new Color(1f, 0.6f, 0.2f), 0.3f);
        cone.transform.position = new Vector3(-3.6f, 0.55f, 3.4f);
        Shadow(cone, ground, 0.55f);

        var capsule = Solid(root, "Capsule", new MeshBuilder().Capsule(0.3f, 1.2f, 32).ToMesh(), new Color(0.3f, 0.85f, 0.6f), 0.5f);
        capsule.transform.position = new Vector3(3.2f, 0.6f, -0.9f);
        Shadow(capsule, ground, 0.45f);

        // A glass ring to show the transparent pass.
        var glass = Solid(root, "Glass Ring", new MeshBuilder().Torus(0.9f, 0.12f, 48, 16).ToMesh(), new Color(0.6f, 0.9f, 1f, 0.5f), 0.9f);
        // The 0.5 alpha in the colour goes with this flag. Solid creates a new material on each
        // call, so only the ring is affected.
        glass.GetComponent<MeshRenderer>()!.sharedMaterial!.transparent = true;
        glass.transform.position = new Vector3(0.2f, 1.6f, 2.0f);
        glass.transform.rotation = VecMath.Euler(70, 0, 0);

        var sparks = new GameObject("Sparks", root.transform);
        sparks.transform.position = new Vector3(1.6f, 1.1f, 0.4f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.HEMISPHERE;
        ps.startColor = new Color(1f, 0.95f, 0.4f);
        ps.startColor2 = new Color(1f, 0.5f, 0.2f);
        ps.startSpeed = 3.5f;
        ps.startSize = 0.22f;
        ps.startLifetime = 0.9f;
        ps.gravityModifier = 0.6f;
        ps.burstCount = 40;
        ps.loop = true;
        ps.duration = 1.2f;
        ps.Play();
        // Advances the effect 0.35 s into its 0.9 s particle lifetime, so the first picture
        // already shows sparks in flight. It comes after Play and after all the settings it
        // depends on.
        ps.Simulate(0.35f);

        // Lit droplets, drawn as one batch of small balls.
        var drops = new GameObject("Droplets", root.transform);
        drops.transform.position = new Vector3(-1.6f, 0.6f, 0.6f);
        var dp = drops.AddComponent<ParticleSystem>();
        dp.shape = ParticleShape.CONE;
        dp.coneAngle = 30f;
        dp.startColor = new Color(0.7f, 0.9f, 1f);
        dp.startColor2 = new Color(0.2f, 0.55f, 0.95f);
        dp.startSpeed = 4f;
        dp.startSize = 0.2f;
        dp.startLifetime = 0.9f;
        dp.gravityModifier = 1.2f;
        dp.burstCount = 42;
        dp.loop = true;
        dp.duration = 1.1f;
        dp.litMeshes = true;
        dp.Play();
        dp.Simulate(0.3f);

        return root;
    }

    /// <summary>
    /// Meshes coloured through Paint are passed white here, leaving their vertex colours to show;
    /// plain meshes get their colour from the material.
    /// </summary>
    static GameObject Solid(GameObject root, string name, Mesh mesh, Color color, float shininess)
    {
        var go = new GameObject(name, root.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(color, name) { shininess = shininess };
        return go;
    }

    static void Shadow(GameObject go, Transform ground, float radius)
    {
        var s = go.AddComponent<BlobShadow>();
        s.ground = ground;
        s.radius = radius;
    }
}
