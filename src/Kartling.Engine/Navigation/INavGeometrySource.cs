namespace Kartling.Engine;

/// <summary>
/// Anything that can feed a navigation build: walkable triangles, obstacles, or both.
/// Components that implement it are found by <see cref="NavSurface.BuildNavMesh"/> when they are active and enabled.
/// </summary>
public interface INavGeometrySource
{
    void CollectNavGeometry(NavBuildContext ctx);
}
