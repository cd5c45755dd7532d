using System.Numerics;

namespace Kartling.Engine;

/// <summary>
/// Queries on the active navigation mesh: the one most recently built by an active <see cref="NavSurface"/>
/// of the running game. Area masks are accepted for familiarity; there is a single area.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    sealed class Registry { public NavMeshData? data; public NavSurface? owner; }

    static Registry Reg
    {
        get
        {
            var rt = GameRuntime.Current;
            var r = rt.GetService<Registry>();
            if (r == null) { r = new Registry(); rt.SetService(r); }
            return r;
        }
    }

    /// <summary>The mesh agents use, or null before any build.</summary>
    public static NavMeshData? activeData => GameRuntime.HasCurrent ? Reg.data : null;

    internal static void SetActive(NavSurface owner, NavMeshData data) { var r = Reg; r.data = data; r.owner = owner; }

    internal static void Release(NavSurface owner)
    {
        var r = Reg;
        if (r.owner == owner) { r.data = null; r.owner = null; }
    }

    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        var d = activeData;
        if (d == null) { hit = default; return false; }
        return d.SamplePosition(sourcePosition, out hit, maxDistance);
    }

    /// <summary>True when the straight line leaves the mesh; <paramref name="hit"/> says where.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask = AllAreas)
    {
        var d = activeData;
        if (d == null) { hit = new NavMeshHit { position = sourcePosition, hit = true }; return true; }
        return d.Raycast(sourcePosition, targetPosition, out hit);
    }

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
        => CalculatePath(sourcePosition, targetPosition, path);

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path)
    {
        var d = activeData;
        if (d == null) { path.ClearCorners(); return false; }
        return d.CalculatePath(sourcePosition, targetPosition, path);
    }

    public static NavMeshTriangulation CalculateTriangulation() => activeData?.CalculateTriangulation() ?? new NavMeshTriangulation();
}
