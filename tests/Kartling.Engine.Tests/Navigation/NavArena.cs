/*
 * Builds the small world the navigation tests share: an island and an obstacle under one root,
 * made into a navigation mesh by the constructor. Tests then add agents, advance time through the
 * fixture, and may change the objects and build the mesh again. The static helpers give points at
 * ground height and measure distances on the ground plane, ignoring Y.
 */
using System.Numerics;
using Kartling.Engine;

namespace Kartling.Engine.Tests;

/// <summary>A disc island at height 1 with one round obstacle, built into a navigation mesh.</summary>
internal sealed class NavArena
{
    /// <summary>
    /// The agent radius narrows the mesh, which reaches 8 - 0.55 = 7.45 from the centre and starts
    /// 1 + 0.55 = 1.55 from it with the default obstacle. It is not passed to the surface here, so
    /// it must agree with the radius the surface builds with.
    /// </summary>
    public const float IslandRadius = 8f, Height = 1f, AgentRadius = 0.55f;

    /// <summary>
    /// Initialised before the constructor body runs, so a runtime is current when the first object
    /// is made.
    /// </summary>
    public readonly EngineFixture f = new();
    public readonly GameObject root;
    public readonly NavSurface surface;
    public readonly GameObject obstacleObject;
    public readonly NavMeshObstacle obstacle;

    public NavArena(float obstacleRadius = 1f, int rimSegments = 64)
    {
        root = new GameObject("Arena");
        surface = root.AddComponent<NavSurface>();
        var ground = new GameObject("Ground", root.transform);
        ground.transform.position = new Vector3(0f, Height, 0f);
        var src = ground.AddComponent<NavMeshSurfaceSource>();
        (src.vertices, src.triangles) = Disc(IslandRadius, rimSegments);
        obstacleObject = new GameObject("Mushroom", root.transform);
        obstacleObject.transform.position = new Vector3(0f, Height + 0.5f, 0f);
        obstacle = obstacleObject.AddComponent<NavMeshObstacle>();
        obstacle.radius = obstacleRadius;
        obstacle.size = new Vector3(1f, 1.2f, 1f);
        surface.BuildNavMesh();
    }

    /// <summary>
    /// Looked up anew on each use, so after a rebuild it gives the new mesh.
    /// </summary>
    public NavMeshData mesh => NavMesh.activeData!;

    /// <summary>A fan of triangles: centre vertex 0, rim vertices after it.</summary>
    public static (Vector3[] vertices, int[] triangles) Disc(float radius, int segments)
    {
        var v = new Vector3[segments + 1];
        var t = new int[segments * 3];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            v[i + 1] = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            // The modulo closes the fan: with 4 segments the last triangle is 0, 4, 1.
            t[3 * i] = 0; t[3 * i + 1] = i + 1; t[3 * i + 2] = (i + 1) % segments + 1;
        }
        return (v, t);
    }

    public NavMeshAgent Agent(Vector3 at, float speed = 3.5f)
    {
        var go = new GameObject("Unit");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.radius = AgentRadius;
        return agent;
    }

    public static Vector3 P(float x, float z) => new(x, Height, z);

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Ground distance from a point to a segment.</summary>
    public static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var p2 = new Vector2(p.X, p.Z); var a2 = new Vector2(a.X, a.Z); var b2 = new Vector2(b.X, b.Z);
        var ab = b2 - a2;
        // Clamping keeps the nearest point on the segment; a segment of almost no length uses its
        // start, which avoids dividing by zero.
        float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p2 - a2, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p2, a2 + ab * t);
    }
}
