using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>
/// A small physics scene: a flat static floor (mesh disc or box) with its top at y = 0, a "Map" trigger
/// volume over it, an "Eliminate" trigger zone 3.5 units below and a static cylinder obstacle.
/// Call inside a runtime (e.g. after creating an <see cref="EngineFixture"/>).
/// </summary>
public static class TestArena
{
    public const float EliminateDepth = 3.5f;

    public sealed class Arena
    {
        public GameObject floor = null!, map = null!, eliminate = null!, obstacle = null!;
        public float radius;
    }

    /// <param name="meshFloor">true: a triangle-mesh disc; false: a static box</param>
    public static Arena Build(float radius = 8f, bool meshFloor = true, Vector3? obstacleAt = null)
    {
        var a = new Arena { radius = radius };
        a.floor = new GameObject("Floor");
        if (meshFloor)
        {
            var mesh = a.floor.AddComponent<MeshCollider>();
            Disc(radius, 24, out var v, out var t);
            mesh.SetMesh(v, t);
        }
        else
        {
            a.floor.transform.position = new Vector3(0, -0.5f, 0);
            a.floor.AddComponent<BoxCollider>().size = new Vector3(radius * 2, 1f, radius * 2);
        }

        a.map = new GameObject("Map") { tag = "Map" };
        var mapVolume = a.map.AddComponent<CylinderCollider>();
        mapVolume.isTrigger = true;
        mapVolume.radius = radius;
        mapVolume.height = 2f;
        mapVolume.center = new Vector3(0, 1f, 0);

        a.eliminate = new GameObject("Eliminate") { tag = "Eliminate" };
        a.eliminate.transform.position = new Vector3(0, -EliminateDepth, 0);
        var zone = a.eliminate.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(60f, 1f, 60f);

        a.obstacle = new GameObject("Obstacle");
        a.obstacle.transform.position = obstacleAt ?? new Vector3(0, 0.5f, radius * 0.5f);
        var post = a.obstacle.AddComponent<CylinderCollider>();
        post.radius = 0.6f;
        post.height = 1f;
        return a;
    }

    /// <summary>An upright unit: a mass-1 cylinder (radius 0.55, height 0.6) resting on y = 0, rotation X and Z frozen.</summary>
    public static Rigidbody Unit(string name, Vector3 groundPosition, float radius = 0.55f, float height = 0.6f)
    {
        var go = new GameObject(name) { tag = "Kartling" };
        go.transform.position = groundPosition + new Vector3(0, height * 0.5f, 0);
        var col = go.AddComponent<CylinderCollider>();
        col.radius = radius;
        col.height = height;
        var rb = go.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        return rb;
    }

    /// <summary>A flat disc at y = 0 facing up: a centre vertex and a ring, clockwise seen from above.</summary>
    public static void Disc(float radius, int segments, out Vector3[] vertices, out int[] triangles)
    {
        vertices = new Vector3[segments + 1];
        triangles = new int[segments * 3];
        for (int i = 0; i < segments; i++)
        {
            float ang = MathF.PI * 2f * i / segments;
            vertices[i + 1] = new Vector3(MathF.Cos(ang) * radius, 0, MathF.Sin(ang) * radius);
        }
        for (int i = 0; i < segments; i++)
        {
            // Angle grows from +X towards +Z, which is anticlockwise seen from above in a left-handed
            // world; so the ring goes centre, next, this.
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = (i + 1) % segments + 1;
            triangles[i * 3 + 2] = i + 1;
        }
    }
}
