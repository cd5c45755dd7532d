using System.Numerics;

namespace Kartling.Engine;

/// <summary>Walkable triangles in the object's local space; transformed by the object's world pose at build time.</summary>
public class NavMeshSurfaceSource : Component, INavGeometrySource
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public int[] triangles = Array.Empty<int>();

    public void CollectNavGeometry(NavBuildContext ctx)
        => ctx.AddTriangles(vertices, triangles, transform.localToWorldMatrix);
}
