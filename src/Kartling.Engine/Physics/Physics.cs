using System.Numerics;

namespace Kartling.Engine;

/// <summary>Scene-wide physics settings and queries of the current runtime.</summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = -1;

    public static Vector3 gravity { get => PhysicsWorld.Get().gravity; set => PhysicsWorld.Get().gravity = value; }

    /// <summary>Closest hit along the ray; triggers are skipped unless <paramref name="hitTriggers"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
        => PhysicsWorld.Get().Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
        => PhysicsWorld.Get().Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1)
        => PhysicsWorld.Get().Raycast(new Ray(origin, direction), out _, maxDistance, layerMask, false);

    /// <summary>Colliders on layers <paramref name="a"/> and <paramref name="b"/> stop (or resume) touching and overlapping.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => PhysicsWorld.Get().IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => PhysicsWorld.Get().GetIgnoreLayerCollision(a, b);

    /// <summary>Colliders overlapping the sphere (allocates the result).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1, bool hitTriggers = false)
        => PhysicsWorld.Get().OverlapSphere(center, radius, layerMask, hitTriggers);
}
